using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// One rigid piece of a figure: its mesh in full and in low detail, the joint it rides on (a path of
/// <see cref="FigurePaths"/>, "" the root), its colour and its place in the joint's space.
/// </summary>
public sealed record FigurePart(string Name, string Joint, Mesh Mesh, Mesh LowMesh, Color Color, Matrix4x4 ToJoint);

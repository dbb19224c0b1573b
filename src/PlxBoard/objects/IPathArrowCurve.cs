using System.Numerics;

namespace PlxBoard;

/// <summary>A path segment that an arrow is drawn along; rate r runs from 0 at its start to 1 at its end.</summary>
public interface IPathArrowCurve
{
    Vector3 Position(float _fRate);

    /// <summary>The point beside the curve at signed width factor w, positive to the left of travel.</summary>
    Vector3 WingPosition(float _fRate, float _fWidth);

    Vector3 Normal(float _fRate);

    /// <summary>Whether every triangle is also emitted with the opposite winding.</summary>
    bool DoubleSided { get; }
}

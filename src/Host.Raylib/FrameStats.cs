namespace Host.Raylib;

/// <summary>
/// What the renderer drew in its last frame, summed over cameras: mesh draw calls and their triangles, the meshes drawn,
/// and how many of those went in batches (drawn from the frame's own buffer instead of one kept on the GPU).
/// </summary>
public readonly record struct FrameStats(int DrawCalls, long Triangles, int Meshes, int Batched);

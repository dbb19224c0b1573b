namespace Host.Raylib;

/// <summary>What the renderer drew in its last frame: mesh draw calls and their triangles, summed over cameras.</summary>
public readonly record struct FrameStats(int DrawCalls, long Triangles);

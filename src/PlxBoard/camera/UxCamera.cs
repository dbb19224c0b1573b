using Host;

namespace PlxBoard;

/// <summary>The camera's view state that the board reads: the 2D zoom measure and whether the 3D view is on.</summary>
public sealed class UxCamera : Component
{
    /// <summary>World size of one screen pixel in the 2D view, with a sign.</summary>
    public static float ms_fZoom = 1;

    public static bool ms_b3DMode;

    public static void Reset()
    {
        ms_fZoom = 1;
        ms_b3DMode = false;
    }
}

using System.Numerics;

namespace PlxBoard;

/// <summary>
/// Screen positions of the touch markers and debug points that input and camera write every frame; the
/// markers in the UI are moved to them.
/// </summary>
public static class RenderStarter
{
    public static readonly Vector3 TouchHidden = new(-100, -100, 0);

    public static Vector3 ms_v3DebugPos = new(0, 100000, 0);
    public static Vector3 ms_v3Touch1 = TouchHidden;
    public static Vector3 ms_v3Touch2 = new(-100, -200, 0);
    public static Vector3 ms_v3DbgPoint1;
    public static Vector3 ms_v3DbgPoint2;

    public static void Reset()
    {
        ms_v3DebugPos = new Vector3(0, 100000, 0);
        ms_v3Touch1 = TouchHidden;
        ms_v3Touch2 = new Vector3(-100, -200, 0);
        ms_v3DbgPoint1 = Vector3.Zero;
        ms_v3DbgPoint2 = Vector3.Zero;
    }
}

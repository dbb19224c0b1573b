using System.Numerics;

namespace PlxBoard;

// What the cameras frame: the board's centre and the distance at which every object is in view.
public sealed partial class Scene
{
    /// <summary>Closest a framing puts the camera to its look-at point.</summary>
    public const float CameraDistMin = 10f;

    /// <summary>Mid-point between the objects' average position and the ball (which weighs as much as all others).</summary>
    public static Vector3 CameraLookCenterGet()
    {
        var n = ms_stlVCtrInfo.Count;
        var sum = Vector3.Zero;
        foreach (var info in ms_stlVCtrInfo)
            sum += TimeTableCtrGetPos(info.nID);
        sum += TimeTableCtrGetPos(1) * n;
        return n > 0 ? sum / (2 * n) : sum;
    }

    /// <summary>
    /// Camera position on the line back from <paramref name="_v3Pos"/> along <paramref name="_v3Look"/> (a unit
    /// direction) that keeps every object inside a view of <paramref name="_fFov"/> degrees; never closer than 10.
    /// </summary>
    public static Vector3 CameraPosFarGet(float _fFov, Vector3 _v3Pos, Vector3 _v3Look)
    {
        var d = CameraDistMin;
        foreach (var info in ms_stlVCtrInfo)
            d = CameraFarStep(d, _fFov, _v3Pos, _v3Look, TimeTableCtrGetPos(info.nID));
        return _v3Pos - _v3Look * d;
    }

    /// <summary>The framing distance <paramref name="_fDist"/>, raised so that the point <paramref name="_v3Point"/> is in view.</summary>
    public static float CameraFarStep(float _fDist, float _fFov, Vector3 _v3Pos, Vector3 _v3Look, Vector3 _v3Point)
    {
        var r = PlxMath.line_point_dist(_v3Pos, _v3Look, _v3Point);
        var a = MathF.Atan(_fFov * 0.017453292f * 0.5f);
        var t = Vector3.Dot(_v3Look, _v3Point - _v3Pos);
        return MathF.Max(_fDist, r / a - t);
    }
}

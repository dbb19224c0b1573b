using System.Numerics;
using Host;

namespace PlxBoard;

// The player's motion: its place on the run curve of the current segment, the figure's heading toward the
// ball, and the animation parameters.
public sealed partial class ScenePlayer
{
    /// <summary>Before a key point of an action, the window in which "motion" plays it.</summary>
    public const double MotionLead = 0.3;

    /// <summary>After a key point of an action, the window in which "motion" still plays it.</summary>
    public const double MotionTrail = 0.2;

    /// <summary>Places and animates the player for the board's current time; <paramref name="_fScale"/> sizes the markers.</summary>
    public void UpdateMotion(float _fScale)
    {
        var pts = m_stlVCtrPoints;
        var n = pts.Count;
        var now = Scene.ms_fTimeCurrent;
        var position = pts[0].v3Pos;
        var speed = 0f;
        var angle = 0f;

        // before the first key point the player stands on the first segment
        var h = -1;
        if (n >= 2)
            SegmentGet(now, out h);

        if (h >= 0)
        {
            CurveBuild(h);
            var span = pts[h + 1].fTime - pts[h].fTime;
            // a segment without duration: the player stands at its end
            var r = span > 0 ? (now - pts[h].fTime) / span : 1;
            position = m_curve!.get_pos_rate(r);
            var left = m_curve.get_left(r, out speed);
            var forward = Vector3.Cross(Vector3.UnitY, left);
            var toBall = VectorUtil.SafeNormalize((SceneBall.ms_v3PosLast - position) with { Y = 0 });
            float heading;
            if (forward == Vector3.Zero)
            {
                // standing still: face the ball
                heading = toBall == Vector3.Zero ? FigureHeading() : PlxMath.get_angle(Vector3.UnitZ, toBall, Vector3.UnitY);
            }
            else
            {
                angle = toBall == Vector3.Zero ? 0 : PlxMath.get_angle(forward, toBall, Vector3.UnitY);
                heading = PlxMath.get_angle(Vector3.UnitZ, forward, Vector3.UnitY);
            }
            m_locomotion.get_param(angle, speed, out _, out var rotation);
            if (m_objPlayer is not null)
                m_objPlayer.LocalEulerAngles = new Vector3(0, angle + heading + rotation, 0);
        }
        // the figure's feet stand on the grass, below the curve
        if (m_objPlayer is not null)
            m_objPlayer.LocalPosition = position with { Y = 0 };

        UpdateCurrent(position, _fScale);
        if (m_animator is null)
            return;
        m_animator.SetFloat("speed", speed);
        m_animator.SetFloat("angle", angle);
        m_animator.SetInteger("motion", MotionGet(h < 0 ? 0 : h, now));
    }

    /// <summary>
    /// The action to play: that of the next key point from just before its time until just after, else that of
    /// the segment's own key point until just after its time, else 0.
    /// </summary>
    private int MotionGet(int _h, double _dNow)
    {
        var pts = m_stlVCtrPoints;
        var k = _h + 1;
        if (k < pts.Count && pts[k].nType != 0 && pts[k].fTime - MotionLead < _dNow && _dNow < pts[k].fTime + MotionTrail)
            return pts[k].nType;
        if (pts[_h].nType != 0 && _dNow < pts[_h].fTime + MotionTrail)
            return pts[_h].nType;
        return 0;
    }

    private float FigureHeading() => m_objPlayer?.LocalEulerAngles.Y ?? 0;

}

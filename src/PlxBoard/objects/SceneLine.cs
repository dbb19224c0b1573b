using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// A drawn line: start, end and a width handle beside the middle. Dragging the handle sideways sets the
/// stroke width; the shape is a spindle strip along the line with an arrow head at the end.
/// </summary>
public sealed class SceneLine : ScenePrimitive
{
    public const string HeadName = "Head";

    public override void init()
    {
        base.init();
        PointsInit(3, 3);
    }

    public override void CtrSet(CtrPoint _ctrPoint)
    {
        m_strMessage = _ctrPoint.strMsg ?? "";
        if (!ExtraEnsure(_ctrPoint))
        {
            // a new line: 30 long along +z, centred on the placed point
            var p = _ctrPoint.v3Pos;
            PointsSet(p - new Vector3(0, 0, 15), p + new Vector3(0, 0, 15), p);
            _ctrPoint.v3Pos = m_av3Pos[0];
            _ctrPoint.av3PosEx![0] = m_av3Pos[1];
            _ctrPoint.av3PosEx[1] = m_av3Pos[2];
            m_fWidth = 1;
            m_bUpdated = true;
            return;
        }
        var ex = _ctrPoint.av3PosEx!;
        var h = ex[1];
        if (h == PointGet(2))
        {
            // the handle stayed: follow the ends and keep the width
            PointsSet(_ctrPoint.v3Pos, ex[0], PointGet(2));
            m_av3Pos[2] = HandlePos(m_av3Pos[0], m_av3Pos[1], m_fWidth);
            ex[1] = m_av3Pos[2];
        }
        else if (ex[0] != PointGet(1))
        {
            // the end moved too (a whole record arrived): take it as it is
            PointsSet(_ctrPoint.v3Pos, ex[0], h);
            m_fWidth = (m_av3Pos[2] - (m_av3Pos[0] + m_av3Pos[1]) * 0.5f).Length();
        }
        else
        {
            // only the handle moved: its x offset from the middle is the width
            var mid = (PointGet(0) + PointGet(1)) * 0.5f;
            m_fWidth = mid.X - h.X;
            PointsSet(PointGet(0), PointGet(1), HandlePos(PointGet(0), PointGet(1), m_fWidth));
            ex[1] = m_av3Pos[2];
        }
        m_bUpdated = true;
    }

    private static Vector3 HandlePos(Vector3 _v3A, Vector3 _v3B, float _fWidth)
    {
        var mid = (_v3A + _v3B) * 0.5f;
        var side = Vector3.Cross(VectorUtil.SafeNormalize(_v3B - _v3A), Vector3.UnitY);
        return mid + side * _fWidth;
    }

    public override void Redrew()
    {
        if (m_obj is null)
            return;
        var a = PointGet(0);
        var b = PointGet(1);
        var L = (b - a).Length();
        m_obj.Position = a;
        if (L > 0)
            m_obj.LookAt(b);
        m_obj.LocalScale = new Vector3(1, 0.1f, 1);
        if (m_obj.GetComponent<CapsuleCollider>() is { } cap)
        {
            cap.Direction = 2;
            cap.Center = new Vector3(0, 0, L * 0.5f);
            cap.Radius = MathF.Abs(m_fWidth); // a handle on the other side gives a negative width
            cap.Height = L;
        }
        if (!m_bActive)
            return;
        if (m_obj.GetComponent<MeshRenderer>() is { } r)
        {
            // refilled in place: the pulse redraws the line several times a second
            r.Mesh = Scene.MakeMeshLine(new Vector3(0, 0.05f, 0), new Vector3(0, 0, L), m_fWidthCur, 0.8f, r.Mesh);
        }
        // the head points along the line at its end and keeps a readable size at every width
        if (ShapeChild(HeadName) is { } head)
        {
            head.LocalPosition = new Vector3(0, 0.06f, L);
            var s = MathF.Max(MathF.Abs(m_fWidth), 0.6f) * 2.6f;
            head.LocalScale = new Vector3(s, 1, s);
        }
    }
}

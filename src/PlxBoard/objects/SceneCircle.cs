using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// A drawn ellipse marking an area: two opposite corners of its bounding box and a width handle kept at the
/// box's middle height, the width to the right of the second corner.
/// </summary>
public sealed class SceneCircle : ScenePrimitive
{
    public const string FillName = "Fill";

    public override void init()
    {
        base.init();
        PointsInit(3, 1);
    }

    public override void CtrSet(CtrPoint _ctrPoint)
    {
        m_strMessage = _ctrPoint.strMsg ?? "";
        if (!ExtraEnsure(_ctrPoint))
        {
            // a new ellipse: a 10 by 10 box centred on the placed point
            var a = _ctrPoint.v3Pos - new Vector3(5, 0, 5);
            var b = a + new Vector3(10, 0, 10);
            PointsSet(a, b, b + new Vector3(1, 0, -5));
            _ctrPoint.v3Pos = a;
            _ctrPoint.av3PosEx![0] = b;
            _ctrPoint.av3PosEx[1] = m_av3Pos[2];
            m_bUpdated = true;
            return;
        }
        var ex = _ctrPoint.av3PosEx!;
        var h = ex[1];
        if (h == PointGet(2))
        {
            PointsSet(_ctrPoint.v3Pos, ex[0], PointGet(2));
            m_av3Pos[2] = HandlePos(m_av3Pos[0], m_av3Pos[1], m_fWidth);
            ex[1] = m_av3Pos[2];
        }
        else if (ex[0] != PointGet(1))
        {
            PointsSet(_ctrPoint.v3Pos, ex[0], h);
        }
        else
        {
            m_fWidth = h.X - PointGet(1).X;
            m_av3Pos[2] = HandlePos(PointGet(0), PointGet(1), m_fWidth);
            ex[1] = m_av3Pos[2];
        }
        m_bUpdated = true;
    }

    private static Vector3 HandlePos(Vector3 _v3A, Vector3 _v3B, float _fWidth) =>
        new(_v3B.X + _fWidth, _v3B.Y, (_v3A.Z + _v3B.Z) * 0.5f);

    public override void Redrew()
    {
        if (m_obj is null)
            return;
        var a = PointGet(0);
        var b = PointGet(1);
        var centre = (a + b) * 0.5f;
        var half = (a - b) * 0.5f;
        m_obj.Position = centre;
        if (m_obj.GetComponent<BoxCollider>() is { } box)
        {
            box.Center = new Vector3(0, 0.1f, 0);
            box.Size = new Vector3(MathF.Abs(2 * half.X), 0.1f, MathF.Abs(2 * half.Z));
        }
        if (!m_bActive)
            return;
        if (m_obj.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
            Scene.MakeMeshCircle(new Vector3(0, 0.1f, 0), MathF.Abs(half.X), MathF.Abs(half.Z), 0, 360, m_fWidthCur, mesh);
        // the area's tint: a unit disc stretched to the radii
        if (ShapeChild(FillName) is { } fill)
            fill.LocalScale = new Vector3(MathF.Abs(half.X), 1, MathF.Abs(half.Z));
    }
}

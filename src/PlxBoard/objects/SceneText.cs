/*
 * Copies the current entry's position and message, then fits a touch box around that anchor
 * whenever the base's Update calls Redrew.
 */
using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>A free text on the pitch: one anchor point; the text is the label, with a selection box to touch it by.</summary>
public sealed class SceneText : ScenePrimitive
{
    public override void init()
    {
        base.init();
        PointsInit(1, 3);
    }

    public override void CtrSet(CtrPoint _ctrPoint)
    {
        if (m_av3Pos.Count == 0)
            m_av3Pos.Add(Vector3.Zero);
        m_av3Pos[0] = _ctrPoint.v3Pos;
        m_strMessage = _ctrPoint.strMsg ?? "";
        m_bUpdated = true;
    }

    public override void Redrew()
    {
        // With the handle from PointsInit at index 0, the box lands at index 1, outside the base's
        // handle loop, which stops at m_nPosCnt.
        if (m_actr.Count <= 1 && m_selector is not null)
        {
            var sel = Node.Instantiate(m_selector, Node);
            sel.SetActive(true);
            m_actr.Add(sel);
            m_stlColliderIDs.Add(sel.GetComponentInChildren<BoxCollider>()?.InstanceId ?? 0);
        }
        if (m_actr.Count <= 1 || m_actr[^1].GetComponentInChildren<BoxCollider>() is not { } box)
            return;
        var p = PointGet(0);
        var v = m_fVisualScale;
        // For v = 3 the box spans Z from p.Z - 0.5 to p.Z + 2.5.
        box.Center = new Vector3(p.X, p.Y, p.Z + v / 3);
        box.Size = new Vector3(v, 0.01f, v);
        // Off while selected, when the base shows the handle instead.
        box.Enabled = m_bActive && !m_bSelected;
    }
}

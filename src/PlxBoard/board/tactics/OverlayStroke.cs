using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// One straight overlay stroke on the pitch, drawn with the pitch's line template. Its mesh is made once with room
/// for the longest stroke, so redrawing it as the play runs allocates nothing, and only when it moved.
/// </summary>
public sealed class OverlayStroke
{
    /// <summary>Longer than any stroke across the largest pitch, so the first mesh holds room for all later ones.</summary>
    private const float ReserveLength = 2 * Scene.PitchLengthMax;

    private readonly Node m_obj;
    private readonly Mesh m_mesh;
    private readonly float m_fWidth;
    private Vector3 m_v3Start, m_v3End;
    private bool m_bShown = true;

    public OverlayStroke(Color _col, float _fWidth)
    {
        m_fWidth = _fWidth;
        m_obj = Scene.DrawLine(Vector3.Zero, new Vector3(ReserveLength, 0, 0), _fWidth, BoardTemplates.Shared.Lines);
        m_obj.Name = "OverlayStroke";
        m_mesh = m_obj.GetComponent<MeshRenderer>()!.Mesh!;
        m_mesh.Color = _col;
        Hide();
    }

    public bool Shown => m_bShown;

    public Vector3 Start => m_v3Start;

    public Vector3 End => m_v3End;

    public void Set(Vector3 _v3Start, Vector3 _v3End)
    {
        if (!m_bShown)
        {
            m_bShown = true;
            m_obj.SetActive(true);
        }
        if (_v3Start == m_v3Start && _v3End == m_v3End)
            return;
        m_v3Start = _v3Start;
        m_v3End = _v3End;
        Scene.MakeMeshLine(_v3Start, _v3End, m_fWidth, 0, m_mesh);
    }

    public void Hide()
    {
        if (!m_bShown)
            return;
        m_bShown = false;
        m_obj.SetActive(false);
    }

    public void Destroy()
    {
        if (!m_obj.IsDestroyed)
            m_obj.World?.Destroy(m_obj);
    }
}

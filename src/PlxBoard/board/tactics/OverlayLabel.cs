using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>A small screen label of the overlay, kept at a point of the pitch; it changes the UI only when its text, place or visibility change.</summary>
public sealed class OverlayLabel
{
    private static Node? s_template;
    private readonly UxText m_txt = new();

    public OverlayLabel(Color _col)
    {
        m_txt.MaterialSet(s_template ??= UxLabelTemplate.Create("OverlayLabel", 15, true), _col);
        // the copy is hidden until its first text, whatever the template's own state
        m_txt.m_objText?.SetActive(false);
        m_txt.m_isBeforeShow = false;
    }

    public string Text => m_txt.m_strBeforeText;

    public bool Shown => m_txt.m_isBeforeShow;

    /// <summary>Shows the text at the pitch point, <paramref name="_fDown"/> pixels below it on the screen.</summary>
    public void Set(string _strText, Vector3 _v3At, float _fDown)
    {
        m_txt.SetActive(true);
        m_txt.TextSet(_strText);
        m_txt.PositionSet(UxCamera.WorldToScreenPoint(_v3At) - new Vector3(0, _fDown, 0));
    }

    public void Hide() => m_txt.SetActive(false);

    public void Destroy() => m_txt.Destroy();
}

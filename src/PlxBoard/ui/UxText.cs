using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// A floating screen label that a board object carries (shirt number, name, comment). It is cloned from a
/// label template into the shared "Information" container on first use and only touches the UI when its text
/// or visibility actually changes.
/// </summary>
public sealed class UxText
{
    public const string CanvasName = "Information";

    public Node? m_objText;
    public UiLabel? m_txtText;
    public static Node? ms_objCanvas;
    public bool m_isBeforeShow;
    public string m_strBeforeText = "";

    /// <summary>Times the label's text was laid out anew; a repeated text does not count.</summary>
    public int m_nRebuilds;

    public static void Reset() => ms_objCanvas = null;

    /// <summary>Makes the label from the template under "Information"; nothing when it exists or the container is missing.</summary>
    public void MaterialSet(Node? _template, Color _col)
    {
        if (m_objText is not null || _template is null)
            return;
        if (ms_objCanvas is null || ms_objCanvas.IsDestroyed || ms_objCanvas.World != World.Current)
            ms_objCanvas = World.Current?.Find(CanvasName);
        if (ms_objCanvas is null)
            return;
        var obj = Node.Instantiate(_template, null, ms_objCanvas.World);
        obj.SetParent(ms_objCanvas, true);
        m_objText = obj;
        m_txtText = FirstRichLabel(obj);
        // the team or primitive colour tints the text so a label reads as belonging to its object
        if (m_txtText is not null)
            m_txtText.Color = _col;
    }

    private static UiLabel? FirstRichLabel(Node _node)
    {
        if (_node.GetComponent<UiLabel>() is { RichText: true } own)
            return own;
        foreach (var c in _node.Children)
            if (FirstRichLabel(c) is { } found)
                return found;
        return null;
    }

    public void TextSet(string? _strText)
    {
        _strText ??= "";
        if (_strText == m_strBeforeText)
            return;
        m_strBeforeText = _strText;
        if (m_txtText is null)
            return;
        m_txtText.Text = _strText;
        m_txtText.Rebuild();
        m_nRebuilds++;
    }

    public void ScaleSet(Vector3 _v3Scale)
    {
        if (m_objText is not null && m_objText.LocalScale != _v3Scale)
            m_objText.LocalScale = _v3Scale;
    }

    /// <summary>Places the label at a screen point (pixels, origin bottom-left).</summary>
    public void PositionSet(Vector3 _v3Pos)
    {
        if (m_objText is not null && m_objText.Position != _v3Pos)
            m_objText.Position = _v3Pos;
    }

    public void SetActive(bool _bShow)
    {
        if (_bShow == m_isBeforeShow)
            return;
        m_isBeforeShow = _bShow;
        m_objText?.SetActive(_bShow);
    }

    /// <summary>Removes the label's object with its owner.</summary>
    public void Destroy()
    {
        if (m_objText is { IsDestroyed: false } obj)
            obj.World?.Destroy(obj);
        m_objText = null;
        m_txtText = null;
    }
}

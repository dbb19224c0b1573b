using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// Label templates for the floating labels of board objects: a rich-text line centred over its placement point,
/// in screen pixels, so it keeps one size at every zoom. Inactive like every template.
/// </summary>
public static class UxLabelTemplate
{
    public static Node Create(string _strName, float _fFontSize, bool _bBold)
    {
        var root = new Node(_strName);
        var rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(320, _fFontSize * 1.5f);
        var label = root.AddComponent<UiLabel>();
        label.RichText = true;
        label.FontSize = _fFontSize;
        label.Bold = _bBold;
        label.Wrap = false;
        label.Alignment = TextAnchor.LowerCenter;
        root.SetActive(false);
        return root;
    }
}

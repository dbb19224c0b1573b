using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The parts of a UI object that the component functions read and fill. A label is plain or rich-text by its
/// rich-text flag; a text input is plain or rich-text by the label that shows its text.
/// </summary>
internal static class UxComponentParts
{
    /// <summary>The first label of the kind on the node or below it, depth first.</summary>
    public static UiLabel? FirstLabel(Node _obj, bool _bRich)
    {
        foreach (var c in _obj.Components)
            if (c is UiLabel label && label.RichText == _bRich)
                return label;
        foreach (var child in _obj.Children)
            if (!child.IsDestroyed && FirstLabel(child, _bRich) is { } found)
                return found;
        return null;
    }

    /// <summary>The plain label on the node itself.</summary>
    public static UiLabel? OwnPlainLabel(Node _obj) =>
        _obj.GetComponent<UiLabel>() is { RichText: false } label ? label : null;

    /// <summary>The node's own text input of the kind.</summary>
    public static UiTextInput? Input(Node _obj, bool _bRich) =>
        _obj.GetComponent<UiTextInput>() is { } input && (input.TextComponent?.RichText ?? false) == _bRich ? input : null;
}

using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>Translates the text of the label on its own node when the node starts.</summary>
public sealed class UxTxtTranslate : Component
{
    protected override void Start() => Translate(GetComponent<UiLabel>());

    /// <summary>Puts the translation in the label; a text without translation stays as it is.</summary>
    public static void Translate(UiLabel? _label)
    {
        if (_label is null)
            return;
        if (StateManager.translate(_label.Text) is { } s)
            _label.Text = s;
    }
}

using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>Translates the text of the first label on its node or below when the node starts.</summary>
public sealed class UxComTranslate : Component
{
    protected override void Start() => UxTxtTranslate.Translate(Node.GetComponentInChildren<UiLabel>());
}

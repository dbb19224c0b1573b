using Host;

namespace PlxBoard;

/// <summary>The tooltip of a tool-bar button: what it does and its key, translated once when it starts.</summary>
public sealed class UxTip : Component
{
    public string Text { get; set; } = "";

    protected override void Start() => Text = StateManager.translate(Text) ?? Text;
}

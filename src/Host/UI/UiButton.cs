namespace Host.UI;

/// <summary>A button: <see cref="OnClick"/> runs when the pointer is pressed and released on it.</summary>
public sealed class UiButton : UiSelectable
{
    public event Action? OnClick;

    /// <summary>The pointer went down on the button.</summary>
    public event Action? OnDown;

    /// <summary>The pointer that went down on the button was released (or a drag took it over).</summary>
    public event Action? OnUp;

    /// <summary>Runs the click handlers as a click would (when interactable).</summary>
    public void Press()
    {
        if (Interactable)
            OnClick?.Invoke();
    }

    protected override void PointerDown(in UiPointerEvent e) => OnDown?.Invoke();
    protected override void PointerUp(in UiPointerEvent e) => OnUp?.Invoke();
    protected override void Click(in UiPointerEvent e) => OnClick?.Invoke();
}

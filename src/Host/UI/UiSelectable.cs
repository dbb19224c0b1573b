namespace Host.UI;

/// <summary>
/// Base of the interactive elements (button, switch, slider, text input): the interactable flag, the hover,
/// press and disabled colours applied to the target graphic, and selection by the event system.
/// </summary>
public abstract class UiSelectable : Component, IUiPointerHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                IsPressed = false;
        }
    }

    /// <summary>The graphic tinted by the state colours; the first graphic on the node when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; internal set; }
    public bool IsSelected { get; private set; }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<UiGraphic>();

    protected internal override void LateUpdate()
    {
        if (TargetGraphic is not null)
            TargetGraphic.Tint = !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
    }

    public void OnPointerDown(in UiPointerEvent e)
    {
        if (!Interactable)
            return;
        IsPressed = true;
        PointerDown(e);
    }

    public void OnPointerUp(in UiPointerEvent e)
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        PointerUp(e);
    }

    public void OnPointerClick(in UiPointerEvent e)
    {
        if (Interactable)
            Click(e);
    }

    protected virtual void PointerDown(in UiPointerEvent e) { }
    protected virtual void PointerUp(in UiPointerEvent e) { }
    protected virtual void Click(in UiPointerEvent e) { }

    internal void SetSelected(bool selected)
    {
        if (IsSelected == selected)
            return;
        IsSelected = selected;
        if (selected)
            Selected();
        else
            Deselected();
    }

    protected virtual void Selected() { }
    protected virtual void Deselected() { }

    protected internal override void OnDestroy()
    {
        if (IsSelected)
            World?.FindComponent<UiEventSystem>()?.SetSelected((UiSelectable?)null);
    }
}

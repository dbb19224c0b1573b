using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// Shows the tooltip of the button under the mouse beside it, after the mouse has rested there a moment. The
/// node stays active so that it keeps watching; its box is what shows and hides.
/// </summary>
public sealed class UxToolTip : Component
{
    /// <summary>Seconds the mouse rests on a button before its tooltip shows.</summary>
    public const float Delay = 0.45f;

    public Node? Box { get; set; }
    public UiLabel? Label { get; set; }

    private UiEventSystem? _events;
    private UiSelectable? _target;
    private float _rest;

    protected override void Start()
    {
        _events = World!.FindComponent<UiEventSystem>();
        Box?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var hovered = _events?.Hovered;
        var tip = hovered?.GetComponent<UxTip>();
        if (tip is null || tip.Text.Length == 0)
        {
            Hide();
            return;
        }
        if (!ReferenceEquals(hovered, _target))
        {
            Hide();
            _target = hovered;
        }
        _rest += World!.Time.DeltaTime;
        if (_rest < Delay || Box is null || Label is null || Box.ActiveSelf)
            return;
        if (Label.Text != tip.Text)
            Label.Text = tip.Text;
        Place(hovered!.GetComponent<RectTransform>()!.GetScreenRect());
        Box.SetActive(true);
    }

    private void Hide()
    {
        _target = null;
        _rest = 0;
        if (Box is { ActiveSelf: true })
            Box.SetActive(false);
    }

    /// <summary>Right of the button, level with its middle; left of it when it would leave the screen.</summary>
    private void Place(UiRect _button)
    {
        var rect = Box!.GetComponent<RectTransform>()!;
        var scale = World!.FindComponent<Canvas>()?.ScaleFactor ?? 1;
        // about half the font size a character, and a margin: the box is laid out before the text is drawn
        var width = Label!.Text.Length * Label.FontSize * 0.55f + 20;
        rect.SizeDelta = rect.SizeDelta with { X = width };
        var x = _button.XMax / scale + 8;
        if ((x + width) * scale > World.Screen.Width)
            x = _button.X / scale - 8 - width;
        rect.AnchoredPosition = new Vector2(x, (_button.Y + _button.Height * 0.5f) / scale);
    }
}

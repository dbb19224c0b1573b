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
        Place(tip, hovered!.GetComponent<RectTransform>()!.GetScreenRect());
        Box.SetActive(true);
    }

    private void Hide()
    {
        _target = null;
        _rest = 0;
        if (Box is { ActiveSelf: true })
            Box.SetActive(false);
    }

    /// <summary>
    /// Beside its bar: right of a bar that stands upright (the tool bar), level with the button; above a bar that
    /// lies flat (the bar for time), over the button. Kept on the screen.
    /// </summary>
    private void Place(UxTip _tip, UiRect _button)
    {
        var rect = Box!.GetComponent<RectTransform>()!;
        var scale = World!.FindComponent<Canvas>()?.ScaleFactor ?? 1;
        // about half the font size a character, and a margin: the box is laid out before the text is drawn
        var width = Label!.Text.Length * Label.FontSize * 0.5f + 20;
        rect.SizeDelta = rect.SizeDelta with { X = width };
        var bar = _tip.Node.Parent?.GetComponent<RectTransform>()?.GetScreenRect() ?? _button;
        float x, y;
        if (bar.Height >= bar.Width)
        {
            x = bar.XMax / scale + 8;
            y = (_button.Y + _button.Height * 0.5f) / scale;
        }
        else
        {
            x = (_button.X + _button.Width * 0.5f) / scale - width * 0.5f;
            y = bar.YMax / scale + rect.SizeDelta.Y * 0.5f + 8;
        }
        var screenWidth = World.Screen.Width / scale;
        rect.AnchoredPosition = new Vector2(Math.Clamp(x, 4, MathF.Max(4, screenWidth - width - 4)), y);
    }
}

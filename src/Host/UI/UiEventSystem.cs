using System.Numerics;

namespace Host.UI;

/// <summary>
/// Hands the pointer (the first touch, else the mouse's button 0) to the UI every frame: the topmost raycast
/// target under it decides which element gets press, release, click and drag; a press selects the pressed element
/// (a text input takes focus) and a press anywhere else clears the selection. The wheel goes to the scroll handler
/// under the mouse. Runs before the app's components, so the app can ask <see cref="IsPointerOverUi(Vector2)"/>.
/// A handler that throws is reported to <see cref="FaultLog"/>; the pointer's press, drag and release go on.
/// </summary>
public sealed class UiEventSystem : Component
{
    private readonly List<Canvas> _canvases = [];
    private IUiPointerHandler? _press;
    private IUiDragHandler? _drag;
    private UiSelectable? _hovered;
    private bool _dragging;
    private bool _pressCancelled;
    private bool _down;
    private Vector2 _pressPos;
    private Vector2 _lastPos;

    public override int ExecutionOrder => -1000;

    /// <summary>Pixels the pointer must travel before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The selected element (the focused text input, the last pressed button).</summary>
    public UiSelectable? Selected { get; private set; }

    /// <summary>The interactive element under the mouse (none while touching).</summary>
    public UiSelectable? Hovered => _hovered;

    public void SetSelected(UiSelectable? selectable)
    {
        if (Selected == selectable)
            return;
        var old = Selected;
        Selected = selectable;
        old?.SetSelected(false);
        selectable?.SetSelected(true);
    }

    /// <summary>Selects the element on the node (none when it has no interactive element).</summary>
    public void SetSelected(Node? node) => SetSelected(node?.GetComponent<UiSelectable>());

    /// <summary>The topmost UI node under the point that stops pointers, over every canvas; null when none.</summary>
    public Node? Raycast(Vector2 screenPoint)
    {
        if (World is null)
            return null;
        _canvases.Clear();
        World.FindComponents(_canvases);
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = _canvases[i].Raycast(screenPoint);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>True when a UI element that stops pointers lies under the point (the board ignores such presses).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>True when the current pointer is over the UI.</summary>
    public bool IsPointerOverUi() => World is not null && IsPointerOverUi(PointerPosition(World.Input));

    protected internal override void Update()
    {
        var input = World!.Input;
        var pos = PointerPosition(input);
        bool pressed, held;
        if (input.TouchCount > 0)
        {
            var t = input.Touches[0];
            pressed = t.Phase == TouchPhase.Began;
            held = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        else
        {
            pressed = input.GetMouseButtonDown(0);
            held = input.GetMouseButton(0);
        }

        UpdateHover(input, pos);
        if (pressed && !_down)
            Press(pos);
        else if (_down && held && pos != _lastPos)
            Move(pos);
        if (_down && !held)
            Release(pos);
        _lastPos = pos;

        if (input.MouseScrollDelta != 0 && Find<IUiScrollHandler>(Raycast(new Vector2(input.MousePosition.X, input.MousePosition.Y))) is { } scroll)
            Send(scroll, Call.Scroll, default, input.MouseScrollDelta);
    }

    private static Vector2 PointerPosition(Input input)
    {
        if (input.TouchCount > 0)
            return input.Touches[0].Position;
        return new Vector2(input.MousePosition.X, input.MousePosition.Y);
    }

    private void Press(Vector2 pos)
    {
        _down = true;
        _pressPos = pos;
        _lastPos = pos;
        _dragging = false;
        _pressCancelled = false;
        var hit = Raycast(pos);
        _press = Find<IUiPointerHandler>(hit);
        _drag = Find<IUiDragHandler>(hit);
        var selectable = _press as UiSelectable;
        SetSelected(selectable is { Interactable: true } ? selectable : null);
        var e = new UiPointerEvent(pos, pos, Vector2.Zero);
        if (_press is not null)
            Send(_press, Call.PointerDown, e);
        if (_drag is { DragsAtOnce: true })
        {
            _dragging = true;
            Send(_drag, Call.BeginDrag, e);
        }
    }

    private void Move(Vector2 pos)
    {
        var e = new UiPointerEvent(pos, _pressPos, pos - _lastPos);
        if (!_dragging && _drag is not null && Vector2.Distance(pos, _pressPos) > DragThreshold)
        {
            _dragging = true;
            if (_press is not null && !ReferenceEquals(_press, _drag))
            {
                // the drag takes the pointer over: the press ends without a click
                _pressCancelled = true;
                Send(_press, Call.PointerUp, e);
            }
            Send(_drag, Call.BeginDrag, e);
        }
        if (_dragging)
            Send(_drag!, Call.Drag, e);
    }

    private void Release(Vector2 pos)
    {
        _down = false;
        var e = new UiPointerEvent(pos, _pressPos, pos - _lastPos);
        if (_press is not null && !_pressCancelled)
        {
            Send(_press, Call.PointerUp, e);
            if (ReferenceEquals(Find<IUiPointerHandler>(Raycast(pos)), _press))
                Send(_press, Call.PointerClick, e);
        }
        if (_dragging)
            Send(_drag!, Call.EndDrag, e);
        _press = null;
        _drag = null;
        _dragging = false;
    }

    private void UpdateHover(Input input, Vector2 pos)
    {
        var hovered = input.TouchCount == 0 && input.MousePresent ? Find<UiSelectable>(Raycast(pos)) : null;
        if (hovered == _hovered)
            return;
        if (_hovered is not null)
            _hovered.IsHovered = false;
        _hovered = hovered;
        if (hovered is not null)
            hovered.IsHovered = true;
    }

    private enum Call { PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll }

    private static readonly string[] s_callNames =
        ["OnPointerDown", "OnPointerUp", "OnPointerClick", "OnBeginDrag", "OnDrag", "OnEndDrag", "OnScroll"];

    /// <summary>Hands one pointer call to a handler; what the handler throws is reported and the pointer goes on.</summary>
    private static void Send(object handler, Call call, in UiPointerEvent e, float scroll = 0)
    {
        try
        {
            switch (call)
            {
                case Call.PointerDown: ((IUiPointerHandler)handler).OnPointerDown(e); break;
                case Call.PointerUp: ((IUiPointerHandler)handler).OnPointerUp(e); break;
                case Call.PointerClick: ((IUiPointerHandler)handler).OnPointerClick(e); break;
                case Call.BeginDrag: ((IUiDragHandler)handler).OnBeginDrag(e); break;
                case Call.Drag: ((IUiDragHandler)handler).OnDrag(e); break;
                case Call.EndDrag: ((IUiDragHandler)handler).OnEndDrag(e); break;
                default: ((IUiScrollHandler)handler).OnScroll(scroll); break;
            }
        }
        catch (Exception ex) when (!FaultLog.Rethrow)
        {
            FaultLog.Report(handler, s_callNames[(int)call], ex);
        }
    }

    /// <summary>The nearest enabled handler on the node or above it.</summary>
    private static T? Find<T>(Node? node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && components[i].Enabled)
                    return t;
            if (n.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }
}

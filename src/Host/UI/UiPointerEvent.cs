using System.Numerics;

namespace Host.UI;

/// <summary>A pointer (mouse button 0 or the first touch) as the event system hands it to UI elements, in screen pixels.</summary>
public readonly record struct UiPointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>Receives press, release and click of the pointer that went down on it.</summary>
public interface IUiPointerHandler
{
    void OnPointerDown(in UiPointerEvent e);

    /// <summary>The pointer was released or a drag took it over.</summary>
    void OnPointerUp(in UiPointerEvent e);

    /// <summary>Released over the same element it went down on, without a drag in between.</summary>
    void OnPointerClick(in UiPointerEvent e);
}

/// <summary>Receives drags that start on it or inside it.</summary>
public interface IUiDragHandler
{
    /// <summary>True: the drag starts with the press (a slider); false: only after the pointer moved a little (a list).</summary>
    bool DragsAtOnce { get; }

    void OnBeginDrag(in UiPointerEvent e);
    void OnDrag(in UiPointerEvent e);
    void OnEndDrag(in UiPointerEvent e);
}

/// <summary>Receives the mouse wheel while the mouse is over it or inside it.</summary>
public interface IUiScrollHandler
{
    void OnScroll(float delta);
}

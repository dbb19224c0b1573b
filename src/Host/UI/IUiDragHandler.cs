namespace Host.UI;

/// <summary>Receives drags that start on it or inside it.</summary>
public interface IUiDragHandler
{
    /// <summary>True: the drag starts with the press (a slider); false: only after the pointer moved a little (a list).</summary>
    bool DragsAtOnce { get; }

    void OnBeginDrag(in UiPointerEvent e);
    void OnDrag(in UiPointerEvent e);
    void OnEndDrag(in UiPointerEvent e);
}

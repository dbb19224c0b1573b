namespace Host.UI;

/// <summary>Receives press, release and click of the pointer that went down on it.</summary>
public interface IUiPointerHandler
{
    void OnPointerDown(in UiPointerEvent e);

    /// <summary>The pointer was released or a drag took it over.</summary>
    void OnPointerUp(in UiPointerEvent e);

    /// <summary>Released over the same element it went down on, without a drag in between.</summary>
    void OnPointerClick(in UiPointerEvent e);
}

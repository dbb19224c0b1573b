namespace Host.UI;

/// <summary>Receives the mouse wheel while the mouse is over it or inside it.</summary>
public interface IUiScrollHandler
{
    void OnScroll(float delta);
}

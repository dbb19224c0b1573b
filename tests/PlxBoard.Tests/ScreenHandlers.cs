using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The first screen's layout handlers for a test world, with the input object they relay through.</summary>
internal static class ScreenHandlers
{
    public static UiHandlerRegistry Of(World _world) =>
        FirstScreen.Handlers(_world.FindComponent<UxTouch>() ?? _world.CreateNode("UxTouch").AddComponent<UxTouch>());
}

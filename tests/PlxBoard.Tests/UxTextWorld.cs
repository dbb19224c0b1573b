using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>A headless world with the state engine and a canvas holding the app's label container layout.</summary>
internal sealed class UxTextWorld : IDisposable
{
    public readonly BridgeFixture F = new();
    public readonly Node Canvas;

    public UxTextWorld()
    {
        F.Start();
        Canvas = F.World.CreateNode("Canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<RectTransform>();
        Load("Information.layout", new UiHandlerRegistry());
        F.Frames(1);
    }

    public void Load(string _strLayout, UiHandlerRegistry _handlers) =>
        LayoutLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "assets", "layouts", _strLayout), Canvas, _handlers);

    public void Dispose() => F.Dispose();
}

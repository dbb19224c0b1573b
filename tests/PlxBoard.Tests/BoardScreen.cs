using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The board in a headless landscape world with the real state definitions and the editing screen's layouts
/// (labels, bottom bar, caption); the board's own per-frame update does the rebuilds.
/// </summary>
internal sealed class BoardScreen : IDisposable
{
    public readonly BridgeFixture F = new();

    public BoardScreen(params string[] _astrLayouts)
    {
        F.Start(1280, 720);
        var canvas = F.World.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var handlers = ScreenHandlers.Of(F.World);
        foreach (var layout in _astrLayouts.Length > 0 ? _astrLayouts : ["Information.layout", "Editing.layout", "Panel.layout"])
            LayoutLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "assets", "layouts", layout), canvas, handlers);
        F.World.CreateNode("Board").AddComponent<Scene>();
        F.Frames(1);
    }

    public World World => F.World;

    /// <summary>Raises the update flag and runs frames, so that the board rebuilds and its objects redraw.</summary>
    public void Rebuild(int _nFrames = 2)
    {
        Scene.scene_update();
        F.Frames(_nFrames);
    }

    public void Dispose() => F.Dispose();
}

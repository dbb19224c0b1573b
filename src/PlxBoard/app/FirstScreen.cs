using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>Builds what the first screen holds: the state engine's component, the cameras, the UI and the board (which draws the pitch).</summary>
public static class FirstScreen
{
    /// <summary>The layouts of the first screen, loaded under "Canvas" in this order.</summary>
    public static readonly string[] Layouts =
    [
        "Information.layout", "Editing.layout", "Panel.layout", "Board.layout", "Jog.layout", "Menu.layout", "Icons.layout",
        "Notification.layout", "TextPanel.layout", "ConfirmPanel.layout", "ToolTip.layout", "Markers.layout",
        "SettingPanel.layout",
        "FileBrowser.layout", "UnsavedPanel.layout", "PicturePanel.layout", "Record.layout", "PublishPanel.layout",
        "Tactics.layout",
    ];

    /// <summary>Where a layout of the app is shipped under the content folder.</summary>
    public static string LayoutPath(string _strContent, string _strName) => Path.Combine(_strContent, "assets", "layouts", _strName);

    public static void Build(World world)
    {
        // the state engine comes after the UI, which needs none of it to be built: a start builds the UI while the
        // definitions are still being read on their thread (the engine runs first in every frame all the same)
        world.CreateNode("UxTouch").AddComponent<UxTouch>();
        CameraLens.Create(world);
        BuildCanvas(world);
        world.CreateNode("StateManager").AddComponent<StateManager>();
        world.CreateNode("Board").AddComponent<Scene>();
        world.CreateNode("Overlay").AddComponent<OverlayDraw>();
        world.CreateNode("BoardDocument").AddComponent<BoardDocument>();
        world.CreateNode("SNSBoard").AddComponent<SNSBoard>();
        world.CreateNode("RecordingController").AddComponent<RecordingController>();
        world.CreateNode("AdManager").AddComponent<AdManager>();
    }

    private static void BuildCanvas(World world)
    {
        var canvas = world.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<UiEventSystem>();
        var handlers = Handlers(world.FindComponent<UxTouch>()!);
        foreach (var name in Layouts)
        {
            var path = LayoutPath(world.Platform.ContentPath, name);
            try
            {
                LayoutLoader.LoadFile(path, canvas, handlers);
            }
            catch (Exception e) when (e is LayoutException or IOException)
            {
                throw new StartupException(e.Message);
            }
        }
    }

    /// <summary>What the layouts of the first screen may name: the handlers (relayed by the input object) and components.</summary>
    public static UiHandlerRegistry Handlers(UxTouch _touch)
    {
        var handlers = _touch.HandlersAdd(new UiHandlerRegistry())
            .AddComponent<RenderStarter>()
            .AddComponent<UxTxtTranslate>()
            .AddComponent<UxComTranslate>()
            .AddComponent<NewUIController>()
            .AddComponent<UxJogVertical>()
            .AddComponent<ToolBarState>()
            .AddComponent<PlayBarState>()
            .AddComponent<TacticsPanel>()
            .AddComponent<UxTip>()
            .AddComponent<UxToolTip>();
        UxCosmos.HandlersAdd(handlers);
        SettingController.HandlersAdd(handlers);
        PictureController.HandlersAdd(handlers);
        PublishController.HandlersAdd(handlers);
        ArchiveListController.HandlersAdd(handlers);
        return handlers;
    }
}

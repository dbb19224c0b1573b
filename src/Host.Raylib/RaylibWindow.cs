using Raylib_cs;

namespace Host.Raylib;

/// <summary>The desktop window: resizable, multisampled for smooth edges when asked, synced to the display unless timed.</summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;

    /// <param name="msaa">
    /// Multisampling on or off; null chooses it: off on a software renderer. The choice is made before the window
    /// opens, from what the environment tells; when the opened window's renderer turns out to be a software one
    /// after all, the window is opened again without it.
    /// </param>
    public RaylibWindow(int width, int height, string title, bool? msaa = null, bool vsync = true)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SoftwareRasterThreads.Choose();
        Multisampled = msaa ?? !GraphicsProbe.SoftwareExpected();
        Open(width, height, title, vsync);
        RendererName = GraphicsProbe.RendererName();
        if (msaa is null && Multisampled && RendererName is { } name && GraphicsProbe.IsSoftwareName(name))
        {
            Raylib_cs.Raylib.CloseWindow();
            Multisampled = false;
            Open(width, height, title, vsync);
        }
        // Escape is the app's own key: it must not close the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 240);
        _open = true;
    }

    private bool _minimized;

    /// <summary>The window was opened with 4× multisampling.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>The GL renderer's name, or null when it could not be read.</summary>
    public string? RendererName { get; }

    private void Open(int width, int height, string title, bool vsync)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (Multisampled)
            flags |= ConfigFlags.Msaa4xHint;
        if (vsync)
            flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException(
                $"the {width}×{height} window could not be opened on DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} (is a display available? try xvfb-run)");
    }

    /// <summary>
    /// The close button (or the system's close request) was used since the last call; raylib clears the request
    /// again, so the app may ask first and stay open.
    /// </summary>
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    private string? _title;

    /// <summary>Shows the world's window title when it changed.</summary>
    public void ReportTitle(World world)
    {
        var title = world.Screen.Title;
        if (ReferenceEquals(title, _title))
            return;
        _title = title;
        Raylib_cs.Raylib.SetWindowTitle(title);
    }

    /// <summary>Tells the world when the window was minimised (the app goes to the background) or restored.</summary>
    public void ReportPause(World world)
    {
        var minimized = Raylib_cs.Raylib.IsWindowMinimized();
        if (minimized == _minimized)
            return;
        _minimized = minimized;
        world.NotifyPause(minimized);
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Raylib_cs.Raylib.CloseWindow();
    }
}

/*
 * Opens a small real window on a virtual display and joins it to a world with a fixed 1/60 s clock
 * and no input, so that a test can draw and read pixels back through Shot.
 */
using Host;
using Host.Raylib;

namespace PlxBoard.Tests;

/// <summary>A 200 × 100 window on the virtual screen, its renderer, and an empty world that draws into it.</summary>
internal sealed class SmallWindow : IDisposable
{
    public const int Width = 200;
    public const int Height = 100;

    private readonly VirtualDisplay _display;
    private readonly RaylibWindow _window;

    public SmallWindow(string title)
    {
        // Order matters: the window needs a display, and the renderer needs the window's graphics
        // context. Dispose goes the opposite way.
        _display = VirtualDisplay.Start();
        _window = new RaylibWindow(Width, Height, title, msaa: false, vsync: false);
        Renderer = new RaylibRenderer();
        World = new World(new FixedClock(1 / 60f), new NullInputDevice(),
            new DesktopPlatform(Directory.CreateTempSubdirectory("plx-window").FullName)) { Renderer = Renderer };
        World.Screen.Width = Width;
        World.Screen.Height = Height;
    }

    public RaylibRenderer Renderer { get; }

    public World World { get; }

    /// <summary>Runs one frame and returns what it drew.</summary>
    public Image Shot()
    {
        Image? shot = null;
        // Must be asked for before the step, as it applies to the next frame; the callback has to
        // run within Step or the method throws.
        Renderer.ReadNextFrame(image => shot = image);
        World.Step();
        return shot ?? throw new InvalidOperationException("the frame was not read back");
    }

    public void Dispose()
    {
        Renderer.Dispose();
        _window.Dispose();
        _display.Dispose();
    }
}

using Host;

namespace Host.Tests;

/// <summary>A headless world with a fixed clock, no input and a throw-away data folder.</summary>
internal static class TestWorld
{
    public static World Create(float dt = 0.1f, int width = 1280, int height = 720)
    {
        var data = Path.Combine(Path.GetTempPath(), "plxboard-tests", Guid.NewGuid().ToString("N"));
        var world = new World(new FixedClock(dt), new NullInputDevice(), new DesktopPlatform(data));
        world.Screen.Width = width;
        world.Screen.Height = height;
        return world;
    }
}

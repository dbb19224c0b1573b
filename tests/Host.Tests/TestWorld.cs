using Host;

namespace Host.Tests;

/// <summary>A headless world with a fixed clock, no input (unless given) and a throw-away data folder.</summary>
internal static class TestWorld
{
    private static readonly string s_data = Path.Combine(Path.GetTempPath(), "plxboard-tests", "host-world");

    public static World Create(float dt = 0.1f, int width = 1280, int height = 720, IInputDevice? input = null)
    {
        var world = new World(new FixedClock(dt), input ?? new NullInputDevice(), new DesktopPlatform(s_data));
        world.Screen.Width = width;
        world.Screen.Height = height;
        return world;
    }
}

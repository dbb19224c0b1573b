namespace Host.Raylib;

/// <summary>Keeps the host's screen in step with the window.</summary>
internal static class RaylibScreen
{
    public static void Update(Screen screen)
    {
        screen.Width = Raylib_cs.Raylib.GetScreenWidth();
        screen.Height = Raylib_cs.Raylib.GetScreenHeight();
        screen.Dpi = 96f * Raylib_cs.Raylib.GetWindowScaleDPI().X;
    }
}

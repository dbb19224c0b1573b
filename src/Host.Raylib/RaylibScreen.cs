namespace Host.Raylib;

/// <summary>Keeps the host's screen in step with the window, or at the size asked for a picture.</summary>
internal static class RaylibScreen
{
    public static void Update(Screen screen)
    {
        (screen.Width, screen.Height) = screen.RenderSize ?? (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        screen.Dpi = 96f * Raylib_cs.Raylib.GetWindowScaleDPI().X;
    }
}

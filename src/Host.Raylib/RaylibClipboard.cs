/*
 * Hands raylib's clipboard functions to the platform as delegates, so later reads and writes call
 * raylib directly.
 */
namespace Host.Raylib;

/// <summary>The window system's clipboard.</summary>
public static class RaylibClipboard
{
    public static void Connect(DesktopPlatform platform)
    {
        platform.SystemClipboardRead = Raylib_cs.Raylib.GetClipboardText_;
        platform.SystemClipboardWrite = Raylib_cs.Raylib.SetClipboardText;
    }
}

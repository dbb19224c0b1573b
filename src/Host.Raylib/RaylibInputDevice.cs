/*
 * Copies raylib's input state into the host's Input once per Poll. Poll starts the input frame and
 * updates the screen size, then reports the mouse, the mapped keys and the typed text. The key
 * table is built once, when the type is initialised, and only read afterwards.
 */
using System.Numerics;
using Raylib_cs;
using HostKey = Host.Key;

namespace Host.Raylib;

/// <summary>
/// Reads the window's mouse, wheel and keyboard once per frame and keeps the screen size current. The desktop
/// has no touch screen: the mouse is reported as a mouse only, never also as a touch.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (HostKey host, KeyboardKey rl)[] s_keys = BuildKeyMap();

    public void Poll(Input input, Screen screen, Time time)
    {
        input.BeginFrame();
        RaylibScreen.Update(screen);

        var m = Raylib_cs.Raylib.GetMousePosition();
        // Raylib measures y down from the top, the host up from the bottom: in a window 600 high,
        // y 100 becomes 500.
        input.SetMousePosition(new Vector2(m.X, Raylib_cs.Raylib.GetScreenHeight() - m.Y));
        input.SetMouseButton(0, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.AddScroll(Raylib_cs.Raylib.GetMouseWheelMove());

        foreach (var (host, rl) in s_keys)
            input.SetKey(host, Raylib_cs.Raylib.IsKeyDown(rl), Raylib_cs.Raylib.IsKeyPressed(rl));

        // Typed characters wait in a queue that yields 0 when empty, so several typed within one
        // frame all arrive. A code point above U+FFFF becomes two chars.
        var c = Raylib_cs.Raylib.GetCharPressed();
        while (c > 0)
        {
            input.AddChars(char.ConvertFromUtf32(c));
            c = Raylib_cs.Raylib.GetCharPressed();
        }
    }

    private static (HostKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(HostKey, KeyboardKey)>();
        // The offset from the first key carries over, C being A + 2 on both sides, so both enums
        // must number each of these ranges consecutively and in the same order.
        for (var k = HostKey.A; k <= HostKey.Z; k++)
            map.Add((k, KeyboardKey.A + (k - HostKey.A)));
        for (var k = HostKey.Alpha0; k <= HostKey.Alpha9; k++)
            map.Add((k, KeyboardKey.Zero + (k - HostKey.Alpha0)));
        for (var k = HostKey.F1; k <= HostKey.F12; k++)
            map.Add((k, KeyboardKey.F1 + (k - HostKey.F1)));
        map.AddRange([
            (HostKey.Escape, KeyboardKey.Escape), (HostKey.Return, KeyboardKey.Enter), (HostKey.KeypadEnter, KeyboardKey.KpEnter),
            (HostKey.Backspace, KeyboardKey.Backspace), (HostKey.Delete, KeyboardKey.Delete), (HostKey.Tab, KeyboardKey.Tab),
            (HostKey.Space, KeyboardKey.Space), (HostKey.LeftArrow, KeyboardKey.Left), (HostKey.RightArrow, KeyboardKey.Right),
            (HostKey.UpArrow, KeyboardKey.Up), (HostKey.DownArrow, KeyboardKey.Down), (HostKey.Home, KeyboardKey.Home),
            (HostKey.End, KeyboardKey.End), (HostKey.PageUp, KeyboardKey.PageUp), (HostKey.PageDown, KeyboardKey.PageDown),
            (HostKey.LeftShift, KeyboardKey.LeftShift), (HostKey.RightShift, KeyboardKey.RightShift),
            (HostKey.LeftControl, KeyboardKey.LeftControl), (HostKey.RightControl, KeyboardKey.RightControl),
            (HostKey.LeftAlt, KeyboardKey.LeftAlt), (HostKey.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. map];
    }
}

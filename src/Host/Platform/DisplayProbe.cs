using System.Globalization;
using System.Net.Sockets;

namespace Host;

/// <summary>
/// Tells, before any window library starts, whether a Linux desktop has a display to open a window on: a
/// Wayland session, or an X server that answers at the address DISPLAY names (its local socket
/// /tmp/.X11-unix/X&lt;n&gt;, or TCP port 6000+n on a named host). Elsewhere a display is taken as given.
/// </summary>
public static class DisplayProbe
{
    private const int TcpTimeoutMs = 1000;

    /// <summary>Why no window can be opened, or null when a display is there.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable) : null;

    /// <summary>The check on the given environment.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "DISPLAY and WAYLAND_DISPLAY are not set";
        return Answers(display) ? null : $"DISPLAY '{TextEscape.Shown(display)}' names no running X server";
    }

    /// <summary>"[host]:n[.screen]": true when something listens where that X server would.</summary>
    private static bool Answers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
            return false;
        var host = display[..colon];
        var number = display[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0)
            number = number[..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 59535)
            return false;
        if (host.Length == 0 || host == "unix")
            return ConnectsLocal($"/tmp/.X11-unix/X{n}");
        return ConnectsTcp(host, 6000 + n);
    }

    /// <summary>The socket file, then the same name in Linux's abstract namespace.</summary>
    private static bool ConnectsLocal(string path) =>
        Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path));

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool ConnectsTcp(string host, int port)
    {
        using var client = new TcpClient();
        try
        {
            return client.ConnectAsync(host, port).Wait(TcpTimeoutMs) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}

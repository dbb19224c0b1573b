/*
 * Checks what DisplayProbe.Problem answers for a pair of display variables, where null means a
 * usable display and anything else is the message to show. The variables come from a lookup
 * function, so no test touches the process environment. The one case with a server opens a
 * loopback listener and probes it both before and after it stops.
 */
using System.Net;
using System.Net.Sockets;
using Host;

namespace Host.Tests;

public class DisplayProbeTests
{
    private static string? Probe(string? display, string? wayland = null) =>
        DisplayProbe.Problem(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });

    [Theory]
    [InlineData(null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData("", "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData(":9731", "DISPLAY ':9731' names no running X server")]
    [InlineData("unix:9731.0", "DISPLAY 'unix:9731.0' names no running X server")]
    [InlineData("no-colon", "DISPLAY 'no-colon' names no running X server")]
    [InlineData(":x", "DISPLAY ':x' names no running X server")]
    [InlineData(":\u001b[2J", "DISPLAY ':\\x1b[2J' names no running X server")]
    public void ADisplayWithoutAServerIsNamed(string? display, string problem) =>
        Assert.Equal(problem, Probe(display));

    [Fact]
    public void AWaylandSessionNeedsNoXServer() => Assert.Null(Probe(null, "wayland-0"));

    [Fact]
    public void AnXServerOnTcpAnswers()
    {
        // a listener on 6000+n stands for the server of "127.0.0.1:n"
        using var listener = FreeXPort(out var n);
        Assert.Null(Probe($"127.0.0.1:{n}.0"));
        listener.Stop();
        Assert.Equal($"DISPLAY '127.0.0.1:{n}' names no running X server", Probe($"127.0.0.1:{n}"));
    }

    /// <summary>
    /// The listener comes back already started and the caller owns it; n is the display number
    /// whose port could be bound.
    /// </summary>
    private static TcpListenerScope FreeXPort(out int n)
    {
        for (n = 900; n < 1000; n++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + n);
            try
            {
                listener.Start();
                return new TcpListenerScope(listener);
            }
            catch (SocketException)
            {
                // A taken port makes Start throw, so this listener is given up and the next number
                // tried.
                listener.Dispose();
            }
        }
        throw new InvalidOperationException("no free port from 6900 to 6999");
    }

    private sealed class TcpListenerScope(TcpListener listener) : IDisposable
    {
        public void Stop() => listener.Stop();
        public void Dispose() => listener.Dispose();
    }
}

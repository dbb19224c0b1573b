using System.Net.Sockets;
using System.Text;

namespace PlxBoard;

/// <summary>
/// One running app per data folder takes the links of later launches: it listens on a Unix domain socket in the
/// user's runtime folder (the data folder when there is none), which only the user can reach; a later launch with a
/// link writes the link as one line and waits for "ok".
/// </summary>
public sealed class DeepLinkHandover : IDisposable
{
    /// <summary>Largest line taken: the link, its line end and some slack.</summary>
    public const int MaxLineBytes = DeepLinkUri.MaxLength * 4 + 2;

    private static readonly TimeSpan s_tsTimeout = TimeSpan.FromSeconds(3);

    private readonly Socket m_socket;
    private readonly string m_strPath;
    private readonly Action<string> m_fnLink;
    private readonly CancellationTokenSource m_cts = new();
    private readonly Task m_task;

    private DeepLinkHandover(Socket _socket, string _strPath, Action<string> _fnLink)
    {
        m_socket = _socket;
        m_strPath = _strPath;
        m_fnLink = _fnLink;
        m_task = Task.Run(AcceptLoop);
    }

    /// <summary>The socket of the app that uses this data folder.</summary>
    public static string SocketPath(string _strDataPath)
    {
        var full = Path.GetFullPath(_strDataPath);
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime))
            return Path.Combine(runtime, $"plxboard-{(uint)StateManager.hash(full):x8}.sock");
        return Path.Combine(full, "plxboard.sock");
    }

    /// <summary>Hands the link to the app running on the data folder; false when none is running or it did not take it.</summary>
    public static bool TrySend(string _strDataPath, string _strLink)
    {
        var path = SocketPath(_strDataPath);
        if (!File.Exists(path))
            return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.SendTimeout = s.ReceiveTimeout = (int)s_tsTimeout.TotalMilliseconds;
            s.Connect(new UnixDomainSocketEndPoint(path));
            s.Send(Encoding.UTF8.GetBytes(_strLink.ReplaceLineEndings(" ") + "\n"));
            s.Shutdown(SocketShutdown.Send);
            var answer = new byte[8];
            var n = s.Receive(answer);
            return Encoding.ASCII.GetString(answer, 0, n).StartsWith("ok", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Listens for later launches; each link is given to <paramref name="_fnLink"/> on a pool thread. Null (with the
    /// reason) when another app already listens on the data folder or the socket cannot be made.
    /// </summary>
    public static DeepLinkHandover? Listen(string _strDataPath, Action<string> _fnLink, out string? _strWhy)
    {
        _strWhy = null;
        var path = SocketPath(_strDataPath);
        if (File.Exists(path))
        {
            if (Answers(path))
            {
                _strWhy = "another PlxBoard takes the links of this data folder";
                return null;
            }
            // left behind by an app that did not end properly
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _strWhy = e.Message;
                return null;
            }
        }
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
            return new DeepLinkHandover(socket, path, _fnLink);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            socket.Dispose();
            _strWhy = e.Message;
            return null;
        }
    }

    private static bool Answers(string _strPath)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(_strPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private async Task AcceptLoop()
    {
        while (!m_cts.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await m_socket.AcceptAsync(m_cts.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    /// <summary>Reads one line (cut off at the cap; nothing after the time-out), hands it on and answers "ok".</summary>
    private async Task Serve(Socket _client)
    {
        using (_client)
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(m_cts.Token))
        {
            timeout.CancelAfter(s_tsTimeout);
            var buffer = new byte[MaxLineBytes];
            var length = 0;
            try
            {
                while (length < buffer.Length)
                {
                    var n = await _client.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, timeout.Token);
                    if (n == 0 || Array.IndexOf(buffer, (byte)'\n', length, n) >= 0)
                    {
                        length += n;
                        break;
                    }
                    length += n;
                }
                var line = Encoding.UTF8.GetString(buffer, 0, length);
                var end = line.IndexOf('\n');
                if (end >= 0)
                    line = line[..end];
                // a connection that closes without a word (a probe) hands nothing on
                if (line.Length == 0)
                    return;
                m_fnLink(line);
                await _client.SendAsync("ok\n"u8.ToArray(), SocketFlags.None, timeout.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // a launch that went away or never finished its line hands nothing over
            }
        }
    }

    public void Dispose()
    {
        m_cts.Cancel();
        m_socket.Dispose();
        try { m_task.Wait(s_tsTimeout); }
        catch (AggregateException) { }
        try { File.Delete(m_strPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        m_cts.Dispose();
    }
}

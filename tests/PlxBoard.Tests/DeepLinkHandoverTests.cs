/*
 * Drives DeepLinkHandover over a real Unix domain socket in a temporary folder: Listen plays the
 * running app and puts each link it receives in a queue, TrySend plays a second launch, and raw
 * sockets play clients that misbehave. Next waits on the queue, so a link may arrive from another
 * thread after TrySend has returned. xUnit makes a new instance for each test, so folder and queue
 * are not shared; the using blocks end the listener before Dispose deletes the folder.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The socket between launches on one data folder: one listener, links delivered whole, leftovers and junk survived.</summary>
public sealed class DeepLinkHandoverTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plx-handover").FullName;
    private readonly BlockingCollection<string> _links = [];

    public void Dispose() => Directory.Delete(_dir, true);

    private string Next() => _links.TryTake(out var link, TimeSpan.FromSeconds(10)) ? link : throw new TimeoutException("no link arrived");

    [Fact]
    public void A_link_arrives_whole_and_only_one_app_listens_on_a_data_folder()
    {
        Assert.False(DeepLinkHandover.TrySend(_dir, "plxboard://open?scene=1"));
        using (var first = DeepLinkHandover.Listen(_dir, _links.Add, out var why))
        {
            Assert.True(first is not null, why);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DeepLinkHandover.SocketPath(_dir)));
            // The refused second listener must leave the first one working: the sends that follow
            // still arrive.
            Assert.Null(DeepLinkHandover.Listen(_dir, _links.Add, out why));
            Assert.Equal("another PlxBoard takes the links of this data folder", why);

            Assert.True(DeepLinkHandover.TrySend(_dir, "plxboard://open?scene=7&frame=2"));
            Assert.Equal("plxboard://open?scene=7&frame=2", Next());
            // a line break inside cannot split it into two links
            Assert.True(DeepLinkHandover.TrySend(_dir, "plxboard://open?scene=8\nplxboard://open?scene=9"));
            Assert.Equal("plxboard://open?scene=8 plxboard://open?scene=9", Next());
        }
        // Disposing the listener removes the socket's file, so a later send finds nobody and
        // returns false.
        Assert.False(File.Exists(DeepLinkHandover.SocketPath(_dir)));
        Assert.False(DeepLinkHandover.TrySend(_dir, "plxboard://open?scene=1"));
    }

    [Fact]
    public void A_socket_left_behind_is_taken_over_and_junk_or_silence_hands_nothing_on()
    {
        // an app that was killed leaves its socket's file, which nothing answers
        var path = DeepLinkHandover.SocketPath(_dir);
        File.WriteAllText(path, "");
        Assert.False(DeepLinkHandover.TrySend(_dir, "plxboard://open?scene=1"));
        using var h = DeepLinkHandover.Listen(_dir, _links.Add, out var why);
        Assert.True(h is not null, why);

        // a line past the cap is cut there; one that never comes is dropped after the time-out
        using (var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            s.Connect(new UnixDomainSocketEndPoint(path));
            // No line break is sent, so the cap alone ends the line. Each byte gives one character
            // here, which lets the text's length be compared with a byte count.
            s.Send(new byte[DeepLinkHandover.MaxLineBytes * 3]);
        }
        Assert.Equal(DeepLinkHandover.MaxLineBytes, Next().Length);
        using (var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            silent.Connect(new UnixDomainSocketEndPoint(path));
            Assert.True(DeepLinkHandover.TrySend(_dir, "plxboard://open?scene=3"));
            Assert.Equal("plxboard://open?scene=3", Next());
        }
        // Neither the rest of the overlong line nor the silent client may turn up as a further
        // link.
        Assert.False(_links.TryTake(out _, TimeSpan.FromSeconds(4)));
    }
}

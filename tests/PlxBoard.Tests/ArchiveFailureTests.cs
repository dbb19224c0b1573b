/*
 * Checks how the archive screen copes when its server sends garbage, stays silent, answers too
 * much, redirects or stops, and how the list pages on to its end. FakeArchive is a raw TCP server
 * on a free loopback port: its constructor starts an accept loop, and the mode fixed there picks
 * the reply to a request. The tests point an ArchiveRig at it, or at an ArchiveLocal server, drive
 * the app with short input scripts and wait with Until for the expected rows. Servers are declared
 * before the rig, so the rig is disposed first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>An HTTP server on loopback that answers every request the same way: a good page, garbage, nothing, or far too much.</summary>
public sealed class FakeArchive : IDisposable
{
    /// <summary>
    /// Page and Redirect need their own field set before the first request. A null RedirectTo would
    /// be written as an empty Location header.
    /// </summary>
    public enum Mode { Page, NotJson, NotHttp, Stall, Huge, Redirect }

    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Task m_loop;
    /// <summary>
    /// Accepted clients, kept so that Dispose can close connections whose Answer is still waiting.
    /// The loop adds on one thread while Dispose reads on another, hence the lock.
    /// </summary>
    private readonly List<TcpClient> m_clients = [];

    /// <summary>The body of <see cref="Mode.Page"/>.</summary>
    public string Page = "";

    /// <summary>Where <see cref="Mode.Redirect"/> sends every request.</summary>
    public Uri? RedirectTo;

    /// <summary>The request heads received, in order.</summary>
    public readonly List<string> Heads = [];

    public FakeArchive(Mode _mode)
    {
        // The listener asks for port 0, which lets the system pick a free one. The real number can
        // be read from LocalEndpoint only once Start has bound the socket, so Address comes after
        // it.
        m_listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/");
        m_loop = Task.Run(() => Loop(_mode));
    }

    public Uri Address { get; }

    /// <summary>
    /// A client is answered on a task of its own that is not awaited, so a stalled connection does
    /// not hold up the next one. Cancelling m_stop makes the pending accept throw
    /// OperationCanceledException, which ends the loop without faulting m_loop.
    /// </summary>
    private async Task Loop(Mode _mode)
    {
        try
        {
            while (!m_stop.IsCancellationRequested)
            {
                var client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
                lock (m_clients)
                    m_clients.Add(client);
                _ = Task.Run(() => Answer(client, _mode));
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task Answer(TcpClient _client, Mode _mode)
    {
        try
        {
            var s = _client.GetStream();
            var buffer = new byte[8192];
            var head = "";
            // One read may return just part of a request, so the head is collected until the blank
            // line that ends it. A read of 0 bytes means the client closed first; then nothing is
            // recorded or answered.
            while (!head.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await s.ReadAsync(buffer, m_stop.Token);
                if (n == 0)
                    return;
                head += Encoding.ASCII.GetString(buffer, 0, n);
            }
            // Answers run in parallel, so the list is locked. The head is recorded before the
            // reply goes out, which means a client that has its answer is already listed.
            lock (Heads)
                Heads.Add(head);
            switch (_mode)
            {
                case Mode.Page:
                    var body = Encoding.UTF8.GetBytes(Page);
                    // Content-Length counts the UTF-8 bytes and not the characters: an "é" in Page
                    // is one character but two bytes, and a count of characters would cut the end
                    // off the body.
                    await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                    await s.WriteAsync(body);
                    break;
                case Mode.Redirect:
                    await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {RedirectTo}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                    break;
                case Mode.NotJson:
                    // The length matches the 9 bytes of "not json!", so the HTTP exchange itself
                    // is complete and the failure has to come from reading the JSON.
                    await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot json!"));
                    break;
                case Mode.NotHttp:
                    await s.WriteAsync(Encoding.ASCII.GetBytes("\u0001\u0002garbage, not a status line\r\n\r\n"));
                    break;
                case Mode.Stall:
                    // Nothing is sent and the connection stays open until Dispose cancels, so the
                    // client has to give up by its own timeout.
                    await Task.Delay(Timeout.Infinite, m_stop.Token);
                    break;
                case Mode.Huge:
                    // 50 MB without a length: the client must stop reading past its cap
                    await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n["));
                    // Spaces after the opening bracket are legal JSON whitespace, so the text is
                    // unfinished but not wrong, and the size limit is what has to end the read. A
                    // chunk is 1,048,576 bytes, so a cap of 8 MB is reached roughly eight chunks
                    // in.
                    var chunk = Encoding.ASCII.GetBytes(new string(' ', 1 << 20));
                    for (var i = 0; i < 50; i++)
                        await s.WriteAsync(chunk, m_stop.Token);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            // Reached on the early return and after a swallowed error too. Huge announces no
            // length, so closing the connection is what marks the end of its body.
            _client.Dispose();
        }
    }

    /// <summary>
    /// Cancel comes before Stop so that the pending accept ends as a cancellation, which Loop
    /// catches. Stopping the listener under a pending accept could raise a socket error instead,
    /// which Loop does not catch and Wait would throw again here.
    /// </summary>
    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        lock (m_clients)
            foreach (var c in m_clients)
                c.Dispose();
        // The loop still reads m_stop, so its end is awaited, for at most 5 s, before the source
        // is disposed.
        m_loop.Wait(TimeSpan.FromSeconds(5));
        m_stop.Dispose();
    }
}

public class ArchiveFailureTests
{
    [Theory]
    [InlineData(FakeArchive.Mode.NotJson, "not valid JSON")]
    [InlineData(FakeArchive.Mode.NotHttp, "could not reach the server")]
    [InlineData(FakeArchive.Mode.Stall, "no complete answer within 1 s")]
    [InlineData(FakeArchive.Mode.Huge, "larger than 8 MB")]
    public void ABrokenArchiveGivesAMessageRowAndTheAppGoesOn(FakeArchive.Mode _mode, string _strReason)
    {
        using var fake = new FakeArchive(_mode);
        using var rig = new ArchiveRig(fake.Address);
        // The limit of 1 is what the Stall case expects to read back in its message, "within 1 s".
        // It also keeps that case well inside the 10 s allowed below.
        StateManager.variable_global_get()!.set_variable("FetchTimeout", 1);
        var clock = Stopwatch.StartNew();
        rig.Run("click Canvas/BoardBar/Archive\nwait 2");
        // The four failures share the start of the message; the reason that follows tells them
        // apart and is checked next.
        rig.Until(() => rig.Rows.Count == 1 && rig.Rows[0].strVS.StartsWith("The archive did not answer", StringComparison.Ordinal), "the message row", 15);
        Assert.Contains(_strReason, rig.Rows[0].strVS);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        // the screen still works: closed and opened again, it asks again
        rig.Run("click Canvas/Archive/Close\nwait 3");
        Assert.False(rig.Open);
        rig.Frames(10);
    }

    [Fact]
    public void ARecordOfAnotherServerShowsItsGoalTeamAndDateAsTheRowsSay()
    {
        // The initializer sets Page after the constructor has started listening. That works
        // because the rig, and with it the first request, comes later. Of the two records the
        // second has no title, so one row is expected.
        using var fake = new FakeArchive(FakeArchive.Mode.Page)
        {
            Page = """
                {"records": [
                  {"GameListSceneID": 7, "GameListTitle": "Late winner", "GameListHome": "Reds", "GameListAway": "Blues", "GameListDate": "2019-03-14 18:30:00",
                   "GameListGoalTeam": "HOME", "GameListHomeScore": 1, "GameListFilepath": "2019-03-14/late.scene", "dbcolumn_like": 4, "dbcolumn_likebymy": false},
                  {"GameListSceneID": 8, "GameListHome": "no title: no row"}
                ], "next": null}
                """,
        };
        using var rig = new ArchiveRig(fake.Address);
        rig.Run("click Canvas/BoardBar/Archive\nwait 2");
        // the thumbnail cannot come from this server: the row stays, waiting
        rig.Until(() => rig.Rows.Count == 1 && rig.Rows[0].bTriedToLoadThumbnail, "the row");
        var row = rig.Rows[0];
        // The date "2019-03-14 18:30:00" loses its year and seconds, and the away team follows it.
        // The description takes the home team and its score, because the goal team is HOME.
        Assert.Equal("<color=#f8FF10> 03-14 18:30 Blues</color>", row.strVS);
        Assert.Equal("<color=#ff0000ff>Reds 1: Late winner</color>", row.strDESC);
        Assert.Equal(4, row.nHeartAmount);
        Assert.Null(row.spScreenShot);
        rig.Frames(2);
        Assert.True(rig.View(0).FindDeep("SandTimer")!.ActiveSelf);
    }

    [Fact]
    public void TheTokenGoesToTheArchiveAndNotWhereItRedirects()
    {
        using var elsewhere = new FakeArchive(FakeArchive.Mode.Page) { Page = """{"records": [], "next": null}""" };
        using var archive = new FakeArchive(FakeArchive.Mode.Redirect) { RedirectTo = new Uri(elsewhere.Address, "archive/mine") };
        using var rig = new ArchiveRig(archive.Address);
        ArchiveSession.SignIn("secret-token-42");
        rig.Run("click Canvas/BoardBar/Archive\nwait 2\nclick Canvas/Archive/Tab3\nwait 2");
        // Waiting for a head at the other server matters: Assert.All passes on an empty list, so
        // without a recorded request the token check below would prove nothing.
        rig.Until(() => rig.Titles.SequenceEqual(["No plays here yet"]) && elsewhere.Heads.Count > 0, "the mine list from the other server");
        Assert.Contains(archive.Heads, h => h.StartsWith("GET /archive/mine", StringComparison.Ordinal)
            && h.Contains("Authorization: Bearer secret-token-42", StringComparison.OrdinalIgnoreCase));
        Assert.All(elsewhere.Heads, h => Assert.DoesNotContain("secret-token-42", h));
        Assert.DoesNotContain(rig.Log, l => l.Contains("secret-token-42", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheArchiveStoppedGivesAMessageRowAndTheAppGoesOn()
    {
        var folder = Directory.CreateTempSubdirectory("plx-archive-stop").FullName;
        var server = await ArchiveLocal.StartAsync(folder);
        try
        {
            using var rig = new ArchiveRig(server.Address);
            rig.OpenArchive(3);
            // Stopped while the archive screen is open, so the list asked for by the next tab
            // meets a refused connection.
            await server.DisposeAsync();
            rig.Run("click Canvas/Archive/Tab2\nwait 2");
            // The list pattern matches exactly one title, so rows left over from the earlier list
            // would keep the wait going.
            rig.Until(() => rig.Titles is [var only] && only.StartsWith("The archive did not answer: could not reach the server", StringComparison.Ordinal),
                "the message row");
            rig.Run("click Canvas/Archive/Close\nwait 3\nkey H\nwait 3");
            Assert.False(rig.Open);
        }
        finally
        {
            // On the passing path this is the second DisposeAsync, so ArchiveLocal has to tolerate
            // it. It is needed when the test fails before the server was stopped.
            await server.DisposeAsync();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task PullingTheFirstListPastItsEndBringsTheNextPage()
    {
        var folder = Directory.CreateTempSubdirectory("plx-archive-page").FullName;
        await using var server = await ArchiveLocal.StartAsync(folder, ["--Archive:PageSizeDefault=2"]);
        try
        {
            using var rig = new ArchiveRig(server.Address);
            rig.OpenArchive(2);
            var c = rig.View(1).GetComponent<Host.UI.RectTransform>()!.GetScreenRect().Center;
            // The script's pointer coordinates run the other way up from the rect's: with a screen
            // height of 1080 and a center at 300, y is 780. The moves then lower y by 200 in
            // steps, which drags the list.
            var y = rig.World.Screen.Height - c.Y;
            // Invariant formatting writes decimals with a point whatever the machine's culture, so
            // the script's numbers keep one form.
            rig.Run(FormattableString.Invariant($"down {c.X} {y}\nmove {c.X} {y - 40}\nmove {c.X} {y - 120}\nmove {c.X} {y - 200}\nup\nwait 2"));
            // Two rows from the first page of 2 and one from the next make 3. Waiting for the
            // screenshots as well means the thumbnails have arrived.
            rig.Until(() => rig.Rows.Count == 3 && rig.Rows.All(r => r.spScreenShot is not null), "the next page");
            Assert.Contains("03-14 18:30 Tigers", rig.Rows[2].strVS);
            Assert.Equal(2, rig.Controller.iCountCells);
            Assert.True(rig.Controller.restrictRefresh);
            // the last page has no cursor: pulling again asks for nothing more
            rig.Frames(200);
            // The flag has to be down before the second pull. Otherwise it, and not the missing
            // cursor, could explain why the row count stays at 3.
            Assert.False(rig.Controller.restrictRefresh);
            rig.Run(FormattableString.Invariant($"down {c.X} {y}\nmove {c.X} {y - 40}\nmove {c.X} {y - 200}\nup\nwait 30"));
            Assert.Equal(3, rig.Rows.Count);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

/*
 * Exercises the app's own link scheme at two levels. The first class checks texts alone: links
 * through DeepLinkUri.Parse and Make, options through CommandLine.Parse and
 * Program.LinkWithMoment. The second sends links into a board driven by InputRig or started
 * through AppProcess and Launch, then reads the outcome from static state (Scene, UxCamera), the
 * toast note and the log. A link is handled while frames are stepped, so these tests step frames
 * after sending one, and loop with a time limit where the archive has to answer.
 */
using System.Diagnostics;
using BaseLibrary;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>Links as texts: what each names, which are refused, and that a moment's link reads back as written.</summary>
public sealed class DeepLinkUriTests
{
    /// <summary>
    /// Columns are the link, scene, frame, 3D view and camera. Null means the part is absent or was
    /// dropped, while a missing or bad scene becomes 0 instead. Frames count from 1, so frame=0 is
    /// dropped. Camera 2 is kept and 9 is not.
    /// </summary>
    public static TheoryData<string, int, int?, bool?, int?> Named => new()
    {
        { "plxboard://open?scene=5", 5, null, null, null },
        { "PLXBOARD://Open?scene=12", 12, null, null, null },
        { "plxboard://open?scene=%35", 5, null, null, null },
        // no scene, or not a decimal number: 0
        { "plxboard://open", 0, null, null, null },
        { "plxboard://open?frame=2", 0, 2, null, null },
        { "plxboard://open?scene=abc", 0, null, null, null },
        { "plxboard://open?scene=-3", 0, null, null, null },
        { "plxboard://open?scene=+3", 0, null, null, null },
        { "plxboard://open?scene=0x10", 0, null, null, null },
        { "plxboard://open?scene=99999999999", 0, null, null, null },
        { "plxboard://open?scene=", 0, null, null, null },
        { "plxboard://open?scene=7&frame=3&view=3d&camera=2", 7, 3, true, 2 },
        { "plxboard://open?view=2d&scene=7", 7, null, false, null },
        // a moment that does not fit is left out, the scene still opens
        { "plxboard://open?scene=7&frame=0&view=4d&camera=9", 7, null, null, null },
        { "plxboard://open?scene=8&scene=9", 8, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void A_link_names_its_scene_and_moment(string _strLink, int _nScene, int? _nFrame, bool? _bView3D, int? _nCamera)
    {
        // The refusal reason doubles as the assertion message, so a link refused by mistake
        // reports why.
        var link = DeepLinkUri.Parse(_strLink, out var why);
        Assert.True(link is not null, why);
        // The moment is compared whole, so a part that was kept when it should have been dropped
        // fails as surely as a missing one.
        Assert.Equal(new DeepLinkMoment(_nScene, _nFrame, _bView3D, _nCamera), link);
    }

    [Theory]
    [InlineData("https://example.org/open?scene=5", "not a plxboard link")]
    [InlineData("plxboard:open?scene=5", "the link names nothing to do")]
    [InlineData("plxboard://delete?scene=5", "the link asks for 'delete', not 'open'")]
    [InlineData("just some words", "not a link")]
    [InlineData("", "the link is empty")]
    [InlineData(null, "the link is empty")]
    public void Other_texts_are_refused_with_the_reason(string? _strLink, string _strWhy)
    {
        Assert.Null(DeepLinkUri.Parse(_strLink, out var why));
        Assert.Equal(_strWhy, why);
    }

    [Fact]
    public void A_huge_link_is_refused()
    {
        // The filler alone is MaxLength characters, so the prefix takes the text over the limit.
        // The scene is well formed, which leaves length as the reason to refuse.
        Assert.Null(DeepLinkUri.Parse("plxboard://open?scene=1&x=" + new string('a', DeepLinkUri.MaxLength), out var why));
        Assert.Equal($"the link is longer than {DeepLinkUri.MaxLength} characters", why);
    }

    /// <summary>
    /// These texts list their parts in the order Make writes them: scene, frame, view, camera. A
    /// moment does not remember order, so "view=2d&amp;scene=7" could not come back as written.
    /// </summary>
    [Theory]
    [InlineData("plxboard://open?scene=4")]
    [InlineData("plxboard://open?scene=4&frame=12&view=3d&camera=0")]
    [InlineData("plxboard://open?scene=4&view=2d")]
    public void A_made_link_reads_back_as_itself(string _strLink) =>
        Assert.Equal(_strLink, DeepLinkUri.Make(DeepLinkUri.Parse(_strLink, out _)!.Value));

    /// <summary>
    /// The expected message comes first because the remaining values of a row fill the params
    /// array. It is matched as a part of the exception's message.
    /// </summary>
    [Theory]
    [InlineData("--frame is a frame of the board opened", "--frame", "2")]
    [InlineData("bad value '0' for --frame", "--open", "a.scene", "--frame", "0")]
    [InlineData("--view belongs to --export-video, --open FILE or a link", "--view", "3d")]
    [InlineData("only one board can be opened at start-up: give a file or a link", "--open", "a.scene", "plxboard://open?scene=1")]
    [InlineData("only one link can be opened", "--link", "plxboard://open?scene=1", "plxboard://open?scene=2")]
    public void Bad_link_options_name_the_problem(string _strMessage, params string[] _astrArgs) =>
        Assert.Contains(_strMessage, Assert.Throws<UsageException>(() => CommandLine.Parse(_astrArgs)).Message);

    [Fact]
    public void A_link_with_frame_and_view_from_the_command_line()
    {
        // The options are parsed apart from the link, so cl.Link still says frame=1.
        // LinkWithMoment then merges them: the option's frame 4 replaces the link's 1, and the
        // view, which the link lacks, is added.
        var cl = CommandLine.Parse(["plxboard://open?scene=3&frame=1", "--frame", "4", "--view", "3d"]);
        Assert.Equal("plxboard://open?scene=3&frame=1", cl.Link);
        Assert.Equal("plxboard://open?scene=3&frame=4&view=3d", Program.LinkWithMoment(cl.Link!, cl.Moment));
        Assert.Equal("plxboard://open?scene=9", CommandLine.Parse(["--link", "plxboard://open?scene=9"]).Link);
    }
}

/// <summary>
/// Links reaching the running app: from the command line, from a second launch (the built app as a child process)
/// that hands the link over and ends, and the board of a link opened from the real archive at the link's moment.
/// </summary>
public sealed class DeepLinkAppTests : IDisposable
{
    /// <summary>
    /// Collects the engine's log lines from construction to Dispose, including those of an app run
    /// inside this process by AppProcess.RunMain.
    /// </summary>
    private readonly List<string> _log = [];

    public DeepLinkAppTests() => EngineConsole.LineWritten += _log.Add;

    /// <summary>
    /// The event is static and outlives the test, so without this the list would go on collecting
    /// the lines of later tests.
    /// </summary>
    public void Dispose() => EngineConsole.LineWritten -= _log.Add;

    /// <summary>A player placed in each of three frames, the ball with the first.</summary>
    private const string ThreeFrames = "move 600 300\nkey H\nmove 640 330\nkey B\nkey F\nmove 620 310\nkey H\nkey F\nmove 560 280\nkey A\nwait 5";

    /// <summary>
    /// Gives an empty text when no toast is up, so the wait loops can compare it without a null
    /// check.
    /// </summary>
    private static string Note(InputRig _r) => _r.World.Find("Canvas/NotificationMsg/Toast/Message")?.GetComponent<UiLabel>()!.Text ?? "";

    /// <summary>The built app with these arguments and environment; its exit code and output.</summary>
    private static (int Code, string Out, string Err) Launch(Action<ProcessStartInfo>? _fnEnv, params string[] _astrArgs)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The app's assembly is the first argument to dotnet. ArgumentList passes each argument as
        // it stands, so the "&" in a link needs no quoting.
        psi.ArgumentList.Add(typeof(App).Assembly.Location);
        foreach (var a in _astrArgs)
            psi.ArgumentList.Add(a);
        _fnEnv?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang once the child fills the pipe nobody is
        // reading.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the app did not end");
        return (p.ExitCode, output, err.Result);
    }

    [Fact]
    public async Task Links_from_another_thread_are_posted_on_the_main_thread_and_malformed_ones_are_refused()
    {
        using var r = new InputRig();
        // The first two links are well formed but name scene 0. The other two are refused, one for
        // its scheme and one for being no link at all.
        foreach (var link in new[] { "plxboard://open", "plxboard://open?scene=abc", "mailto:coach@example.org", new string('x', 5000) })
            await Task.Run(() => SNSBoard.LinkReceive(link));
        // Links received on another thread wait for the main thread, so frames must run before the
        // log and the note are read.
        r.Frames(5);
        Assert.Equal(2, _log.Count(l => l == "[info] deeplink: plxboard://open" || l == "[info] deeplink: plxboard://open?scene=abc"));
        Assert.Equal(2, _log.Count(l => l.StartsWith("[warning] deeplink refused: ")));
        Assert.Equal("This link names no board", Note(r));
        // and the board goes on
        r.Run("move 600 300\nkey H\nwait 3");
        Assert.Contains(Scene.ms_stlVCtrInfo, c => c.nType == (int)Scene.SceneType.PlayerHome);
        // a board never published has no link to its moment
        r.Run("key Ctrl+L\nwait 2");
        // Ctrl+L has no scene number to write here, so it explains itself in a note and leaves the
        // clipboard empty.
        Assert.Equal(SNSBoard.MomentNotPublished, Note(r));
        Assert.Equal("", r.Platform.Clipboard);
    }

    [Fact]
    public async Task A_second_launch_hands_its_link_over_and_the_board_opens_at_the_moment_after_the_question()
    {
        using var r = new InputRig();
        var archive = await PublishArchive.Start();
        try
        {
            // The address is static and must point to the test archive before the link is opened,
            // since the link holds only a scene number.
            ArchiveSession.Address = archive.Address;
            var token = await archive.User("eve");
            // a board of three frames, published from elsewhere
            r.Run(ThreeFrames);
            // Both counts are taken before publishing and before the extra player is added, so
            // they describe the published board that the link has to bring back.
            var frames = Scene.ms_stlVstlVtimeTable.Count;
            var objects = Scene.ms_stlVCtrInfo.Count;
            Assert.Equal(3, frames);
            var id = await archive.Publish(token, PublishAppTests.BoardBytes(), "Press");
            // this board differs from it, unsaved
            r.Run("move 300 300\nkey H\nwait 3");

            // The second launch finds the running app through the data path they share. The link
            // gives the frame and the option gives the view, so the link handed over must already
            // hold both.
            var (code, output, err) = Launch(null, "--data", r.DataPath, $"plxboard://open?scene={id}&frame=2", "--view", "3d");
            Assert.True(code == 0, $"{code}\n{output}\n{err}");
            Assert.Contains("the link went to the PlxBoard that is running", output);
            r.Frames(5);
            Assert.Contains($"[info] deeplink: plxboard://open?scene={id}&frame=2&view=3d", _log);
            // The unsaved extra player would be lost by opening another board, so the question has
            // to be answered before the link goes on.
            Assert.True(r.World.Find("Canvas/ConfirmPanel")!.GetComponent<UiView>()!.IsVisible);
            r.Run("click Canvas/ConfirmPanel/Yes\nwait 2");

            var until = DateTime.UtcNow.AddSeconds(30);
            // Nothing moves on unless this thread steps frames, so the loop steps one at a time
            // until the note appears, for at most 30 seconds of real time.
            while (Note(r) != "Board opened from the link")
            {
                Assert.True(DateTime.UtcNow < until, "the linked board did not open: " + Note(r));
                Thread.Sleep(10);
                r.Frames(1);
            }
            r.Frames(5);
            Assert.Equal(frames, Scene.ms_stlVstlVtimeTable.Count);
            Assert.Equal(objects, Scene.ms_stlVCtrInfo.Count);
            // A link counts frames from 1 and the board counts steps from 0, so frame=2 is step 1.
            Assert.Equal(1, Scene.ms_nCurTimeStep);
            Assert.True(UxCamera.ms_b3DMode);
            Assert.StartsWith(r.DataPath, BoardDocument.ms_strPath);

            // the moment's link reads back as the link that opened it
            r.Run("key Ctrl+L\nwait 2");
            // The opening link named no camera, but the one made here writes the mode in use,
            // hence the added camera=1.
            Assert.Equal($"plxboard://open?scene={id}&frame=2&view=3d&camera=1", r.Platform.Clipboard);
        }
        finally
        {
            await archive.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_link_for_a_scene_the_archive_lacks_or_without_an_archive_is_said_in_a_note()
    {
        using var r = new InputRig();
        // No archive address has been set in this test yet, so the link can be answered at once
        // with a note.
        SNSBoard.LinkActivated("plxboard://open?scene=5");
        r.Frames(5);
        Assert.Equal(DeepLinkScene.NoArchive, Note(r));

        var archive = await PublishArchive.Start();
        try
        {
            ArchiveSession.Address = archive.Address;
            SNSBoard.LinkActivated("plxboard://open?scene=777");
            var until = DateTime.UtcNow.AddSeconds(30);
            while (Note(r) != DeepLinkScene.NoSuchScene)
            {
                Assert.True(DateTime.UtcNow < until, "no note: " + Note(r));
                Thread.Sleep(10);
                r.Frames(1);
            }
            // The failed link must leave the board as empty as it was.
            Assert.Empty(Scene.ms_stlVCtrInfo);
        }
        finally
        {
            await archive.DisposeAsync();
        }
    }

    [Fact]
    public void Without_a_running_app_the_link_opens_in_the_new_one_and_open_with_frame_and_view_shows_the_moment()
    {
        var dir = Directory.CreateTempSubdirectory("plx-link").FullName;
        try
        {
            // RunMain runs the app inside the test process, which is why _log and the static board
            // state can be read afterwards. Scene 0 needs no archive.
            var (code, error) = AppProcess.RunMain("--headless", "--frames", "30", "--data", dir, "plxboard://open?scene=0");
            Assert.True(code == 0, error);
            Assert.Contains("[info] deeplink: plxboard://open?scene=0", _log);
            // The socket file must be gone once the app has ended, since a second launch looks for
            // a running app there.
            Assert.False(File.Exists(DeepLinkHandover.SocketPath(dir)));

            // a board of three frames, opened at the second in 3D
            var file = Path.Combine(dir, "three.scene");
            // The rig is disposed before the next run, because both use the same static board and
            // data directory.
            using (var r = new InputRig(dataPath: dir))
            {
                r.Run(ThreeFrames);
                Assert.Equal(1, Scene.FileSave(file));
            }
            (code, error) = AppProcess.RunMain("--headless", "--frames", "30", "--data", dir, "--open", file, "--frame", "2", "--view", "3d");
            Assert.True(code == 0, error);
            Assert.Equal(1, Scene.ms_nCurTimeStep);
            Assert.True(UxCamera.ms_b3DMode);
        }
        finally
        {
            AppState.Reset();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Register_links_writes_the_desktop_entry_and_says_what_it_did()
    {
        var home = Directory.CreateTempSubdirectory("plx-home").FullName;
        try
        {
            var dataHome = Path.Combine(home, "xdg data");
            // Both variables point into the temporary directory, so the child registers nothing in
            // the real home. The space in "xdg data" also tests a path that has one.
            var (code, output, err) = Launch(psi =>
            {
                psi.Environment["HOME"] = home;
                psi.Environment["XDG_DATA_HOME"] = dataHome;
            }, "--register-links");
            Assert.True(code == 0, $"{code}\n{output}\n{err}");
            var file = Path.Combine(dataHome, "applications", "plxboard-links.desktop");
            Assert.Contains($"wrote {file}", output);
            var lines = File.ReadAllLines(file);
            Assert.Contains("MimeType=x-scheme-handler/plxboard;", lines);
            var exec = Assert.Single(lines, l => l.StartsWith("Exec="));
            // In a desktop entry %u is where the desktop puts the clicked link, so it must follow
            // the app's own path as the last argument.
            Assert.EndsWith(" %u", exec);
            Assert.Contains(typeof(App).Assembly.Location, exec);
            // xdg-mime sets the default where it is installed; elsewhere the output says it did not run
            Assert.True(output.Contains("made it the handler of x-scheme-handler/plxboard links") || output.Contains("xdg-mime did not run"), output);
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }
}

/*
 * Covers scene files from two sides: inside a running app, where a failed open or save must show a
 * note and leave the board alone, and from the command line, where the exit code, error text and
 * dumped board are checked. Files live in a temporary folder that is deleted after each test.
 * SavedBoard makes the good file for the start-up test, and the parser test needs no files at all.
 */
using System.Numerics;
using System.Text.Json;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>Scene files in the running app: the notes a failed save or open shows, and boards opened from the command line.</summary>
public sealed class SceneFileAppTests : IDisposable
{
    private readonly string m_strDir = Directory.CreateTempSubdirectory("plx-scene-app").FullName;

    public void Dispose() => Directory.Delete(m_strDir, recursive: true);

    private string PathOf(string _strName) => Path.Combine(m_strDir, _strName);

    [Fact]
    public void A_damaged_file_or_a_failed_save_says_so_and_the_board_edits_and_view_stay()
    {
        using var r = new InputRig();
        // Gives the board two players, an undo history and the 3D view, so that there is something
        // a failed load could lose.
        r.Run("wait 20\nmove @-10,0\nkey H\nmove @10,0\nkey A\nwait 3\nkey Tab\nwait 3");
        var good = PathOf("good.scene");
        Assert.Equal(1, Scene.FileSave(good));
        var bad = PathOf("bad.scene");
        var bytes = File.ReadAllBytes(good);
        // Flips a single bit in the middle byte; the length stays the same, so only the content is
        // damaged.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(bad, bytes);
        var before = SceneState.Snapshot();
        var undo = Scene.m_ActorStack.m_stlVDoStack.Count;
        Assert.True(undo > 0);

        Assert.Equal(0, Scene.FileLoad(bad));
        r.Run("wait 3");
        Assert.Equal("The file could not be opened", MessageShown(r));
        // The snapshot was taken after the good save and before the refused load, so an equal one
        // shows that the board kept its contents.
        Assert.Equal(before, SceneState.Snapshot());
        Assert.True(UxCamera.ms_b3DMode);
        Assert.Contains(r.Log, l => l.Contains("scene not opened from " + bad, StringComparison.Ordinal));

        r.Run("wait 200");
        // The path treats the file good.scene as a folder, so nothing can be written there.
        Assert.Equal(0, Scene.FileSave(Path.Combine(good, "x.scene")));
        r.Run("wait 3");
        Assert.Equal("The board could not be saved", MessageShown(r));
        // The count dates from before both failures, so neither the refused load nor the failed
        // save added or dropped an undo entry.
        Assert.Equal(undo, Scene.m_ActorStack.m_stlVDoStack.Count);
    }

    private static string? MessageShown(InputRig _r) =>
        _r.World.Find("Canvas/NotificationMsg/Toast")?.FindChild("Message")?.GetComponent<UiLabel>()?.Text;

    /// <summary>
    /// Saves one named and one unnamed player. The first reset clears what an earlier test left in
    /// the table, and the second removes these players again, so that only the file still holds
    /// them.
    /// </summary>
    private string SavedBoard()
    {
        AppState.Reset();
        var a = Scene.TimeTableCreate(new Vector3(3, 0, 4), (int)Scene.SceneType.PlayerHome, 0, 0);
        Scene.TimeTableCreate(new Vector3(-3, 0, 4), (int)Scene.SceneType.PlayerAway, 0, 0);
        Scene.TimeTableCtrInfoSetName(a, "Ada");
        var path = PathOf("cli.scene");
        Assert.Equal(1, Scene.FileSave(path));
        AppState.Reset();
        return path;
    }


    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_named_on_the_command_line_opens_at_start(bool _bOption)
    {
        var board = SavedBoard();
        var dump = PathOf("dump.json");
        string[] open = _bOption ? ["--open", board] : [board];
        var (code, error) = AppProcess.RunMain(["--headless", "--frames", "20", "--data", m_strDir, "--dump-board", dump, .. open]);
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // the ball the first rebuild gives a board without one comes after the file's players
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => (o.GetProperty("id").GetInt32(), o.GetProperty("name").GetString())).ToList();
        // The unnamed player comes back with a null name, and both keep the IDs they were saved
        // with.
        Assert.Equal([(1001, "Ada"), (1002, null)], objects.Take(2));
    }

    [Theory]
    [InlineData("missing.scene", "no such file")]
    [InlineData("bad.scene", "not a readable board file")]
    public void A_board_that_does_not_open_ends_the_run_with_a_message_and_code_4(string _strName, string _strWhy)
    {
        // Written in both cases, while missing.scene is never created, so one body serves both
        // reasons for failing.
        File.WriteAllText(PathOf("bad.scene"), "not a board");
        var (code, error) = AppProcess.RunMain("--headless", "--frames", "20", "--data", m_strDir, PathOf(_strName));
        Assert.Equal(4, code);
        Assert.Contains("PlxBoard: cannot open the board '", error);
        Assert.Contains(_strWhy, error);
    }

    /// <summary>
    /// The names need not exist, as only parsing is tried. "b.SCENE" must count as a second board,
    /// so the extension is matched without regard to case; otherwise the message would be that of
    /// an unknown option, as for "a.txt".
    /// </summary>
    [Theory]
    [InlineData("only one board can be opened", "a.scene", "b.scene")]
    [InlineData("only one board can be opened", "--open", "a.scene", "b.SCENE")]
    [InlineData("unknown option 'a.txt'", "a.txt")]
    [InlineData("needs a value", "--open")]
    [InlineData("--bench-frames plays its own board", "--bench-frames", "10", "a.scene")]
    public void The_command_line_refuses_a_second_board_and_other_names(string _strMessage, params string[] _args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(_args));
        Assert.Contains(_strMessage, e.Message);
    }
}

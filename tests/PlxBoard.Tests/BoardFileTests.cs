/*
 * Covers boards as files: first the rules for a typed name, then the whole way through the running
 * app. BoardNameTests calls BoardName directly. BoardFileTests sends keys and clicks through an
 * InputRig, waits some frames for panels and menus to follow, and checks the files in the data
 * folder, the window title and the static state of Scene and UxCosmos. Its helpers wrap the steps
 * that recur, such as saving under a name or clicking a petal of the board browser. The recovery
 * tests replace the rig with a second one to play a restart after a crash.
 */
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>Board names as the user types them: what becomes a file name and what is refused, and why.</summary>
public sealed class BoardNameTests
{
    /// <summary>
    /// A row holds the typed text, the cleaned name and the reason for refusal, or null if the name
    /// is accepted. Cleaning trims blanks and drops one ".scene" ending; it leaves bad characters
    /// in place, so "a/b" is refused and not quietly renamed. Reserved names count in any case and
    /// with an ending, as in "nul.txt", but not as the start of a longer word, as in "CONSOLE".
    /// </summary>
    [Theory]
    [InlineData("match one", "match one", null)]
    [InlineData("  corner  ", "corner", null)]
    [InlineData("Pressing.scene", "Pressing", null)]
    [InlineData("v1.2 build-up", "v1.2 build-up", null)]
    [InlineData("Über 4-4-2", "Über 4-4-2", null)]
    [InlineData("", "", BoardName.ProblemEmpty)]
    [InlineData("   ", "", BoardName.ProblemEmpty)]
    [InlineData(".scene", "", BoardName.ProblemEmpty)]
    [InlineData("../../etc/passwd", "../../etc/passwd", BoardName.ProblemCharacter)]
    [InlineData("a/b", "a/b", BoardName.ProblemCharacter)]
    [InlineData("a\\b", "a\\b", BoardName.ProblemCharacter)]
    [InlineData("C:evil", "C:evil", BoardName.ProblemCharacter)]
    [InlineData("tab\there", "tab\there", BoardName.ProblemCharacter)]
    [InlineData("line\nbreak", "line\nbreak", BoardName.ProblemCharacter)]
    [InlineData("what?", "what?", BoardName.ProblemCharacter)]
    [InlineData("..", "..", BoardName.ProblemDot)]
    [InlineData(".hidden", ".hidden", BoardName.ProblemDot)]
    [InlineData("trailing.", "trailing.", BoardName.ProblemDot)]
    [InlineData("CON", "CON", BoardName.ProblemReserved)]
    [InlineData("nul.txt", "nul.txt", BoardName.ProblemReserved)]
    [InlineData("Com1", "Com1", BoardName.ProblemReserved)]
    [InlineData("LPT9 .x", "LPT9 .x", BoardName.ProblemReserved)]
    [InlineData("CONSOLE", "CONSOLE", null)]
    [InlineData("COM10", "COM10", null)]
    public void A_typed_name_is_cleaned_then_kept_or_refused_with_its_reason(string _strTyped, string _strClean, string? _strProblem)
    {
        // The order matters: the problem is judged on the cleaned name, so ".scene" is reported as
        // empty and not for its leading dot.
        var clean = BoardName.Clean(_strTyped);
        Assert.Equal(_strClean, clean);
        Assert.Equal(_strProblem, BoardName.Problem(clean));
    }

    [Fact]
    public void A_name_may_have_64_characters_but_not_65()
    {
        Assert.Null(BoardName.Problem(new string('x', BoardName.MaxLength)));
        Assert.Equal(BoardName.ProblemLength, BoardName.Problem(new string('x', BoardName.MaxLength + 1)));
    }
}

/// <summary>
/// Boards in files in the real app, headless, through its real definitions and layouts: the File group's keys,
/// the name panel, the flower-menu browser with its pages, delete, the unsaved-changes question, the title and
/// the recovery file.
/// </summary>
public sealed class BoardFileTests : IDisposable
{
    /// <summary>
    /// Not readonly, because CrashedRun disposes the rig and puts a new one here. The paths below
    /// read DataPath from the current rig and so follow the change.
    /// </summary>
    private InputRig _r;

    public BoardFileTests() => _r = new InputRig();

    public void Dispose() => _r.Dispose();

    private string Boards => Path.Combine(_r.DataPath, "boards");

    private string Board(string _strName) => Path.Combine(Boards, _strName + BoardName.Extension);

    private string Recovery => Path.Combine(_r.DataPath, BoardDocument.RecoveryFileName);

    private string Title => _r.World.Screen.Title;

    /// <summary>
    /// A node or view that does not exist counts as not shown, so a test can ask before the panel
    /// has been made.
    /// </summary>
    private bool Shown(string _strPath) => _r.World.Find(_strPath)?.GetComponent<UiView>()?.IsVisible ?? false;

    private string? Note() => _r.World.Find("Canvas/NotificationMsg/Toast/Message")?.GetComponent<UiLabel>()?.Text;

    private string Label(string _strPath) => _r.World.Find(_strPath)!.GetComponent<UiLabel>()!.Text;

    /// <summary>A home player placed with the key at a point of the pitch: one edit.</summary>
    private void PlayerPlace(int _nX = 640, int _nY = 360) => _r.Run($"move {_nX} {_nY}\nkey H\nwait 3");

    private int Players => Scene.ms_stlVCtrInfo.Count(i => i.nType == (int)Scene.SceneType.PlayerHome);

    /// <summary>
    /// The waits let the panel open before the typing and close after Return. The name field's old
    /// text is selected when the panel opens, so the typed name replaces it.
    /// </summary>
    private void SaveAs(string _strName) => _r.Run($"key Ctrl+Shift+S\nwait 3\ntype {_strName}\nkey Return\nwait 3");

    /// <summary>Clicks entry <paramref name="_nEntry"/> of the built menu (0 the centre).</summary>
    private void Petal(int _nEntry)
    {
        // The position is read from the laid-out button at the moment of the click, so the helper
        // works for any number of petals. The browser must be open, or the index is out of range.
        var centre = UxCosmos.m_stlVButtons[_nEntry].GetComponent<RectTransform>()!.GetScreenRect().Center;
        _r.Run($"down {_r.At(new(centre, 0))}\nup\nwait 3");
    }

    private void BrowserOpen(string _strKeys)
    {
        // The browser gets 30 frames, more than the panels, before its petals are used. The check
        // makes a browser that did not open fail here and not later in a click.
        _r.Run(_strKeys + "\nwait 30");
        Assert.NotEmpty(UxCosmos.m_stlVButtons);
    }

    [Fact]
    public void Save_asks_a_name_the_first_time_then_saves_to_that_file_and_the_title_follows()
    {
        Assert.Equal("Untitled - PlxBoard", Title);
        PlayerPlace();
        Assert.Equal("Untitled* - PlxBoard", Title);

        _r.Run("key Ctrl+S\nwait 3");
        Assert.True(Shown("Canvas/TextPanel"));
        Assert.Equal("Save the board as", Label("Canvas/TextPanel/Title"));
        // The typed name has blanks around it and the ending ".scene"; the file and the title must
        // show the cleaned "match one".
        _r.Run("type  match one.scene \nkey Return\nwait 3");
        Assert.True(File.Exists(Board("match one")));
        Assert.False(Shown("Canvas/TextPanel"));
        Assert.Equal("match one - PlxBoard", Title);
        Assert.Equal("Board saved", Note());

        // the next edit marks it; Ctrl+S writes the same file without asking
        PlayerPlace(700, 300);
        Assert.Equal("match one* - PlxBoard", Title);
        var before = File.GetLastWriteTimeUtc(Board("match one"));
        // The file is dated back an hour, so that a second save within the clock's resolution
        // still shows as a newer time.
        File.SetLastWriteTimeUtc(Board("match one"), before.AddHours(-1));
        _r.Run("key Ctrl+S\nwait 3");
        Assert.False(Shown("Canvas/TextPanel"));
        Assert.True(File.GetLastWriteTimeUtc(Board("match one")) > before.AddMinutes(-1));
        Assert.Equal("match one - PlxBoard", Title);

        // undoing back to the saved board counts as saved; away from it as changed
        _r.Run("key Ctrl+Z\nwait 3");
        Assert.Equal("match one* - PlxBoard", Title);
        _r.Run("key Ctrl+Y\nwait 3");
        Assert.Equal("match one - PlxBoard", Title);
        // Both saves went to one file, and no other file is left beside it.
        Assert.Equal(["match one.scene"], Directory.GetFiles(Boards).Select(Path.GetFileName));
    }

    [Fact]
    public void A_name_that_cannot_be_a_file_is_refused_with_its_reason_and_another_board_is_replaced_only_after_asking()
    {
        PlayerPlace();
        _r.Run("key Ctrl+S\nwait 3\ntype ../outside\nkey Return\nwait 3");
        Assert.Equal(BoardName.ProblemCharacter, Note());
        Assert.True(Shown("Canvas/TextPanel"));
        // The folder may exist or not, but it must be empty. The search over the whole data folder
        // then catches a file written one level up, where "../outside" would lead.
        Assert.False(Directory.Exists(Boards) && Directory.EnumerateFileSystemEntries(Boards).Any());
        Assert.Empty(Directory.GetFiles(_r.DataPath, "*.scene", SearchOption.AllDirectories));
        _r.Run("key Escape\nwait 3");
        Assert.False(Shown("Canvas/TextPanel"));

        SaveAs("first");
        // Save as offers the board's name, selected, so that typing replaces it
        _r.Run("key Ctrl+Shift+S\nwait 3");
        Assert.Equal("first", _r.World.Find("Canvas/TextPanel/Input")!.GetComponent<UiTextInput>()!.Text);
        _r.Run("key Escape\nwait 3");
        SaveAs("second");
        Assert.Equal("second - PlxBoard", Title);
        // The marker text is not a board; it shows whether the file was replaced, which the file's
        // existence alone could not.
        File.WriteAllText(Board("first"), "kept");

        // Save as "first": a question; No goes back to the name, Yes replaces
        SaveAs("first");
        Assert.True(Shown("Canvas/ConfirmPanel"));
        Assert.Equal("Replace the board \"first\"?", Label("Canvas/ConfirmPanel/Message"));
        _r.Run("click Canvas/ConfirmPanel/No\nwait 3");
        Assert.True(Shown("Canvas/TextPanel"));
        Assert.Equal("kept", File.ReadAllText(Board("first")));
        // After No the name panel still holds "first", so Return alone asks the question again.
        _r.Run("key Return\nwait 3\nclick Canvas/ConfirmPanel/Yes\nwait 3");
        Assert.NotEqual("kept", File.ReadAllText(Board("first")));
        Assert.Equal("first - PlxBoard", Title);
    }

    [Fact]
    public void Open_shows_the_folders_boards_as_petals_and_a_click_opens_one()
    {
        PlayerPlace();
        SaveAs("one player");
        PlayerPlace(700, 300);
        SaveAs("two players");
        _r.Run("key Ctrl+N\nwait 3");
        Assert.Equal(0, Players);
        Assert.Equal("Untitled - PlxBoard", Title);

        // A file with another ending must not turn up among the petals.
        File.WriteAllText(Path.Combine(Boards, "notes.txt"), "not a board");
        BrowserOpen("key Ctrl+O");
        // The two lists run in parallel: the menu holds the labels and the events hold the file
        // names that a click acts on. Entry 0 is the centre, so the boards start at 1 and Petal(2)
        // opens "two players".
        Assert.Equal(["Cancel", "one player", "two players"], UxCosmos.m_stlVMenus);
        Assert.Equal(["Cancel", "one player.scene", "two players.scene"], UxCosmos.m_stlVEvents);
        Petal(2);
        Assert.Empty(UxCosmos.m_stlVButtons);
        Assert.Equal(2, Players);
        Assert.Equal("two players - PlxBoard", Title);

        // the centre cancels; so does Escape
        BrowserOpen("click Canvas/BoardBar/FileOpen");
        Petal(0);
        Assert.Empty(UxCosmos.m_stlVMenus);
        BrowserOpen("key Ctrl+O");
        _r.Run("key Escape\nwait 3");
        Assert.Empty(UxCosmos.m_stlVMenus);
        Assert.Equal(2, Players);
    }

    [Fact]
    public void A_folder_of_more_than_eight_boards_pages_seven_at_a_time_and_wraps()
    {
        PlayerPlace();
        SaveAs("b00");
        // With b00 this makes ten boards, b00 to b09.
        for (var i = 1; i < 10; i++)
            File.Copy(Board("b00"), Board($"b{i:00}"));

        BrowserOpen("key Ctrl+O");
        // Ten boards do not fit on eight petals, so the last petal becomes "More" and seven boards
        // stay on a page: seven on the first and three on the second.
        Assert.Equal(["Cancel", "b00", "b01", "b02", "b03", "b04", "b05", "b06", "More 1/2"], UxCosmos.m_stlVMenus);
        Petal(8);
        Assert.Equal(["Cancel", "b07", "b08", "b09", "More 2/2"], UxCosmos.m_stlVMenus);
        // The second page has five entries, 0 to 4. Button 5 still exists from the fuller page and
        // must have lost its label.
        Assert.Equal("", UxCosmos.m_stlVButtons[5].GetComponentInChildren<UiLabel>()!.Text);
        // "More" follows the last board, so it is entry 4 here and entry 8 on the full page. From
        // the last page it leads back to the first.
        Petal(4);
        Assert.Equal("More 1/2", UxCosmos.m_stlVMenus[^1]);
        Petal(8);
        // On the second page entry 1 is b07 and entry 2 is b08.
        Petal(2);
        Assert.Empty(UxCosmos.m_stlVMenus);
        Assert.Equal("b08 - PlxBoard", Title);

        // eight fit on the petals without a page
        File.Delete(Board("b08"));
        File.Delete(Board("b09"));
        BrowserOpen("key Ctrl+O");
        // The centre and eight boards make nine entries, with no petal needed for paging.
        Assert.Equal(9, UxCosmos.m_stlVMenus.Count);
        Assert.DoesNotContain(UxCosmos.MorePetal, UxCosmos.m_stlVEvents);
    }

    [Fact]
    public void Delete_asks_first_and_removes_only_the_picked_board()
    {
        PlayerPlace();
        SaveAs("keep");
        // The same board is saved twice, so "drop" is the open board's file when it is deleted.
        // That is why the title falls back to "Untitled*" at the end.
        SaveAs("drop");
        BrowserOpen("click Canvas/BoardBar/FileDelete");
        Assert.Equal(["Cancel", "drop", "keep"], UxCosmos.m_stlVMenus);
        Petal(1);
        Assert.Equal("Delete \"drop.scene\"? This cannot be undone.", Label("Canvas/ConfirmPanel/Message"));
        _r.Run("click Canvas/ConfirmPanel/No\nwait 3");
        Assert.True(File.Exists(Board("drop")));

        BrowserOpen("click Canvas/BoardBar/FileDelete");
        Petal(1);
        _r.Run("click Canvas/ConfirmPanel/Yes\nwait 3");
        Assert.False(File.Exists(Board("drop")));
        Assert.True(File.Exists(Board("keep")));
        Assert.Equal("Board deleted", Note());
        // the open board was that file's: it stays, without a file and unsaved
        Assert.Equal(1, Players);
        Assert.Equal("Untitled* - PlxBoard", Title);
    }

    /// <summary>
    /// A path must name an existing file, lie inside the data folder and end in ".scene" in lower
    /// case. A folder, a missing file and a path that climbs out with ".." are turned down.
    /// </summary>
    [Theory]
    [InlineData("boards/a.scene", true)]
    [InlineData("a.scene", true)]
    [InlineData("boards/a.txt", false)]
    [InlineData("boards/a.SCENE", false)]
    [InlineData("boards/missing.scene", false)]
    [InlineData("boards", false)]
    [InlineData("../outside.scene", false)]
    public void Delete_acts_only_on_a_scene_file_inside_the_data_folder(string _strRelative, bool _bDeletable)
    {
        Directory.CreateDirectory(Boards);
        foreach (var f in new[] { "boards/a.scene", "a.scene", "boards/a.txt", "boards/a.SCENE" })
            File.WriteAllText(Path.Combine(_r.DataPath, f), "x");
        // This file lies beside the data folder, not in it, so it is removed by hand in the
        // finally block even when an assertion fails.
        var outside = Path.Combine(Path.GetDirectoryName(_r.DataPath)!, "outside.scene");
        File.WriteAllText(outside, "x");
        try
        {
            var path = Path.Combine(_r.DataPath, _strRelative);
            // An accepted path comes back in its full form, a refused one as null.
            Assert.Equal(_bDeletable ? Path.GetFullPath(path) : null, BoardDocument.DeletablePath(path));
            // through the registered function with the path in a global variable
            StateManager.variable_global_get()!.set_variable_string("FilePath", path);
            // Taken before the call, because a missing file and a deleted one look alike
            // afterwards. "boards/a.txt" existed and may not be deleted, so it must still be
            // there; "boards/missing.scene" must be absent both times.
            var existed = File.Exists(path);
            Assert.Equal(_bDeletable ? 1 : 0, CallDelete());
            Assert.Equal(existed && !_bDeletable, File.Exists(path));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// The event does not carry the path itself but the hash of the name of the global variable
    /// that holds it, so "FilePath" has to be set before the call.
    /// </summary>
    private static int CallDelete()
    {
        var rec = StateManager.create_event("Probe")!;
        rec.set_int(nameof(UxCosmos.PlxBoardFileDelete_nF), StateManager.hash("FilePath"));
        return UxCosmos.PlxBoardFileDelete_nF(rec.m_pDStructureValue, 0, 0, 0);
    }

    [Fact]
    public void Replacing_a_changed_board_asks_save_dont_save_or_cancel()
    {
        PlayerPlace();
        _r.Run("key Ctrl+N\nwait 3");
        Assert.True(Shown("Canvas/UnsavedPanel"));
        _r.Run("click Canvas/UnsavedPanel/Cancel\nwait 3");
        Assert.False(Shown("Canvas/UnsavedPanel"));
        Assert.Equal(1, Players);

        _r.Run("key Ctrl+N\nwait 3\nclick Canvas/UnsavedPanel/DontSave\nwait 3");
        Assert.Equal(0, Players);
        // Dropping the board also empties the undo stack, so undo cannot bring back parts of the
        // discarded board.
        Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);
        Assert.Equal("Untitled - PlxBoard", Title);

        // Open with changes: Save asks the name, saves, then the browser opens
        PlayerPlace();
        // Save on a board without a file leads through the name panel, and the open that was asked
        // for goes on after the save. The longer wait after Return is for the browser.
        _r.Run("key Ctrl+O\nwait 3\nclick Canvas/UnsavedPanel/Save\nwait 3");
        Assert.True(Shown("Canvas/TextPanel"));
        _r.Run("type kept\nkey Return\nwait 30");
        Assert.True(File.Exists(Board("kept")));
        Assert.Equal(["Cancel", "kept"], UxCosmos.m_stlVMenus);
        _r.Run("key Escape\nwait 3");

        // a clean board is replaced without a question
        _r.Run("key Ctrl+N\nwait 3");
        Assert.False(Shown("Canvas/UnsavedPanel"));
        Assert.Equal(0, Players);
    }

    [Fact]
    public void Leaving_with_changes_asks_first_and_a_clean_board_leaves_at_once()
    {
        PlayerPlace();
        BoardDocument.CloseRequest();
        _r.Frames(3);
        Assert.True(Shown("Canvas/UnsavedPanel"));
        // The request alone must not end the app while the question is open; Escape then withdraws
        // it.
        Assert.False(UxTouch.ms_bTerminate);
        _r.Run("key Escape\nwait 3");
        Assert.False(Shown("Canvas/UnsavedPanel"));
        Assert.False(UxTouch.ms_bTerminate);

        BoardDocument.CloseRequest();
        _r.Run("wait 3\nclick Canvas/UnsavedPanel/Save\nwait 3\ntype at exit\nkey Return\nwait 3");
        Assert.True(File.Exists(Board("at exit")));
        Assert.True(UxTouch.ms_bTerminate);

        // The flag is static and stays set, so it is cleared to make the second request prove
        // itself. The board is clean now, because it was just saved as "at exit".
        UxTouch.ms_bTerminate = false;
        BoardDocument.CloseRequest();
        _r.Frames(3);
        Assert.False(Shown("Canvas/UnsavedPanel"));
        Assert.True(UxTouch.ms_bTerminate);
    }

    [Fact]
    public void A_change_is_written_to_the_recovery_file_a_few_seconds_later_and_a_clean_exit_removes_it()
    {
        PlayerPlace();
        Assert.False(File.Exists(Recovery));
        // The delay is turned into frames of 0.016 s, with two more against rounding. A delay of 3
        // s, for example, would give 187 + 2 = 189 frames.
        _r.Frames((int)(BoardDocument.AutosaveDelay / 0.016) + 2);
        Assert.True(File.Exists(Recovery));
        var written = File.GetLastWriteTimeUtc(Recovery);

        // nothing changes: nothing is written
        File.SetLastWriteTimeUtc(Recovery, written.AddHours(-1));
        _r.Frames(300);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(Recovery));

        // saving makes it needless
        SaveAs("safe");
        Assert.False(File.Exists(Recovery));
        PlayerPlace(700, 300);
        _r.Frames((int)(BoardDocument.AutosaveDelay / 0.016) + 2);
        Assert.True(File.Exists(Recovery));
        // A proper quit removes the file although the last edit was not saved, so the next start
        // has nothing to offer.
        _r.App.Quit();
        Assert.False(File.Exists(Recovery));
    }

    /// <summary>A run that ends without its quit step (a crash or a kill) leaves its recovery file; the next start asks.</summary>
    private void CrashedRun()
    {
        // Two edits give the recovered board two players, a number the tests can tell from an
        // empty board. The frames after them let the autosave write.
        PlayerPlace();
        PlayerPlace(700, 300);
        _r.Frames((int)(BoardDocument.AutosaveDelay / 0.016) + 2);
        // The files are read into memory before the old rig is disposed. The pattern takes
        // whatever files begin with "recovery.", not the board alone, since the new start may need
        // them together.
        var left = Directory.GetFiles(_r.DataPath, "recovery.*").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        _r.Dispose();
        // The seed writes the files into the new rig's data folder before the app looks for them,
        // which makes this start look like the one after a crash.
        _r = new InputRig(seed: data =>
        {
            foreach (var (name, bytes) in left)
                File.WriteAllBytes(Path.Combine(data, name), bytes);
        });
    }

    [Fact]
    public void After_a_crash_the_next_start_offers_the_board_back()
    {
        CrashedRun();
        Assert.True(Shown("Canvas/ConfirmPanel"));
        Assert.StartsWith("PlxBoard did not close properly", Label("Canvas/ConfirmPanel/Message"));
        // the question holds the file: an edit meanwhile does not overwrite it
        var held = File.ReadAllBytes(Recovery);
        // This adds a player to the new board while the question is open. Yes replaces that board,
        // so two players are expected below and not three.
        PlayerPlace(500, 500);
        _r.Frames((int)(BoardDocument.AutosaveDelay / 0.016) + 2);
        Assert.Equal(held, File.ReadAllBytes(Recovery));

        _r.Run("click Canvas/ConfirmPanel/Yes\nwait 3");
        Assert.False(Shown("Canvas/ConfirmPanel"));
        Assert.Equal(2, Players);
        Assert.Equal("Untitled* - PlxBoard", Title);
    }

    [Fact]
    public void A_recovered_board_keeps_its_name_and_saves_to_its_file()
    {
        // The board lies outside the rig's data folder, so the same file is still there for the
        // second rig.
        var file = Path.Combine(Directory.CreateTempSubdirectory("plx-recover").FullName, "match.scene");
        try
        {
            PlayerPlace();
            Assert.Equal(1, Scene.FileSave(file));
            _r.Run($"key Ctrl+N\nwait 3");
            Assert.Equal(1, Scene.FileLoad(file));
            // Scene.FileLoad was called directly, so the document has to be told which file the
            // board belongs to; the recovered name depends on it.
            BoardDocument.Opened(file);
            CrashedRun();
            _r.Run("click Canvas/ConfirmPanel/Yes\nwait 3");
            // One player came from the file and two from CrashedRun, which edits the board that is
            // open.
            Assert.Equal(3, Players);
            Assert.Equal("match* - PlxBoard", Title);
            _r.Run("key Ctrl+S\nwait 3");
            Assert.False(Shown("Canvas/TextPanel"));
            Assert.Equal("match - PlxBoard", Title);
            // Loading the file again shows that the save reached it: it held one player before and
            // holds three now.
            Assert.Equal(1, Scene.FileLoad(file));
            Assert.Equal(3, Players);
            Assert.Empty(Directory.GetFiles(_r.DataPath, "recovery.*"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }

    [Fact]
    public void Declining_the_recovered_board_removes_its_file()
    {
        CrashedRun();
        // No must remove all the recovery files, or the next start would ask again; the board
        // stays empty and counts as unchanged.
        _r.Run("click Canvas/ConfirmPanel/No\nwait 3");
        Assert.False(File.Exists(Recovery));
        Assert.Equal(0, Players);
        Assert.Equal("Untitled - PlxBoard", Title);
        Assert.Empty(Directory.GetFiles(_r.DataPath, "recovery.*"));
    }
}

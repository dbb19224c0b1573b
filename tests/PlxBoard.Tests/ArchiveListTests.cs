/*
 * Covers the archive list's row handling, its thumbnail and date helpers, the year folder
 * functions reached from state machines, and the rule for which URLs get the sign-in token. Most
 * list tests open an ArchiveRig without a server, add rows to its controller by hand and compare
 * what shows before and after Refresh. The year folder test adds a small state machine to a copy
 * of the content and talks to it through global variables and events. HttpAuthorization holds its
 * source statically, so the last test has to reset it.
 */
using BaseLibrary;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The archive list's rows on the real screen, without an archive: added, refreshed, loading and message rows.</summary>
public class ArchiveListTests
{
    private static ArchiveListData SceneRow(int _nID) => new() { nSceneID = _nID, strVS = $"play {_nID}", strFilePath = $"2019-03-14/p{_nID}.scene" };

    [Fact]
    public void RowsShowOnlyWithARefreshAndAFirstRefreshStartsAtTheTop()
    {
        using var rig = new ArchiveRig(null);
        var c = rig.Controller;
        var scroll = c.Current.archiveEnhanced!;
        for (var i = 1; i <= 6; i++)
            c.Add(SceneRow(i));
        rig.Frames(2);
        // Added rows wait in the controller: frames alone do not bring them to the screen, and
        // Refresh moves the six over together.
        Assert.Empty(rig.Rows);
        Assert.Equal(0, scroll.RowCount);
        c.Refresh();
        Assert.Equal(6, scroll.RowCount);
        Assert.Equal(0, scroll.ScrollPosition);
        // only the rows in sight have views; scene rows are 270 units at the layout's scale
        rig.Frames(2);
        // Six rows exist but at most five views, so code that looks up a view has to allow for a
        // row out of sight having none.
        Assert.InRange(scroll.ShownRows.Count, 1, 5);
        Assert.Equal(270 * c.RowScale, c.Current.GetRowHeight(0));
        Assert.Equal(150, ArchiveTapList.RowHeight(ArchiveListType.Text));
        Assert.Equal(150, ArchiveTapList.RowHeight(ArchiveListType.Button));
        // a later refresh keeps where the list stands
        scroll.OnScroll(-2);
        // The position is read back and checked to be above 0 first. If the scroll had not moved,
        // the comparison after Refresh would hold even for a list that jumps to the top.
        var at = scroll.ScrollPosition;
        Assert.True(at > 0);
        c.Add(SceneRow(7));
        c.Refresh();
        Assert.Equal(at, scroll.ScrollPosition);
        Assert.Equal(7, scroll.RowCount);
    }

    [Fact]
    public void TheLoadingRowShowsAtOnceAndTheNextRefreshTakesItAwayWhereverItIs()
    {
        using var rig = new ArchiveRig(null);
        var c = rig.Controller;
        c.Add(SceneRow(1));
        c.Refresh();
        c.ShowLoading();
        Assert.Equal(["play 1", ArchiveListController.LoadingTitle], rig.Titles);
        // Added behind the loading row, which therefore stands in the middle when Refresh removes
        // it; taking away just the last row would fail here.
        c.Add(SceneRow(2));
        c.Refresh();
        Assert.Equal(["play 1", "play 2"], rig.Titles);
        Assert.Null(c.loadingData);
    }

    [Fact]
    public void TheThumbnailCheckRemovesMessageRowsOnItsWayAndAsksForOneThumbnailAtATime()
    {
        using var rig = new ArchiveRig(null);
        var c = rig.Controller;
        // With no rows there is nothing to look at, and the check says so with false.
        Assert.False(c.ThumbnailCheck());
        c.Add(new ArchiveListData { strVS = "message", nSceneID = -1 });
        c.Add(SceneRow(5));
        c.Add(new ArchiveListData { strVS = "later message", nSceneID = -1 });
        c.Refresh();
        // The walk starts at the top: it drops "message", marks play 5 as tried and stops there.
        // That is why "later message" survives this first check.
        Assert.True(c.ThumbnailCheck());
        Assert.Equal(["play 5", "later message"], rig.Titles);
        Assert.True(rig.Rows[0].bTriedToLoadThumbnail);
        // the next check passes the tried row and the later message, which goes too: nothing is left to ask for
        Assert.True(c.ThumbnailCheck());
        Assert.Equal(["play 5"], rig.Titles);
        // The thumbnail path is the scene path with ".scene" replaced by "_64.jpg".
        Assert.Equal("2019-03-14/p5_64.jpg", ArchiveListController.ThumbnailPath(rig.Rows[0].strFilePath));
    }

    [Theory]
    [InlineData("2019-03-14 18:30:00", "03-14 18:30")]
    [InlineData("2019-03-14", "03-14")]
    [InlineData("2019", "")]
    public void TheDateShowsMonthDayAndTime(string _strDate, string _strShown) =>
        Assert.Equal(_strShown, ArchiveListController.DateShown(_strDate));

    [Fact]
    public void TheYearFolderIsTheFirstTenCharactersUnderTheDataFolderAndNothingElse()
    {
        var content = Directory.CreateTempSubdirectory("plx-archive-content").FullName;
        TestContent.CopyShipped(content);
        // ProbeResult starts at -1, which would show that no handler ran. The second ProbeYear
        // handler has no condition, so a result of 1 also proves that it does not run once the
        // first has matched.
        TestContent.MachinesAdd(content, "YearProbe.data", """
            variables:
              ProbeText: ""
              ProbeResult: -1
            machines:
              - name: YearProbe
                initial: On
                states:
                  On:
                    on:
                      - event: ProbeYear
                        if: [ { call: PlxVariableSceneYearFolderExistNot_nIf, args: ["$ProbeText"] } ]
                        do: [ { BaseVariableSetInt: [ProbeResult, 1] } ]
                      - { event: ProbeYear, do: [ { BaseVariableSetInt: [ProbeResult, 0] } ] }
                      - { event: ProbeCreate, do: [ { call: PlxVariableSceneYearFolderCreate_nF, args: ["$ProbeText"] } ] }
            """, ["YearProbe"]);
        try
        {
            using var rig = new ArchiveRig(null, content);
            var g = StateManager.variable_global_get()!;
            // Returns 1 when the folder is missing, 0 when it exists or the text names no year
            // folder, and -2 when the result variable cannot be read.
            int Missing(string _strText)
            {
                g.set_variable_string("ProbeText", _strText);
                StateManager.event_state_process("ProbeYear");
                return g.get_int("ProbeResult", out var n) ? n : -2;
            }
            Assert.Equal(1, Missing("2019-03-14/p1_64.jpg"));
            StateManager.event_state_process("ProbeCreate");
            Assert.True(Directory.Exists(Path.Combine(rig.DataPath, "2019-03-14")));
            Assert.Equal(0, Missing("2019-03-14/p1_64.jpg"));
            // Four characters are too few for a folder name, so the answer is 0 and a caller has
            // nothing to create.
            Assert.Equal(0, Missing("2019"));
            // ten characters that lead out of the data folder are no year folder, and nothing is made for them
            Assert.Equal(0, Missing("../../tmp/x"));
            // The first ten characters are "../plx-out", a folder beside the data folder. Create
            // has to refuse it, which the check on the disk confirms.
            g.set_variable_string("ProbeText", "../plx-out/x");
            StateManager.event_state_process("ProbeCreate");
            Assert.False(Directory.Exists(Path.Combine(rig.DataPath, "..", "plx-out")));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}

public class ArchiveAuthorizationTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080/archive/mine", true)]
    [InlineData("http://127.0.0.1:5080/files/2019-03-14/a.scene", true)]
    [InlineData("http://127.0.0.1:5081/archive/mine", false)]
    [InlineData("https://127.0.0.1:5080/archive/mine", false)]
    [InlineData("http://localhost:5080/archive/mine", false)]
    [InlineData("http://evil.example/archive/mine", false)]
    public void TheTokenGoesToTheArchivesOriginAlone(string _strUrl, bool _bSent)
    {
        try
        {
            // An origin is scheme, host and port together. The false cases change one of them at a
            // time, and "localhost" counts as another host although it usually names the same
            // machine.
            HttpAuthorization.Use(() => (new Uri("http://127.0.0.1:5080/"), "t0ken"));
            Assert.Equal(_bSent ? "t0ken" : null, HttpAuthorization.TokenFor(new Uri(_strUrl)));
            // Same origin but nobody signed in: a null token gives null even for the URLs that
            // matched before.
            HttpAuthorization.Use(() => (new Uri("http://127.0.0.1:5080/"), null));
            Assert.Null(HttpAuthorization.TokenFor(new Uri(_strUrl)));
        }
        finally
        {
            HttpAuthorization.Use(null);
        }
    }
}

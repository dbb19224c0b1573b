using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// Own formations and overlay switches go into row 5 of a scene file: rows 0 to 4 read as the format lays them
/// out whatever row 5 holds, the board round-trips, and files without row 5 (or with a damaged one) still open.
/// </summary>
public sealed class FormationFileTests : IDisposable
{
    private readonly InputRig _r = new();

    public void Dispose() => _r.Dispose();

    private string PathOf(string _strName) => Path.Combine(_r.DataPath, _strName);

    /// <summary>Every entry of a row in sequence order, by kind, until the row ends.</summary>
    private static List<string> RowDump(StateDStructure _t, int _nRow)
    {
        var entries = new List<string>();
        for (var seq = 0; ; seq++)
        {
            if (_t.get_int(_nRow, seq, out var ints))
                entries.Add("i" + string.Join(",", ints!));
            else if (_t.get_float(_nRow, seq, out var floats))
                entries.Add("f" + string.Join(",", floats!));
            else if (_t.get_string(_nRow, seq, out var text))
                entries.Add("s" + text);
            else
                return entries;
        }
    }

    private static List<string>[] Rows(string _strPath)
    {
        var t = StateDStructure.create();
        try
        {
            Assert.True(t.load(_strPath));
            return [.. Enumerable.Range(0, 6).Select(row => RowDump(t, row))];
        }
        finally
        {
            t.delete();
        }
    }

    private static string WithoutPools(string _strExpected) =>
        _strExpected[..(_strExpected.LastIndexOf(']') + 1)] + _strExpected[_strExpected.LastIndexOf('@')..];

    /// <summary>A 4-3-3 against a 4-4-2, the home team's own formation kept, offside and unit lines on.</summary>
    private void Board()
    {
        _r.Run("key Ctrl+Alpha2\nwait 1\nkey Ctrl+T\nkey Ctrl+Alpha1\nwait 1\nkey Ctrl+T\nkey Ctrl+U\nkey X\nkey Y\nwait 2");
        Assert.NotNull(Formation.ms_aOwn[0]);
        Assert.True(Overlay.ms_abOn[Overlay.Offside] && Overlay.ms_abOn[Overlay.Units]);
    }

    [Fact]
    public void Rows_0_to_4_keep_their_layout_and_the_board_with_its_own_formation_round_trips()
    {
        Board();
        var expected = SceneState.Expected();
        var own = Formation.ms_aOwn[0]!.m_av2Slots;
        var with = PathOf("with.scene");
        Assert.Equal(1, Scene.FileSave(with));
        var rows = Rows(with);

        // rows 0 and 1 as the format lays them out: [N], then 4 ints an object; [S], then [E] and 12 ints an entry
        var objects = Scene.ms_stlVCtrInfo;
        Assert.Equal(["i0", $"i{objects.Count}", "i" + string.Join(",", objects.SelectMany(o =>
            new[] { o.nBacknumber, o.nType + 10 * o.nModel, o.nID, o.nTimeStepFirst }))], rows[0]);
        Assert.Equal(23, objects.Count); // 22 players and the ball the board made
        Assert.Equal(["i1", "i1", $"i{Scene.ms_stlVstlVtimeTable[0].Count}"], rows[1].Take(3));
        Assert.Equal(2 + 2 + 1, rows[1].Count);
        Assert.Equal(5, rows[2].Count);
        Assert.Equal(2 + objects.Count, rows[3].Count);
        Assert.Equal("i0", rows[4][4]); // the current step
        // row 5: the home team's eleven slots, none for away, offside and unit lines on
        Assert.Equal(["i5", "i11,0,3", "f" + string.Join(",", own.SelectMany(v => new[] { v.X, v.Y }))], rows[5]);

        // without own formations and overlays rows 0 to 4 are the same entry for entry
        Formation.ms_aOwn = [null, null];
        Overlay.Reset();
        var without = PathOf("without.scene");
        Assert.Equal(1, Scene.FileSave(without));
        var plain = Rows(without);
        for (var row = 0; row < 5; row++)
            Assert.Equal(rows[row], plain[row]);
        Assert.Equal(["i5", "i0,0,0"], plain[5]);

        Assert.Equal(1, Scene.FileLoad(with));
        // the pools are topped up to 100 numbers by the load, as for any file
        Assert.Equal(WithoutPools(expected), WithoutPools(SceneState.Expected()));
        Assert.Equal(own, Formation.ms_aOwn[0]!.m_av2Slots);
        Assert.Null(Formation.ms_aOwn[1]);
        Assert.True(Overlay.ms_abOn[Overlay.Offside] && Overlay.ms_abOn[Overlay.Units] && !Overlay.ms_abOn[Overlay.Runs]);
        // the own formation places the team again after the load
        _r.Run("key Ctrl+G\nkey Ctrl+Alpha6\nwait 2");
        var keeper = Scene.ms_stlVCtrInfo.Single(i => i.nType == (int)Scene.SceneType.PlayerHome && i.nModel == 1);
        Assert.Equal(FormationShape.ms_aTemplates[1].Position(0, 0, true, 105, 68).X, Scene.TimeTableCtrGet(keeper.nID, 0)!.v3Pos.X, 2);
    }

    [Fact]
    public void An_older_file_without_row_5_opens_without_own_formations_and_leaves_the_overlays()
    {
        Board();
        using var t = new SceneTable().Board((1001, 2));
        t.Row(4).Floats(4, 0, -1, 0).Floats(4, 0, 30, 0).Floats(4, 10).Ints(4, 0);
        Assert.Equal(1, Scene.FileLoad(t.Save(PathOf("old.scene"))));
        Assert.Equal([1001], Scene.ms_stlVCtrInfo.Select(i => i.nID));
        Assert.Equal([null, null], Formation.ms_aOwn);
        Assert.True(Overlay.ms_abOn[Overlay.Offside]);
    }

    [Theory]
    [InlineData(new[] { 11, 0, 1 }, 20)]     // fewer slots than the count says
    [InlineData(new[] { 5, 0, 1 }, 10)]      // a formation is eleven
    [InlineData(new[] { 11, 0 }, 22)]        // no switches
    [InlineData(new[] { 11, 0, 1 }, 22, 1.5f)] // a depth off the pitch
    public void A_damaged_row_5_is_left_out_and_the_board_still_opens(int[] _anHead, int _nFloats, float _fFirst = 0.5f)
    {
        Board();
        using var t = new SceneTable().Board((1001, 2));
        var slots = Enumerable.Repeat(0.5f, _nFloats).ToArray();
        slots[0] = _fFirst;
        t.Row(5).Ints(5, _anHead).Floats(5, slots);
        Assert.Equal(1, Scene.FileLoad(t.Save(PathOf("damaged.scene"))));
        Assert.Equal([1001], Scene.ms_stlVCtrInfo.Select(i => i.nID));
        Assert.Equal([null, null], Formation.ms_aOwn);
    }
}

/*
 * Checks that the loop, the play speed and the run speeds survive a trip through a ".scene" file,
 * and that files lacking or garbling them still open. One path saves a live board, reads rows 0 to
 * 4 back by raw row and sequence number, then resets the scene and loads the file. The other
 * writes tables by hand with SceneTable and loads those. Scene state is static, so the tests give
 * it non-default values before a load and can then tell what the file changed from what was kept.
 */
using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The loop, the play speed and the run speeds in ".scene" files: rows 6 and 7 after the view, rows 0 to 4 exactly as
/// a reader that knows only those rows expects them, older files without the new rows, damaged new rows.
/// </summary>
public sealed class PlaybackFileTests : BoardFixture, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every run writes into a
    /// folder of its own.
    /// </summary>
    private readonly string m_strDir = Directory.CreateTempSubdirectory("plx-playback").FullName;

    public void Dispose() => Directory.Delete(m_strDir, recursive: true);

    private string PathOf(string _strName) => Path.Combine(m_strDir, _strName);

    /// <summary>Two players over two steps with a text, the one at 1001 running in step 1.</summary>
    private static void Board()
    {
        var a = Player(Vector3.Zero, 0);
        var b = Player(new Vector3(0, 0, 10), 0, Scene.SceneType.PlayerAway);
        Place(a, new Vector3(18, 0, 0), 1);
        Place(b, new Vector3(9, 0, 10), 1);
        Entry(1, b).strMsg = "wide";
    }

    /// <summary>Every entry of rows 0 to 4, read by the row layout alone: objects, table and texts, pools, names, view.</summary>
    private static List<string> Rows0To4(string _strPath)
    {
        var t = StateDStructure.create();
        try
        {
            Assert.True(t.load(_strPath));
            var rows = new List<string>();
            // The "row.seq" prefix ties a value to its place, so a shifted entry fails the
            // comparison. A missing entry throws here instead of comparing as empty.
            string Ints(int _nRow, int _nSeq) =>
                t.get_int(_nRow, _nSeq, out var v) ? $"{_nRow}.{_nSeq} [{string.Join(",", v!)}]" : throw new Xunit.Sdk.XunitException($"no ints at {_nRow}.{_nSeq}");
            string Floats(int _nRow, int _nSeq) =>
                t.get_float(_nRow, _nSeq, out var v) ? $"{_nRow}.{_nSeq} [{string.Join(",", v!)}]" : throw new Xunit.Sdk.XunitException($"no floats at {_nRow}.{_nSeq}");
            string Text(int _nRow, int _nSeq) =>
                t.get_string(_nRow, _nSeq, out var v) ? $"{_nRow}.{_nSeq} '{v}'" : throw new Xunit.Sdk.XunitException($"no text at {_nRow}.{_nSeq}");
            // The -1 for a missing count never reaches a loop: Ints reads the same sequence right
            // after each count and throws first.
            int One(int _nRow, int _nSeq) => t.get_int(_nRow, _nSeq, out var v) ? v![0] : -1;

            rows.AddRange([Ints(0, 0), Ints(0, 1), Ints(0, 2)]);
            var steps = One(1, 1);
            rows.AddRange([Ints(1, 0), Ints(1, 1)]);
            // Each step takes two sequences from 2 on. With two steps they fill 2 to 5, the text
            // count stands at 6 and the first text at 7 and 8.
            for (var s = 0; s < steps; s++)
                rows.AddRange([Ints(1, 2 + 2 * s), Ints(1, 3 + 2 * s)]);
            var texts = One(1, 2 + 2 * steps);
            rows.Add(Ints(1, 2 + 2 * steps));
            for (var m = 0; m < texts; m++)
                rows.AddRange([Ints(1, 3 + 2 * steps + 2 * m), Text(1, 4 + 2 * steps + 2 * m)]);
            rows.AddRange([Ints(2, 0), Ints(2, 1), Ints(2, 2), Ints(2, 3), Ints(2, 4)]);
            var objects = One(3, 1);
            rows.AddRange([Ints(3, 0), Ints(3, 1)]);
            for (var i = 0; i < objects; i++)
                rows.Add(Text(3, 2 + i));
            rows.AddRange([Ints(4, 0), Floats(4, 1), Floats(4, 2), Floats(4, 3), Ints(4, 4), Floats(4, 5), Ints(4, 6), Ints(4, 7)]);
            return rows;
        }
        finally
        {
            t.delete();
        }
    }

    [Fact]
    public void Loop_speed_and_run_speeds_leave_rows_0_to_4_as_they_were_and_come_back()
    {
        Board();
        Scene.TimeTableUpdate();
        // The baseline is saved before any playback value is set, so a difference in the second
        // file can only come from those values.
        var plain = Rows0To4(Save("plain.scene"));

        Scene.PlayLoopSet(true, 1, 2);
        // The argument is an index into the list of speeds: 0 comes back as 0.25, and further down
        // 3 gives 1.5 and 4 gives 2.
        Scene.PlaySpeedSet(0);
        Entry(1, 1001).nRunSpeed = (int)Scene.RunSpeed.Walk;
        Entry(1, 1002).nRunSpeed = (int)Scene.RunSpeed.Sprint;
        var path = Save("all.scene");
        Assert.Equal(plain, Rows0To4(path));

        // Without the reset the checks below would also pass on values left in the static scene.
        Scene.Reset();
        Scene.btnHome = LabelHome;
        Scene.btnAway = LabelAway;
        Assert.Equal(1, Scene.FileLoad(path));
        Assert.Equal((true, 1, 2), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
        Assert.Equal(0.25f, Scene.PlaySpeedGet());
        Assert.Equal((0, 1, 3), (Entry(0, 1001).nRunSpeed, Entry(1, 1001).nRunSpeed, Entry(1, 1002).nRunSpeed));
        Assert.Equal("wide", Entry(1, 1002).strMsg);
    }

    private string Save(string _strName)
    {
        var path = PathOf(_strName);
        Assert.Equal(1, Scene.FileSave(path));
        return path;
    }

    [Fact]
    public void An_older_file_without_the_new_rows_opens_without_a_loop_and_keeps_the_speed()
    {
        // Loop and speed both start away from their defaults: the load has to clear the loop but
        // leave the speed at 2.
        Scene.PlayLoopSet(true, 2, 3);
        Scene.PlaySpeedSet(4);
        using var t = new SceneTable();
        t.Board((1001, 2), (1002, 3));
        Assert.Equal(1, Scene.FileLoad(t.Save(PathOf("old.scene"))));
        Assert.Equal((false, 0, -1), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
        Assert.Equal(2f, Scene.PlaySpeedGet());
        Assert.All(Table[0], e => Assert.Equal(0, e.nRunSpeed));
    }

    /// <summary>
    /// Row 6 holds the loop's flag, start and end, then the speed. Row 7 holds a count, then three
    /// numbers per run speed: step, entry, speed. Each case breaks one of these.
    /// </summary>
    public static TheoryData<string, Action<SceneTable>> Damaged => new()
    {
        { "loop flag 2", t => t.Row(6).Ints(6, 2, 0, -1).Floats(6, 0.5f) },
        { "loop end below -1", t => t.Row(6).Ints(6, 1, 0, -5).Floats(6, 0.5f) },
        { "speed off the list", t => t.Row(6).Ints(6, 0, 0, -1).Floats(6, 3f) },
        { "run speed 9", t => t.Row(7).Ints(7, 1).Ints(7, 0, 0, 9) },
        { "run speed of no entry", t => t.Row(7).Ints(7, 1).Ints(7, 0, 5, 1) },
        { "run speeds cut short", t => t.Row(7).Ints(7, 1).Ints(7, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_new_rows_are_passed_over_and_the_board_opens(string _strCase, Action<SceneTable> _build)
    {
        Scene.PlaySpeedSet(3);
        using var t = new SceneTable();
        t.Board((1001, 2));
        _build(t);
        Assert.Equal(1, Scene.FileLoad(t.Save(PathOf("damaged.scene"))));
        Assert.True(Scene.ms_nLoopTo >= -1, _strCase);
        // A bad loop does not take the valid speed beside it along, so those two cases load 0.5.
        // The others bring no usable speed and keep the 1.5 set above.
        Assert.Equal(_strCase.StartsWith("loop flag") || _strCase.StartsWith("loop end") ? 0.5f : 1.5f, Scene.PlaySpeedGet());
        Assert.False(Scene.ms_bPlayLoop, _strCase);
        Assert.Equal(0, Table[0][0].nRunSpeed);
    }
}

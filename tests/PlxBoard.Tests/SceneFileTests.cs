/*
 * Tests the scene file from both ends: boards saved by the program are read back as raw sequences,
 * and hand-built tables are loaded to see what is restored, repaired or refused. Row 0 holds the
 * objects, row 1 the steps and their texts, row 2 the shirt number pools, row 3 the names and row
 * 4 the view. Sequence 0 of a row is its key, so contents count from 1. The board and camera are
 * static state, so a test sets up its values before the load and reads them from there afterwards.
 */
using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The ".scene" rows as they land in the table, and what a load makes of them.</summary>
public sealed class SceneFileTests : BoardFixture, IDisposable
{
    private readonly string m_strDir = Directory.CreateTempSubdirectory("plx-scene").FullName;

    public void Dispose() => Directory.Delete(m_strDir, recursive: true);

    private string PathOf(string _strName) => Path.Combine(m_strDir, _strName);

    /// <summary>Saves the board and reads the file back as a raw table.</summary>
    private StateDStructure Saved()
    {
        // The caller must delete the returned table. The file itself stays in the folder, and
        // tests load the same raw.scene after looking at its rows.
        var path = PathOf("raw.scene");
        Assert.Equal(1, Scene.FileSave(path));
        var t = StateDStructure.create();
        Assert.True(t.load(path));
        return t;
    }

    /// <summary>
    /// Fails with the row and sequence in the message when the sequence is missing or holds another
    /// type, which points at a shifted layout.
    /// </summary>
    private static int[] Ints(StateDStructure _t, int _nRow, int _nSeq)
    {
        Assert.True(_t.get_int(_nRow, _nSeq, out var v), $"row {_nRow} sequence {_nSeq} holds no ints");
        return v!;
    }

    private static int Line(Vector3 _v3Pos, int _nStep) => Scene.TimeTableCreate(_v3Pos, (int)Scene.SceneType.Line, 0, _nStep);

    /// <summary>
    /// The stored int is model times ten plus kind: kind 3 with model 1 gives 13, and kind 7 with
    /// model 0 stays 7.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 13)]
    [InlineData(2, 0, 2)]
    [InlineData(7, 0, 7)]
    public void Kind_and_model_pack_into_one_int_and_back(int _nType, int _nModel, int _nPacked)
    {
        var id = Scene.TimeTableCreate(Vector3.Zero, _nType, 0, 0);
        Scene.ms_stlVCtrInfo[0].nModel = _nModel;
        var t = Saved();
        // Sequence 2 is the object list, and index 1 is the packed int of the first object.
        Assert.Equal(_nPacked, Ints(t, 0, 2)[1]);
        t.delete();

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        var info = Assert.Single(Scene.ms_stlVCtrInfo);
        Assert.Equal((id, _nType, _nModel), (info.nID, info.nType, info.nModel));
    }

    /// <summary>
    /// The value is multiplied by 1000 and its fraction dropped, not rounded: 33.9999 gives 33999,
    /// and -0.0009 gives 0 rather than -1. Using -x as z runs each number through with both signs,
    /// and the height of 7 comes back as 0.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 1234, 1.234f)]
    [InlineData(-0.0009f, 0, 0f)]
    [InlineData(-52.5f, -52500, -52.5f)]
    [InlineData(33.9999f, 33999, 33.999f)]
    public void Coordinates_are_thousandths_truncated_toward_zero(float _fX, int _nStored, float _fLoaded)
    {
        Player(new Vector3(_fX, 7, -_fX), 0);
        var t = Saved();
        // Sequences 1 and 2 are the step count and the object count of step 0, so its blocks are
        // in sequence 3.
        var block = Ints(t, 1, 3);
        t.delete();
        Assert.Equal((_nStored, -_nStored), (block[1], block[2]));

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        Assert.Equal(new Vector3(_fLoaded, 0, -_fLoaded), Table[0][0].v3Pos);
    }

    /// <summary>
    /// Highlight counts 1 and info counts 2, so both together give 3.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3)]
    [InlineData(false, true, 2)]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    public void Highlight_and_info_are_one_flags_int(bool _bHighlighted, bool _bShowInfo, int _nFlags)
    {
        Player(Vector3.Zero, 0);
        (Table[0][0].bHighlighted, Table[0][0].bShowInfo) = (_bHighlighted, _bShowInfo);
        var t = Saved();
        Assert.Equal(_nFlags, Ints(t, 1, 3)[5]);
        t.delete();

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        Assert.Equal((_bHighlighted, _bShowInfo), (Table[0][0].bHighlighted, Table[0][0].bShowInfo));
    }

    /// <summary>
    /// From index 6 the block holds the number of points, then x and z of each in thousandths: (3,
    /// 0, 4) becomes 3000, 4000. The height is not stored, and the last int stays 0.
    /// </summary>
    [Fact]
    public void A_line_stores_its_two_extra_points_after_the_count()
    {
        Line(Vector3.Zero, 0);
        Table[0][0].av3PosEx = [new(3, 0, 4), new(5, 0, 6)];
        var t = Saved();
        var block = Ints(t, 1, 3);
        t.delete();
        Assert.Equal(SceneFile.BlockInts, block.Length);
        Assert.Equal([2, 3000, 4000, 5000, 6000, 0], block[6..]);

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        Assert.Equal([new(3, 0, 4), new(5, 0, 6)], Table[0][0].av3PosEx!);
    }

    /// <summary>
    /// Each step takes two sequences, a count and its blocks. With two steps these are 2 to 5, so
    /// the text count moves to 6, followed by the place in 7 and the text in 8. The place is step,
    /// then position: b is second in step 1, hence 1, 1.
    /// </summary>
    [Fact]
    public void Texts_follow_the_step_blocks_with_their_step_and_position()
    {
        var a = Player(Vector3.Zero, 0);
        var b = Player(Vector3.One, 0);
        Place(a, new Vector3(2, 0, 2), 1);
        Place(b, new Vector3(3, 0, 3), 1);
        Table[1][1].strMsg = "run";
        var t = Saved();
        Assert.Equal([2], Ints(t, 1, 1));
        Assert.Equal([2], Ints(t, 1, 4));
        Assert.Equal([1], Ints(t, 1, 6));
        Assert.Equal([1, 1], Ints(t, 1, 7));
        Assert.True(t.get_string(1, 8, out var text));
        Assert.Equal("run", text);
        t.delete();

        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        // An entry without a text loads as null, not as an empty string.
        Assert.Equal([null, "run"], Table[1].Select(e => e.strMsg));
    }

    /// <summary>A main camera, so the 2D camera position is kept and restored.</summary>
    private static void MainCamera() => UxCamera.m_cam = new Node(UxCamera.MainCameraName).AddComponent<Camera>();

    /// <summary>
    /// Saves a view with distinct values, resets everything and loads, so a value that comes back
    /// must have come from the file.
    /// </summary>
    [Fact]
    public void The_view_and_the_current_step_come_back_through_the_camera()
    {
        MainCamera();
        var a = Player(Vector3.Zero, 0);
        Place(a, Vector3.One, 1);
        Place(a, Vector3.UnitX, 2);
        Scene.TimeTableStepCurSet(2);
        UxCamera.Camera2DPosSet(new Vector3(4, 30, -2));
        UxCamera.CameraLookModeSet(3, a);
        UxCamera.Camera3DForwardSet(new Vector3(0, -0.6f, 0.8f), new Vector3(12, 0, -7));
        UxCamera.m_fDistCam = 42;
        var path = PathOf("view.scene");
        Assert.Equal(1, Scene.FileSave(path));

        AppState.Reset();
        // The camera is set up again before the load, since the 2D position needs one to be
        // restored into.
        MainCamera();
        Assert.Equal(1, Scene.FileLoad(path));
        Assert.Equal(2, Scene.ms_nCurTimeStep);
        Assert.Equal(new Vector3(4, 30, -2), UxCamera.Camera2DPosGet());
        // The look mode and the object it follows return in two places, the camera and the last
        // selected id.
        Assert.Equal((3, a), (UxCamera.m_nCamMode, Scene.ms_nSelectLastID));
        Assert.Equal(new Vector3(0, -0.6f, 0.8f), UxCamera.Camera3DForwardGet(out var offset));
        Assert.Equal(new Vector3(12, 0, -7), offset);
        Assert.Equal(42, UxCamera.m_fDistCam);
        // The flag asks for a rebuild, which has to derive the play times that the file does not
        // hold.
        Assert.True(Scene.ms_bTimeTableUpdate);
    }

    /// <summary>
    /// Row 4 ends after three float sequences: direction, 2D position and distance. The missing
    /// step counts as 0 for both the current and the selected step, while the missing look mode
    /// leaves the 2 set before the load.
    /// </summary>
    [Fact]
    public void A_file_without_the_step_is_older_opens_at_step_0_and_keeps_the_look_mode()
    {
        using var t = new SceneTable().Board((1001, 2));
        t.Row(4).Floats(4, 0, -1, 0).Floats(4, 1, 2, 3).Floats(4, 9);
        var path = t.Save(PathOf("old.scene"));
        UxCamera.CameraLookModeSet(2, -1);
        Scene.ms_nCurTimeStep = Scene.ms_nSelTimestep = 5;

        Assert.Equal(1, Scene.FileLoad(path));
        Assert.Equal((0, 0, 2), (Scene.ms_nCurTimeStep, Scene.ms_nSelTimestep, UxCamera.m_nCamMode));
        Assert.Equal(9, UxCamera.m_fDistCam);
    }

    /// <summary>
    /// The limit for x and z is 500 either way: 500 and -500 stay, while 600 and -501 do not. One
    /// bad component zeroes the whole offset, but the file still opens, unlike one whose 2D
    /// position is not a number.
    /// </summary>
    [Theory]
    [InlineData(600, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, -501, 0, 0, 0)]
    [InlineData(float.NaN, 0, 0, 0, 0, 0)]
    [InlineData(500, 7, -500, 500, 7, -500)]
    public void An_offset_off_the_pitch_loads_as_zero(float _x, float _y, float _z, float _ex, float _ey, float _ez)
    {
        using var t = new SceneTable().Board((1001, 2));
        t.Row(4).Floats(4, 0, -1, 0).Floats(4, 0, 30, 0).Floats(4, 10).Ints(4, 0).Floats(4, _x, _y, _z);
        Assert.Equal(1, Scene.FileLoad(t.Save(PathOf("offset.scene"))));
        UxCamera.Camera3DForwardGet(out var offset);
        Assert.Equal(new Vector3(_ex, _ey, _ez), offset);
        Assert.Equal((1, -1), (UxCamera.m_nCamMode, -1));
    }

    /// <summary>
    /// The highest id comes first in the file, so a counter set from the last object, 1002, would
    /// fail here. The next player created must then get an id no loaded object has.
    /// </summary>
    [Fact]
    public void Loading_raises_the_id_counter_above_the_file_objects()
    {
        using var t = new SceneTable().Board((1005, 2), (1002, 3));
        Assert.Equal(1, Scene.FileLoad(t.Save(PathOf("ids.scene"))));
        Assert.True(Scene.ms_nObjectSerial >= 1006);
        Assert.True(Player(Vector3.Zero, 0) >= 1007);
    }

    /// <summary>
    /// Covers the repairs a load makes instead of refusing: doubles and entries without an object
    /// are dropped, and texts whose place no longer exists are ignored. Names go to the objects
    /// that are left, in order, so 1002 gets the second name, Bo, although it was third in the
    /// file.
    /// </summary>
    [Fact]
    public void Inconsistent_content_is_repaired_the_first_one_winning()
    {
        using var t = new SceneTable();
        // objects: 1001 twice (the second a line), 1002
        t.Row(0).Ints(0, 3).Ints(0, 7, 2, 1001, 0, 8, 6, 1001, 0, 4, 3, 1002, 0);
        // one step: 1001 twice, 1003 without an object, 1002
        t.Row(1).Ints(1, 1).Ints(1, 4).Ints(1, [.. SceneTable.Block(1001, 1000, 0), .. SceneTable.Block(1001, 2000, 0),
            .. SceneTable.Block(1003, 0, 0), .. SceneTable.Block(1002, 3000, 0)]);
        // texts: on 1002 (position 1 once 1001's double and 1003 are gone), and on positions that are gone
        t.Ints(1, 3).Ints(1, 0, 1).Text(1, "pass").Ints(1, 0, 3).Text(1, "lost").Ints(1, 4, 0).Text(1, "none");
        t.Row(2).Ints(2, 4).Ints(2, 5, 5, 6, 5).Ints(2, 2).Ints(2, 9, 9);
        t.Row(3).Ints(3, 3).Text(3, "Ann").Text(3, "Bo").Text(3, "Cy");

        Assert.Equal(1, Scene.FileLoad(t.Save(PathOf("repair.scene"))));
        Assert.Equal([(1001, 2, "Ann"), (1002, 3, "Bo")], Scene.ms_stlVCtrInfo.Select(i => (i.nID, i.nType, i.strName)));
        Assert.Equal([[1001, 1002]], Ids());
        // The first block of 1001, at 1000 thousandths, wins over the second at 2000.
        Assert.Equal(1, Table[0][0].v3Pos.X);
        Assert.Equal([null, "pass"], Table[0].Select(e => e.strMsg));
        // Repeated numbers fall out and the top-up adds to the end: 5, 5, 6, 5 begins 5, 6, and 9,
        // 9 begins 9, 1.
        Assert.Equal([5, 6], Scene.ms_astlVCurBackNum[0].Take(2));
        Assert.Equal([9, 1], Scene.ms_astlVCurBackNum[1].Take(2));
        Assert.Equal(Scene.ms_nNumOfTeam - 1, Scene.ms_astlVCurBackNum[0].Count);
    }

    /// <summary>
    /// One bad side replaces both: 100000 by 64 gives 105 by 68, not 105 by 64. Zero, negative,
    /// infinite and not-a-number sizes are treated alike, and null stands for a file that has no
    /// pitch sequence.
    /// </summary>
    [Theory]
    [InlineData(null, null, 105, 68)]
    [InlineData(40f, 20f, 40, 20)]
    [InlineData(0f, 68f, 105, 68)]
    [InlineData(-105f, 68f, 105, 68)]
    [InlineData(float.PositiveInfinity, 68f, 105, 68)]
    [InlineData(105f, float.NaN, 105, 68)]
    [InlineData(100000f, 64f, 105, 68)]
    public void The_pitch_size_after_the_view_falls_back_to_105_by_68(float? _fLength, float? _fWidth, float _fEL, float _fEW)
    {
        using var t = new SceneTable().Board((1001, 2));
        // Sequences 1 to 7 in their fixed order: direction, 2D position, distance, step, offset,
        // look mode and followed id. The pitch size can only come after all of them.
        t.Row(4).Floats(4, 0, -1, 0).Floats(4, 0, 30, 0).Floats(4, 10).Ints(4, 0).Floats(4, 0, 0, 0).Ints(4, 1).Ints(4, -1);
        if (_fLength is { } l)
            t.Floats(4, l, _fWidth!.Value);
        // Set to a size that no case expects, so a load that left the pitch alone would fail even
        // where the default is due.
        Scene.ms_fPitchLength = Scene.ms_fPitchWidth = 50;
        Assert.Equal(1, Scene.FileLoad(t.Save(PathOf("pitch.scene"))));
        Assert.Equal((_fEL, _fEW), (Scene.ms_fPitchLength, Scene.ms_fPitchWidth));
    }

    [Fact]
    public void A_futsal_pitch_saves_after_the_view_items_and_loads_back()
    {
        Player(Vector3.Zero, 0);
        Scene.ms_fPitchLength = 40;
        Scene.ms_fPitchWidth = 20;
        var t = Saved();
        // Sequence 7, the followed id, has to be there even though no view was set, because the
        // pitch is found by its position.
        Assert.True(t.get_int(4, 7, out _));
        Assert.True(t.get_float(4, SceneFile.PitchSequence, out var pitch));
        t.delete();
        Assert.Equal([40f, 20f], pitch!);
        Scene.Reset();
        Assert.Equal(1, Scene.FileLoad(PathOf("raw.scene")));
        Assert.Equal((40f, 20f), (Scene.ms_fPitchLength, Scene.ms_fPitchWidth));
    }

    /// <summary>
    /// Each case breaks one rule on an empty table. The int 22 unpacks to kind 2 with model 2. A
    /// block must have 12 ints, of which index 6 may announce at most two extra points, as there is
    /// room for no more. The coordinate 1,000,001 is one thousandth beyond a kilometre.
    /// </summary>
    public static TheoryData<string, Action<SceneTable>> Refused => new()
    {
        { "no rows", _ => { } },
        { "object count above the list", t => t.Row(0).Ints(0, 2).Ints(0, 0, 2, 1001, 0) },
        { "object count negative", t => t.Row(0).Ints(0, -1).Ints(0) },
        { "object of an unknown kind", t => t.Row(0).Ints(0, 1).Ints(0, 0, 4, 1001, 0).Row(1).Ints(1, 0).Ints(1, 0) },
        { "goalkeeper model 2", t => t.Row(0).Ints(0, 1).Ints(0, 0, 22, 1001, 0).Row(1).Ints(1, 0).Ints(1, 0) },
        { "no timetable", t => t.Row(0).Ints(0, 0).Ints(0) },
        { "step count above the steps", t => t.Row(0).Ints(0, 0).Ints(0).Row(1).Ints(1, 2).Ints(1, 0).Ints(1) },
        { "block of the wrong length", t => t.Row(0).Ints(0, 0).Ints(0).Row(1).Ints(1, 1).Ints(1, 1).Ints(1, 1001, 0, 0) },
        { "three extra points", t => t.Row(0).Ints(0, 1).Ints(0, 0, 2, 1001, 0).Row(1).Ints(1, 1).Ints(1, 1).Ints(1, [1001, 0, 0, 0, 0, 0, 3, 0, 0, 0, 0, 0]).Ints(1, 0) },
        { "point beyond a kilometre", t => t.Row(0).Ints(0, 1).Ints(0, 0, 2, 1001, 0).Row(1).Ints(1, 1).Ints(1, 1).Ints(1, SceneTable.Block(1001, 1_000_001, 0)).Ints(1, 0) },
        { "text without its place", t => t.Row(0).Ints(0, 0).Ints(0).Row(1).Ints(1, 0).Ints(1, 1).Text(1, "x") },
        { "view without its position", t => t.Board((1001, 2)).Row(4).Floats(4, 0, -1, 0) },
        { "view not a number", t => t.Board((1001, 2)).Row(4).Floats(4, 0, -1, 0).Floats(4, float.NaN, 30, 0).Floats(4, 10) },
    };

    /// <summary>
    /// A load has to check the whole file before it changes anything. The board, undo stack,
    /// selection, pitch and camera are given values of their own first, so a load that resets early
    /// and then refuses is caught by the snapshot.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_does_not_hold_together_leaves_everything_as_it_was(string _strCase, Action<SceneTable> _build)
    {
        var a = Player(new Vector3(1, 0, 1), 0);
        Scene.m_ActorStack.Do(new ActorCutter());
        Scene.TimeTablePlayerCurSet(a);
        Scene.ms_fPitchLength = 40;
        UxCamera.Camera3DForwardSet(Vector3.UnitZ, Vector3.UnitX);
        using var t = new SceneTable();
        _build(t);
        var before = SceneState.Snapshot();
        // Assert.True is used because it takes a message, which names the failing case.
        Assert.True(Scene.FileLoad(t.Save(PathOf("bad.scene"))) == 0, _strCase);
        Assert.Equal(before, SceneState.Snapshot());
    }

    [Fact]
    public void An_unreadable_file_leaves_everything_as_it_was()
    {
        Player(new Vector3(1, 0, 1), 0);
        Scene.m_ActorStack.Do(new ActorCutter());
        var before = SceneState.Snapshot();
        var path = PathOf("torn.scene");
        // Cuts the last three bytes off a complete save, so the file begins well and ends too
        // early.
        File.WriteAllBytes(path, [.. File.ReadAllBytes(SavedPath())[..^3]]);
        Assert.Equal(0, Scene.FileLoad(path));
        Assert.Equal(0, Scene.FileLoad(PathOf("missing.scene")));
        Assert.Equal(before, SceneState.Snapshot());
    }

    /// <summary>
    /// Saves the board as it is at the moment of the call, under one fixed name, so a second call
    /// replaces the first file.
    /// </summary>
    private string SavedPath()
    {
        var p = PathOf("whole.scene");
        Assert.Equal(1, Scene.FileSave(p));
        return p;
    }

    /// <summary>
    /// Two targets that cannot be written: a path that uses a file as its folder, and a path that
    /// is itself a folder. The board has gained a player by then, so unchanged bytes show that the
    /// old file was not touched.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_write_gives_0_and_keeps_the_old_file()
    {
        var path = SavedPath();
        var old = File.ReadAllBytes(path);
        Player(Vector3.One, 0);
        Assert.Equal(0, Scene.FileSave(Path.Combine(path, "inside.scene")));
        Directory.CreateDirectory(PathOf("dir.scene"));
        Assert.Equal(0, Scene.FileSave(PathOf("dir.scene")));
        Assert.Equal(old, File.ReadAllBytes(path));
        // Lists files only, so dir.scene does not count, and a temporary file left behind by a
        // failed save would show up.
        Assert.Equal(["whole.scene"], Directory.GetFiles(m_strDir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The result is 0 for a file with another extension, for a missing one and for a path that
    /// ends in a separator. Only the real scene file gives 1 and goes.
    /// </summary>
    [Fact]
    public void Delete_removes_only_an_existing_scene_file()
    {
        var scene = SavedPath();
        var other = PathOf("notes.txt");
        File.WriteAllText(other, "keep");
        Assert.Equal(0, Scene.FileDelete(other));
        Assert.Equal(0, Scene.FileDelete(PathOf("missing.scene")));
        Assert.Equal(0, Scene.FileDelete(PathOf("dir.scene") + Path.DirectorySeparatorChar));
        Assert.Equal(1, Scene.FileDelete(scene));
        Assert.False(File.Exists(scene));
        Assert.True(File.Exists(other));
    }

    /// <summary>
    /// A new id gives -1 and takes the next position, and a repeated one gives the position it
    /// first took: 7 and 9 take 0 and 1, so meeting them again returns 0 and 1. Clearing forgets
    /// the ids, so 7 is new again.
    /// </summary>
    [Fact]
    public void The_duplicate_filter_gives_the_position_of_an_id_met_before()
    {
        Assert.Null(Scene.ms_stlVIDKeeper);
        Scene._IDKeeperClear();
        Assert.Equal([-1, -1, 0, 1, -1], new[] { 7, 9, 7, 9, 3 }.Select(Scene._IDKeeperAdd));
        Scene._IDKeeperClear();
        Assert.Equal(-1, Scene._IDKeeperAdd(7));
    }

    /// <summary>
    /// The board has 22 players in 60 steps, 1320 entries. Keeping it from each of the 50 loads
    /// would hold 66,000 entries, which passes the 64 KB limit even at one byte each.
    /// </summary>
    [Fact]
    public void Loading_again_and_again_keeps_no_memory_beyond_the_board()
    {
        var rng = new Random(3);
        var ids = Enumerable.Range(0, 22).Select(p => Player(new Vector3(rng.Next(-50, 50), 0, rng.Next(-30, 30)), 0)).ToArray();
        for (var s = 1; s < 60; s++)
            foreach (var id in ids)
                Place(id, new Vector3(rng.Next(-50, 50), 0, rng.Next(-30, 30)), s);
        var path = SavedPath();
        // The first loads are not measured, so memory that is taken once and then reused does not
        // count as growth.
        for (var i = 0; i < 5; i++)
            Assert.Equal(1, Scene.FileLoad(path));
        // The full collection removes garbage first, so the difference shows only what is still
        // referenced.
        var settled = GC.GetTotalMemory(forceFullCollection: true);
        for (var i = 0; i < 50; i++)
            Assert.Equal(1, Scene.FileLoad(path));
        var grown = GC.GetTotalMemory(forceFullCollection: true) - settled;
        Assert.True(grown < 64 * 1024, $"50 loads kept {grown} bytes");
    }
}

using System.Numerics;

namespace PlxBoard;

/// <summary>
/// The rows of a ".scene" table: <see cref="Write"/> lays the board out as rows 0 to 4 and 6 to 7, <see cref="Read"/> reads
/// a whole table into a <see cref="SceneFileContent"/> without touching the board, repairing what the format
/// allows to repair and refusing a table whose rows do not hold together.
/// </summary>
public static class SceneFile
{
    public const int Version = 20190220;
    public const int VersionOld = 20190219;

    /// <summary>Ints per timetable entry.</summary>
    public const int BlockInts = 12;

    /// <summary>Extra points an entry block holds.</summary>
    public const int ExtraMax = 2;

    /// <summary>Row 4 sequence after the view items: the pitch's [length, width].</summary>
    public const int PitchSequence = 8;

    // limits that keep a damaged file from making a board nothing can draw
    public const int ObjectsMax = 2000;
    public const int StepsMax = 10000;
    public const float CoordinateMax = 1000;
    public const float PitchSideMin = 1;
    public const float PitchSideMax = 1000;
    public const float OffsetMax = 500;

    private const int RowObjects = 0, RowTable = 1, RowPools = 2, RowNames = 3, RowView = 4;

    /// <summary>Rows after the view, which older readers pass over: the play's loop and speed, the run speeds.</summary>
    public const int RowPlayback = 6, RowRunSpeed = 7;

    /// <summary>
    /// Row 5, after the rows every reader knows: sequence 1 holds [home slots, away slots, overlay switches] (slots
    /// 0 for a team without its own formation, the switches one bit per overlay), sequence 2 the slots' depth and
    /// side, two floats a slot, home first; it is left out when neither team has its own formation.
    /// </summary>
    public const int RowTactics = 5;

    /// <summary>The table's indexes of the four columns.</summary>
    private readonly struct Columns(StateDStructure _t)
    {
        public readonly int Key = _t.get_index(StateManager.hash("nKey"));
        public readonly int Int = _t.get_index(StateManager.hash("FileInt_anV"));
        public readonly int Text = _t.get_index(StateManager.hash("FileString_strV"));
        public readonly int Float = _t.get_index(StateManager.hash("FileFloat_afV"));
    }

    /// <summary>
    /// Fixed point: thousandths, truncated toward zero. The nudge of a twentieth of a thousandth is larger than a
    /// float's error at board sizes, so a loaded value (n / 1000 as a float) saves back as n, not n − 1.
    /// </summary>
    public static int Fixed(float _fValue)
    {
        var v = _fValue * 1000.0;
        return (int)Math.Clamp(v + (v < 0 ? -FixedNudge : FixedNudge), int.MinValue, int.MaxValue);
    }

    private const double FixedNudge = 0.05;

    public static float Unfixed(int _nValue) => _nValue / 1000f;

    // --- save ------------------------------------------------------------------------------

    /// <summary>
    /// Adds rows 0 to 4 of the board and the view as they are now, then the tactics, the play settings and the run
    /// speeds (rows 5 to 7); false when the table refused an entry.
    /// </summary>
    public static bool Write(StateDStructure _t) =>
        Write(_t, Scene.ms_stlVCtrInfo, Scene.ms_stlVstlVtimeTable, Scene.ms_astlVCurBackNum) & ViewWrite(_t)
        & TacticsWrite(_t, new Columns(_t)) & PlaybackWrite(_t, Scene.ms_stlVstlVtimeTable);

    /// <summary>
    /// Adds rows 0 to 3 of a board given by its parts (no view row: it opens in the default view). Touches no
    /// class-level state, so a board built off the board (an example play) is written with the same writer.
    /// </summary>
    public static bool Write(StateDStructure _t, List<CtrInfo> objects, List<List<CtrPoint>> table, List<int>[] pools)
    {
        var c = new Columns(_t);
        var ok = true;

        ok &= Key(_t, c, RowObjects);
        ok &= _t.add_int(RowObjects, c.Int, [objects.Count]);
        var packed = new int[4 * objects.Count];
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            packed[4 * i] = o.nBacknumber;
            packed[4 * i + 1] = o.nType + 10 * o.nModel;
            packed[4 * i + 2] = o.nID;
            packed[4 * i + 3] = o.nTimeStepFirst;
        }
        ok &= _t.add_int(RowObjects, c.Int, packed);

        ok &= Key(_t, c, RowTable);
        ok &= _t.add_int(RowTable, c.Int, [table.Count]);
        var texts = 0;
        foreach (var step in table)
        {
            ok &= _t.add_int(RowTable, c.Int, [step.Count]);
            var block = new int[BlockInts * step.Count];
            for (var j = 0; j < step.Count; j++)
            {
                BlockWrite(step[j], block.AsSpan(BlockInts * j, BlockInts));
                if (step[j].strMsg is not null)
                    texts++;
            }
            ok &= _t.add_int(RowTable, c.Int, block);
        }
        ok &= _t.add_int(RowTable, c.Int, [texts]);
        for (var s = 0; s < table.Count; s++)
            for (var j = 0; j < table[s].Count; j++)
                if (table[s][j].strMsg is { } msg)
                {
                    ok &= _t.add_int(RowTable, c.Int, [s, j]);
                    ok &= _t.add_string(RowTable, c.Text, msg);
                }

        ok &= Key(_t, c, RowPools);
        foreach (var pool in pools)
        {
            ok &= _t.add_int(RowPools, c.Int, [pool.Count]);
            ok &= _t.add_int(RowPools, c.Int, [.. pool]);
        }

        ok &= Key(_t, c, RowNames);
        ok &= _t.add_int(RowNames, c.Int, [objects.Count]);
        foreach (var o in objects)
            ok &= _t.add_string(RowNames, c.Text, o.strName ?? "");
        return ok;
    }

    private static bool ViewWrite(StateDStructure _t)
    {
        var c = new Columns(_t);
        var ok = Key(_t, c, RowView);
        var forward = UxCamera.Camera3DForwardGet(out var offset);
        ok &= _t.add_vector3(RowView, c.Float, forward);
        ok &= _t.add_vector3(RowView, c.Float, UxCamera.Camera2DPosGet());
        ok &= _t.add_float(RowView, c.Float, [UxCamera.m_fDistCam]);
        ok &= _t.add_int(RowView, c.Int, [Scene.ms_nCurTimeStep]);
        ok &= _t.add_vector3(RowView, c.Float, offset);
        var mode = UxCamera.CameraLookModeGet(out var look);
        ok &= _t.add_int(RowView, c.Int, [mode]);
        ok &= _t.add_int(RowView, c.Int, [look]);
        ok &= _t.add_float(RowView, c.Float, [Scene.ms_fPitchLength, Scene.ms_fPitchWidth]);
        return ok;
    }

    private static bool PlaybackWrite(StateDStructure _t, List<List<CtrPoint>> table)
    {
        var c = new Columns(_t);
        var ok = Key(_t, c, RowPlayback);
        ok &= _t.add_int(RowPlayback, c.Int, [Scene.ms_bPlayLoop ? 1 : 0, Scene.ms_nLoopFrom, Scene.ms_nLoopTo]);
        ok &= _t.add_float(RowPlayback, c.Float, [Scene.PlaySpeedGet()]);

        // [step, position in the step, speed] of every entry that runs at another speed than the player's own
        var runs = new List<int>();
        for (var s = 0; s < table.Count; s++)
            for (var j = 0; j < table[s].Count; j++)
                if (table[s][j].nRunSpeed != 0)
                    runs.AddRange([s, j, table[s][j].nRunSpeed]);
        ok &= Key(_t, c, RowRunSpeed);
        ok &= _t.add_int(RowRunSpeed, c.Int, [runs.Count / 3]);
        ok &= _t.add_int(RowRunSpeed, c.Int, [.. runs]);
        return ok;
    }

    private static bool TacticsWrite(StateDStructure _t, Columns _c)
    {
        var ok = Key(_t, _c, RowTactics);
        var own = Formation.ms_aOwn;
        ok &= _t.add_int(RowTactics, _c.Int, [own[0]?.Count ?? 0, own[1]?.Count ?? 0, Overlay.Bits()]);
        var slots = new List<float>();
        foreach (var shape in own)
            if (shape is not null)
                foreach (var v in shape.m_av2Slots)
                {
                    slots.Add(v.X);
                    slots.Add(v.Y);
                }
        if (slots.Count > 0)
            ok &= _t.add_float(RowTactics, _c.Float, [.. slots]);
        return ok;
    }

    private static bool Key(StateDStructure _t, Columns _c, int _nRow) => _t.add_int(_nRow, _c.Key, [_nRow]);

    private static void BlockWrite(CtrPoint _e, Span<int> _block)
    {
        _block[0] = _e.nID;
        _block[1] = Fixed(_e.v3Pos.X);
        _block[2] = Fixed(_e.v3Pos.Z);
        _block[3] = _e.nBall;
        _block[4] = _e.nType;
        _block[5] = (_e.bHighlighted ? 1 : 0) + (_e.bShowInfo ? 2 : 0);
        var ex = _e.av3PosEx;
        var k = ex is null ? 0 : Math.Min(ex.Length, ExtraMax);
        _block[6] = k;
        for (var j = 0; j < k; j++)
        {
            _block[7 + 2 * j] = Fixed(ex![j].X);
            _block[8 + 2 * j] = Fixed(ex[j].Z);
        }
    }

    // --- load ------------------------------------------------------------------------------

    /// <summary>
    /// Reads the whole table. Null and the reason in <paramref name="_strError"/> when rows 0 or 1 are missing or
    /// do not agree with their counts, or a value lies outside what a board can hold.
    /// </summary>
    public static SceneFileContent? Read(StateDStructure _t, out string? _strError) => Read(_t, s_boardKeeper, out _strError);

    /// <summary>
    /// <see cref="Read"/> with a duplicate filter of its own instead of the board's: touches no class-level state, so
    /// it may run on any thread (the archive checks uploads with it while the board runs).
    /// </summary>
    public static SceneFileContent? ReadDetached(StateDStructure _t, out string? _strError)
    {
        var ids = new List<int>();
        int Clear()
        {
            ids.Clear();
            return 1;
        }
        int Add(int _nID)
        {
            var i = ids.IndexOf(_nID);
            if (i < 0)
                ids.Add(_nID);
            return i;
        }
        return Read(_t, new IdFilter(Clear, Add), out _strError);
    }

    /// <summary>The duplicate filter: clear, and add (the id's position when listed already, else −1).</summary>
    private readonly record struct IdFilter(Func<int> Clear, Func<int, int> Add);

    private static readonly IdFilter s_boardKeeper = new(Scene._IDKeeperClear, Scene._IDKeeperAdd);

    private static SceneFileContent? Read(StateDStructure _t, IdFilter _ids, out string? _strError)
    {
        var r = new Reader(_t);
        var f = new SceneFileContent();
        _strError = ObjectsRead(ref r, f, _ids) ?? TableRead(ref r, f, _ids);
        if (_strError is not null)
            return null;
        PoolsRead(ref r, f);
        NamesRead(ref r, f);
        _strError = ViewRead(ref r, f);
        if (_strError is not null)
            return null;
        PlaybackRead(ref r, f);
        RunSpeedsRead(ref r, f);
        TacticsRead(ref r, f);
        return f;
    }

    private static string? ObjectsRead(ref Reader r, SceneFileContent f, IdFilter _ids)
    {
        if (!r.Count(RowObjects, 1, ObjectsMax, out var n))
            return "no object count";
        if (r.Ints(RowObjects, 2) is not { } packed || packed.Length != 4 * n)
            return "the object list does not match its count";
        _ids.Clear();
        for (var i = 0; i < n; i++)
        {
            var v = packed[4 * i + 1];
            var type = v - 10 * (int)Math.Floor(v / 10.0);
            var model = (v - type) / 10;
            if (type is (int)Scene.SceneType.None or (int)Scene.SceneType.Ground or >= (int)Scene.SceneType.TypeMax || model is not (0 or 1))
                return $"object {i} has the unknown kind {v}";
            var id = packed[4 * i + 2];
            if (_ids.Add(id) != -1)
                continue;
            f.stlVCtrInfo.Add(new CtrInfo { nBacknumber = packed[4 * i], nType = type, nModel = model, nID = id, nTimeStepFirst = packed[4 * i + 3] });
            f.stlVIDs.Add(id);
        }
        return null;
    }

    private static string? TableRead(ref Reader r, SceneFileContent f, IdFilter _ids)
    {
        if (!r.Count(RowTable, 1, StepsMax, out var steps))
            return "no step count";
        var known = new HashSet<int>(f.stlVIDs);
        for (var s = 0; s < steps; s++)
        {
            if (!r.Count(RowTable, 2 + 2 * s, int.MaxValue / BlockInts, out var n))
                return $"step {s} has no entry count";
            if (r.Ints(RowTable, 3 + 2 * s) is not { } block || block.Length != BlockInts * n)
                return $"step {s} does not match its entry count";
            _ids.Clear();
            var step = new List<CtrPoint>(n);
            for (var j = 0; j < n; j++)
            {
                var b = block.AsSpan(BlockInts * j, BlockInts);
                if (EntryRead(b) is not { } e)
                    return $"entry {j} of step {s} is out of range";
                if (_ids.Add(e.nID) == -1 && known.Contains(e.nID))
                    step.Add(e);
            }
            f.stlVstlVtimeTable.Add(step);
        }
        var textAt = 2 + 2 * steps;
        if (!r.Count(RowTable, textAt, int.MaxValue, out var texts))
            return "no text count";
        for (var m = 0; m < texts; m++)
        {
            if (r.Ints(RowTable, textAt + 1 + 2 * m) is not [var s, var j] || !r.Text(RowTable, textAt + 2 + 2 * m, out var msg))
                return $"text {m} is incomplete";
            if (s >= 0 && s < f.stlVstlVtimeTable.Count && j >= 0 && j < f.stlVstlVtimeTable[s].Count)
                f.stlVstlVtimeTable[s][j].strMsg = msg;
        }
        return null;
    }

    private static CtrPoint? EntryRead(ReadOnlySpan<int> b)
    {
        var k = b[6];
        if (k is < 0 or > ExtraMax || !InRange(b[1]) || !InRange(b[2]) || b[5] is < 0 or > 3)
            return null;
        var e = new CtrPoint
        {
            nID = b[0],
            v3Pos = new Vector3(Unfixed(b[1]), 0, Unfixed(b[2])),
            nBall = b[3],
            nType = b[4],
        };
        var flags = b[5];
        if (flags > 1)
        {
            e.bShowInfo = true;
            flags -= 2;
        }
        e.bHighlighted = flags == 1;
        if (k > 0)
        {
            e.av3PosEx = new Vector3[k];
            for (var j = 0; j < k; j++)
            {
                if (!InRange(b[7 + 2 * j]) || !InRange(b[8 + 2 * j]))
                    return null;
                e.av3PosEx[j] = new Vector3(Unfixed(b[7 + 2 * j]), 0, Unfixed(b[8 + 2 * j]));
            }
        }
        return e;
    }

    private static bool InRange(int _nFixed) => Math.Abs((long)_nFixed) <= (long)(CoordinateMax * 1000);

    private static void PoolsRead(ref Reader r, SceneFileContent f)
    {
        for (var t = 0; t < 2; t++)
            if (r.Ints(RowPools, 2 + 2 * t) is { } numbers)
                foreach (var n in numbers)
                    if (!f.astlVPool[t].Contains(n))
                        f.astlVPool[t].Add(n);
    }

    private static void NamesRead(ref Reader r, SceneFileContent f)
    {
        if (r.Ints(RowNames, 1) is null)
            return;
        // an object without a name was written as an empty text
        for (var i = 0; i < f.stlVCtrInfo.Count; i++)
            if (r.Text(RowNames, 2 + i, out var name) && name!.Length > 0)
                f.stlVCtrInfo[i].strName = name;
    }

    private static string? ViewRead(ref Reader r, SceneFileContent f)
    {
        if (!r.Vector(RowView, 1, out var forward))
            return null;
        if (!r.Vector(RowView, 2, out var pos2D) || r.Floats(RowView, 3) is not [var dist, ..])
            return "the view is incomplete";
        if (!Finite(forward) || !Finite(pos2D) || !float.IsFinite(dist))
            return "the view holds a value that is not a number";
        var view = new SceneFileView { v3Forward = forward, v3Pos2D = pos2D, fDistCam = dist };
        if (r.Ints(RowView, 4) is [var step, ..])
        {
            view.nVersion = Version;
            view.nStep = step;
            if (r.Vector(RowView, 5, out var offset))
                view.v3Offset = offset;
            if (r.Ints(RowView, 6) is [var mode, ..])
            {
                view.nLookMode = mode;
                view.nLookID = r.Ints(RowView, 7) is [var id, ..] ? id : -1;
            }
            var o = view.v3Offset;
            if (o.X is < -OffsetMax or > OffsetMax || o.Z is < -OffsetMax or > OffsetMax || !Finite(o))
                view.v3Offset = Vector3.Zero;
        }
        f.view = view;
        if (r.Floats(RowView, PitchSequence) is [var length, var width] && PitchSideOk(length) && PitchSideOk(width))
            (f.fPitchLength, f.fPitchWidth) = (length, width);
        return null;
    }

    /// <summary>The loop and the speed; a file without them (older) plays the whole play without a loop.</summary>
    private static void PlaybackRead(ref Reader r, SceneFileContent f)
    {
        if (r.Ints(RowPlayback, 1) is [var on, var from, var to] && on is 0 or 1 && from is >= 0 and < StepsMax && to is >= -1 and < StepsMax)
            (f.play.bLoop, f.play.nLoopFrom, f.play.nLoopTo) = (on == 1, from, to);
        if (r.Floats(RowPlayback, 2) is [var speed] && Scene.PlaySpeedIndexOf(speed) is >= 0 and var index)
            f.play.nPlaySpeed = index;
    }

    /// <summary>Run speeds of the entries; one that finds no entry or names no speed is passed over.</summary>
    private static void RunSpeedsRead(ref Reader r, SceneFileContent f)
    {
        if (r.Ints(RowRunSpeed, 2) is not { } runs || runs.Length % 3 != 0)
            return;
        var table = f.stlVstlVtimeTable;
        for (var i = 0; i + 2 < runs.Length; i += 3)
        {
            var (s, j, speed) = (runs[i], runs[i + 1], runs[i + 2]);
            if (s >= 0 && s < table.Count && j >= 0 && j < table[s].Count && Scene.RunSpeedValid(speed))
                table[s][j].nRunSpeed = speed;
        }
    }

    /// <summary>
    /// Row 5 when it holds together; a file without it (or with one that does not) opens with no own formations
    /// and the overlays as they are, since the board itself is whole without it.
    /// </summary>
    private static void TacticsRead(ref Reader r, SceneFileContent f)
    {
        if (r.Ints(RowTactics, 1) is not [var home, var away, var flags, ..] || !SlotsOk(home) || !SlotsOk(away))
            return;
        var slots = home + away > 0 ? r.Floats(RowTactics, 2) : [];
        if (slots is null || slots.Length != 2 * (home + away))
            return;
        for (var i = 0; i < slots.Length; i += 2)
            if (!(slots[i] is >= 0 and <= 1) || !(slots[i + 1] is >= -1 and <= 1))
                return;
        f.play.aOwn[0] = Shape(slots.AsSpan(0, 2 * home));
        f.play.aOwn[1] = Shape(slots.AsSpan(2 * home));
        f.play.nOverlays = flags & ((1 << Overlay.Kinds) - 1);
    }

    private static bool SlotsOk(int _n) => _n is 0 or FormationShape.Players;

    private static FormationShape? Shape(ReadOnlySpan<float> _afSlots)
    {
        if (_afSlots.Length == 0)
            return null;
        var points = new Vector2[_afSlots.Length / 2];
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector2(_afSlots[2 * i], _afSlots[2 * i + 1]);
        return new FormationShape("own", points);
    }

    private static bool PitchSideOk(float _f) => _f is >= PitchSideMin and <= PitchSideMax;

    private static bool Finite(Vector3 _v) => float.IsFinite(_v.X) && float.IsFinite(_v.Y) && float.IsFinite(_v.Z);

    /// <summary>Typed reads of a table; each gives null or false when the entry is missing or of another kind.</summary>
    private readonly ref struct Reader(StateDStructure _t)
    {
        private readonly StateDStructure m_t = _t;

        public int[]? Ints(int _nRow, int _nSequence) => m_t.get_int(_nRow, _nSequence, out var v) ? v : null;

        public float[]? Floats(int _nRow, int _nSequence) => m_t.get_float(_nRow, _nSequence, out var v) ? v : null;

        public bool Text(int _nRow, int _nSequence, out string? _strText) => m_t.get_string(_nRow, _nSequence, out _strText);

        public bool Vector(int _nRow, int _nSequence, out Vector3 _v3)
        {
            _v3 = default;
            return m_t.get_vector3(_nRow, _nSequence, ref _v3);
        }

        /// <summary>A one-int entry holding a count from 0 to <paramref name="_nMax"/>.</summary>
        public bool Count(int _nRow, int _nSequence, int _nMax, out int _nCount)
        {
            _nCount = Ints(_nRow, _nSequence) is [var n] ? n : -1;
            return _nCount >= 0 && _nCount <= _nMax;
        }
    }
}

/// <summary>A scene read from a file and not yet put on the board.</summary>
public sealed class SceneFileContent
{
    public readonly List<CtrInfo> stlVCtrInfo = [];
    public readonly List<int> stlVIDs = [];
    public readonly List<List<CtrPoint>> stlVstlVtimeTable = [];
    public readonly List<int>[] astlVPool = [[], []];
    public SceneFileView? view;
    public float fPitchLength = PitchModels.Length;
    public float fPitchWidth = PitchModels.Width;

    /// <summary>Rows 5 and 6: the play's loop and speed, the own formations and the overlay switches.</summary>
    public readonly BoardPlaySettings play = new();
}

/// <summary>The view items of row 4; version and step only when the file stores the step.</summary>
public sealed class SceneFileView
{
    public Vector3 v3Forward;
    public Vector3 v3Pos2D;
    public float fDistCam;
    public int nVersion = SceneFile.VersionOld;
    public int nStep;
    public Vector3 v3Offset;
    public int nLookMode = 1;
    public int nLookID = -1;
}

/*
 * Turns the bytes of a JSON board file into a BoardData in one pass from the root down. Parse
 * checks the size, opens the document and hands the root to Board, which runs one method per
 * section; those methods read each value through small checking helpers that take the value's path
 * along. A broken rule throws BadBoard at the spot, and Parse turns it into a null result with the
 * path and rule as text. Objects are read before steps, because step entries are matched against
 * the object ids, and steps before the current step, whose range depends on them.
 */
using System.Numerics;
using System.Text.Json;

namespace PlxBoard;

/// <summary>
/// Reads a board file into a <see cref="BoardData"/> and checks all of it: a file that breaks a rule is refused
/// with the place and the rule. Inconsistent content that a scene load repairs is repaired the same way:
/// a second entry of one object in a step and entries of ids without an object are dropped, and pool numbers
/// are de-duplicated.
/// </summary>
public static class BoardJsonReader
{
    /// <summary>
    /// 16 &lt;&lt; 20 is 16,777,216 bytes; Parse divides by 1 &lt;&lt; 20 again, so its message
    /// says 16 MB.
    /// </summary>
    public const int MaxBytes = 16 << 20;
    public const int MaxObjects = 1000;
    public const int MaxSteps = 1000;
    public const int MaxExtraPoints = 2;
    public const int MaxTextLength = 1000;
    public const float MaxCoordinate = 10000;
    public const float MinPitchSide = 10;
    public const float MaxPitchSide = 200;
    public const int MaxLookMode = 3;

    /// <summary>
    /// The types a file may give an object. The range check 0 … TypeMax alone would let other scene
    /// types through, so Objects looks each type up here. The refusal text there spells the numbers
    /// out by hand and must change with this list.
    /// </summary>
    private static readonly int[] s_anObjectTypes =
    [
        (int)Scene.SceneType.Ball, (int)Scene.SceneType.PlayerHome, (int)Scene.SceneType.PlayerAway,
        (int)Scene.SceneType.Circle, (int)Scene.SceneType.Line, (int)Scene.SceneType.Text,
    ];

    /// <summary>The overlay switches' names in "tactics", in the overlays' order.</summary>
    internal static readonly string[] s_astrOverlays = ["offside", "units", "runs"];

    /// <summary>
    /// The deepest valid nesting is six: root, steps, one step, entry, extra, point. A property
    /// that occurs twice in an object fails the parse itself, so no lookup has to decide which one
    /// counts.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        MaxDepth = 8,
        AllowDuplicateProperties = false,
    };

    /// <summary>The board in the bytes; null with the reason in <paramref name="_strError"/> when they are refused.</summary>
    public static BoardData? Parse(ReadOnlyMemory<byte> _bytes, out string? _strError)
    {
        _strError = null;
        // Tested before parsing, so an oversized file costs no parse.
        if (_bytes.Length > MaxBytes)
        {
            _strError = $"it is larger than {MaxBytes / (1 << 20)} MB";
            return null;
        }
        try
        {
            // The document is disposed on return. That works because the board takes only numbers,
            // strings and new arrays from it, no JsonElement.
            using var doc = JsonDocument.Parse(_bytes, s_options);
            return Board(doc.RootElement);
        }
        catch (JsonException e)
        {
            _strError = $"not JSON: {e.Message}";
        }
        catch (BadBoard e)
        {
            _strError = e.Message;
        }
        return null;
    }

    /// <summary>
    /// Carries a refusal from any depth straight to Parse, so the section methods need no error
    /// results.
    /// </summary>
    private sealed class BadBoard(string message) : Exception(message);

    private static BadBoard Bad(string _strPath, string _strWhat) => new($"{_strPath}: {_strWhat}");

    private static BoardData Board(JsonElement _root)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, and Parse
        // does not catch that; hence the kind is checked before the first lookup, here and in each
        // section.
        if (_root.ValueKind != JsonValueKind.Object)
            throw new BadBoard("not a board: the file must hold one JSON object");
        if (!_root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String ||
            format.GetString() != BoardJson.Format)
            throw new BadBoard($"not a board: \"format\" must be \"{BoardJson.Format}\"");
        // Format and version come before all content, so a newer file is reported as newer and not
        // as breaking some rule of this version.
        var version = Int(Required(_root, "version", "version"), "version", 1, int.MaxValue);
        if (version > BoardJson.Version)
            throw new BadBoard($"made by a newer PlxBoard (format version {version}; this one reads up to {BoardJson.Version})");

        var board = new BoardData();
        // Optional sections are skipped when absent, which leaves what BoardData starts with; a
        // section that is present must be complete in its required values.
        if (_root.TryGetProperty("pitch", out var pitch))
        {
            Kind(pitch, JsonValueKind.Object, "pitch");
            board.fPitchLength = Float(Required(pitch, "length", "pitch"), "pitch.length", MinPitchSide, MaxPitchSide);
            board.fPitchWidth = Float(Required(pitch, "width", "pitch"), "pitch.width", MinPitchSide, MaxPitchSide);
        }
        board.stlVCtrInfo = Objects(Required(_root, "objects", "the board"));
        board.stlVstlVtimeTable = Steps(Required(_root, "steps", "the board"), board.stlVCtrInfo);
        // With five steps the range is 0 … 4. With none, Math.Max keeps it at 0 … 0, so 0 is still
        // accepted.
        if (_root.TryGetProperty("currentStep", out var cur))
            board.nCurTimeStep = Int(cur, "currentStep", 0, Math.Max(0, board.stlVstlVtimeTable.Count - 1));
        if (_root.TryGetProperty("pools", out var pools))
        {
            Kind(pools, JsonValueKind.Object, "pools");
            // Index 0 is home and 1 is away, the same order as the own formations.
            board.astlVBackNum = [Pool(Required(pools, "home", "pools"), "pools.home"), Pool(Required(pools, "away", "pools"), "pools.away")];
        }
        if (_root.TryGetProperty("view", out var view))
            board.view = View(view);
        if (_root.TryGetProperty("playback", out var playback))
            Playback(playback, board);
        if (_root.TryGetProperty("tactics", out var tactics))
            Tactics(tactics, board);
        return board;
    }

    private static void Playback(JsonElement _el, BoardData _board)
    {
        Kind(_el, JsonValueKind.Object, "playback");
        _board.play.bLoop = Bool(_el, "loop", "playback");
        // Both loop ends are limited by MaxSteps, not by the number of steps in this file. "to"
        // may also be −1, the value it has when absent.
        if (_el.TryGetProperty("from", out var from))
            _board.play.nLoopFrom = Int(from, "playback.from", 0, MaxSteps - 1);
        if (_el.TryGetProperty("to", out var to))
            _board.play.nLoopTo = Int(to, "playback.to", -1, MaxSteps - 1);
        // Without a speed the index stays −1, and BoardPlaySettings.Apply then leaves the scene's
        // speed alone.
        if (!_el.TryGetProperty("speed", out var speed))
            return;
        // The file holds the speed itself, while the settings hold its index in Scene's list; a
        // negative index means the speed is not listed. The refusal lists the allowed speeds in
        // invariant culture, so decimals keep their point on every system.
        var index = Scene.PlaySpeedIndexOf(Float(speed, "playback.speed", 0, 100));
        _board.play.nPlaySpeed = index >= 0 ? index
            : throw Bad("playback.speed", $"{speed.GetRawText()} is none of {string.Join(", ", Scene.ms_afPlaySpeeds.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture)))}");
    }

    private static void Tactics(JsonElement _el, BoardData _board)
    {
        Kind(_el, JsonValueKind.Object, "tactics");
        // Starts from 0 instead of −1: once "tactics" is present the file decides all switches,
        // and a missing one is off. Bit i belongs to name i, so "offside" and "runs" without
        // "units" give 1 | 4 = 5. Reordering the names would change the bits.
        _board.play.nOverlays = 0;
        for (var i = 0; i < s_astrOverlays.Length; i++)
            if (Bool(_el, s_astrOverlays[i], "tactics"))
                _board.play.nOverlays |= 1 << i;
        _board.play.aOwn[0] = Own(_el, "home");
        _board.play.aOwn[1] = Own(_el, "away");
    }

    /// <summary>A team's own formation: eleven [depth 0 … 1, side −1 … 1] slots, the goalkeeper first; absent or null is none.</summary>
    private static FormationShape? Own(JsonElement _el, string _strTeam)
    {
        if (!_el.TryGetProperty(_strTeam, out var own) || own.ValueKind == JsonValueKind.Null)
            return null;
        var at = "tactics." + _strTeam;
        // Length refuses too many slots, the comparison too few.
        if (Length(own, at, FormationShape.Players) != FormationShape.Players)
            throw Bad(at, $"a formation has {FormationShape.Players} slots");
        var slots = new Vector2[FormationShape.Players];
        var i = 0;
        foreach (var slot in own.EnumerateArray())
        {
            var sAt = $"{at}[{i}]";
            if (Length(slot, sAt, 2) != 2)
                throw Bad(sAt, "a slot is [depth, side]");
            // X holds the depth and Y the side. Both numbers share the slot's path, so a refusal
            // names the slot, not which of the two is wrong.
            slots[i++] = new Vector2(Float(slot[0], sAt, 0, 1), Float(slot[1], sAt, -1, 1));
        }
        return new FormationShape("own", slots);
    }

    private static List<CtrInfo> Objects(JsonElement _el)
    {
        // Length runs first, so the capacity reserved is at most MaxObjects.
        var list = new List<CtrInfo>(Length(_el, "objects", MaxObjects));
        var ids = new HashSet<int>();
        var i = 0;
        foreach (var o in _el.EnumerateArray())
        {
            var at = $"objects[{i++}]";
            Kind(o, JsonValueKind.Object, at);
            // The first step is limited by MaxSteps only, since the steps have not been read yet.
            // The type gets a coarse range here and the exact list below.
            var info = new CtrInfo
            {
                nID = Int(Required(o, "id", at), at + ".id", 1, int.MaxValue - 1),
                nType = Int(Required(o, "type", at), at + ".type", 0, (int)Scene.SceneType.TypeMax),
                nModel = Int(Required(o, "model", at), at + ".model", 0, 9),
                nBacknumber = Int(Required(o, "number", at), at + ".number", 0, Scene.ms_nNumOfTeam),
                strName = Text(o, "name", at),
                nTimeStepFirst = Int(Required(o, "firstStep", at), at + ".firstStep", 0, MaxSteps - 1),
            };
            if (Array.IndexOf(s_anObjectTypes, info.nType) < 0)
                throw Bad(at + ".type", $"{info.nType} is no object type (1 ball, 2 home, 3 away, 5 circle, 6 line, 7 text)");
            // Refuses both a ball with another id and another object with the ball's id. Together
            // with the unique ids below, a board has at most one ball.
            if ((info.nType == (int)Scene.SceneType.Ball) != (info.nID == Scene.BallID))
                throw Bad(at + ".id", $"the ball and only the ball has id {Scene.BallID}");
            // A repeated object id is refused, not dropped, because step entries refer to objects
            // by id alone.
            if (!ids.Add(info.nID))
                throw Bad(at + ".id", $"id {info.nID} is already used by another object");
            list.Add(info);
        }
        return list;
    }

    private static List<List<CtrPoint>> Steps(JsonElement _el, List<CtrInfo> _stlVObjects)
    {
        // The ids as a set, since every entry of up to MaxSteps steps is looked up in it.
        var known = _stlVObjects.Select(o => o.nID).ToHashSet();
        var table = new List<List<CtrPoint>>(Length(_el, "steps", MaxSteps));
        var s = 0;
        foreach (var stepEl in _el.EnumerateArray())
        {
            var at = $"steps[{s++}]";
            var step = new List<CtrPoint>(Length(stepEl, at, MaxObjects));
            var i = 0;
            foreach (var e in stepEl.EnumerateArray())
            {
                // The entry is checked in full before it may be dropped, so a malformed one
                // refuses the file even when its id is unknown. The index counts positions in the
                // file, dropped entries included.
                var entry = Entry(e, $"{at}[{i++}]");
                // the first entry of an object in a step wins; entries of unknown ids go, as on a scene load
                if (known.Contains(entry.nID) && step.TrueForAll(p => p.nID != entry.nID))
                    step.Add(entry);
            }
            // Added even when no entry is left, since currentStep and firstStep count steps by
            // position.
            table.Add(step);
        }
        return table;
    }

    private static CtrPoint Entry(JsonElement _e, string _strAt)
    {
        Kind(_e, JsonValueKind.Object, _strAt);
        // Positions lie on the ground: the file gives x and z, and y is set to 0. The type may be
        // any 32-bit whole number and is not compared with the object's own type.
        var entry = new CtrPoint
        {
            nID = Int(Required(_e, "id", _strAt), _strAt + ".id", 1, int.MaxValue - 1),
            v3Pos = new Vector3(Coordinate(_e, "x", _strAt), 0, Coordinate(_e, "z", _strAt)),
            nBall = Int(Required(_e, "ball", _strAt), _strAt + ".ball", 0, 1),
            nType = Int(Required(_e, "type", _strAt), _strAt + ".type", int.MinValue, int.MaxValue),
            bHighlighted = Bool(_e, "highlighted", _strAt),
            bShowInfo = Bool(_e, "showInfo", _strAt),
            strMsg = Text(_e, "text", _strAt),
            nRunSpeed = _e.TryGetProperty("runSpeed", out var run)
                ? Int(run, _strAt + ".runSpeed", (int)Scene.RunSpeed.Default, (int)Scene.RunSpeed.Sprint)
                : 0,
        };
        if (_e.TryGetProperty("extra", out var extra))
        {
            var at = _strAt + ".extra";
            // Zero, one or two points are allowed; Length limits the array before it is allocated.
            var points = new Vector3[Length(extra, at, MaxExtraPoints)];
            var j = 0;
            foreach (var p in extra.EnumerateArray())
            {
                var pAt = $"{at}[{j}]";
                if (Length(p, pAt, 2) != 2)
                    throw Bad(pAt, "a point is [x, z]");
                points[j++] = new Vector3(Float(p[0], pAt, -MaxCoordinate, MaxCoordinate), 0, Float(p[1], pAt, -MaxCoordinate, MaxCoordinate));
            }
            // An empty list becomes null, the same as a missing one, so no extra points has one
            // form only.
            entry.av3PosEx = points.Length > 0 ? points : null;
        }
        return entry;
    }

    private static List<int> Pool(JsonElement _el, string _strAt)
    {
        var pool = new List<int>(Length(_el, _strAt, Scene.ms_nNumOfTeam));
        var i = 0;
        foreach (var n in _el.EnumerateArray())
        {
            // A number out of range refuses the file, a repeated one is dropped: [7, 3, 7] gives
            // [7, 3], in file order.
            var number = Int(n, $"{_strAt}[{i++}]", 1, Scene.ms_nNumOfTeam);
            if (!pool.Contains(number))
                pool.Add(number);
        }
        return pool;
    }

    private static BoardView View(JsonElement _el)
    {
        Kind(_el, JsonValueKind.Object, "view");
        // X or Z beyond 500 resets the whole vector, Y included: [600, 2, 0] becomes zero, while
        // exactly 500 is kept.
        var offset = Vector(Required(_el, "offset", "view"), "view.offset");
        // as on a scene load: an offset far off the pitch starts over
        if (MathF.Abs(offset.X) > 500 || MathF.Abs(offset.Z) > 500)
            offset = Vector3.Zero;
        return new BoardView(
            Vector(Required(_el, "forward", "view"), "view.forward"),
            Vector(Required(_el, "position2D", "view"), "view.position2D"),
            Float(Required(_el, "distance", "view"), "view.distance", 0, float.MaxValue),
            offset,
            Int(Required(_el, "lookMode", "view"), "view.lookMode", 0, MaxLookMode),
            Int(Required(_el, "lookId", "view"), "view.lookId", -1, int.MaxValue - 1));
    }

    /// <summary>
    /// The path names the object that lacks the property. A JSON null counts as present here and is
    /// refused by the kind check of the reader that gets it.
    /// </summary>
    private static JsonElement Required(JsonElement _obj, string _strName, string _strAt) =>
        _obj.TryGetProperty(_strName, out var v) ? v : throw Bad(_strAt, $"\"{_strName}\" is missing");

    /// <summary>
    /// The message knows only two words, object and array; another expected kind would be reported
    /// as an array.
    /// </summary>
    private static void Kind(JsonElement _el, JsonValueKind _kind, string _strAt)
    {
        if (_el.ValueKind != _kind)
            throw Bad(_strAt, $"expected {(_kind == JsonValueKind.Object ? "an object" : "an array")}, found {Found(_el)}");
    }

    /// <summary>The array's length, refused above <paramref name="_nMax"/> before anything is read from it.</summary>
    private static int Length(JsonElement _el, string _strAt, int _nMax)
    {
        // GetArrayLength throws InvalidOperationException on anything but an array, so the kind
        // comes first.
        Kind(_el, JsonValueKind.Array, _strAt);
        var n = _el.GetArrayLength();
        return n <= _nMax ? n : throw Bad(_strAt, $"{n} items, at most {_nMax} allowed");
    }

    private static int Int(JsonElement _el, string _strAt, int _nMin, int _nMax)
    {
        // TryGetInt32 throws on a non-number, so the kind is tested before it. It returns false
        // for 2.5 and for 3000000000, and both are refused as not whole. Limits are inclusive.
        if (_el.ValueKind != JsonValueKind.Number || !_el.TryGetInt32(out var n))
            throw Bad(_strAt, $"expected a whole number, found {Found(_el)}");
        return n >= _nMin && n <= _nMax ? n : throw Bad(_strAt, $"{n} is outside {_nMin} … {_nMax}");
    }

    private static float Float(JsonElement _el, string _strAt, float _fMin, float _fMax)
    {
        if (_el.ValueKind != JsonValueKind.Number || !_el.TryGetDouble(out var d))
            throw Bad(_strAt, $"expected a number, found {Found(_el)}");
        // The limits are tested after narrowing, on the value that is stored: 1e300 becomes
        // infinity and is refused, while 1.00000001 rounds to 1 and passes a limit of 1.
        var f = (float)d;
        return float.IsFinite(f) && f >= _fMin && f <= _fMax ? f : throw Bad(_strAt, $"{_el.GetRawText()} is outside {_fMin} … {_fMax}");
    }

    private static float Coordinate(JsonElement _obj, string _strName, string _strAt) =>
        Float(Required(_obj, _strName, _strAt), $"{_strAt}.{_strName}", -MaxCoordinate, MaxCoordinate);

    private static Vector3 Vector(JsonElement _el, string _strAt)
    {
        if (Length(_el, _strAt, 3) != 3)
            throw Bad(_strAt, "a vector is [x, y, z]");
        // Bounds each component to ±1,000,000, far wider than the ±10,000 for positions on the
        // board.
        const float far = 1e6f;
        return new Vector3(Float(_el[0], _strAt, -far, far), Float(_el[1], _strAt, -far, far), Float(_el[2], _strAt, -far, far));
    }

    private static bool Bool(JsonElement _obj, string _strName, string _strAt)
    {
        // Absent means false, but an explicit null is refused, unlike in Text.
        if (!_obj.TryGetProperty(_strName, out var v))
            return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad($"{_strAt}.{_strName}", $"expected true or false, found {Found(v)}"),
        };
    }

    /// <summary>An optional text: absent or null is none.</summary>
    private static string? Text(JsonElement _obj, string _strName, string _strAt)
    {
        if (!_obj.TryGetProperty(_strName, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw Bad($"{_strAt}.{_strName}", $"expected a text, found {Found(v)}");
        var s = v.GetString()!;
        return s.Length <= MaxTextLength ? s : throw Bad($"{_strAt}.{_strName}", $"{s.Length} characters, at most {MaxTextLength} allowed");
    }

    /// <summary>
    /// Only numbers are quoted as written; texts, objects and arrays are named by kind, which keeps
    /// their content out of the message.
    /// </summary>
    private static string Found(JsonElement _el) => _el.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => _el.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };
}

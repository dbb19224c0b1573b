/*
 * Checks that a board written by BoardJson.ToJson and read by BoardJson.Import comes back equal,
 * and that a bad file changes nothing. The tests fill the static Scene state, take the JSON and a
 * BoardDump as two separate views of it, import a file and compare. Import takes a path, so Write
 * puts the text into a temporary file first; it returns null on success and a message on refusal.
 * The refusal cases are built by Board, which starts from a valid file and swaps one piece, so the
 * expected reason points at that piece.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The board file: written from a board, read back to the same board, and a bad file refused whole.</summary>
public sealed class BoardJsonTests : BoardFixture
{
    private static string TempDir() => Directory.CreateTempSubdirectory("plx-json").FullName;

    /// <summary>A home player with a name and number, the ball with him, an away keeper and a line with two extra points over two steps.</summary>
    private static (int home, int away, int line) SmallBoard()
    {
        // The awkward values are deliberate: fractional and negative coordinates, a name with
        // quotes that JSON must escape, and entries in two different steps.
        var home = Player(new Vector3(1.25f, 0, -2.5f), 0);
        Scene.TimeTableCtrInfoSetName(home, "Lee \"9\"");
        Scene.TimeTableCtrInfoSetBacknumber(home, 9);
        var away = Player(new Vector3(-10, 0, 4), 0, Scene.SceneType.PlayerAway);
        Scene.TimeTableModelToggle(away);
        Scene.TimeTableCreate(new Vector3(1.25f, 0, -2.5f), (int)Scene.SceneType.Ball, Scene.BallID, 0);
        var line = Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Line, 0, 1);
        var e = Entry(1, line);
        e.av3PosEx = [new(3, 0, 4), new(5, 0, 6)];
        e.strMsg = "press";
        e.bHighlighted = true;
        Entry(0, home).bShowInfo = true;
        Scene.ms_nCurTimeStep = 1;
        return (home, away, line);
    }

    /// <summary>
    /// Runs a cutter through the action stack, so that a test can see what an import does to the
    /// undo history: a good file leaves the do stack empty, a refused one leaves its count alone.
    /// </summary>
    private static void HistoryOpen()
    {
        var cutter = new ActorCutter();
        cutter.init();
        Scene.m_ActorStack.DoCutter(cutter);
    }

    /// <summary>
    /// Creates a new directory per call, so two files in one test never overwrite each other, and
    /// returns the path for Import.
    /// </summary>
    private static string Write(string _strText)
    {
        var path = Path.Combine(TempDir(), "board.json");
        File.WriteAllText(path, _strText);
        return path;
    }

    [Fact]
    public void Export_then_import_gives_the_same_board_and_a_fresh_history()
    {
        SmallBoard();
        Scene.ms_fPitchLength = 40;
        Scene.ms_fPitchWidth = 20;
        // Both views are taken before the reset; afterwards the file is the one source the board
        // can come back from.
        var json = BoardJson.ToJson();
        var dump = BoardDump.ToJson();
        var path = Write(json);

        AppState.Reset();
        HistoryOpen();
        Assert.Null(BoardJson.Import(path));

        Assert.Equal(dump, BoardDump.ToJson());
        // the pools are topped up as after a scene load; everything else reads back as written
        var again = JsonNode.Parse(BoardJson.ToJson())!;
        var first = JsonNode.Parse(json)!;
        again.AsObject().Remove("pools");
        first.AsObject().Remove("pools");
        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        Assert.Equal(40, Scene.ms_fPitchLength);
        Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);
        // The serial must lie above the highest ID read from the file, or the next object created
        // would get an ID already in use.
        Assert.True(Scene.ms_nObjectSerial > Scene.ms_stlVCtrInfo.Max(o => o.nID));
        Assert.True(Scene.ms_bTimeTableUpdate);
    }

    [Fact]
    public void Run_speeds_the_loop_the_speed_the_overlays_and_own_formations_go_there_and_back()
    {
        var (home, _, _) = SmallBoard();
        Entry(0, home).nRunSpeed = (int)Scene.RunSpeed.Sprint;
        Scene.PlayLoopSet(true, 1, 3);
        // The argument is an index into the speeds 0.25, 0.5, 1, 1.5, 2, so 1 selects the 0.5
        // expected below.
        Scene.PlaySpeedSet(1);
        Overlay.ms_abOn[Overlay.Units] = true;
        // The slots run from (0, 0.5) to (1, -0.5), so the first coordinate touches both ends of
        // the range 0 … 1 that the reader accepts.
        var shape = new FormationShape("own", [.. Enumerable.Range(0, FormationShape.Players).Select(i => new Vector2(i / 10f, 0.5f - i / 10f))]);
        // One side is left null to show that a missing own formation comes back as null and not as
        // an empty shape.
        Formation.ms_aOwn = [null, shape];
        var json = BoardJson.ToJson();
        var path = Write(json);

        AppState.Reset();
        Assert.Null(BoardJson.Import(path));

        Assert.Equal((int)Scene.RunSpeed.Sprint, Entry(0, home).nRunSpeed);
        Assert.Equal((true, 1, 3), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
        Assert.Equal(0.5f, Scene.PlaySpeedGet());
        Assert.Equal([false, true, false], Overlay.ms_abOn);
        Assert.Null(Formation.ms_aOwn[0]);
        Assert.Equal(shape.m_av2Slots, Formation.ms_aOwn[1]!.m_av2Slots);
        Assert.Equal(json, BoardJson.ToJson());

        // a file without them: no loop and no own formations, as after a scene without them; speed and switches stay
        Assert.Null(BoardJson.Import(Write(Board())));
        Assert.Equal((false, 0, -1), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
        Assert.Equal(0.5f, Scene.PlaySpeedGet());
        Assert.Equal([false, true, false], Overlay.ms_abOn);
        Assert.Equal([null, null], Formation.ms_aOwn);
        Assert.Equal(0, Entry(0, 1001).nRunSpeed);
    }

    /// <summary>
    /// The file is well formed but inconsistent: step 0 lists 1005 twice and names 4242, which is
    /// not among the objects, the home pool holds 3 twice, and one key is unknown. Import must
    /// accept it and tidy up, unlike the errors in BadFiles.
    /// </summary>
    [Fact]
    public void Import_repairs_what_a_scene_load_repairs()
    {
        var path = Write("""
            { "format": "PlxBoard board", "version": 1,
              "objects": [ { "id": 1005, "type": 2, "model": 0, "number": 7, "firstStep": 0 } ],
              "steps": [ [ { "id": 1005, "x": 1, "z": 2, "ball": 0, "type": 0 },
                           { "id": 1005, "x": 9, "z": 9, "ball": 0, "type": 0 },
                           { "id": 4242, "x": 3, "z": 3, "ball": 0, "type": 0 } ], [] ],
              "pools": { "home": [ 3, 2, 3 ], "away": [] },
              "somethingNewer": true }
            """);
        Assert.Null(BoardJson.Import(path));

        var step = Assert.Single(Ids()[..1]);
        Assert.Equal([1005], step);
        // Of the two entries for 1005 the first wins, so the position is (1, 0, 2) and not (9, 0,
        // 9).
        Assert.Equal(new Vector3(1, 0, 2), Entry(0, 1005).v3Pos);
        Assert.Empty(Table[1]);
        // The pool 3, 2, 3 keeps its order and loses the repeat; the numbers added by topping up
        // come after these two.
        Assert.Equal([3, 2], Scene.ms_astlVCurBackNum[0][..2]);
        // Number 7 is worn by object 1005, so topping up must not offer it again.
        Assert.DoesNotContain(7, Scene.ms_astlVCurBackNum[0]);
        Assert.Equal(Scene.ms_astlVCurBackNum[0].Count, Scene.ms_astlVCurBackNum[0].Distinct().Count());
        Assert.True(Scene.IDGetNew() >= 1007);
    }

    /// <summary>
    /// Template of a valid file with three upper-case markers. Replace is case-sensitive, so
    /// "objects" is not hit by OBJ, but text put in for an earlier marker must not contain a later
    /// one.
    /// </summary>
    private const string Good = """{ "format": "PlxBoard board", "version": 1, "objects": [ OBJ ], "steps": [ [ ENTRY ] ] REST }""";
    /// <summary>
    /// Obj and Ent have to stay const, because Board uses them as default parameter values.
    /// </summary>
    private const string Obj = """{ "id": 1001, "type": 2, "model": 0, "number": 4, "firstStep": 0 }""";
    private const string Ent = """{ "id": 1001, "x": 1, "z": 2, "ball": 0, "type": 0 }""";

    /// <summary>
    /// The rest is inserted directly behind the steps array, so a non-empty value has to begin with
    /// a comma, as in , "currentStep": 1.
    /// </summary>
    private static string Board(string _strObj = Obj, string _strEntry = Ent, string _strRest = "") =>
        Good.Replace("OBJ", _strObj).Replace("ENTRY", _strEntry).Replace("REST", _strRest);

    /// <summary>
    /// Rows pair a file text with a part of the expected message. Rows that call Replace on the
    /// finished text depend on the template's exact spacing: if it changes, nothing is replaced,
    /// the file stays valid and the row fails.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "not json {", "not JSON" },
        { "[1, 2]", "not a board" },
        { """{ "format": "other", "version": 1 }""", "\"format\" must be \"PlxBoard board\"" },
        { Board().Replace("\"version\": 1", "\"version\": 2"), "made by a newer PlxBoard (format version 2; this one reads up to 1)" },
        { Board().Replace("\"version\": 1", "\"version\": 0"), "version: 0 is outside 1" },
        { Board().Replace("\"version\": 1", "\"version\": \"1\""), "version: expected a whole number, found a text" },
        { Board().Replace(", \"objects\": [ " + Obj + " ]", ""), "the board: \"objects\" is missing" },
        { Board(_strEntry: """{ "id": 1001, "z": 2, "ball": 0, "type": 0 }"""), "steps[0][0]: \"x\" is missing" },
        { Board(_strEntry: """{ "id": 1001, "x": "1", "z": 2, "ball": 0, "type": 0 }"""), "steps[0][0].x: expected a number, found a text" },
        { Board(_strEntry: """{ "id": 1001, "x": 1e39, "z": 2, "ball": 0, "type": 0 }"""), "steps[0][0].x: 1e39 is outside" },
        { Board(_strObj: """{ "id": 1001.5, "type": 2, "model": 0, "number": 4, "firstStep": 0 }"""), "objects[0].id: expected a whole number, found 1001.5" },
        { Board(_strObj: """{ "id": 1001, "type": 4, "model": 0, "number": 4, "firstStep": 0 }"""), "objects[0].type: 4 is no object type" },
        { Board(_strObj: """{ "id": 1, "type": 2, "model": 0, "number": 4, "firstStep": 0 }"""), "objects[0].id: the ball and only the ball has id 1" },
        { Board(_strObj: Obj + ", " + Obj), "objects[1].id: id 1001 is already used by another object" },
        { Board(_strObj: """{ "id": 1001, "id": 1002, "type": 2, "model": 0, "number": 4, "firstStep": 0 }"""), "not JSON" },
        { Board(_strEntry: """{ "id": 1001, "x": 1, "z": 2, "ball": 0, "type": 0, "extra": [[1, 2], [3, 4], [5, 6]] }"""), "steps[0][0].extra: 3 items, at most 2 allowed" },
        { Board(_strEntry: """{ "id": 1001, "x": 1, "z": 2, "ball": 0, "type": 0, "text": 5 }"""), "steps[0][0].text: expected a text, found 5" },
        { Board(_strEntry: """{ "id": 1001, "x": 1, "z": 2, "ball": 0, "type": 0, "text": "TEXT" }""").Replace("TEXT", new string('a', 1001)), "steps[0][0].text: 1001 characters, at most 1000" },
        { Board(_strRest: """, "currentStep": 1"""), "currentStep: 1 is outside 0 … 0" },
        { Board(_strRest: """, "pitch": { "length": 105, "width": 5 }"""), "pitch.width: 5 is outside 10 … 200" },
        { Board(_strRest: """, "pools": { "home": [ 0 ], "away": [] }"""), "pools.home[0]: 0 is outside 1 … 100" },
        { Board(_strRest: """, "view": { "forward": [0, 0], "position2D": [0, 30, 0], "distance": 1, "offset": [0, 0, 0], "lookMode": 1, "lookId": -1 }"""), "view.forward: a vector is [x, y, z]" },
        { Board(_strObj: string.Join(", ", Enumerable.Range(2, 1001).Select(i => Obj.Replace("1001", (1000 + i).ToString())))), "objects: 1001 items, at most 1000 allowed" },
        { Board(_strRest: ", \"deep\": " + new string('[', 20) + new string(']', 20)), "not JSON" },
        { Board(_strEntry: """{ "id": 1001, "x": 1, "z": 2, "ball": 0, "type": 0, "runSpeed": 4 }"""), "steps[0][0].runSpeed: 4 is outside 0 … 3" },
        { Board(_strRest: """, "playback": { "speed": 3 }"""), "playback.speed: 3 is none of 0.25, 0.5, 1, 1.5, 2" },
        { Board(_strRest: """, "playback": { "to": -2 }"""), "playback.to: -2 is outside -1 … 999" },
        { Board(_strRest: """, "tactics": { "home": [[0, 0]] }"""), "tactics.home: a formation has 11 slots" },
        { Board(_strRest: """, "tactics": { "away": [[0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [2, 0]] }"""), "tactics.away[10]: 2 is outside 0 … 1" },
        { Board(_strRest: """, "tactics": { "offside": 1 }"""), "tactics.offside: expected true or false, found 1" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_place_and_the_board_is_unchanged(string _strText, string _strWhy)
    {
        SmallBoard();
        HistoryOpen();
        // Building the board may have raised the flag; lowering it here lets the last assertion
        // prove that a refused import does not ask for a redraw.
        Scene.ms_bTimeTableUpdate = false;
        // Besides the two views, the snapshot holds the ID serial and the history length, so a
        // reader that used up IDs or cleared the history before finding the error would be caught.
        var before = (BoardJson.ToJson(), BoardDump.ToJson(), Scene.ms_nObjectSerial, Scene.m_ActorStack.m_stlVDoStack.Count);
        var path = Write(_strText);

        var error = BoardJson.Import(path);

        Assert.NotNull(error);
        Assert.StartsWith($"cannot import the board '{path}': ", error);
        Assert.Contains(_strWhy, error);
        Assert.Equal(before, (BoardJson.ToJson(), BoardDump.ToJson(), Scene.ms_nObjectSerial, Scene.m_ActorStack.m_stlVDoStack.Count));
        Assert.False(Scene.ms_bTimeTableUpdate);
    }

    [Fact]
    public void A_file_too_large_or_missing_is_refused_before_it_is_parsed()
    {
        var path = Write("");
        // SetLength makes the file one byte too long without writing 16 MB from memory, and the
        // using closes it before Import opens it. The message has to name the size, not a parse
        // error.
        using (var f = File.OpenWrite(path))
            f.SetLength(BoardJsonReader.MaxBytes + 1);
        Assert.Contains("it is larger than 16 MB", BoardJson.Import(path));
        // A missing file comes back as a message too; Import must not throw.
        Assert.Contains("cannot import the board", BoardJson.Import(Path.Combine(TempDir(), "none.json")));
    }
}

/*
 * Checks the two board file formats, scene and JSON, by round trip over randomly edited boards.
 * Each sample builds a board by replaying random edits, records its normalised dump and shirt
 * number pools, writes the file, spoils the current step, reads the file back and compares. The
 * board lives in static Scene state, so a sample starts with a reset and the samples run on one
 * thread. What the formats do not keep is evened out on both sides by the same normalising step
 * before the strings are compared.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CsCheck;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// Random boards made through the edit actions, as the board's functions start them and rebuilt, saved and
/// loaded back: the board dump is the same but for coordinates cut to thousandths, y = 0 and the play times
/// (not stored, the next rebuild derives them again); the pools are the same once topped up.
/// </summary>
public sealed class SceneFilePropertyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the two tests write into separate folders.
    /// </summary>
    private readonly string m_strDir = Directory.CreateTempSubdirectory("plx-scene-prop").FullName;

    public void Dispose() => Directory.Delete(m_strDir, recursive: true);

    [Fact]
    public void Save_and_load_give_back_the_board_cut_to_thousandths()
    {
        var path = Path.Combine(m_strDir, "round.scene");
        // All randomness in a sample comes from the seed and the 1 to 40 ops, so a failing pair
        // replays the same board. One thread is needed because parallel samples would edit the
        // same static board.
        Gen.Select(Gen.Int, Gen.UInt.Array[1, 40]).Sample((seed, ops) =>
        {
            BoardMake(seed, ops);
            var expected = Normal();
            // a load tops the pools up, as the board does after every change of players
            Scene.BackNumReset();
            // Taken after the top-up. Before it, the pools could be shorter than the ones a load
            // leaves, and the comparison below would fail.
            var pools = Pools();
            var step = Scene.ms_nCurTimeStep;
            Assert.Equal(1, Scene.FileSave(path));
            // Zeroed so that the step check below can pass for a non-zero step only if the load
            // restores it.
            Scene.ms_nCurTimeStep = 0;
            Assert.Equal(1, Scene.FileLoad(path));
            Assert.Equal(expected, Normal());
            Assert.Equal(pools, Pools());
            Assert.Equal(step, Scene.ms_nCurTimeStep);
            // The edits went through the undo stack. A load must leave it empty, as those actions
            // belong to the board that was replaced.
            Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);
        }, iter: 300, threads: 1);
    }

    /// <summary>The board file in JSON keeps x and z as they are; y is not stored either.</summary>
    [Fact]
    public void Json_export_and_import_give_back_the_board()
    {
        var path = Path.Combine(m_strDir, "round.json");
        Gen.Select(Gen.Int, Gen.UInt.Array[1, 40]).Sample((seed, ops) =>
        {
            BoardMake(seed, ops);
            // No cut here, so a lost low bit in x or z fails the test. Normal still sets y to 0 on
            // both sides.
            var expected = Normal(_bCut: false);
            Scene.BackNumReset();
            var pools = Pools();
            var step = Scene.ms_nCurTimeStep;
            Assert.Null(BoardJson.Export(path));
            Scene.ms_nCurTimeStep = 0;
            Assert.Null(BoardJson.Import(path));
            Assert.Equal(expected, Normal(_bCut: false));
            Assert.Equal(pools, Pools());
            Assert.Equal(step, Scene.ms_nCurTimeStep);
            Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);
        }, iter: 300, threads: 1);
    }

    /// <summary>
    /// Replays the ops on a reset board, one edit per op, each against a random step and selection
    /// and followed by a rebuild, so the next op starts from an updated table.
    /// </summary>
    private static void BoardMake(int _nSeed, uint[] _ops)
    {
        AppState.Reset();
        Scene.btnHome = new Node("text 27").AddComponent<UiLabel>();
        Scene.btnAway = new Node("text 28").AddComponent<UiLabel>();
        Scene.m_SceneHome = Runner();
        Scene.m_SceneAway = Runner();
        var rng = new Random(_nSeed);
        foreach (var op in _ops)
        {
            // Each op gets its own generator, and rng is drawn from once per op. An edit may
            // therefore use any number of random values without shifting those of the ops after
            // it.
            var r = new Random((int)op ^ rng.Next());
            // The upper bound of Next is exclusive, so a count of 3 gives 0 to 3, and edits also
            // run at the position just past the counted steps.
            Scene.TimeTableStepCurSet(r.Next(0, Scene.TimeTableCtrCount() + 1));
            var infos = Scene.ms_stlVCtrInfo;
            // About one round in five selects nothing even when objects exist. Id 0 then stands
            // for no object, and Edit tests for it.
            var pick = infos.Count > 0 && r.Next(5) > 0 ? infos[r.Next(infos.Count)] : null;
            Scene.TimeTablePlayerCurSet(pick?.nID ?? 0);
            Scene.ms_nTypeCollide = pick?.nType ?? 0;
            Scene.ms_nSelIndex = r.Next(0, 3);
            var cutter = new ActorCutter();
            cutter.init();
            // The marker goes in before the edit, so the up to three actions one round pushes all
            // come after it.
            Scene.m_ActorStack.DoCutter(cutter);
            Edit(r, pick?.nID ?? 0);
            Rebuild();
        }
        // Leaves the current step inside the table for the save: a count of 3 gives 0 to 2, and an
        // empty table gives 0.
        Scene.TimeTableStepCurSet(rng.Next(0, Math.Max(Scene.TimeTableCtrCount(), 1)));
    }

    private static Node Runner()
    {
        var n = new Node("Runner");
        n.AddComponent<SceneTrajectory>();
        n.SetActive(false);
        return n;
    }

    /// <summary>Anywhere on and around the pitch, to the last bit of a float.</summary>
    private static Vector3 Pos(Random _r) => new(_r.NextSingle() * 120 - 60, _r.NextSingle() * 2, _r.NextSingle() * 80 - 40);

    /// <summary>
    /// Draws one of twelve cases. A case whose guard fails falls to the default, so 2, 3 or 8
    /// without a fitting object becomes a delete, as 11 is. Creating has two numbers, which helps
    /// the board to grow.
    /// </summary>
    private static void Edit(Random _r, int _nCur)
    {
        var stack = Scene.m_ActorStack;
        switch (_r.Next(0, 12))
        {
            case 0:
            case 1:
            {
                var a = new ActorCtrCreate();
                a.init(Pos(_r), 2 + _r.Next(2));
                stack.Do(a);
                break;
            }
            // Adding puts an existing object into the current step, so it needs a selected object
            // that has no entry there yet.
            case 2 when _nCur != 0 && !Scene.TimeTableCheckExistCurrentStep(_nCur):
            {
                var a = new ActorCtrAdd();
                a.init(Pos(_r), 2, _nCur);
                stack.Do(a);
                break;
            }
            case 3 when _nCur != 0:
            {
                var a = new ActorCtrInsert();
                a.init(Pos(_r), 2);
                stack.Do(a);
                break;
            }
            case 4:
            {
                var a = new ActorCtrMove();
                a.init(Pos(_r), Scene.ms_nSelIndex);
                stack.Do(a);
                break;
            }
            case 5:
            {
                var a = new ActorCtrAttach();
                a.init(_nCur);
                stack.Do(a);
                break;
            }
            case 6:
            {
                var a = new ActorCtrType();
                a.init(_r.Next(0, 4));
                stack.Do(a);
                break;
            }
            case 7:
            {
                var h = new ActorPrimitiveHighlight();
                h.init(_nCur);
                stack.Do(h);
                var i = new ActorPrimitiveShowInfo();
                i.init(_nCur);
                // Half the rounds push only the highlight and half push both, so the two flags are
                // not tied together.
                if (_r.Next(2) == 0)
                    stack.Do(i);
                break;
            }
            case 8 when Scene.TimeTableCtrInfoIsPlayer(_nCur):
            {
                var m = new ActorPlayerModelToggle();
                m.init(_nCur);
                stack.Do(m);
                var n = new ActorPlayerNameSet();
                // One name in three is null, and the others carry a letter outside ASCII, so both
                // a missing name and the text encoding are put to the test.
                n.init(_r.Next(3) == 0 ? null : "Nö " + _r.Next(99));
                stack.Do(n);
                var b = new ActorPlayerBacknumberSet();
                b.init(_r.Next(1, 40));
                stack.Do(b);
                break;
            }
            case 9:
            {
                var a = new ActorPrimitiveAdd();
                a.init(Pos(_r), 5 + _r.Next(3));
                stack.Do(a);
                // The extra points are written straight into the entry, to full float precision.
                // Text entries are left without them, and nothing happens if the current step
                // holds no entry for the current object.
                if (Scene.TimeTableCtrGet(Scene.ms_nCurID, Scene.ms_nCurTimeStep) is { } e && e.nType != (int)Scene.SceneType.Text)
                    e.av3PosEx = [Pos(_r), Pos(_r)];
                break;
            }
            case 10:
            {
                var a = new ActorPrimitiveTextSet();
                a.init(_nCur, _r.Next(3) == 0 ? null : "“press” " + _r.Next(9));
                stack.Do(a);
                break;
            }
            default:
            {
                var a = new ActorCtrDel();
                a.init(Scene.ms_nTypeCollide);
                stack.Do(a);
                break;
            }
        }
    }

    private static void Rebuild()
    {
        Scene.scene_update();
        Scene.TimeTableUpdate();
    }

    /// <summary>
    /// The bar keeps the two lists apart, so a number that moved from one pool to the other changes
    /// the string.
    /// </summary>
    private static string Pools() => string.Join(",", Scene.ms_astlVCurBackNum[0]) + "|" + string.Join(",", Scene.ms_astlVCurBackNum[1]);

    /// <summary>The dump with x and z in stored thousandths (or as they are), y = 0, and no play time.</summary>
    private static string Normal(bool _bCut = true)
    {
        // Brings both sides to the same unit: 1.23456 before the save and 1.234 after the load
        // both become 1234.
        JsonNode Cut(JsonNode _n) => _bCut ? SceneFile.Fixed(_n.GetValue<float>()) : _n.GetValue<float>();
        var root = JsonNode.Parse(BoardDump.ToJson())!.AsObject();
        // Play times are dropped here for the whole board and below for each entry, since a loaded
        // board has not been rebuilt yet.
        root.Remove("time");
        foreach (var step in root["steps"]!.AsArray())
            foreach (var e in step!.AsArray())
            {
                var o = e!.AsObject();
                o.Remove("time");
                o["x"] = Cut(o["x"]!);
                o["y"] = 0;
                o["z"] = Cut(o["z"]!);
                foreach (var p in o["ex"]!.AsArray())
                {
                    var a = p!.AsArray();
                    a[0] = Cut(a[0]!);
                    a[1] = 0;
                    a[2] = Cut(a[2]!);
                }
            }
        return root.ToJsonString();
    }
}

using System.Numerics;
using CsCheck;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// Random boards and random gestures, each action started the way the board's functions start it (init with
/// the current step and the selection fields set, then the stack's Do), with the board rebuilt between
/// gestures and at random inside drags, as the running app does. A model keeps the board before and after
/// every entry of the done list: each undo must give back the board before its entry, each redo the board
/// after it, a cancelled gesture the board before the gesture; at the end everything is undone (the start)
/// and redone (the end).
///
/// Compared: the dump (objects, steps, entries with positions, holders, kinds, times, texts, flags, shapes)
/// and the free numbers of both pools, after one rebuild (a rebuild settles the board). Allowed to differ,
/// and nothing else:
/// - the current step and the play time: where the user browses is no edit and is not on the stack;
/// - the order of the object list and of the entries within a step: restores append at the end;
/// - the order of a pool: a number given back goes to the front of its pool by design;
/// - the handle (second extra point) of a line or circle: the drawing makes it anew whenever it shows the
///   shape in the current step, from a width its node keeps, so the same entry put back can get another one.
/// The ball repair of the rebuild is no difference: what it adds belongs to the action that left the board
/// without a ball in the first step, whose undo takes it away and whose redo puts it back.
/// </summary>
public sealed class HistoryPropertyTests
{
    /// <summary>The dump without the current step and play time, and the free numbers of both pools in order of value.</summary>
    private readonly record struct Snap(string Board, string Pools)
    {
        public string Normal() => HistoryDump.Normalise("{" + Board, _bWithoutHandles: true) + " pools " + Pools;
    }

    [Fact]
    public void Undo_gives_back_every_earlier_board_and_redo_every_later_one()
    {
        Gen.Select(Gen.Int, Gen.UInt.Array[1, 30]).Sample((seed, ops) => new Scenario(seed).Run(ops), iter: 600, threads: 1);
    }

    private sealed class Scenario
    {
        private readonly Random _rng;
        private readonly List<(Snap Before, Snap After)> _done = [];
        private readonly List<(Snap Before, Snap After)> _redo = [];

        private static ActorStack Stack => Scene.m_ActorStack;

        public Scenario(int _nSeed)
        {
            AppState.Reset();
            Scene.btnHome = new Node("text 27").AddComponent<UiLabel>();
            Scene.btnAway = new Node("text 28").AddComponent<UiLabel>();
            Scene.m_SceneHome = Runner();
            Scene.m_SceneAway = Runner();
            _rng = new Random(_nSeed);
            BoardBuild(_rng);
            Rebuild();
        }

        private static Node Runner()
        {
            var n = new Node("Runner");
            n.AddComponent<SceneTrajectory>();
            n.SetActive(false);
            return n;
        }

        private static Vector3 Pos(Random _r) => new(_r.Next(-50, 51), _r.Next(0, 3), _r.Next(-30, 31));

        /// <summary>Players in random steps with holders, names and comments, the ball in the first step, a few drawings.</summary>
        private static void BoardBuild(Random _r)
        {
            var players = _r.Next(0, 7);
            if (players == 0)
                return;
            var steps = _r.Next(1, 6);
            Scene.TimeTableCreate(Pos(_r) with { Y = 0 }, (int)Scene.SceneType.Ball, Scene.BallID, 0);
            for (var s = 1; s < steps; s++)
                Scene.ms_stlVstlVtimeTable.Add([]);
            for (var p = 0; p < players; p++)
            {
                var away = _r.Next(2) == 1;
                var id = 0;
                for (var s = 0; s < steps; s++)
                {
                    if (_r.NextDouble() < 0.4 && !(id == 0 && s == steps - 1))
                        continue;
                    var pos = Pos(_r) with { Y = 0 };
                    if (id == 0)
                    {
                        id = Scene.TimeTableCreate(pos, (int)(away ? Scene.SceneType.PlayerAway : Scene.SceneType.PlayerHome), 0, s);
                        Scene.TimeTableCtrInfoSetBacknumber(id, Scene.BackNumCreate(away ? 1 : 0));
                        if (_r.Next(2) == 0)
                            Scene.TimeTableCtrInfoSetName(id, "P" + p);
                    }
                    else
                    {
                        Scene.ms_stlVstlVtimeTable[s].Add(new CtrPoint { nID = id, v3Pos = pos });
                    }
                    if (_r.Next(4) == 0)
                        Scene.ms_stlVstlVtimeTable[s][^1].strMsg = "c" + s;
                }
            }
            foreach (var step in Scene.ms_stlVstlVtimeTable)
            {
                var holders = step.Where(e => e.nID != Scene.BallID).ToList();
                if (holders.Count > 0 && _r.Next(3) > 0)
                    holders[_r.Next(holders.Count)].nBall = 1;
            }
            for (var k = _r.Next(0, 3); k > 0; k--)
            {
                var type = _r.Next(5, 8);
                var id = Scene.TimeTableCreate(Pos(_r) with { Y = 0 }, type, 0, _r.Next(0, steps));
                var e = Scene.ms_stlVstlVtimeTable[Scene.TimeTableCtrInfoGet(id)!.nTimeStepFirst][^1];
                // shapes as the drawing leaves them, so that it does not make them while the scenario runs
                if (type != (int)Scene.SceneType.Text)
                    e.av3PosEx = [Pos(_r) with { Y = 0 }, Pos(_r) with { Y = 0 }];
                if (type == (int)Scene.SceneType.Text)
                    e.strMsg = "t" + k;
            }
            Scene.ms_stlVstlVtimeTable.RemoveAll(s => s.Count == 0);
            foreach (var info in Scene.ms_stlVCtrInfo)
                Scene.TimeTableCtrInfoReset(info.nID);
        }

        private static void Rebuild()
        {
            Scene.scene_update();
            Scene.TimeTableUpdate();
        }

        private static Snap Take()
        {
            // the dump begins with the current step and the play time
            var dump = BoardDump.ToJson();
            return new Snap(
                dump[dump.IndexOf("\"playing\"", StringComparison.Ordinal)..],
                string.Join(",", Scene.ms_astlVCurBackNum[0].Order()) + "|" + string.Join(",", Scene.ms_astlVCurBackNum[1].Order()));
        }

        private static ActorCutter Cutter()
        {
            var c = new ActorCutter();
            c.init();
            return c;
        }

        public void Run(uint[] _ops)
        {
            foreach (var op in _ops)
            {
                var r = new Random((int)op);
                Browse(r);
                var kind = r.Next(0, 24);
                if (kind < 16)
                {
                    Edit(r, kind);
                }
                else if (kind < 19)
                {
                    UndoCommand();
                }
                else if (kind < 21)
                {
                    RedoCommand();
                }
                else if (kind < 23)
                {
                    CancelGesture(r);
                }
                else
                {
                    var before = Take();
                    Stack.DoCutter(Cutter());
                    Stack.CutterLastRemove();
                    Expect(before, "lone cutter");
                }
            }
            while (_redo.Count > 0)
                RedoCommand();
            var end = Take();
            while (_done.Count > 0)
                UndoCommand();
            while (_redo.Count > 0)
                RedoCommand();
            Expect(end, "redo of everything");
        }

        /// <summary>The user moves to a step and selects an object, as the hit test leaves the selection fields.</summary>
        private static void Browse(Random _r)
        {
            Scene.TimeTableStepCurSet(_r.Next(0, Scene.TimeTableCtrCount() + 1));
            var infos = Scene.ms_stlVCtrInfo;
            var pick = infos.Count > 0 && _r.Next(6) > 0 ? infos[_r.Next(infos.Count)] : null;
            Scene.TimeTablePlayerCurSet(pick?.nID ?? 0);
            Scene.ms_nTypeCollide = pick?.nType ?? 0;
            Scene.ms_nSelIndex = _r.Next(0, 3);
            var players = infos.Where(i => i.nType is 2 or 3).ToList();
            Scene.ms_nPlayerNear = players.Count > 0 && _r.Next(3) > 0 ? players[_r.Next(players.Count)].nID : 0;
            Scene.TimeCurrentGet();
        }

        /// <summary>One gesture with one edit.</summary>
        private void Edit(Random _r, int _nKind)
        {
            var before = Take();
            var entries = Stack.m_stlVDoStack.Count(a => a is not ActorCutter);
            Stack.DoCutter(Cutter());
            if (!Start(_r, _nKind))
            {
                Stack.CutterLastRemove();
                Expect(before, "gesture without an edit");
                return;
            }
            Rebuild();
            _done.Add((before, Take()));
            _redo.Clear();
            // the gesture's later actions merged into its first one
            Assert.Equal(entries + 1, Stack.m_stlVDoStack.Count(a => a is not ActorCutter));
        }

        private void UndoCommand()
        {
            var before = Take();
            Stack.DoCutter(Cutter());
            Assert.Equal(1, Stack.Undo());
            Rebuild();
            if (_done.Count == 0)
            {
                Expect(before, "undo with nothing done");
                return;
            }
            var entry = _done[^1];
            _done.RemoveAt(_done.Count - 1);
            Expect(entry.Before, "undo");
            _redo.Add(entry);
        }

        private void RedoCommand()
        {
            var before = Take();
            Stack.DoCutter(Cutter());
            var done = Stack.Redo();
            Stack.CutterLastRemove();
            Rebuild();
            if (_redo.Count == 0)
            {
                Assert.Equal(0, done);
                Expect(before, "redo with nothing undone");
                return;
            }
            Assert.Equal(1, done);
            var entry = _redo[^1];
            _redo.RemoveAt(_redo.Count - 1);
            Expect(entry.After, "redo");
            _done.Add(entry);
        }

        private void CancelGesture(Random _r)
        {
            var before = Take();
            Stack.DoCutter(Cutter());
            Start(_r, _r.Next(0, 16));
            if (_r.Next(2) == 0)
                Rebuild();
            Stack.Cancel();
            Rebuild();
            Expect(before, "cancel");
        }

        private void Expect(Snap _expected, string _strWhat)
        {
            var actual = Take();
            // the normal form only when the plain dumps differ: it is the slow part of the test
            if (actual == _expected)
                return;
            var e = _expected.Normal();
            var a = actual.Normal();
            if (e == a)
                return;
            var at = 0;
            while (at < Math.Min(e.Length, a.Length) && e[at] == a[at])
                at++;
            var from = Math.Max(0, at - 300);
            Assert.Fail($"{_strWhat}, differing from character {at}:\nexpected …{e[from..Math.Min(e.Length, at + 200)]}\nactual   …{a[from..Math.Min(a.Length, at + 200)]}");
        }

        /// <summary>Starts one edit as the board's functions do; false when the function would start none.</summary>
        private static bool Start(Random _r, int _nKind)
        {
            var pos = Pos(_r);
            var cur = Scene.ms_nCurID;
            var step = Scene.ms_nCurTimeStep;
            switch (_nKind)
            {
                case 0:
                case 1:
                {
                    var a = new ActorCtrCreate();
                    a.init(pos, _nKind == 0 ? 2 : 3);
                    Stack.Do(a);
                    Drag(_r);
                    return true;
                }
                case 2:
                {
                    var id = _r.Next(3) == 2 ? Scene.ms_nPlayerNear : cur;
                    // the definitions add a key point only where the object has none yet
                    if (id == 0 || Scene.TimeTableCheckExistCurrentStep(id))
                        return false;
                    var a = new ActorCtrAdd();
                    a.init(pos, 2, id);
                    Stack.Do(a);
                    // a drag moves the selected object: it joins the key point only when that is the one added
                    if (id == cur)
                        Drag(_r);
                    return true;
                }
                case 3:
                case 4:
                {
                    var ball = _nKind == 4;
                    if (ball ? !Scene.TimeTableBallExist() : cur == 0)
                        return false;
                    // a drag after it moves a key point of the step it made current: an entry of its own
                    var a = new ActorCtrInsert();
                    a.init(pos, ball ? 1 : 2);
                    Stack.Do(a);
                    return true;
                }
                case 5:
                {
                    var a = new ActorCtrMove();
                    a.init(pos, Scene.ms_nSelIndex);
                    Stack.Do(a);
                    Drag(_r, Scene.ms_nSelIndex);
                    return true;
                }
                case 6:
                {
                    var a = new ActorCtrDel();
                    a.init(Scene.ms_nTypeCollide);
                    Stack.Do(a);
                    return true;
                }
                case 7:
                {
                    var a = new ActorCtrDelFrame();
                    a.init();
                    Stack.Do(a);
                    return true;
                }
                case 8:
                {
                    var a = new ActorTrajectoryDelete();
                    a.init(Scene.ms_nTypeCollide);
                    Stack.Do(a);
                    return true;
                }
                case 9:
                {
                    var a = new ActorCtrAttach();
                    a.init(_r.Next(2) == 1 ? cur : Scene.ms_nPlayerNear);
                    Stack.Do(a);
                    return true;
                }
                case 10:
                {
                    var a = new ActorCtrDetach();
                    a.init(pos);
                    Stack.Do(a);
                    return true;
                }
                case 11:
                {
                    var a = new ActorCtrType();
                    a.init(_r.Next(0, 4));
                    Stack.Do(a);
                    return true;
                }
                case 12:
                {
                    Actor a = _r.Next(3) switch
                    {
                        0 => Init(new ActorPrimitiveHighlight(), t => t.init(cur)),
                        1 => Init(new ActorPrimitiveShowInfo(), t => t.init(cur)),
                        _ => Init(new ActorPlayerModelToggle(), t => t.init(cur)),
                    };
                    Stack.Do(a);
                    return true;
                }
                case 13:
                {
                    var a = new ActorPrimitiveAdd();
                    a.init(pos, 5 + _r.Next(3));
                    Stack.Do(a);
                    Drag(_r);
                    if (_r.Next(2) == 0)
                        Stack.Do(Init(new ActorPrimitiveTextSet(), t => t.init(Scene.ms_nCurID, "w" + step)));
                    return true;
                }
                case 14:
                {
                    Stack.Do(Init(new ActorPrimitiveTextSet(), t => t.init(cur, _r.Next(3) == 0 ? null : "m" + _r.Next(9))));
                    return true;
                }
                default:
                {
                    if (!Scene.TimeTableCtrInfoIsPlayer(cur))
                        return false;
                    Actor a = _r.Next(2) == 0
                        ? Init(new ActorPlayerBacknumberSet(), t => t.init(_r.Next(1, 30)))
                        : Init(new ActorPlayerNameSet(), t => t.init(_r.Next(3) == 0 ? null : "n" + _r.Next(9)));
                    Stack.Do(a);
                    return true;
                }
            }
        }

        private static T Init<T>(T _actor, Action<T> _init) where T : Actor
        {
            _init(_actor);
            return _actor;
        }

        /// <summary>Further frames of a drag: moves of the selected object, with a rebuild now and then.</summary>
        private static void Drag(Random _r, int _nIndex = 0)
        {
            for (var k = _r.Next(0, 4); k > 0; k--)
            {
                if (_r.Next(2) == 0)
                    Rebuild();
                var m = new ActorCtrMove();
                m.init(Pos(_r), _nIndex);
                Stack.Do(m);
            }
        }
    }
}

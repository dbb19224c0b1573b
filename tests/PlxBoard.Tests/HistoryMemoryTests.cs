using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// What the history keeps on a full board: 22 players over 60 steps with the ball passed on in every step,
/// where a ball edit touches one step but the board holds 1,300 entries.
/// </summary>
public sealed class HistoryMemoryTests : BoardFixture
{
    private const int Players = 22;
    private const int Steps = 60;
    private readonly int[] _ids = new int[Players];

    public HistoryMemoryTests()
    {
        var rng = new Random(11);
        for (var p = 0; p < Players; p++)
        {
            _ids[p] = Player(Spot(rng), 0, p % 2 == 0 ? Scene.SceneType.PlayerHome : Scene.SceneType.PlayerAway);
            Scene.TimeTableCtrInfoSetBacknumber(_ids[p], Scene.BackNumCreate(p % 2));
        }
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        Entry(0, _ids[0]).nBall = 1;
        for (var s = 1; s < Steps; s++)
        {
            foreach (var id in _ids)
                Place(id, Spot(rng), s);
            Entry(s, _ids[s % Players]).nBall = 1;
        }
        // a free ball in the middle: its own position is authored, not taken from a holder
        Place(Scene.BallID, new Vector3(3, 0, 3), 30);
        Entry(30, _ids[30 % Players]).nBall = 0;
        Rebuild();
    }

    private static Vector3 Spot(Random _rng) => new(_rng.NextSingle() * 90 - 45, 0, _rng.NextSingle() * 56 - 28);

    private static ActorStack Stack => Scene.m_ActorStack;

    private static void Rebuild()
    {
        Scene.scene_update();
        Scene.TimeTableUpdate();
    }

    private static string Dump() => HistoryDump.Normalise(BoardDump.ToJson());

    /// <summary>A ball edit in the step, made current first as the board's functions do.</summary>
    private Actor Edit(int _nKind, int _nStep)
    {
        Scene.TimeTableStepCurSet(_nStep);
        switch (_nKind)
        {
            case 0:
                var attach = new ActorCtrAttach();
                attach.init(_ids[(_nStep + 5) % Players]);
                return attach;
            case 1:
                var detach = new ActorCtrDetach();
                detach.init(new Vector3(_nStep % 40, 0, -5));
                return detach;
            default:
                var kind = new ActorPassKind();
                kind.init(1 + _nStep % 3);
                return kind;
        }
    }

    [Theory]
    [InlineData(0, 12)] // a held step changes holder
    [InlineData(0, 30)] // the free ball is given to a player: the rebuild moves it to the holder
    [InlineData(1, 12)] // freed: the ball's own position comes from the detach
    [InlineData(2, 7)]  // a kind on a held step without the ball's own entry makes one
    [InlineData(2, 30)]
    public void A_ball_edit_undoes_and_redoes_to_the_exact_board(int _nKind, int _nStep)
    {
        var start = Dump();
        Stack.Do(Edit(_nKind, _nStep));
        Rebuild();
        var done = Dump();
        Assert.NotEqual(start, done);

        Assert.Equal(1, Stack.Undo());
        Rebuild();
        Assert.Equal(start, Dump());
        Assert.Equal(1, Stack.Redo());
        Rebuild();
        Assert.Equal(done, Dump());
    }

    [Fact]
    public void Ten_thousand_ball_edits_keep_the_history_small_and_undoable()
    {
        var depth = ActorStack.ms_nMaxDepth;
        ActorStack.ms_nMaxDepth = 20_000;
        try
        {
            var start = Dump();
            var before = GC.GetTotalMemory(true);
            for (var i = 0; i < 10_000; i++)
            {
                Stack.Do(Edit(i % 3, 1 + i * 7 % (Steps - 1)));
                if (i % 50 == 0)
                    Rebuild();
            }
            Rebuild();
            var after = GC.GetTotalMemory(true);
            Assert.Equal(10_000, Stack.m_stlVDoStack.Count);
            Assert.True(after - before < 20_000_000, $"the history holds {(after - before) / 1_000_000.0:F1} MB");

            while (Stack.Undo() == 1)
                Rebuild();
            Assert.Equal(start, Dump());
        }
        finally
        {
            ActorStack.ms_nMaxDepth = depth;
        }
    }
}

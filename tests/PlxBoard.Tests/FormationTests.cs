using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// Formations in the real app, headless, driven by its keys and the Tactics panel: a whole team placed in one
/// undo entry, mirrored for the away side, over the whole pitch or a half, around the players already there, and
/// the team's own shape kept, placed again and saved with the board.
/// </summary>
public sealed class FormationTests : IDisposable
{
    private readonly InputRig _r = new();

    public void Dispose() => _r.Dispose();

    private static List<CtrInfo> Team(int _nTeam) =>
        [.. Scene.ms_stlVCtrInfo.Where(i => i.nType == (int)Scene.SceneType.PlayerHome + _nTeam)];

    private static Vector3 At(int _nID, int _nStep) => Scene.TimeTableCtrGet(_nID, _nStep)!.v3Pos;

    /// <summary>The players of a team by shirt number: number → point in the step.</summary>
    private static Dictionary<int, Vector3> Numbers(int _nTeam, int _nStep) =>
        Team(_nTeam).ToDictionary(i => i.nBacknumber, i => At(i.nID, _nStep));

    private int UndoEntries() => Scene.m_ActorStack.m_stlVDoStack.Count(a => a is not ActorCutter);

    private static void Near(Vector3 _v3Expected, Vector3 _v3Actual) =>
        Assert.True(Vector3.Distance(_v3Expected, _v3Actual) < 1e-3f, $"expected {_v3Expected}, got {_v3Actual}");

    [Theory]
    [InlineData(1, "4-4-2")]
    [InlineData(2, "4-3-3")]
    [InlineData(3, "4-2-3-1")]
    [InlineData(4, "3-5-2")]
    [InlineData(5, "5-3-2")]
    public void A_template_places_eleven_with_the_next_numbers_in_one_undo_entry(int _nKey, string _strName)
    {
        var shape = FormationShape.ms_aTemplates[_nKey - 1];
        Assert.Equal(_strName, shape.m_strName);
        _r.Run($"key Ctrl+Alpha{_nKey}\nwait 2");

        // the keeper takes number 1 and slot 0, the field players 2 … 11 the slots in order; the panel starts on home, half
        var placed = Numbers(0, 0);
        Assert.Equal(Enumerable.Range(1, 11), placed.Keys.Order());
        for (var s = 0; s < 11; s++)
            Near(shape.Position(s, 0, true, 105, 68), placed[s + 1]);
        Assert.Equal([1], Team(0).Where(i => i.nModel == 1).Select(i => i.nBacknumber));
        Assert.Equal(12, Scene.ms_astlVCurBackNum[0][0]);
        Assert.Equal(1, UndoEntries());
        Assert.Equal(11, Scene.trajectory_count((int)Scene.SceneType.PlayerHome));

        _r.Run("key Ctrl+Z\nwait 2");
        Assert.Empty(Scene.ms_stlVCtrInfo);
        Assert.Equal(Enumerable.Range(1, 11), Scene.ms_astlVCurBackNum[0].Take(11));
        Assert.Equal(0, Scene.TimeTableCtrCount());

        var ids = placed.Keys.ToList();
        _r.Run("key Ctrl+Y\nwait 2");
        Assert.Equal(placed, Numbers(0, 0));
        Assert.Equal(12, Scene.ms_astlVCurBackNum[0][0]);
        Assert.Equal(1, UndoEntries());
    }

    [Fact]
    public void The_away_side_is_the_home_shape_turned_half_round_over_the_whole_pitch()
    {
        Assert.Null(_r.World.Find("Canvas/TacticsPanel"));
        _r.Run("click Canvas/BoardBar/Tactics\nwait 30");
        Assert.True(_r.World.Find("Canvas/TacticsPanel")!.GetComponent<Host.UI.UiView>()!.IsVisible);
        _r.Run("click Canvas/TacticsPanel/TeamAway\nwait 1\nclick Canvas/TacticsPanel/PitchWhole\nwait 1\nclick Canvas/TacticsPanel/Formation2\nwait 2");

        Assert.Empty(Team(0));
        var away = Numbers(1, 0);
        Assert.Equal(11, away.Count);
        // 4-3-3 over the whole pitch, by hand: the centre forward (depth 0.72, side 0) is 0.72 × 105 m from the
        // away goal line at x = 52.5; the right back (0.22, −0.75) stands 23.1 m out on the away side's right (+z)
        Near(new Vector3(52.5f - 0.72f * 105, 0, 0), away[10]);
        Near(new Vector3(52.5f - 0.22f * 105, 0, 0.75f * 34), away[2]);
        Near(new Vector3(52.5f - 0.05f * 105, 0, 0), away[1]);
        Assert.Equal(1, Scene.TimeTableCtrInfoGet(Team(1).Single(i => i.nBacknumber == 1).nID)!.nModel);

        // the panel shows the choices in the accent colour and closes again
        Assert.Equal(ToolBarState.ms_colOn, _r.World.Find("Canvas/TacticsPanel/TeamAway")!.GetComponent<Host.UI.UiImage>()!.Color);
        Assert.Equal(ToolBarState.ms_colOff, _r.World.Find("Canvas/TacticsPanel/PitchHalf")!.GetComponent<Host.UI.UiImage>()!.Color);
        _r.Run("click Canvas/TacticsPanel/Close\nwait 30");
        Assert.Null(_r.World.Find("Canvas/TacticsPanel"));
    }

    [Fact]
    public void A_half_keeps_the_shape_in_the_own_half_and_positions_follow_the_pitch_size()
    {
        // on a half a depth shrinks to 0.65 of itself and never reaches past 1 m short of the halfway line
        var own = new FormationShape("own", [new(0, 0), new(1, 1), new(0.5f, -0.5f)]);
        Near(new Vector3(-52.5f, 0, 0), own.Position(0, 0, true, 105, 68));
        Near(new Vector3(-1, 0, 34), own.Position(1, 0, true, 105, 68));
        Near(new Vector3(-52.5f + 0.5f * 105 * 0.65f, 0, -17), own.Position(2, 0, true, 105, 68));
        // a smaller pitch scales every point
        Near(new Vector3(-45 + 0.5f * 90, 0, -0.5f * 25), own.Position(2, 0, false, 90, 50));
        Near(new Vector3(45 - 0.5f * 90 * 0.65f, 0, 12.5f), own.Position(2, 1, true, 90, 50));

        var settings = new ActorPitchSize();
        settings.init(90, 50);
        Scene.m_ActorStack.Do(settings);
        _r.Run("key Ctrl+Alpha1\nwait 2");
        var home = Numbers(0, 0);
        for (var s = 0; s < 11; s++)
        {
            var p = home[s + 1];
            Assert.InRange(p.X, -45, -1);
            Assert.InRange(p.Z, -25, 25);
            Near(FormationShape.ms_aTemplates[0].Position(s, 0, true, 90, 50), p);
        }
    }

    [Fact]
    public void Players_already_on_the_board_move_into_the_shape_and_only_the_missing_are_made()
    {
        // three home players in frame 1: number 2 is the keeper; frame 2 is opened by the formation itself
        int Player(Vector3 _v3Pos, int _nModel)
        {
            var id = Scene.TimeTableCreate(_v3Pos, (int)Scene.SceneType.PlayerHome, 0, 0);
            Scene.TimeTableCtrInfoSetBacknumber(id, Scene.BackNumCreate(0));
            Scene.TimeTableCtrInfoGet(id)!.nModel = _nModel;
            return id;
        }
        var a = Player(new Vector3(-10, 0, 5), 0);
        var keeper = Player(new Vector3(-40, 0, 0), 1);
        var c = Player(new Vector3(-5, 0, -5), 0);
        _r.Run("wait 2");
        Scene.TimeTableStepCurSet(1); // the new-frame slot
        _r.Run("key Ctrl+Alpha1\nwait 2");

        var shape = FormationShape.ms_aTemplates[0];
        Assert.Equal(11, Team(0).Count);
        Assert.Equal(2, Scene.TimeTableCtrCount());
        Near(shape.Position(0, 0, true, 105, 68), At(keeper, 1));
        Near(shape.Position(1, 0, true, 105, 68), At(a, 1));
        Near(shape.Position(2, 0, true, 105, 68), At(c, 1));
        Near(new Vector3(-10, 0, 5), At(a, 0));
        // the eight made players are field players numbered on from the pool, placed from slot 3 on
        var made = Team(0).Where(i => i.nID != a && i.nID != keeper && i.nID != c).ToList();
        Assert.Equal(Enumerable.Range(4, 8), made.Select(i => i.nBacknumber));
        Assert.All(made, i => Assert.Equal(0, i.nModel));
        Assert.All(made, i => Assert.Equal(1, i.nTimeStepFirst));

        // undo takes the whole frame away again; redo brings it back in one step
        _r.Run("key Ctrl+Z\nwait 2");
        Assert.Equal(3, Team(0).Count);
        Assert.Equal(1, Scene.TimeTableCtrCount());
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        Assert.Equal(4, Scene.ms_astlVCurBackNum[0][0]);
        _r.Run("key Ctrl+Y\nwait 2");
        Assert.Equal(11, Team(0).Count);
        Near(shape.Position(1, 0, true, 105, 68), At(a, 1));

        // placed again in frame 2 where all eleven stand: they move, nobody is made, undo puts them back
        var before = Numbers(0, 1);
        _r.Run("key Ctrl+Alpha5\nwait 2");
        Assert.Equal(11, Team(0).Count);
        Near(FormationShape.ms_aTemplates[4].Position(1, 0, true, 105, 68), At(a, 1));
        _r.Run("key Ctrl+Z\nwait 2");
        Assert.Equal(before, Numbers(0, 1));
    }

    [Fact]
    public void The_own_formation_is_kept_from_the_board_placed_for_either_team_and_saved_with_the_board()
    {
        _r.Run("key Ctrl+G\nkey Ctrl+Alpha1\nwait 2"); // 4-4-2 over the whole pitch
        Assert.False(Formation.ms_bHalf);
        var nine = Team(0).Single(i => i.nBacknumber == 9).nID;
        Scene.TimeTableCtrGet(nine, 0)!.v3Pos = new Vector3(10, 0, -20);
        _r.Run("key Ctrl+U\nwait 2");
        var own = Formation.ms_aOwn[0]!;
        Assert.Equal(2, UndoEntries());
        // number 9 has slot 8: depth (10 + 52.5) / 105, side −20 / 34
        Assert.Equal(new Vector2(62.5f / 105, -20f / 34), own.m_av2Slots[8]);

        // the away team has no own shape yet: a note, and nothing changes
        _r.Run("key Ctrl+T\nkey Ctrl+Alpha6\nwait 2");
        Assert.Null(Formation.ms_aOwn[1]);
        Assert.Empty(Team(1));
        // the home team in another shape, then in its own again
        _r.Run("key Ctrl+T\nkey Ctrl+Alpha2\nwait 2");
        Assert.True(Vector3.Distance(new Vector3(10, 0, -20), At(nine, 0)) > 5);
        _r.Run("key Ctrl+Alpha6\nwait 2");
        Near(new Vector3(10, 0, -20), At(nine, 0));
        Assert.Equal(4, UndoEntries());

        // saved and opened again: the shape comes back, the undo history does not
        var path = Path.Combine(_r.DataPath, "own.scene");
        Assert.Equal(1, Scene.FileSave(path));
        _r.Run("key Ctrl+Z\nwait 1\nkey Ctrl+Z\nwait 1\nkey Ctrl+Z\nwait 1");
        Assert.Null(Formation.ms_aOwn[0]);
        Assert.Equal(1, Scene.FileLoad(path));
        Assert.Equal(own.m_av2Slots, Formation.ms_aOwn[0]!.m_av2Slots);
        Assert.Null(Formation.ms_aOwn[1]);
        Assert.Equal(0, UndoEntries());

        // a new board has no own formations
        Scene.FileNew();
        Assert.Null(Formation.ms_aOwn[0]);
    }

    [Fact]
    public void Keeping_the_own_formation_needs_eleven_players_and_undo_brings_back_the_one_before()
    {
        _r.Run("key Ctrl+U\nwait 2");
        Assert.Null(Formation.ms_aOwn[0]);
        Assert.Equal(0, UndoEntries());

        _r.Run("key Ctrl+Alpha2\nwait 2\nkey Ctrl+U\nwait 1");
        var first = Formation.ms_aOwn[0];
        Assert.NotNull(first);
        _r.Run("key Ctrl+Alpha1\nwait 2\nkey Ctrl+U\nwait 1");
        Assert.NotSame(first, Formation.ms_aOwn[0]);
        _r.Run("key Ctrl+Z\nwait 1");
        Assert.Same(first, Formation.ms_aOwn[0]);
    }
}

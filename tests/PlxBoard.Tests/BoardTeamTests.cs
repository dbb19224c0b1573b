/*
 * Tests two operations on whole boards: SceneBriefTacticsApply, which sets the bShowInfo rings,
 * and PlayerTeamChangeAll, which swaps home and away. The ring tests share the board made by
 * FinalAction, alter it and read the result per step with Rings. The swap is checked first on the
 * data, then in a headless BoardScreen, where figures and labels follow after some frames.
 */
using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The brief-tactics rings and the home/away swap.</summary>
public sealed class BoardTeamTests : BoardFixture
{
    private const int Home = (int)Scene.SceneType.PlayerHome;

    /// <summary>An object standing at the same spot in steps 0 … <paramref name="_nLast"/>.</summary>
    private static int Object(Vector3 _v3Pos, int _nLast, Scene.SceneType _type)
    {
        // The ball is created under its fixed ID; for other types 0 is passed and the returned ID
        // is used. Creation fills step 0, and Place adds the later steps.
        var id = Scene.TimeTableCreate(_v3Pos, (int)_type, _type == Scene.SceneType.Ball ? Scene.BallID : 0, 0);
        for (var s = 1; s <= _nLast; s++)
            Place(id, _v3Pos, s);
        return id;
    }

    /// <summary>
    /// Gives one value per step; a step without the object counts as no ring.
    /// </summary>
    private static bool[] Rings(int _nID) => [.. Table.Select(s => s.FirstOrDefault(e => e.nID == _nID)?.bShowInfo ?? false)];

    /// <summary>
    /// Seven steps; home H holds the ball in step 4 and home M in step 1, nobody later; in step 4 an away
    /// goalkeeper stands nearest to H, then away field player O1, then O2; a circle and the ball stand in every step.
    /// </summary>
    private static (int H, int M, int Gk, int O1, int O2, int Circle) FinalAction()
    {
        // Distances from H are 1 for the goalkeeper, 1 for the circle, 3 for O1 and 5 for O2. The
        // two nearest are the ones that must not be chosen, so a plain nearest-object search would
        // fail the tests.
        var h = Object(new Vector3(10, 0, 0), 6, Scene.SceneType.PlayerHome);
        var m = Object(new Vector3(-10, 0, 0), 6, Scene.SceneType.PlayerHome);
        var gk = Object(new Vector3(11, 0, 0), 6, Scene.SceneType.PlayerAway);
        // Model 1 makes this player the goalkeeper.
        Scene.TimeTableCtrInfoGet(gk)!.nModel = 1;
        var o1 = Object(new Vector3(13, 0, 0), 6, Scene.SceneType.PlayerAway);
        var o2 = Object(new Vector3(10, 0, 5), 6, Scene.SceneType.PlayerAway);
        var circle = Object(new Vector3(10, 0, 1), 6, Scene.SceneType.Circle);
        Object(new Vector3(0, 0, 0), 6, Scene.SceneType.Ball);
        Entry(4, h).nBall = 1;
        Entry(1, m).nBall = 1;
        // The ball's own entry carries the flag in all seven steps, up to step 6. If it counted as
        // a holder, the final action would no longer be step 4 with H.
        foreach (var s in Table)
            s.Single(e => e.nID == Scene.BallID).nBall = 1;
        return (h, m, gk, o1, o2, circle);
    }

    [Fact]
    public void The_final_holder_and_his_nearest_opposing_field_player_get_rings_throughout()
    {
        var (h, m, gk, o1, o2, circle) = FinalAction();
        // Rings are set beforehand on objects that should end without one, to show that applying
        // also clears.
        Entry(6, o2).bShowInfo = true;
        Entry(3, circle).bShowInfo = true;
        Entry(2, gk).bHighlighted = true;

        // Returns 1 when a holder was found and rings were set, 0 when nothing was done.
        Assert.Equal(1, Scene.SceneBriefTacticsApply());

        var all = Enumerable.Repeat(true, 7).ToArray();
        var none = new bool[7];
        Assert.Equal(all, Rings(h));
        Assert.Equal(all, Rings(o1)); // the goalkeeper is nearer but does not count
        Assert.Equal(none, Rings(gk));
        Assert.Equal(none, Rings(o2)); // its former ring is cleared
        Assert.Equal([false, true, false, false, false, false, false], Rings(m)); // only where he holds the ball
        Assert.Equal(none, Rings(circle));
        Assert.Equal(none, Rings(Scene.BallID));
        Assert.True(Entry(2, gk).bHighlighted); // highlights are not touched
    }

    [Fact]
    public void With_only_a_goalkeeper_on_the_other_side_no_opponent_gets_a_ring()
    {
        // With O1 and O2 removed, the goalkeeper at distance 1 is the last opponent, and he must
        // still not be taken as a substitute.
        var (h, m, gk, o1, o2, _) = FinalAction();
        foreach (var id in new[] { o1, o2 })
        {
            Scene.TimeTableStepCurSet(4);
            Scene.TimeTableCtrRemove(id);
        }

        Assert.Equal(1, Scene.SceneBriefTacticsApply());
        Assert.Equal(Enumerable.Repeat(true, 7), Rings(h));
        Assert.Equal(new bool[7], Rings(gk));
        // Holds whether O1 has no entries left or has entries without a ring.
        Assert.DoesNotContain(true, Rings(o1));
        Assert.Equal([false, true, false, false, false, false, false], Rings(m));
    }

    [Fact]
    public void Without_any_holder_nothing_changes()
    {
        var (h, _, _, o1, _, circle) = FinalAction();
        foreach (var s in Table)
            foreach (var e in s)
                e.nBall = e.nID == Scene.BallID ? 1 : 0; // the ball's own flag is no holder
        Entry(2, o1).bShowInfo = true;
        Entry(5, circle).bShowInfo = true;
        // ToArray reads the rings now; a lazy query would read them after the call and compare the
        // result with itself.
        var before = Table.SelectMany(s => s.Select(e => e.bShowInfo)).ToArray();

        Assert.Equal(0, Scene.SceneBriefTacticsApply());
        Assert.Equal(before, Table.SelectMany(s => s.Select(e => e.bShowInfo)));
        Assert.False(Entry(0, h).bShowInfo);
    }

    [Fact]
    public void A_team_change_swaps_the_sides_and_keeps_numbers_and_pools()
    {
        var seven = Player(new Vector3(1, 0, 0), 0);
        // Takes 7 out of the home pool before the player wears it, so the pools start in a state
        // that fits the board.
        Scene.BackNumTake(0, 7);
        Scene.TimeTableCtrInfoSetBacknumber(seven, 7);
        var away = Player(new Vector3(2, 0, 0), 0, Scene.SceneType.PlayerAway);
        Scene.TimeTableCtrInfoSetBacknumber(away, Scene.BackNumCreate(1));
        var circle = Player(new Vector3(3, 0, 0), 0, Scene.SceneType.Circle);
        // Copies the contents, because comparing with the live lists would hide a change made in
        // place.
        var pools = Scene.ms_astlVCurBackNum.Select(p => p.ToArray()).ToArray();

        Scene.PlayerTeamChangeAll();

        Assert.Equal((int)Scene.SceneType.PlayerAway, Scene.TimeTableCtrInfoGet(seven)!.nType);
        // The number stays with the player although he now belongs to the other side.
        Assert.Equal(7, Scene.BackNumGet(seven));
        Assert.Equal(Home, Scene.TimeTableCtrInfoGet(away)!.nType);
        Assert.Equal((int)Scene.SceneType.Circle, Scene.TimeTableCtrInfoGet(circle)!.nType);
        Assert.Equal(pools, Scene.ms_astlVCurBackNum.Select(p => p.ToArray()));
        // Only 7 was taken from this pool, so 1 is still there to be handed out.
        Assert.Equal(1, Scene.BackNumCreate(0)); // the home pool hands out what it held before
        Assert.True(Scene.ms_bTimeTableUpdate);
    }

    [Fact]
    public void After_a_team_change_every_player_has_one_figure_with_its_labels_on_its_new_side()
    {
        // The screen has to come before the players: its fixture resets the application state and
        // would wipe a board built earlier.
        using var screen = new BoardScreen();
        var home = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            home.Add(Player(new Vector3(-10 + 5 * i, 0, 0), 0));
            Scene.TimeTableCtrInfoSetBacknumber(home[^1], Scene.BackNumCreate(0));
            Scene.TimeTableCtrInfoSetName(home[^1], "H" + i);
        }
        var away = Player(new Vector3(10, 0, 5), 0, Scene.SceneType.PlayerAway);
        Scene.TimeTableCtrInfoSetBacknumber(away, Scene.BackNumCreate(1));
        screen.Rebuild(3);
        // The label count is the baseline for both swaps: a higher count later means labels of old
        // figures were left behind, a lower one that new figures lack theirs.
        var labels = screen.World.Find("Canvas/Information")!.Children.Count;
        Assert.True(labels >= 4, $"{labels} labels");
        Assert.Equal(4, Figures(screen.World).Count);
        // Puts a home figure into the camera's focus list, so that the swap has a reference to a
        // retired figure to clean up.
        var focus = (SceneTrajectory)Scene.trajectory_scene_get_id(Home, home[0])!;
        Scene.m_stlVFocusOthers.Add(focus);

        Scene.PlayerTeamChangeAll();
        screen.F.Frames(3);

        var figures = Figures(screen.World);
        Assert.Equal(4, figures.Count);
        // Compares the type a figure was built with to the type in the data; a figure kept from
        // the old side would differ.
        Assert.All(figures, p => Assert.Equal(Scene.TimeTableCtrInfoGet(p.m_nObjectID)!.nType, p.m_nSceneType));
        // Three home players and one away player become three away and one home.
        Assert.Equal(3, Scene.trajectory_count((int)Scene.SceneType.PlayerAway));
        Assert.Equal(1, Scene.trajectory_count(Home));
        Assert.Equal(labels, screen.World.Find("Canvas/Information")!.Children.Count);
        Assert.Empty(Scene.m_stlVFocusOthers); // the retired figure does not stay in the camera's focus

        // and back: still one figure each
        Scene.PlayerTeamChangeAll();
        screen.F.Frames(3);
        Assert.Equal(4, Figures(screen.World).Count);
        Assert.Equal(labels, screen.World.Find("Canvas/Information")!.Children.Count);
    }

    private static List<ScenePlayer> Figures(World _world)
    {
        var list = new List<ScenePlayer>();
        _world.FindComponents(list);
        return list;
    }
}

using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>Hit tests with and without selection, nearness to the ball, the last holder, rings and highlights.</summary>
public sealed class SelectionTests : BoardFixture
{
    private const int Home = (int)Scene.SceneType.PlayerHome;

    private static void Rebuild()
    {
        Scene.scene_update();
        Scene.TimeTableUpdate();
    }

    /// <summary>A filler player standing in every step 0 … last, so that no step is empty.</summary>
    private static int Filler(int _nLast)
    {
        var id = Player(new Vector3(-40, 0, -30), 0);
        for (var s = 1; s <= _nLast; s++)
            Place(id, new Vector3(-40, 0, -30), s);
        return id;
    }

    private static void Ball(Vector3 _v3Pos, int _nStep)
    {
        if (Scene.TimeTableCtrInfoGet(Scene.BallID) is null)
            Scene.TimeTableCreate(_v3Pos, (int)Scene.SceneType.Ball, Scene.BallID, _nStep);
        else
            Place(Scene.BallID, _v3Pos, _nStep);
    }

    [Theory]
    [InlineData(1001, true)]
    [InlineData(0, false)]
    public void The_ground_deselects_and_asks_for_a_redraw_only_when_something_was_selected(int _nSelected, bool _bRedraw)
    {
        Scene.ms_nInstanceGroundWide = 555;
        Scene.ms_nCurID = _nSelected;
        Assert.Equal(4, Scene.trajectory_type_collider(555));
        Assert.Equal(0, Scene.ms_nCurID);
        Assert.Equal(4, Scene.ms_nTypeCollide);
        Assert.Equal(_bRedraw, Scene.ms_bTimeTableUpdate);
    }

    [Fact]
    public void A_key_point_marker_selects_its_step_and_classifying_selects_nothing()
    {
        Filler(5);
        var a = Player(new Vector3(1, 0, 1), 0);
        Place(a, new Vector3(2, 0, 2), 3);
        Place(a, new Vector3(3, 0, 3), 5);
        Rebuild();
        var node = Scene.trajectory_scene_get_id(Home, a)!;
        node.m_stlColliderIDs = [901, 902, 903];
        Scene.ms_nInstanceGroundWide = 555;

        Assert.Equal(Home, Scene.trajectory_type_collider2(902));
        Assert.Equal(0, Scene.ms_nCurID);
        Assert.Equal(4, Scene.trajectory_type_collider2(555));
        Assert.Equal(0, Scene.trajectory_type_collider2(77));

        Assert.Equal(Home, Scene.trajectory_type_collider(902));
        Assert.Equal((a, a, 1, 3, Home, 1), (Scene.ms_nCurID, Scene.ms_nSelectLastID, Scene.ms_nSelIndex,
            Scene.ms_nSelTimestep, Scene.ms_nTypeCollide, Scene.ms_nIndexCollide));

        // a collider of no board object leaves the selection as it was
        Assert.Equal(0, Scene.trajectory_type_collider(77));
        Assert.Equal((a, 3), (Scene.ms_nCurID, Scene.ms_nSelTimestep));
    }

    [Theory]
    [InlineData(1.9f, 0f, 14.28f, 1f, true)]
    [InlineData(2.1f, 0f, 14.28f, 1f, false)]
    [InlineData(1.9f, 7f, 14.28f, 1f, true)] // height does not count
    [InlineData(2.1f, 0f, 28.56f, 1f, true)] // twice the screen size, twice the reach
    [InlineData(2.1f, 0f, 28.56f, -0.5f, false)] // the zoom's sign does not count
    public void Nearness_scales_with_the_screen(float _fX, float _fY, float _fVisualScale, float _fZoom, bool _bNear)
    {
        UxTouch.ms_fVisualScale = _fVisualScale;
        UxCamera.ms_fZoom = _fZoom;
        Ball(Vector3.Zero, 0);
        var p = Player(new Vector3(_fX, _fY, 0), 0);
        Assert.Equal(_bNear, Scene.TimeTablePlayerNearBall(p, 2));
        Assert.Equal(_bNear ? p : 0, Scene.ms_nPlayerNear);
        Assert.Equal(_bNear, Scene.TimeTableBallNearPlayer(2));
        Assert.Equal(_bNear ? p : 0, Scene.ms_nPlayerNear);
    }

    [Fact]
    public void The_closest_player_of_the_step_wins_and_absent_players_count_only_when_none_is_in_reach()
    {
        UxTouch.ms_fVisualScale = 14.28f;
        Ball(Vector3.Zero, 0);
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Circle, 0, 0); // primitives never count
        var far = Player(new Vector3(1.5f, 0, 0), 0);
        var near = Player(new Vector3(0, 0, 1), 0);
        var absent = Player(new Vector3(10.5f, 0, 0), 0);
        Assert.True(Scene.TimeTableBallNearPlayer(2));
        Assert.Equal(near, Scene.ms_nPlayerNear);

        // step 1: the ball moves on; 'absent' stays behind at its last entry, next to where the ball now is
        Ball(new Vector3(10, 0, 0), 1);
        Place(far, new Vector3(30, 0, 0), 1);
        Place(near, new Vector3(30, 0, 5), 1);
        Scene.TimeTableStepCurSet(1);
        Assert.True(Scene.TimeTableBallNearPlayer(2));
        Assert.Equal(absent, Scene.ms_nPlayerNear);
        Assert.False(Scene.TimeTablePlayerNearBall(absent, 2)); // not standing in this step

        // a player of the step within reach beats a closer absent one
        Entry(1, far).v3Pos = new Vector3(11.8f, 0, 0);
        Assert.True(Scene.TimeTableBallNearPlayer(2));
        Assert.Equal(far, Scene.ms_nPlayerNear);

        // no ball in the step: nobody is near
        Scene.TimeTableStepCurSet(2);
        Assert.False(Scene.TimeTableBallNearPlayer(2));
        Assert.Equal(0, Scene.ms_nPlayerNear);
    }

    [Fact]
    public void The_last_holder_is_found_from_the_end_of_the_play()
    {
        var p1 = Filler(6);
        Player(Vector3.Zero, 0);
        var p3 = Player(Vector3.Zero, 0);
        Assert.Equal(1003, p3);
        Assert.Equal(0, Scene.ScenePlayerGoalFind());
        for (var s = 1; s <= 4; s++)
            Place(p3, Vector3.Zero, s);
        Entry(2, p1).nBall = 1;
        Entry(4, p3).nBall = 1;
        Ball(Vector3.Zero, 6);
        Entry(6, Scene.BallID).nBall = 1; // the ball itself is no holder
        Assert.Equal(1003, Scene.ScenePlayerGoalFind());
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(1, false)]
    public void The_highlight_flag_follows_each_objects_latest_entry(int _nStep, bool _bHighlight)
    {
        Filler(5);
        var p = Player(Vector3.Zero, 0);
        Place(p, Vector3.One, 2);
        Place(p, Vector3.One, 4);
        Entry(2, p).bHighlighted = true;
        Scene.TimeTableStepCurSet(_nStep);
        Scene.TimeTableUpdateHighlight();
        Assert.Equal(_bHighlight, Scene.ms_bSceneHasHighlight);
    }

    /// <summary>Vertex 0 of a ring lies on its centre line's +z side, pushed out by the half-width.</summary>
    private static Vector3 RingVertex0(Node _ring) => _ring.GetComponent<MeshRenderer>()!.Mesh!.Vertices[0];

    [Fact]
    public void The_selection_ring_sits_under_the_latest_entry_and_is_gone_in_3D_while_the_near_ring_stays()
    {
        UxTouch.ms_fVisualScale = 2; // s = 2 at zoom 1
        Filler(3);
        var a = Player(new Vector3(5, 0, 5), 2);
        var b = Player(new Vector3(-5, 0, 8), 0);
        Scene.ms_nCurID = a;
        Scene.TimeTableStepCurSet(0); // before a's first entry: found forwards
        Rebuild();
        var ring = Scene.ms_objSelectedCircle!;
        Assert.Equal(new Vector3(5, 0, 5), ring.Position);
        AssertNear(new Vector3(0, 0.1f, 1.4f + 0.1f), RingVertex0(ring));
        Assert.Null(Scene.ms_objNearCircle);

        // moved on: the same ring, drawn again at the new entry
        Scene.ms_stlVstlVtimeTable[2].First(e => e.nID == a).v3Pos = new Vector3(7, 0, 5);
        Rebuild();
        Assert.Same(ring, Scene.ms_objSelectedCircle);
        Assert.Equal(new Vector3(7, 0, 5), ring.Position);
        AssertNear(new Vector3(0, 0.1f, 1.4f + 0.1f), RingVertex0(ring));

        Scene.TimeTableStepCurSet(3); // after it: found backwards
        Scene.ms_bDrawNearCircle = true;
        Scene.ms_nPlayerNear = b;
        UxCamera.ms_b3DMode = true;
        Rebuild();
        Assert.Null(Scene.ms_objSelectedCircle);
        Assert.True(ring.IsDestroyed || ring.World is null);
        var near = Scene.ms_objNearCircle!;
        Assert.Equal(new Vector3(-5, 0, 8), near.Position);
        AssertNear(new Vector3(0, 0.03f, 2 + 0.2f), RingVertex0(near));

        Scene.ms_bDrawNearCircle = false;
        Rebuild();
        Assert.Null(Scene.ms_objNearCircle);
    }
}

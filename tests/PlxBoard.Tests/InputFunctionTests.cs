/*
 * Tests of static functions on UxTouch, run against the app that InputRig builds anew for each
 * test. A test puts its starting values in the static fields of UxTouch, UxCamera and Scene,
 * builds native argument records with the Base helpers and Event, and sends them through Call. It
 * then checks the returned 0 or 1 together with the statics the function may have touched. Since
 * those statics are process-wide, disposing the rig is what resets the app state between tests.
 * InputMoveRateTests takes the other route: scripted touches pass through the state definitions
 * and the rig's probe machine records what fires.
 */
using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The input conditions and commands, called as a definition calls them (a base record with the parameter
/// under the function's own name, an event record with "BasePos_anV"), in the real app with its pitch.
/// </summary>
public sealed class InputFunctionTests : IDisposable
{
    private readonly InputRig _r = new();

    public void Dispose() => _r.Dispose();

    private delegate int Fn(nint _pBase, nint _pEvent, nint _pContext, int _nState);

    /// <summary>
    /// With no parameter given, the name is ignored and the record stays empty, so Base("x") means
    /// "called without its parameter".
    /// </summary>
    private static nint Base(string _strName, int? _nParam = null)
    {
        var b = StateManager.create_event("Args")!;
        if (_nParam is { } v)
            b.set_int(_strName, v);
        return b.m_pDStructureValue;
    }

    private static nint BaseArray(string _strName, int[] _anParam)
    {
        var b = StateManager.create_event("Args")!;
        b.add_int_arry(_strName, _anParam, _anParam.Length);
        return b.m_pDStructureValue;
    }

    private static nint BaseText(string _strName, string _strParam)
    {
        var b = StateManager.create_event("Args")!;
        b.set_string(_strName, _strParam);
        return b.m_pDStructureValue;
    }

    /// <summary>A pointer event carrying the given numbers.</summary>
    private static nint Event(params int[] _anPos)
    {
        var e = StateManager.create_event("BaseStateEventGlobal")!;
        e.add_int_arry("BasePos_anV", _anPos, _anPos.Length);
        return e.m_pDStructureValue;
    }

    /// <summary>
    /// Context 0 means there is no fallback record for positions, and state 0 is passed throughout;
    /// a test that needs a context calls _transit_mouse_pos itself.
    /// </summary>
    private static int Call(Fn _fn, nint _pBase, nint _pEvent = 0) => _fn(_pBase, _pEvent, 0, 0);

    /// <summary>
    /// The cast drops fractions, because event positions are integers. A caller comparing a hit
    /// with the exact point needs a tolerance for that.
    /// </summary>
    private static nint EventAt(Vector3 _v3Screen) => Event((int)_v3Screen.X, (int)_v3Screen.Y);

    private Camera MainCamera => _r.World.Find("Main Camera")!.GetComponent<Camera>()!;

    /// <summary>Where the ray through a screen point meets the plane y = 0.</summary>
    private Vector3 GrassPoint(Vector3 _v3Screen)
    {
        // Solves Origin.Y + t × Direction.Y = 0 for t. A ray parallel to the ground would divide
        // by zero, so the camera has to look up or down at the given point.
        var ray = MainCamera.ScreenPointToRay(_v3Screen);
        return ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
    }

    /// <summary>
    /// The rows pin down how the parameter is read: 1 accepts one or more pointers (1, 2 and 3
    /// pass), 2 and 0 want exactly that number, and -1 passes with no pointer and fails with two.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(1, 0, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 2, false)]
    public void Pointer_count_test(int _nParam, int _nPointers, bool _bExpected)
    {
        // The count is taken from this static list of live pointers, not from an event, so the
        // test fills it directly.
        UxTouch.m_stlVTouchMiddle.Clear();
        for (var i = 0; i < _nPointers; i++)
            UxTouch.m_stlVTouchMiddle.Add(new Vector3(10 * i, 0, 0));
        Assert.Equal(_bExpected ? 1 : 0, Call(UxTouch.UxMouseCountButton_nIf, Base(nameof(UxTouch.UxMouseCountButton_nIf), _nParam)));
    }

    [Fact]
    public void Missing_parameters_give_0_without_effect()
    {
        // A focus of 7 and one live pointer are set up so that a function acting despite its
        // missing parameter would show: the focus would change or a count would match.
        UxTouch.ms_nHashFocus = 7;
        UxTouch.m_stlVTouchMiddle.Add(Vector3.Zero);
        var evt = EventAt(new Vector3(640, 360, 0));
        Assert.Equal(0, Call(UxTouch.UxMouseCountButton_nIf, Base("x")));
        Assert.Equal(0, Call(UxTouch.UxPointInCheck_nIf, Base("x")));
        Assert.Equal(0, Call(UxTouch.UxPointInCheckCollide_nIf, Base("x"), evt));
        Assert.Equal(0, Call(UxTouch.UxPointCountPush_nIf, Base("x"), evt));
        Assert.Equal(0, Call(UxTouch.UxDeviceGet_anF, Base("x")));
        Assert.Equal(0, Call(UxTouch.UxPlatformCheck_anIf, Base("x")));
        Assert.Equal(0, Call(UxTouch.UxButtonInPos_strIf, Base("x")));
        Assert.Equal(7, UxTouch.ms_nHashFocus);
        // The event did carry a position, so an empty list shows that these conditions give up
        // before they read the event's points.
        Assert.Empty(UxTouch.m_stlVTouch);
    }

    /// <summary>
    /// Positions are flat x, y pairs: {1, 2, 3, 4, 5} gives (1, 2) and (3, 4), and the lone 5 makes
    /// no third point. The negated condition must answer 0 for the same count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, 2)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 2)] // an odd last number is ignored
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new int[0], 0)]
    public void Event_points_come_from_the_event(int[] _anPos, int _nPoints)
    {
        Assert.Equal(1, Call(UxTouch.UxPointCountPush_nIf, Base(nameof(UxTouch.UxPointCountPush_nIf), _nPoints), Event(_anPos)));
        Assert.Equal(0, Call(UxTouch.UxPointCountPushNot_nIf, Base(nameof(UxTouch.UxPointCountPushNot_nIf), _nPoints), Event(_anPos)));
        Assert.Equal(_nPoints, UxTouch.m_stlVTouch.Count);
    }

    [Fact]
    public void An_event_without_positions_leaves_the_event_points_and_the_first_one_can_be_recorded()
    {
        // Two points are stored first, so that the following call, with neither event positions
        // nor a context, has something it could wrongly clear.
        UxTouch._transit_mouse_pos(Event(30, 40, 50, 60), 0);
        UxTouch._transit_mouse_pos(StateManager.create_event("NoPositions")!.m_pDStructureValue, 0);
        Assert.Equal([new Vector3(30, 40, 0), new Vector3(50, 60, 0)], UxTouch.m_stlVTouch);
        // the context record stands in for an event without positions
        UxTouch._transit_mouse_pos(StateManager.create_event("NoPositions")!.m_pDStructureValue, Event(7, 8));
        Assert.Equal([new Vector3(7, 8, 0)], UxTouch.m_stlVTouch);

        Assert.Equal(1, Call(UxTouch.UxButtonBeforRecord_nF, Base("x"), Event(7, 8)));
        Assert.Equal(new Vector3(7, 8, 0), UxTouch.ms_v3Befor);
        // Emptying the list while still passing an event at (1, 2) shows that the recorder reads
        // the stored event points and not the event it is handed.
        UxTouch.m_stlVTouch.Clear();
        Call(UxTouch.UxButtonBeforRecord_nF, Base("x"), Event(1, 2));
        Assert.Equal(new Vector3(7, 8, 0), UxTouch.ms_v3Befor); // no event point to record
    }

    [Fact]
    public void A_press_on_the_grass_focuses_the_ground_and_a_miss_keeps_the_last_focus()
    {
        var p = new Vector3(900, 500, 0);
        // A nonzero id is set beforehand so that its reset to 0 by a hit on the ground can be
        // seen.
        Scene.ms_nCurID = 1005;
        Assert.Equal(1, Call(UxTouch.UxPointInCheckCollide_nIf, Base(nameof(UxTouch.UxPointInCheckCollide_nIf), StateManager.hash("ObjectGround")), EventAt(p)));
        Assert.Equal(StateManager.hash("ObjectGround"), UxTouch.ms_nHashFocus);
        Assert.Equal(0, Scene.ms_nCurID);
        var grass = GrassPoint(p);
        // The hit on the ground's collider is compared with the computed point on y = 0; the 0.05
        // leaves room for small differences between the two.
        Assert.True(Vector3.Distance(grass, UxCamera.ms_v3LastCollide) < 0.05f, $"{UxCamera.ms_v3LastCollide} vs {grass}");

        // the camera looks far beyond the ground: the ray hits nothing
        MainCamera.Node.Position += new Vector3(5000, 0, 0);
        // The focus is moved to another object, so that the miss below can be told apart from a
        // fresh hit on the ground.
        UxTouch.ms_nHashFocus = StateManager.hash("ObjectHome");
        var before = UxCamera.ms_v3LastCollide;
        // The answer is 0 because the kept focus is ObjectHome while the parameter asks for
        // ObjectGround; the next check confirms that ObjectHome is still focused.
        Assert.Equal(0, Call(UxTouch.UxPointInCheckCollide_nIf, Base(nameof(UxTouch.UxPointInCheckCollide_nIf), StateManager.hash("ObjectGround")), EventAt(p)));
        Assert.Equal(1, Call(UxTouch.UxPointInCheck_nIf, Base(nameof(UxTouch.UxPointInCheck_nIf), StateManager.hash("ObjectHome"))));
        // This variant tests what the ray meets now and ignores the focus: a miss counts as hash
        // 0, so parameter 0 matches.
        Assert.Equal(1, Call(UxTouch.UxPointInCheckConst_nIf, Base(nameof(UxTouch.UxPointInCheckConst_nIf), 0), EventAt(p)));
        Call(UxTouch.UxPointInCheckPos_nF, Base("x"), EventAt(p));
        Assert.Equal(before, UxCamera.ms_v3LastCollide);
    }

    [Fact]
    public void A_collider_of_no_board_object_changes_neither_focus_nor_ground_point()
    {
        var stray = _r.World.CreateNode("Stray");
        // A slab 200 wide and 1 high, centred at y = 5, lies between the camera and the board, so
        // the ray meets it before anything below.
        stray.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        stray.Position = new Vector3(0, 5, 0);
        UxTouch.ms_nHashFocus = 42;
        UxCamera.ms_v3LastCollide = new Vector3(1, 2, 3);
        var evt = EventAt(new Vector3(640, 360, 0));
        Call(UxTouch.UxPointInCheckCollide_nIf, Base(nameof(UxTouch.UxPointInCheckCollide_nIf), 42), evt);
        Assert.Equal((42, new Vector3(1, 2, 3)), (UxTouch.ms_nHashFocus, UxCamera.ms_v3LastCollide));
        // A collider that belongs to no board object gives hash 0, the same answer as a miss.
        Assert.Equal(1, Call(UxTouch.UxPointInCheckConst_nIf, Base(nameof(UxTouch.UxPointInCheckConst_nIf), 0), evt));
        // the ground point update takes whatever the ray meets first
        Call(UxTouch.UxPointInCheckPos_nF, Base("x"), evt);
        // The slab's top face is at 5 + 1 / 2 = 5.5, so the ground point now lies on the stray
        // collider.
        Assert.Equal(5.5f, UxCamera.ms_v3LastCollide.Y, 3);
    }

    [Fact]
    public void With_ray_tests_off_no_hit_condition_changes_anything()
    {
        // The switch makes the ray test report nothing. Focus, current id and ground point get
        // recognisable values first, so that a write to one of them would show.
        UxCamera.ms_bCollideDisable = true;
        UxTouch.ms_nHashFocus = 42;
        Scene.ms_nCurID = 1005;
        UxCamera.ms_v3LastCollide = new Vector3(1, 2, 3);
        var evt = EventAt(new Vector3(640, 360, 0));
        Assert.Equal(0, Call(UxTouch.UxPointInCheckCollide_nIf, Base(nameof(UxTouch.UxPointInCheckCollide_nIf), StateManager.hash("ObjectGround")), evt));
        Call(UxTouch.UxPointInCheckPos_nF, Base("x"), evt);
        Assert.Equal(1, Call(UxTouch.UxPointInCheckConst_nIf, Base(nameof(UxTouch.UxPointInCheckConst_nIf), 0), evt));
        Assert.Equal((42, 1005, new Vector3(1, 2, 3)), (UxTouch.ms_nHashFocus, Scene.ms_nCurID, UxCamera.ms_v3LastCollide));

        UxCamera.ms_bCollideDisable = false;
        // The same screen point finds the ground once the switch is off again, which proves that
        // the zeros above came from the switch and not from a bad aim.
        Assert.Equal(StateManager.hash("ObjectGround"), TestConst(evt));
    }

    /// <summary>
    /// CollisionGet takes no argument and works on the stored event points, so the event has to be
    /// transferred first.
    /// </summary>
    private static int TestConst(nint _pEvent)
    {
        UxTouch._transit_mouse_pos(_pEvent, 0);
        return UxTouch.CollisionGet();
    }

    [Fact]
    public void The_same_key_point_test_compares_with_the_recorded_one()
    {
        (Scene.ms_nCurID, Scene.ms_nSelTimestep) = (1003, 2);
        // Id 1003 and time step 2 are recorded together. Changing only the step to 3 is enough to
        // make the comparison fail, although the id still matches.
        Call(UxTouch.UxPointInCheckCollideRecordBefor_nF, Base("x"));
        Assert.Equal(1, Call(UxTouch.UxPointInCheckCollideDouble_nIf, Base("x")));
        Scene.ms_nSelTimestep = 3;
        Assert.Equal(0, Call(UxTouch.UxPointInCheckCollideDouble_nIf, Base("x")));
    }

    /// <summary>
    /// One matching code in the array is enough: Android fails on {3, 1} but passes on {9, 2}.
    /// Linux matches none of 1 to 4. Both functions must agree on each row.
    /// </summary>
    [Theory]
    [InlineData("Android", new[] { 3, 1 }, 0)]
    [InlineData("Android", new[] { 9, 2 }, 1)]
    [InlineData("IPhonePlayer", new[] { 1 }, 1)]
    [InlineData("OSX", new[] { 4, 3 }, 1)]
    [InlineData("Windows", new[] { 4 }, 1)]
    [InlineData("Linux", new[] { 1, 2, 3, 4 }, 0)]
    public void Platform_codes(string _strOs, int[] _anCodes, int _nExpected)
    {
        _r.Platform.OperatingSystemFamily = _strOs;
        Assert.Equal(_nExpected, Call(UxTouch.UxPlatformCheck_anIf, BaseArray(nameof(UxTouch.UxPlatformCheck_anIf), _anCodes)));
        Assert.Equal(_nExpected, Call(UxTouch.UxSystemCheckSystem_anIf, BaseArray(nameof(UxTouch.UxSystemCheckSystem_anIf), _anCodes)));
    }

    [Theory]
    [InlineData("Desktop", "DEK:0123456789abcdef0123456789abcdef", 0)]
    [InlineData("Handheld", "0123456789abcdef0123456789abcdef", 1)]
    public void The_device_id_and_the_device_type(string _strType, string _strId, int _nMobile)
    {
        _r.Platform.DeviceType = _strType;
        // The parameter is an array of name hashes, and the result is not returned but written to
        // the global variable of that name. A desktop id gets the prefix "DEK:", a handheld id
        // stays as the platform gives it.
        Assert.Equal(1, Call(UxTouch.UxDeviceGet_anF, BaseArray(nameof(UxTouch.UxDeviceGet_anF), [StateManager.hash("DeviceId")])));
        Assert.True(StateManager.variable_global_get()!.get_string("DeviceId", out var id));
        Assert.Equal(_strId, id);
        Assert.Equal(_nMobile, Call(UxTouch.UxSystemCheckIsMobile_nIf, Base("x")));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(-0.5f, 0, 0)]
    [InlineData(0, 1.5f, 0)]
    public void A_point_on_a_rectangles_edge_is_inside(float _fX, float _fY, int _nInside)
    {
        // fractions of the Undo button's rectangle
        var rect = _r.World.Find("Canvas/BoardBar/Undo")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Fractions 0 and 1 land exactly on opposite corners and must count as inside; -0.5 lies
        // half a width to the left and 1.5 half a height past the far edge.
        UxTouch.m_stlVTouchMiddle.Add(new Vector3(rect.X + _fX * rect.Width, rect.Y + _fY * rect.Height, 0));
        Assert.Equal(_nInside, Call(UxTouch.UxButtonInPos_strIf, BaseText(nameof(UxTouch.UxButtonInPos_strIf), "Canvas/BoardBar/Undo")));
        // The button is found by its bare name as well as by its full path; an unknown name gives
        // 0 and does not throw.
        Assert.Equal(_nInside, Call(UxTouch.UxButtonInPos_strIf, BaseText(nameof(UxTouch.UxButtonInPos_strIf), "Undo")));
        Assert.Equal(0, Call(UxTouch.UxButtonInPos_strIf, BaseText(nameof(UxTouch.UxButtonInPos_strIf), "NoSuchButton")));
        UxTouch.m_stlVTouchMiddle.Clear();
        Assert.Equal(0, Call(UxTouch.UxButtonInPos_strIf, BaseText(nameof(UxTouch.UxButtonInPos_strIf), "Undo")));
    }

    /// <summary>
    /// The two bounds may come in either order and both are included: 3 to 1 accepts 3 but not
    /// 0.99, and a range of zero width still accepts its single value.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1f, true)]
    [InlineData(3f, 1f, 3f, true)]
    [InlineData(3f, 1f, 0.99f, false)]
    [InlineData(2f, 2f, 2f, true)]
    public void Edges_count_in_either_order(float _fStart, float _fEnd, float _fValue, bool _bIn) =>
        Assert.Equal(_bIn, UxTouch.IsInValue(_fStart, _fEnd, _fValue));

    [Fact]
    public void Terminate_ends_the_run()
    {
        Assert.Equal(1, Call(UxTouch.UxSystemTerminate_nF, Base("x")));
        // The rig allows a million frames, so an unchanged frame count means that Run stopped on
        // the terminate request and not at its limit.
        var frames = _r.App.FramesRun;
        _r.App.Run();
        Assert.Equal(frames, _r.App.FramesRun);
    }
}

/// <summary>The move-distance rate on a 1080 × 1920 screen, through the definitions on real moves.</summary>
public sealed class InputMoveRateTests : IDisposable
{
    /// <summary>
    /// The size sets the divisor: 1080² + 1920² = 4852800 is the squared diagonal. One percent of
    /// the diagonal is about 22.03 pixels, which is why 22 passes and 23 does not.
    /// </summary>
    private readonly InputRig _r = new(1080, 1920);

    public void Dispose() => _r.Dispose();

    [Theory]
    [InlineData(22, true)]  // 484 / 4852800 × 10000 = 0.997
    [InlineData(23, false)] // 1.090
    public void A_move_of_at_most_one_percent_of_the_diagonal_per_frame(int _nPixels, bool _bSlow)
    {
        // The first touch only lands; the second, one frame later, supplies the distance for that
        // frame.
        _r.Run("touch 500 900");
        _r.Run($"touch {500 + _nPixels} 900");
        Assert.Equal(_bSlow, _r.Events.Any(e => e.Kind == "slow move"));
        // The plain move must arrive in both rows, so a missing "slow move" is the condition's
        // refusal and not a lost event.
        Assert.Single(_r.Events, e => e.Kind == "move");
    }
}

using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

// The input conditions and commands the state definitions call: what lies under the pointer, how many
// pointers are down and how far they moved, UI rectangles, the platform, and the undo commands.
public sealed partial class UxTouch
{
    /// <summary>Focus hashes by board type 1 to 7; 0 for the others.</summary>
    private static readonly int[] s_anFocusHash =
    [
        0, StateManager.hash("ObjectBall"), StateManager.hash("ObjectHome"), StateManager.hash("ObjectAway"),
        StateManager.hash("ObjectGround"), StateManager.hash("PrimitiveCircle"), StateManager.hash("PrimitiveLine"),
        StateManager.hash("PrimitiveText"),
    ];

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("UxMouseMoveDistRateLE_fIf", UxMouseMoveDistRateLE_fIf);
        StateManager.ProcessReg("UxMouseCountButton_nIf", UxMouseCountButton_nIf);
        StateManager.ProcessReg("UxMouseCastPointMove_nF", UxMouseCastPointMove_nF);
        StateManager.ProcessReg("UxMouseCastPointPush_nF", UxMouseCastPointPush_nF);
        StateManager.ProcessReg("UxMouseCastPointRelease_nF", UxMouseCastPointRelease_nF);
        StateManager.ProcessReg("UxAppendMode_nIf", UxAppendMode_nIf);
        StateManager.ProcessReg("UxPlatformCheck_anIf", UxPlatformCheck_anIf);
        StateManager.ProcessReg("UxSystemCheckIsMobile_nIf", UxSystemCheckIsMobile_nIf);
        StateManager.ProcessReg("UxCommandUndo_nF", UxCommandUndo_nF);
        StateManager.ProcessReg("UxCommandRedo_nF", UxCommandRedo_nF);
        StateManager.ProcessReg("UxCommandCancel_nF", UxCommandCancel_nF);
        StateManager.ProcessReg("UxCommandPushCutter_nF", UxCommandPushCutter_nF);
        StateManager.ProcessReg("UxPointCountPush_nIf", UxPointCountPush_nIf);
        StateManager.ProcessReg("UxPointCountPushNot_nIf", UxPointCountPushNot_nIf);
        StateManager.ProcessReg("UxPointInCheck_nIf", UxPointInCheck_nIf);
        StateManager.ProcessReg("UxPointInCheckCollide_nIf", UxPointInCheckCollide_nIf);
        StateManager.ProcessReg("UxPointInCheckConst_nIf", UxPointInCheckConst_nIf);
        StateManager.ProcessReg("UxPointInCheckCollideDouble_nIf", UxPointInCheckCollideDouble_nIf);
        StateManager.ProcessReg("UxPointInCheckCollideRecordBefor_nF", UxPointInCheckCollideRecordBefor_nF);
        StateManager.ProcessReg("UxPointInCheckPos_nF", UxPointInCheckPos_nF);
        StateManager.ProcessReg("UxButtonInPos_strIf", UxButtonInPos_strIf);
        StateManager.ProcessReg("UxButtonBeforRecord_nF", UxButtonBeforRecord_nF);
        StateManager.ProcessReg("UxCommandCuttorLastRemove_nF", UxCommandCuttorLastRemove_nF);
        StateManager.ProcessReg("UxDeviceGet_anF", UxDeviceGet_anF);
        StateManager.ProcessReg("UxSystemTerminate_nF", UxSystemTerminate_nF);
        StateManager.ProcessReg("UxSystemCheckSystem_anIf", UxSystemCheckSystem_anIf);
    }

    /// <summary>The focus name's hash for a board type; 0 for a type without one.</summary>
    public static int FocusHash(int _nType) => _nType >= 1 && _nType < s_anFocusHash.Length ? s_anFocusHash[_nType] : 0;

    // --- pointer counts and movement -------------------------------------------------------------

    /// <summary>Whether the first pointer moved since the frame began by at most √r percent of the screen diagonal.</summary>
    public static int UxMouseMoveDistRateLE_fIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_float(nameof(UxMouseMoveDistRateLE_fIf), out var r)
            || m_stlVTouchMiddle.Count == 0 || World.Current is not { } world)
            return 0;
        var d = ms_v3BeforMiddle - m_stlVTouchMiddle[0];
        var s = new Vector3(world.Screen.Width, world.Screen.Height, 0);
        return r >= d.LengthSquared() / s.LengthSquared() * 10000 ? 1 : 0;
    }

    /// <summary>n ≤ 0: no pointer down; 1: at least one; n ≥ 2: exactly n.</summary>
    public static int UxMouseCountButton_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxMouseCountButton_nIf), out var n))
            return 0;
        var count = m_stlVTouchMiddle.Count;
        var ok = n <= 0 ? count == 0 : n == 1 ? count >= 1 : count == n;
        return ok ? 1 : 0;
    }

    /// <summary>Every jog wheel checks this frame's pointer movement.</summary>
    public static int UxMouseCastPointMove_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        UxJogVertical.CheckJogs();
        return 1;
    }

    public static int UxMouseCastPointPush_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 1;

    public static int UxMouseCastPointRelease_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 1;

    public static int UxAppendMode_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) => ms_bAppend ? 1 : 0;

    public static int UxPointCountPush_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxPointCountPush_nIf), out var n))
            return 0;
        Transfer(_pBase, _pEvent);
        return n == m_stlVTouch.Count ? 1 : 0;
    }

    public static int UxPointCountPushNot_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxPointCountPushNot_nIf), out var n))
            return 0;
        Transfer(_pBase, _pEvent);
        return n != m_stlVTouch.Count ? 1 : 0;
    }

    /// <summary>Event points from the event, or else from the calling state's variables.</summary>
    private static void Transfer(nint _pBase, nint _pEvent) =>
        _transit_mouse_pos(_pEvent, new StateDStructureValue(_pBase).state_variable_get());

    // --- platform --------------------------------------------------------------------------------

    public static int UxPlatformCheck_anIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        PlatformCheck(_pBase, nameof(UxPlatformCheck_anIf));

    public static int UxSystemCheckSystem_anIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        PlatformCheck(_pBase, nameof(UxSystemCheckSystem_anIf));

    private static int PlatformCheck(nint _pBase, string _strName)
    {
        if (new StateDStructureValue(_pBase).get_int_arry(_strName, out _) is not { } codes
            || World.Current?.Platform is not { } platform)
            return 0;
        foreach (var code in codes)
            if (PlatformIs(platform.OperatingSystemFamily, code))
                return 1;
        return 0;
    }

    /// <summary>1 iOS, 2 Android, 3 macOS, 4 Windows; any other code matches nothing.</summary>
    public static bool PlatformIs(string _strFamily, int _nCode) => _nCode switch
    {
        1 => _strFamily == "IPhonePlayer",
        2 => _strFamily == "Android",
        3 => _strFamily == "OSX",
        4 => _strFamily == "Windows",
        _ => false,
    };

    public static int UxSystemCheckIsMobile_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        World.Current?.Platform.DeviceType == "Handheld" ? 1 : 0;

    /// <summary>Writes the installation's identifier into the global variable whose hash is the parameter.</summary>
    public static int UxDeviceGet_anF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (new StateDStructureValue(_pBase).get_int_arry(nameof(UxDeviceGet_anF), out _) is not { Length: > 0 } p
            || World.Current?.Platform is not { } platform)
            return 0;
        var id = platform.DeviceUniqueId;
        if (platform.DeviceType == "Desktop")
            id = "DEK:" + id;
        StateManager.variable_global_get()?.set_variable_string(p[0], id);
        return 1;
    }

    public static int UxSystemTerminate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_bTerminate = true;
        return 1;
    }

    // --- undo commands ---------------------------------------------------------------------------

    public static int UxCommandUndo_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        Scene.m_ActorStack.Undo();
        return 1;
    }

    public static int UxCommandRedo_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        Scene.m_ActorStack.Redo();
        return 1;
    }

    public static int UxCommandCancel_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        Scene.m_ActorStack.Cancel();
        return 1;
    }

    public static int UxCommandPushCutter_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        CutterDo();
        return 1;
    }

    /// <summary>Opens a new undo group: the following actions undo together.</summary>
    private static void CutterDo()
    {
        var cutter = new ActorCutter();
        cutter.init();
        Scene.m_ActorStack.DoCutter(cutter);
    }

    public static int UxCommandCuttorLastRemove_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        Scene.m_ActorStack.CutterLastRemove();
        return 1;
    }

    // --- hit tests -------------------------------------------------------------------------------

    public static int UxPointInCheck_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        new StateDStructureValue(_pBase).get_int(nameof(UxPointInCheck_nIf), out var h) && h == ms_nHashFocus ? 1 : 0;

    /// <summary>Hit test with selection, then whether the focus is the given one.</summary>
    public static int UxPointInCheckCollide_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxPointInCheckCollide_nIf), out var h))
            return 0;
        Transfer(_pBase, _pEvent);
        CollisionDetect();
        return h == ms_nHashFocus ? 1 : 0;
    }

    /// <summary>Classification without selection; 0 stands for nothing hit.</summary>
    public static int UxPointInCheckConst_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxPointInCheckConst_nIf), out var h))
            return 0;
        Transfer(_pBase, _pEvent);
        return h == CollisionGet() ? 1 : 0;
    }

    /// <summary>The same key point is selected as when last recorded.</summary>
    public static int UxPointInCheckCollideDouble_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        Scene.ms_nCurID == ms_nCurIdBefor && Scene.ms_nSelTimestep == ms_nCurIndexStep ? 1 : 0;

    public static int UxPointInCheckCollideRecordBefor_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_nCurIdBefor = Scene.ms_nCurID;
        ms_nCurIndexStep = Scene.ms_nSelTimestep;
        return 1;
    }

    public static int UxPointInCheckPos_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        Transfer(_pBase, _pEvent);
        CollisionCheck();
        return 1;
    }

    public static int UxButtonBeforRecord_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        _transit_mouse_record_before(_pEvent, _pContext);
        return 1;
    }

    /// <summary>Whether live point 0 lies in the rectangle of the UI object of that name or path, edges included.</summary>
    public static int UxButtonInPos_strIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_string(nameof(UxButtonInPos_strIf), out var name)
            || m_stlVTouchMiddle.Count == 0
            || World.Current?.Find(name!)?.GetComponent<RectTransform>() is not { } rect)
            return 0;
        return IsInRect(rect, m_stlVTouchMiddle[0]) ? 1 : 0;
    }

    public static bool IsInRect(RectTransform _rect, Vector3 _v3Pos)
    {
        var r = _rect.GetScreenRect();
        return IsInValue(r.X, r.XMax, _v3Pos.X) && IsInValue(r.Y, r.YMax, _v3Pos.Y);
    }

    /// <summary>Between the two edges, both included, in either order.</summary>
    public static bool IsInValue(float _fStart, float _fEnd, float _fValue) =>
        _fStart < _fEnd ? _fStart <= _fValue && _fValue <= _fEnd : _fEnd <= _fValue && _fValue <= _fStart;

    /// <summary>
    /// Hit test with selection: the board selects what the nearest hit belongs to; a board object or the ground
    /// becomes the focus and the hit point the last ground point.
    /// </summary>
    public static void CollisionDetect()
    {
        if (!PointerRay(ViewCamera(), out var hit))
            return;
        var type = Scene.trajectory_type_collider(hit.Collider!.InstanceId);
        if (type == 0)
            return;
        if (FocusHash(type) is var focus and not 0)
            ms_nHashFocus = focus;
        UxCamera.ms_v3LastCollide = hit.Point;
    }

    /// <summary>The focus hash of what lies under the first event point, selecting nothing; 0 for nothing.</summary>
    public static int CollisionGet() =>
        PointerRay(ViewCamera(), out var hit) ? FocusHash(Scene.trajectory_type_collider2(hit.Collider!.InstanceId)) : 0;

    /// <summary>The pointer's point on whatever the ray hits first becomes the last ground point.</summary>
    public static void CollisionCheck()
    {
        if (PointerRay(ViewCamera(), out var hit))
            UxCamera.ms_v3LastCollide = hit.Point;
    }

    /// <summary>The camera the user looks through: the 3D one in 3D mode, else the top view's.</summary>
    private static Camera? ViewCamera() => UxCamera.ms_b3DMode ? UxCamera.m_cam3D : MainCamera();

    private static Camera? MainCamera() =>
        UxCamera.m_cam ?? World.Current?.Find(UxCamera.MainCameraName)?.GetComponent<Camera>();

    /// <summary>The nearest collider on the ray through event point 0; none without a point, camera or with ray tests off.</summary>
    private static bool PointerRay(Camera? _cam, out RaycastHit _hit)
    {
        _hit = default;
        if (m_stlVTouch.Count == 0 || UxCamera.ms_bCollideDisable || _cam?.World is not { } world)
            return false;
        var ray = _cam.ScreenPointToRay(m_stlVTouch[0]);
        return Physics.Raycast(world, ray, out _hit) && _hit.Collider is not null;
    }
}

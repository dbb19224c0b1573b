using System.Numerics;
using Host;

namespace PlxBoard;

// The camera's registered functions: the state definitions switch views, frame and navigate through these.
public sealed partial class UxCamera
{
    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("UxCameraPlayRewind_nF", UxCameraPlayRewind_nF);
        StateManager.ProcessReg("UxCameraNavigation_nF", UxCameraNavigation_nF);
        StateManager.ProcessReg("UxCameraNavigationStart_nF", UxCameraNavigationStart_nF);
        StateManager.ProcessReg("UxCameraCollideDisable_nF", UxCameraCollideDisable_nF);
        StateManager.ProcessReg("UxCamera3DOn_fF", UxCamera3DOn_fF);
        StateManager.ProcessReg("UxCamera2DFull_fF", UxCamera2DFull_fF);
        StateManager.ProcessReg("UxCamera3DOff_nF", UxCamera3DOff_nF);
        StateManager.ProcessReg("UxCamera3DFull_fF", UxCamera3DFull_fF);
        StateManager.ProcessReg("UxCamera3DNavigation_nF", UxCamera3DNavigation_nF);
        StateManager.ProcessReg("UxCamera3DNavigationStart_nF", UxCamera3DNavigationStart_nF);
        StateManager.ProcessReg("UxCamera3DDamping_fF", UxCamera3DDamping_fF);
        StateManager.ProcessReg("UxCamera3DModeSet_nF", UxCamera3DModeSet_nF);
        StateManager.ProcessReg("UxVideoSetCamera_strF", UxVideoSetCamera_strF);
        StateManager.ProcessReg("UxVideoStop_nF", UxVideoStop_nF);
        StateManager.ProcessReg("UxCameraWheelZoom_nF", UxCameraWheelZoom_nF);
        StateManager.ProcessReg("UxCameraFullView_nF", UxCameraFullView_nF);
    }

    /// <summary>Asks the board to rewind the 3D look-at point after this frame's updates.</summary>
    public static int UxCameraPlayRewind_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        Scene.ms_bCameraRewind = true;
        return 1;
    }

    /// <summary>Takes the pointers from the event, then one 2D pan and pinch step.</summary>
    public static int UxCameraNavigation_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var baseRecord = new StateDStructureValue(_pBase);
        if (!baseRecord.get_int(nameof(UxCameraNavigation_nF), out var n))
            return 0;
        UxTouch._transit_mouse_pos(_pEvent, baseRecord.state_variable_get());
        Navigation2D(n);
        return 1;
    }

    public static int UxCameraNavigationStart_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxCameraNavigationStart_nF), out var n))
            return 0;
        NavigationStart(n);
        return 1;
    }

    public static int UxCameraCollideDisable_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (new StateDStructureValue(_pBase).get_int(nameof(UxCameraCollideDisable_nF), out var v))
            ms_bCollideDisable = v != 0;
        return 1;
    }

    /// <summary>Turns the 3D view on; the first time it frames the play.</summary>
    public static int UxCamera3DOn_fF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_float(nameof(UxCamera3DOn_fF), out var k))
            return 0;
        return Camera3DOn(k) ? 1 : 0;
    }

    public static bool Camera3DOn(float _fValue)
    {
        if (Camera3DFind() is not { } cam)
            return false;
        if (m_fDistCam == 0)
            Camera3DReset(_fValue);
        cam.Enabled = true;
        ms_b3DMode = true;
        Scene.scene_update();
        return true;
    }

    public static int UxCamera2DFull_fF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_float(nameof(UxCamera2DFull_fF), out var size))
            return 0;
        return Camera2DFull(size);
    }

    /// <summary>Back to the 2D view; the 3D placement is kept for the next time.</summary>
    public static int UxCamera3DOff_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        Camera3DOff();
        return 1;
    }

    public static void Camera3DOff()
    {
        if (Camera3DFind() is { } cam)
            cam.Enabled = false;
        ms_b3DMode = false;
        Scene.scene_update();
    }

    public static int UxCamera3DFull_fF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_float(nameof(UxCamera3DFull_fF), out var k))
            return 0;
        return Camera3DFull(k);
    }

    public static int UxCamera3DNavigation_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (new StateDStructureValue(_pBase).get_int(nameof(UxCamera3DNavigation_nF), out var n))
            Navigation3D(n);
        return 0;
    }

    /// <summary>Starts a 3D gesture; the viewing direction is taken from the camera.</summary>
    public static int UxCamera3DNavigationStart_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (new StateDStructureValue(_pBase).get_int(nameof(UxCamera3DNavigationStart_nF), out var n))
            Navigation3DStart(n);
        return 0;
    }

    public static void Navigation3DStart(int _nCount)
    {
        if (!NavigationStart(_nCount))
            return;
        if (Camera3DFind() is { } cam)
            m_v3Forward = cam.Node.Forward;
    }

    public static int UxCamera3DDamping_fF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // called every frame in 3D: nothing to follow, nothing to read
        if (Scene.m_FocusMain is null)
            return 0;
        if (!StateDStructureValue.get_float(_pBase, nameof(UxCamera3DDamping_fF), out var f))
            return 0;
        return Camera3DDamping(f) ? 1 : 0;
    }

    public static int UxCamera3DModeSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxCamera3DModeSet_nF), out var mode))
            return 0;
        CameraLookModeSet(mode, -1);
        return 1;
    }

    /// <summary>
    /// Zooms by the event's wheel delta ("WheelDelta", notches × 100) about its pointer ("BasePos_anV"): the 2D view
    /// about the pitch point under the pointer, the 3D view along its line of sight.
    /// </summary>
    public static int UxCameraWheelZoom_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxCameraWheelZoom_nF), out _) || _pEvent == 0)
            return 0;
        var evt = new StateDStructureValue(_pEvent);
        if (!evt.get_int(UxKeyboard.WheelDeltaName, out var delta)
            || evt.get_int_arry("BasePos_anV", out _) is not { Length: >= 2 } pos)
            return 0;
        var notches = delta / 100f;
        var zoomed = ms_b3DMode ? WheelZoom3D(notches) : WheelZoom2D(notches, new Vector3(pos[0], pos[1], 0));
        return zoomed ? 1 : 0;
    }

    /// <summary>Brings the whole pitch back into the view that is on (the "Fit" button and its key).</summary>
    public static int UxCameraFullView_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => PitchFull() ? 1 : 0;

    /// <summary>Global variable (from the system settings) with the tutorial video's address, relative to the shipped content.</summary>
    public const string TutorialVideoVariable = "TutorialVideoAddress";

    /// <summary>
    /// Plays the tutorial video on the main camera's near plane, half transparent and looping. A second call starts
    /// the same player again from its first frame instead of laying a second video over it.
    /// </summary>
    public static int UxVideoSetCamera_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_string(nameof(UxVideoSetCamera_strF), out _))
            return 0;
        if (World.Current.Find(MainCameraName) is not { } node)
            return 0;
        var player = node.GetComponent<VideoPlayer>() ?? node.AddComponent<VideoPlayer>();
        player.Url = TutorialVideoAddress();
        player.TargetCameraAlpha = 0.5f;
        player.IsLooping = true;
        if (!player.Play())
            StateManager.message(0, $"Tutorial video '{TextEscape.Shown(player.Url)}' cannot be played: {player.Error}");
        return 1;
    }

    /// <summary>Takes the tutorial video away: its player on the main camera stops and goes, with its decoder.</summary>
    public static int UxVideoStop_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (World.Current.Find(MainCameraName)?.GetComponent<VideoPlayer>() is not { } player)
            return 0;
        player.Stop();
        World.Current.Destroy(player);
        return 1;
    }

    /// <summary>
    /// The tutorial video's address from the settings: a web link as it is; a file relative to the shipped content, kept
    /// inside the content or the data folder ("" for one outside them).
    /// </summary>
    public static string TutorialVideoAddress()
    {
        string? address = null;
        if (StateManager.variable_global_get() is not { } globals || !globals.get_string(TutorialVideoVariable, out address)
            || string.IsNullOrWhiteSpace(address))
            return "";
        if (address.StartsWith("http://", StringComparison.Ordinal) || address.StartsWith("https://", StringComparison.Ordinal))
            return address;
        var platform = World.Current.Platform;
        try
        {
            var full = Path.GetFullPath(Path.Combine(platform.ContentPath, address));
            return Inside(full, platform.ContentPath) || Inside(full, platform.DataPath) ? full : "";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "";
        }
    }

    private static bool Inside(string _strPath, string _strFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(_strFolder)) + Path.DirectorySeparatorChar;
        return _strPath.StartsWith(folder, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}

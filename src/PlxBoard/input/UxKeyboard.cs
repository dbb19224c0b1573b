using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>Modifier keys of a chord: either Control key counts as Ctrl, either Shift key as Shift.</summary>
[Flags]
public enum UxKeyMods
{
    None = 0,
    Ctrl = 1,
    Shift = 2,
}

/// <summary>One entry of the keyboard table: the key going down with exactly these modifiers held posts the event.</summary>
public readonly record struct UxKeyChord(Key Key, UxKeyMods Mods, string Event);

/// <summary>
/// The desktop's keys and mouse wheel as engine events at the pointer: each carries the mouse position in
/// "BasePos_anV" (like the pointer events) and is handled at once. No board key fires while a text input has
/// the keyboard focus, and the wheel is the UI's while the pointer is over it.
/// </summary>
public static class UxKeyboard
{
    public const string WheelEvent = "UxMouseWheel";
    public const string WheelDeltaName = "WheelDelta";

    public static readonly UxKeyChord[] ms_aChords =
    [
        new(Key.H, UxKeyMods.None, "UxKeyHomeAdd"),
        new(Key.A, UxKeyMods.None, "UxKeyAwayAdd"),
        new(Key.B, UxKeyMods.None, "UxKeyBallAdd"),
        new(Key.L, UxKeyMods.None, "UxKeyLineAdd"),
        new(Key.C, UxKeyMods.None, "UxKeyAreaAdd"),
        new(Key.T, UxKeyMods.None, "UxKeyTextAdd"),
        new(Key.G, UxKeyMods.None, "UxKeyBallGive"),
        new(Key.R, UxKeyMods.None, "UxKeyBallRelease"),
        new(Key.Delete, UxKeyMods.None, "UxKeyCtrRemove"),
        new(Key.Delete, UxKeyMods.Shift, "UxKeyObjectRemove"),
        new(Key.Delete, UxKeyMods.Ctrl, "UxKeyFrameRemove"),
        new(Key.F, UxKeyMods.None, "UxKeyFrameNew"),
        new(Key.LeftArrow, UxKeyMods.None, "UxKeyStepBackward"),
        new(Key.RightArrow, UxKeyMods.None, "UxKeyStepForward"),
        new(Key.Home, UxKeyMods.None, "UxKeyFrameFirst"),
        new(Key.End, UxKeyMods.None, "UxKeyFrameLast"),
        new(Key.Space, UxKeyMods.None, "UxKeyPlayToggle"),
        new(Key.Tab, UxKeyMods.None, "UxKey3DToggle"),
        new(Key.N, UxKeyMods.None, "UxKeyNamesToggle"),
        new(Key.Z, UxKeyMods.Ctrl, "UxKeyUndo"),
        new(Key.Y, UxKeyMods.Ctrl, "UxKeyRedo"),
        new(Key.Z, UxKeyMods.Ctrl | UxKeyMods.Shift, "UxKeyRedo"),
        new(Key.Alpha1, UxKeyMods.None, "UxKeyPassGround"),
        new(Key.Alpha2, UxKeyMods.None, "UxKeyPassAir"),
        new(Key.Alpha3, UxKeyMods.None, "UxKeyPassHigh"),
        new(Key.K, UxKeyMods.None, "UxKeyKeeperToggle"),
        new(Key.I, UxKeyMods.None, "UxKeyInfoToggle"),
        new(Key.E, UxKeyMods.None, "UxKeyHighlightToggle"),
        new(Key.Return, UxKeyMods.None, "UxKeyEdit"),
        new(Key.M, UxKeyMods.None, "UxKeyMenu"),
        new(Key.V, UxKeyMods.None, "UxKeyBriefTactics"),
        new(Key.W, UxKeyMods.None, "UxKeyTeamChange"),
        new(Key.P, UxKeyMods.None, "UxKeyNearCircle"),
        new(Key.O, UxKeyMods.None, "UxKeyLookMode"),
        new(Key.J, UxKeyMods.None, "UxKeyRunHere"),
        new(Key.S, UxKeyMods.None, "UxKeySelectNext"),
        new(Key.Alpha0, UxKeyMods.None, "UxKeyFullView"),
        new(Key.Backspace, UxKeyMods.Ctrl, "UxKeyBoardClear"),
        new(Key.Backspace, UxKeyMods.None, "UxKeyCtrRemove"),
        new(Key.S, UxKeyMods.Ctrl, "UxKeyFileSave"),
        new(Key.S, UxKeyMods.Ctrl | UxKeyMods.Shift, "UxKeyFileSaveAs"),
        new(Key.O, UxKeyMods.Ctrl, "UxKeyFileOpen"),
        new(Key.N, UxKeyMods.Ctrl, "UxKeyFileNew"),
        new(Key.E, UxKeyMods.Ctrl, "UxKeyPicture"),
        new(Key.R, UxKeyMods.Ctrl, "UxKeyRecordToggle"),
        new(Key.O, UxKeyMods.Ctrl | UxKeyMods.Shift, "UxKeyArchive"),
        new(Key.F1, UxKeyMods.None, "UxKeyTutorial"),
        new(Key.E, UxKeyMods.Ctrl | UxKeyMods.Shift, "UxKeyVideoExport"),
        new(Key.P, UxKeyMods.Ctrl, "UxKeyPublish"),
        new(Key.L, UxKeyMods.Ctrl, "UxKeyMomentLink"),
        new(Key.UpArrow, UxKeyMods.None, "UxKeyPlaySpeedUp"),
        new(Key.DownArrow, UxKeyMods.None, "UxKeyPlaySpeedDown"),
        new(Key.U, UxKeyMods.None, "UxKeyPlayLoop"),
        new(Key.U, UxKeyMods.Shift, "UxKeyPlayLoopAll"),
        new(Key.Home, UxKeyMods.Shift, "UxKeyPlayLoopFrom"),
        new(Key.End, UxKeyMods.Shift, "UxKeyPlayLoopTo"),
        new(Key.F5, UxKeyMods.None, "UxKeyPresent"),
        new(Key.D, UxKeyMods.None, "UxKeyRunSpeed"),
        new(Key.D, UxKeyMods.Shift, "UxKeyRunSpeedDefault"),
        new(Key.F, UxKeyMods.Shift, "UxTacticsOpen"),
        new(Key.Alpha1, UxKeyMods.Ctrl, "UxKeyFormation1"),
        new(Key.Alpha2, UxKeyMods.Ctrl, "UxKeyFormation2"),
        new(Key.Alpha3, UxKeyMods.Ctrl, "UxKeyFormation3"),
        new(Key.Alpha4, UxKeyMods.Ctrl, "UxKeyFormation4"),
        new(Key.Alpha5, UxKeyMods.Ctrl, "UxKeyFormation5"),
        new(Key.Alpha6, UxKeyMods.Ctrl, "UxKeyFormation6"),
        new(Key.T, UxKeyMods.Ctrl, "UxKeyFormationTeam"),
        new(Key.G, UxKeyMods.Ctrl, "UxKeyFormationHalf"),
        new(Key.U, UxKeyMods.Ctrl, "UxKeyFormationSave"),
        new(Key.X, UxKeyMods.None, "UxKeyOverlayOffside"),
        new(Key.Y, UxKeyMods.None, "UxKeyOverlayUnits"),
        new(Key.Y, UxKeyMods.Shift, "UxKeyOverlayRuns"),
    ];

    private static readonly int[] s_anChordHash = [.. ms_aChords.Select(c => StateManager.hash(c.Event))];
    private static readonly int s_nWheelHash = StateManager.hash(WheelEvent);

    /// <summary>The engine copies the positions, so one buffer serves every event.</summary>
    private static readonly int[] s_anPos = new int[2];

    /// <summary>A text input had the focus at the last step.</summary>
    public static bool ms_bTextFocus;

    public static void Reset() => ms_bTextFocus = false;

    /// <summary>The modifiers held now.</summary>
    public static UxKeyMods ModsHeld(Input _input)
    {
        var mods = UxKeyMods.None;
        if (_input.GetKey(Key.LeftControl) || _input.GetKey(Key.RightControl))
            mods |= UxKeyMods.Ctrl;
        if (_input.GetKey(Key.LeftShift) || _input.GetKey(Key.RightShift))
            mods |= UxKeyMods.Shift;
        return mods;
    }

    /// <summary>
    /// Once per frame: every chord whose key went down with exactly its modifiers, then the wheel. Keys are the text
    /// input's while it has the focus, and also in the frame it lets go (its Return or Escape ends the editing
    /// before this step runs).
    /// </summary>
    public static void KeyStep(World _world)
    {
        var input = _world.Input;
        var focused = _world.FindComponent<UiEventSystem>()?.Selected is UiTextInput { IsFocused: true, Node.ActiveInHierarchy: true };
        var typing = focused || ms_bTextFocus;
        ms_bTextFocus = focused;
        if (!typing)
        {
            var mods = ModsHeld(input);
            for (var i = 0; i < ms_aChords.Length; i++)
            {
                var chord = ms_aChords[i];
                if (chord.Mods == mods && input.GetKeyDown(chord.Key))
                    PointerEventProcess(s_anChordHash[i], input.MousePosition, null);
            }
        }
        WheelStep(_world);
    }

    /// <summary>The wheel moved over the board: "UxMouseWheel" with the delta × 100 in "WheelDelta".</summary>
    private static void WheelStep(World _world)
    {
        var input = _world.Input;
        var delta = input.MouseScrollDelta;
        if (delta == 0)
            return;
        var mouse = input.MousePosition;
        if (_world.FindComponent<UiEventSystem>()?.IsPointerOverUi(new Vector2(mouse.X, mouse.Y)) ?? false)
            return;
        PointerEventProcess(s_nWheelHash, mouse, (int)(delta * 100));
    }

    /// <summary>Hands the engine an event at the pointer, with the wheel's delta when there is one.</summary>
    private static void PointerEventProcess(int _nEvent, Vector3 _v3Mouse, int? _nWheelDelta)
    {
        var evt = StateManager.create_event("BaseStateEventGlobal");
        if (evt is null)
            return;
        s_anPos[0] = (int)_v3Mouse.X;
        s_anPos[1] = (int)_v3Mouse.Y;
        evt.add_int_arry("BasePos_anV", s_anPos, s_anPos.Length);
        if (_nWheelDelta is { } wheel)
            evt.add_int(WheelDeltaName, wheel);
        evt.set_int("BaseStateEventGlobal", _nEvent);
        StateManager.event_process(evt);
    }
}

using Host;
using Host.UI;

namespace PlxBoard;

// The board screen's buttons: each hands one named event to the engine, handled at once.
public sealed partial class UxTouch
{
    /// <summary>Makes the handlers available to layout files under their own names.</summary>
    public UiHandlerRegistry HandlersAdd(UiHandlerRegistry _handlers) => _handlers
        .Add("onSave", onSave)
        .Add("onAppendDown", onAppendDown)
        .Add("onAppendClick", onAppendClick)
        .Add("onButtonStateCancelClick", onButtonStateCancelClick)
        .Add("onBackward", onBackward)
        .Add("onForward", onForward)
        .Add("onUndo", onUndo)
        .Add("onRedo", onRedo)
        .Add("onHomeAdd", onHomeAdd)
        .Add("onAwayAdd", onAwayAdd)
        .Add("onToggelAppend", onToggelAppend)
        .Add("on3DCamera", on3DCamera)
        .Add("onJog", onJog)
        .Add<string>("OnCastStateEvent", OnCastStateEvent);

    public static void onSave() => StateManager.event_state_process("UxButtonSaveClick");

    public static void onAppendDown()
    {
        ms_nHashFocus = StateManager.hash("Append");
        StateManager.event_state_process("UxAppendPush");
    }

    public static void onAppendClick()
    {
        ms_nHashFocus = StateManager.hash("Append");
        StateManager.event_state_process("UxAppendClick");
    }

    public static void onButtonStateCancelClick() => StateManager.event_state_process("UxButtonStateCancelClick");

    public static void onBackward() => StateManager.event_state_process("PlayStepBackward");

    public static void onForward() => StateManager.event_state_process("PlayStepForward");

    public static void onUndo() => StateManager.event_state_process("UxButtonUndo");

    public static void onRedo() => StateManager.event_state_process("UxButtonRedo");

    public static void onHomeAdd() => StateManager.event_state_process("UxButtonHomeAdd");

    public static void onAwayAdd() => StateManager.event_state_process("UxButtonAwayAdd");

    public static void onToggelAppend() => ms_bAppend = !ms_bAppend;

    public static void on3DCamera() => StateManager.event_state_process("UxButton3DToggle");

    public static void onJog() => StateManager.event_state_process("UxButtonJog");

    /// <summary>
    /// For controls that send a named event: the input step runs once more so the event sees this frame's
    /// pointer, then the name is queued as an event.
    /// </summary>
    public void OnCastStateEvent(string _strMsg)
    {
        InputStep();
        var input = World!.Input;
        var submit = input.GetButtonDown("Submit") || input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter);
        if (submit && _strMsg == "mmm")
            StateManager.trace("Submit----- Befor\n");
        if (submit && _strMsg == "UxInputTextEnd")
            StateManager.trace("Submit-----\n");
        StateManager.trace("OnCastStateEvent----------" + _strMsg);
        StateManager.event_state_post(_strMsg);
    }
}

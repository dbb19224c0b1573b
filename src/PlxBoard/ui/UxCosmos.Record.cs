using Host;
using Host.UI;

namespace PlxBoard;

// Screen recording for the state definitions: start and stop, with the stop icon shown while it runs.
public sealed partial class UxCosmos
{
    public const string RecordStopIcon = "folder_icon_record_stop";

    private static void RecordFuncRegist()
    {
        StateManager.ProcessReg("UxRecordScreen_nF", UxRecordScreen_nF);
        StateManager.ProcessReg("UxRecordAvailable_nIf", UxRecordAvailable_nIf);
        StateManager.ProcessReg("UxVideoExport_nF", UxVideoExport_nF);
    }

    /// <summary>1 starts recording and shows the stop icon; any other value stops it and hides the icon.</summary>
    public static int UxRecordScreen_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxRecordScreen_nF), out var on)
            || RecordingController.instance is not { } controller || controller.World is not { } world)
            return 0;
        if (on == 1)
        {
            controller.StartRecording();
            UiManager.Show(world, UiManager.MainCategory, RecordStopIcon);
        }
        else
        {
            controller.StopRecording();
            UiManager.Hide(world, UiManager.MainCategory, RecordStopIcon);
        }
        return 1;
    }

    /// <summary>Asks for a video of the play, made after the frame; 0 when ffmpeg is missing (a note says so).</summary>
    public static int UxVideoExport_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (Ffmpeg.Find() is null)
        {
            StateManager.event_state_post("UxNotify", "Text", "A video needs ffmpeg on the PATH");
            return 0;
        }
        VideoExport.ms_bRequested = true;
        return 1;
    }

    /// <summary>True when the screen can be recorded (ffmpeg found, a window to read from).</summary>
    public static int UxRecordAvailable_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        RecordingController.instance?.IsRecordingAPIAvailable() == true ? 1 : 0;
}

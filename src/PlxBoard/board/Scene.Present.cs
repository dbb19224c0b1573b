using Host;

namespace PlxBoard;

// The presentation mode: the window fills the screen, the selection goes so that no edit handle shows, the ball's
// key point markers stay away and every player's path arrow is drawn. The state definitions hide the bars.
public sealed partial class Scene
{
    public static bool ms_bPresenting;

    /// <summary>Whether the window filled the screen before the presentation, so leaving it puts the window back.</summary>
    public static bool ms_bPresentFullScreenBefore;

    /// <summary>1 presents, 0 goes back to editing; 0 when the mode was already so.</summary>
    public static int PlxBoardPresentSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardPresentSet_nF), out int v) || v is not (0 or 1))
            return 0;
        return PresentSet(v == 1) ? 1 : 0;
    }

    public static bool PresentSet(bool _bOn)
    {
        if (_bOn == ms_bPresenting)
            return false;
        ms_bPresenting = _bOn;
        World? world = World.Current;
        var screen = world?.Screen;
        if (_bOn)
        {
            ms_bPresentFullScreenBefore = screen?.FullScreen ?? false;
            ms_nCurID = 0;
        }
        if (screen is not null)
            screen.FullScreen = _bOn || ms_bPresentFullScreenBefore;
        // the markers, rings and arrows are drawn again for the mode
        scene_update();
        return true;
    }
}

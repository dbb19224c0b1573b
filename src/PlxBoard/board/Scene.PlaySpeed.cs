using System.Globalization;

namespace PlxBoard;

// Playback for presenting: the play's speed (a view setting, saved with the view but not an edit) and the loop
// of the whole play or of a range of frames (a board setting, edited through the undo stack).
public sealed partial class Scene
{
    /// <summary>The speeds the play goes round, slowest first.</summary>
    public static readonly float[] ms_afPlaySpeeds = [0.25f, 0.5f, 1f, 1.5f, 2f];

    /// <summary>Index of 1× in <see cref="ms_afPlaySpeeds"/>.</summary>
    public const int PlaySpeedNormal = 2;

    /// <summary>Speed labels as the play bar shows them, one per speed.</summary>
    public static readonly string[] ms_astrPlaySpeeds = [.. ms_afPlaySpeeds.Select(static s => s.ToString("0.##", CultureInfo.InvariantCulture) + "×")];

    public static int ms_nPlaySpeed = PlaySpeedNormal;

    /// <summary>The play starts again at the loop's start when it reaches its end.</summary>
    public static bool ms_bPlayLoop;

    /// <summary>First step of the loop; 0 is the start of the play.</summary>
    public static int ms_nLoopFrom;

    /// <summary>Last step of the loop; −1 is the end of the play.</summary>
    public static int ms_nLoopTo = -1;

    public static float PlaySpeedGet() => ms_afPlaySpeeds[ms_nPlaySpeed];

    /// <summary>Speed by index, kept inside the list; false when it did not change.</summary>
    public static bool PlaySpeedSet(int _nIndex)
    {
        var index = Math.Clamp(_nIndex, 0, ms_afPlaySpeeds.Length - 1);
        if (index == ms_nPlaySpeed)
            return false;
        ms_nPlaySpeed = index;
        return true;
    }

    /// <summary>The index of a saved speed; −1 when it is none of the list's.</summary>
    public static int PlaySpeedIndexOf(float _fSpeed) => Array.IndexOf(ms_afPlaySpeeds, _fSpeed);

    /// <summary>Sets the loop as a whole; the range is kept as given and fitted to the table when it is used.</summary>
    public static void PlayLoopSet(bool _bOn, int _nFrom, int _nTo)
    {
        ms_bPlayLoop = _bOn;
        ms_nLoopFrom = Math.Max(_nFrom, 0);
        ms_nLoopTo = Math.Max(_nTo, -1);
    }

    /// <summary>The loop off, over the whole play: a new or loaded board starts so.</summary>
    public static void PlayLoopClear() => PlayLoopSet(false, 0, -1);

    /// <summary>
    /// The steps the loop runs over in a table of <paramref name="_nSteps"/> steps: the range fitted to the table, or
    /// the whole play when the range no longer holds two steps in order.
    /// </summary>
    public static (int From, int To) PlayLoopRange(int _nSteps)
    {
        var last = _nSteps - 1;
        var to = ms_nLoopTo < 0 || ms_nLoopTo > last ? last : ms_nLoopTo;
        var from = Math.Min(ms_nLoopFrom, last);
        return from < to ? (from, to) : (0, last);
    }

    public static bool PlayLoopHasRange() => ms_nLoopFrom > 0 || ms_nLoopTo >= 0;

    private static void PlaybackReset()
    {
        ms_nPlaySpeed = PlaySpeedNormal;
        PlayLoopClear();
        ms_bPresenting = false;
        ms_bPresentFullScreenBefore = false;
    }

    /// <summary>
    /// The play's advance at the speed; a loop that is on takes the play back to its start at its end, where the play
    /// would otherwise stop. True when the loop jumped.
    /// </summary>
    private static bool PlayLoopAdvance(float _dt, int _N)
    {
        if (!ms_bPlayLoop || ms_nPlaying != (int)PlayType.Play || _dt <= 0)
            return false;
        var table = ms_stlVstlVtimeTable;
        var steps = Math.Min(_N, table.Count);
        if (steps < 2)
            return false;
        var (from, to) = PlayLoopRange(steps);
        if (table[from].Count == 0 || table[to].Count == 0)
            return false;
        var start = table[from][0].fTime;
        var end = table[to][0].fTime;
        if (end <= start || ms_fTimeCurrent < end)
            return false;
        ms_fTimeCurrent = start;
        ms_nCurTimeStep = from;
        return true;
    }

    // --- registered functions ----------------------------------------------------------------------

    private static void PlaybackFuncRegist()
    {
        StateManager.ProcessReg("PlxBoardPlaySpeed_nF", PlxBoardPlaySpeed_nF);
        StateManager.ProcessReg("PlxBoardPlayLoop_nF", PlxBoardPlayLoop_nF);
        StateManager.ProcessReg("PlxBoardPresentSet_nF", PlxBoardPresentSet_nF);
        StateManager.ProcessReg("PlxBoardPlayerRunSpeedSet_nF", PlxBoardPlayerRunSpeedSet_nF);
    }

    /// <summary>1 faster, −1 slower, 0 the next speed round the list (after 2× comes 0.25×); 0 when nothing changed.</summary>
    public static int PlxBoardPlaySpeed_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardPlaySpeed_nF), out int v) || v is < -1 or > 1)
            return 0;
        var next = v == 0 ? (ms_nPlaySpeed + 1) % ms_afPlaySpeeds.Length : ms_nPlaySpeed + v;
        return PlaySpeedSet(next) ? 1 : 0;
    }

    /// <summary>
    /// The loop as an edit: 0 on or off, 1 the range starts at the current frame, 2 it ends there, 3 the whole play.
    /// All but 0 turn the loop on; an end marked before the start moves the other end out of the way.
    /// </summary>
    public static int PlxBoardPlayLoop_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardPlayLoop_nF), out int v) || v is < 0 or > 3)
            return 0;
        var count = TimeTableCtrCount();
        var step = Math.Clamp(ms_nCurTimeStep, 0, Math.Max(count - 1, 0));
        var (on, from, to) = (ms_bPlayLoop, ms_nLoopFrom, ms_nLoopTo);
        switch (v)
        {
            case 0:
                on = !on;
                break;
            case 1:
                (on, from) = (true, step);
                if (to >= 0 && to <= from)
                    to = -1;
                break;
            case 2:
                (on, to) = (true, step);
                if (from >= to)
                    from = 0;
                break;
            default:
                (on, from, to) = (true, 0, -1);
                break;
        }
        if (on == ms_bPlayLoop && from == ms_nLoopFrom && to == ms_nLoopTo)
            return 0;
        var loop = new ActorPlayback();
        loop.init(on, from, to);
        m_ActorStack.Do(loop);
        return 1;
    }
}

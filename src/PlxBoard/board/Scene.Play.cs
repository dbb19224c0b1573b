using Host;

namespace PlxBoard;

// The play clock: the current step follows the time while playing and the time follows the step otherwise;
// how far the time moves each frame is the state engine's answer to "ReqPlayDelta".
public sealed partial class Scene
{
    private static readonly int s_nHashTimeDelta = StateManager.hash("TimeDelta");
    private static readonly int s_nHashReturnValue = StateManager.hash("ReturnValue");

    /// <summary>Brings step and time in line and returns the play time.</summary>
    public static float TimeCurrentGet()
    {
        var c0 = ms_nCurTimeStep;
        if (c0 < 0)
            return ms_fTimeCurrent;
        var table = ms_stlVstlVtimeTable;
        if (PlayIsPlaying())
        {
            ms_nCurTimeStep = 0;
            var L = table.Count - 1;
            if (L > 0)
            {
                if (!StepsTimed(L))
                {
                    StateManager.message(0, "abnormal error in Timetable");
                    return ms_fTimeCurrent;
                }
                if (ms_fTimeCurrent >= table[L][0].fTime)
                {
                    ms_nCurTimeStep = L;
                }
                else
                {
                    for (var i = 0; i < L; i++)
                    {
                        if (table[i + 1][0].fTime > ms_fTimeCurrent)
                        {
                            ms_nCurTimeStep = i;
                            break;
                        }
                    }
                }
            }
        }
        else if (c0 < table.Count)
        {
            if (table[c0].Count > 0)
                ms_fTimeCurrent = table[c0][0].fTime;
        }
        else if (table.Count > 0 && table[^1].Count > 0)
        {
            ms_nCurTimeStep = table.Count;
            ms_fTimeCurrent = table[^1][0].fTime + ms_fTimeGap;
        }
        if (ms_nCurTimeStep != c0)
            StateManager.event_state_post("PlayStepUpdate");
        return ms_fTimeCurrent;
    }

    /// <summary>Every step up to <paramref name="_nLast"/> has entries to read its time from.</summary>
    private static bool StepsTimed(int _nLast)
    {
        for (var i = 0; i <= _nLast; i++)
            if (ms_stlVstlVtimeTable[i].Count == 0)
                return false;
        return true;
    }

    /// <summary>Starts a play mode; the event carries the mode as "PlayType" for the definitions to branch on.</summary>
    public static void PlayStart(int _nType)
    {
        ms_nPlaying = _nType;
        StateManager.event_state_post("PlayStart", "PlayType", _nType);
    }

    public static void PlayStop()
    {
        if (ms_nPlaying == (int)PlayType.Stop)
            return;
        ms_nPlaying = (int)PlayType.Stop;
        StateManager.event_state_post("PlayStop");
    }

    public static bool PlayIsPlaying() => ms_nPlaying != (int)PlayType.Stop && ms_nPlaying != (int)PlayType.Reset;

    protected override void Update() => FrameUpdate(World!.Time.TimeSinceStart);

    /// <summary>After every update of the frame: a rewind of the 3D camera asked for during it.</summary>
    protected override void LateUpdate()
    {
        if (!ms_bCameraRewind)
            return;
        UxCamera.Camera3DPlayRewind();
        ms_bCameraRewind = false;
    }

    /// <summary>One frame of the board: rebuild when due, frame clock and pulse, then the play advance.</summary>
    public static void FrameUpdate(double _dNow)
    {
        PitchFollow();
        TimeTableUpdate();

        var now = (float)_dNow;
        var delta = ms_fTimeLast != 0 ? now - ms_fTimeLast : 0;
        ms_fTimeLast = now;
        ms_fTimeDelta = delta;

        ms_fAniTermCur += delta;
        ms_fTimeAccum += delta;
        if (ms_fAniTermCur >= ms_fAniTerm)
        {
            ms_fAniTermCur = 0;
            var r = (ms_fTimeAccum - MathF.Truncate(ms_fTimeAccum / ms_fAniLoopTime) * ms_fAniLoopTime) / ms_fAniLoopTime;
            ms_fLoop = MathF.Sin(MathF.PI * r);
        }
        else
        {
            ms_fLoop = 0;
        }

        var global = StateManager.variable_global_get();
        global?.set_variable(s_nHashTimeDelta, (int)(delta * 1000));
        var N = ms_stlVstlVtimeTable.Count;
        StateManager.event_state_process("ReqPlayDelta");
        if (N > 0 && global is not null && global.get_int(s_nHashReturnValue, out var v))
            PlayAdvance(v / 1000f * PlaySpeedGet(), N);
        // the play goes from step to step without a rebuild: the drawings and the strip follow it
        if (ms_nCurTimeStep != ms_nFrameStripStep)
        {
            PrimitiveSetActive(false);
            PrimitivesShow(ms_nCurTimeStep);
            UpdateFrameButtons(N);
        }
    }

    /// <summary>The play moves on by the definitions' answer at the play's speed; it loops or stops at either end.</summary>
    private static void PlayAdvance(float _dt, int _N)
    {
        ms_fTimeCurrent += _dt;
        if (PlayLoopAdvance(_dt, _N))
            return;
        var table = ms_stlVstlVtimeTable;
        // the answer may have edited the board; the end is the last step still there
        var last = Math.Min(_N, table.Count) - 1;
        if (_dt > 0 && last >= 0 && table[last].Count > 0 && ms_fTimeCurrent >= table[last][0].fTime)
        {
            PlayStop();
            ms_nCurTimeStep = last;
        }
        else if (_dt < 0 && ms_fTimeCurrent < 0)
        {
            ms_fTimeCurrent = 0;
            PlayStop();
            ms_nCurTimeStep = 0;
        }
    }
}

using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

// The rebuild: refills the players' and the ball's tracks from the timetable, derives the ball's path from
// its holders, gives every step its time and shows the primitives of the current step.
public sealed partial class Scene
{
    // working data of one rebuild, one slot per object plus one for the ball's keys made from holders
    private static SceneTrajectory?[] s_aTrack = [];
    private static float[] s_afAccum = [];
    private static int[] s_anLastKey = [];
    private static readonly Dictionary<int, int> s_mSlotOfID = [];

    // players: figure templates of the two sides and their goalkeepers, and the comment label; filled from the
    // board templates when a player first needs them
    public static Node? ms_ScenePlayerModelHome;
    public static Node? ms_ScenePlayerModelAway;
    public static Node? ms_ScenePlayerModelGK;
    public static Node? ms_ScenePlayerModelGKAway;
    public static Node? ms_SceneComment;

    /// <summary>Raised height of a high ball, per unit of player scale.</summary>
    private const float HighBallRaise = 1.9f;

    public static void TimeTableUpdate()
    {
        if (!ms_bTimeTableUpdate)
            return;
        // empty steps go first, so that the repair sees the true first step and the ball's direction the true next step
        ms_stlVstlVtimeTable.RemoveAll(static s => s.Count == 0);
        _TimeTableAbnormalBallSolve();
        if (!BackNumLabelsUpdate())
            return;

        var n = ms_stlVCtrInfo.Count;
        SlotsPrepare(n);
        FirstStepsUpdate();
        var s = MathF.Abs(UxTouch.ms_fVisualScale * UxCamera.ms_fZoom);
        // the selection and proximity rings (Scene.Selection.cs)
        TimeTableSelectDrawUpdate(s);
        TimeTableNearDrawUpdate(s);

        var ball = trajectory_scene_get((int)SceneType.Ball, 0) as SceneTrajectory;
        if (ball is not null)
        {
            ball.CtrPosClear();
            m_FocusMain = ball;
        }
        PrimitiveSetActive(false);

        var T = 0f;
        var P = Vector3.Zero;
        var hp = 0;
        var table = ms_stlVstlVtimeTable;
        for (var d = 0; d < table.Count; d++)
        {
            var step = table[d];
            var provisional = ms_fTimeGap * d;
            var k = EntryFind(step, BallID) is { } own ? (own.nType == 0 ? 1 : own.nType) : 0;
            var added = false;
            var h = 0;
            var c = 0f;

            foreach (var e in step)
            {
                var isBall = e.nID == BallID;
                if (isBall)
                    e.nBall = 1;
                var i = s_mSlotOfID.TryGetValue(e.nID, out var slot) ? slot : -1;
                var info = i >= 0 ? ms_stlVCtrInfo[i] : null;
                if (info is not null && info.nType > (int)SceneType.Ground)
                    continue;

                if (e.nBall == 1)
                {
                    if (ball is null)
                    {
                        ball = (SceneTrajectory)trajectory_add((int)SceneType.Ball, BallID);
                        ball.CtrPosClear();
                    }
                    if (!isBall)
                    {
                        var dir = TimeTableBallGetDirection(d);
                        var q = e.v3Pos + dir * (UxCamera.ms_b3DMode ? 1 : s * 0.4f);
                        h = e.nID;
                        if (added)
                        {
                            var last = ball.CtrPosCount() - 1;
                            ball.CtrPosSet(last, q);
                            ball.CtrPosSetTime(last, provisional);
                        }
                        else
                        {
                            ball.CtrPosAdd(q, provisional, k);
                        }
                        P = q;
                        ball.Updated();
                        s_aTrack[n] = ball;
                        s_anLastKey[n] = ball.CtrPosCount() - 1;
                        added = true;
                    }
                }

                if (info is null || !(isBall || info.nType is (int)SceneType.PlayerHome or (int)SceneType.PlayerAway))
                    continue;
                var track = s_aTrack[i] ??= isBall ? ball! : PlayerNodeGet(info);
                if (isBall && added)
                {
                    var last = track.CtrPosCount() - 1;
                    track.CtrPosSetTime(last, provisional);
                    track.CtrPosSetType(last, e.nType);
                }
                else
                {
                    track.CtrPosAdd(e.v3Pos, provisional, e.nBall == 1 ? k : e.nType);
                    if (isBall)
                    {
                        P = e.v3Pos;
                        added = true;
                    }
                }
                // players: the rings and the run speed the timetable point asks for
                if (track is ScenePlayer player)
                {
                    player.ctr_highlight_set(-1, e.bHighlighted, e.bShowInfo);
                    player.ctr_run_speed_set(-1, e.nRunSpeed);
                }
                track.ctr_comment_set(-1, e.strMsg);
                track.Updated();
                s_anLastKey[i] = track.CtrPosCount() - 1;
                if (!isBall)
                    c = MathF.Max(c, track.time_get_minimum(s_anLastKey[i]) - s_afAccum[i]);
            }

            // the ball's key is final only after the whole step: the holder decides its position and the ball's
            // own entry its kind, in whichever order they come
            if (added)
            {
                c = BallDurationAdd(ball!, n, c);
                if (s_mSlotOfID.TryGetValue(BallID, out var bs))
                    c = BallDurationAdd(ball!, bs, c);
            }

            T += c;
            for (var j = 0; j <= n; j++)
            {
                if (s_anLastKey[j] >= 0)
                {
                    s_aTrack[j]!.CtrPosSetTime(s_anLastKey[j], T);
                    s_afAccum[j] = 0;
                    s_anLastKey[j] = -1;
                }
                else
                {
                    s_afAccum[j] += c;
                }
            }

            // only a ball that moved on in this step settles the kind of the segment that led here
            if (added && ball!.CtrPosCount() >= 2)
                BallKindAdjust(ball, ball.CtrPosCount() - 2, h != 0 && h == hp);

            foreach (var e in step)
            {
                e.fTime = T;
                if (e.nID == BallID)
                    e.v3Pos = P;
            }
            hp = h;
        }

        if (ball is not null && ball.CtrPosCount() >= 1)
        {
            var m = ball.CtrPosCount() - 1;
            if (ball.CtrPosGetType(m) == 3)
                BallRaise(ball, m);
        }
        PrimitivesShow(ms_nCurTimeStep);
        // the slots hold nodes only for the length of one rebuild
        Array.Clear(s_aTrack);

        TimeCurrentGet();
        TimeTableUpdateHighlight();
        UpdateFrameButtons(table.Count);
        ms_bTimeTableUpdate = false;
    }

    private static float BallDurationAdd(SceneTrajectory _ball, int _nSlot, float _fDuration) =>
        s_anLastKey[_nSlot] >= 0 ? MathF.Max(_fDuration, _ball.time_get_minimum(s_anLastKey[_nSlot]) - s_afAccum[_nSlot]) : _fDuration;

    private static void SlotsPrepare(int _n)
    {
        if (s_afAccum.Length < _n + 1)
        {
            var size = Math.Max(_n + 1, s_afAccum.Length * 2);
            s_aTrack = new SceneTrajectory?[size];
            s_afAccum = new float[size];
            s_anLastKey = new int[size];
        }
        Array.Clear(s_aTrack);
        Array.Clear(s_afAccum);
        Array.Fill(s_anLastKey, -1);
        s_mSlotOfID.Clear();
        // the ball's holder slot sits after the objects; ids map to their first object
        for (var i = _n - 1; i >= 0; i--)
            s_mSlotOfID[ms_stlVCtrInfo[i].nID] = i;
    }

    /// <summary>Each object's first step, which goes stale when steps in front of it open or close.</summary>
    private static void FirstStepsUpdate()
    {
        var table = ms_stlVstlVtimeTable;
        for (var d = table.Count - 1; d >= 0; d--)
            foreach (var e in table[d])
                if (s_mSlotOfID.TryGetValue(e.nID, out var i))
                    ms_stlVCtrInfo[i].nTimeStepFirst = d;
    }

    private static SceneTrajectory PlayerNodeGet(CtrInfo _info)
    {
        var track = trajectory_scene_get_id(_info.nType, _info.nID) as SceneTrajectory
                    ?? (SceneTrajectory)trajectory_add(_info.nType, _info.nID);
        track.CtrPosClear();
        return track;
    }

    /// <summary>The drawings of a step, each given its entry of the step; the others stay hidden.</summary>
    public static void PrimitivesShow(int _nStep)
    {
        if (StepGet(_nStep) is not { } step)
            return;
        foreach (var e in step)
        {
            if (TimeTableCtrInfoGet(e.nID) is not { nType: > (int)SceneType.Ground } info)
                continue;
            var prim = PrimitiveNodeGet(info);
            prim.CtrSet(e);
            prim.m_bActive = true;
        }
    }

    private static ScenePrimitive PrimitiveNodeGet(CtrInfo _info) =>
        trajectory_scene_get_id(_info.nType, _info.nID) as ScenePrimitive
        ?? (ScenePrimitive)trajectory_add(_info.nType, _info.nID);

    /// <summary>
    /// Kind of the ball segment starting at key <paramref name="_m"/>: along the ground it is a dribble (0)
    /// when the same player holds the ball at both ends, otherwise a pass (1); a high ball is raised.
    /// </summary>
    private static void BallKindAdjust(SceneTrajectory _ball, int _m, bool _bDribble)
    {
        var kind = _ball.CtrPosGetType(_m);
        if (kind is 0 or 1)
            _ball.CtrPosSetType(_m, _bDribble ? 0 : 1);
        else if (kind == 3)
            BallRaise(_ball, _m);
    }

    /// <summary>Lifts a high-ball key; the segment leading into it becomes aerial.</summary>
    private static void BallRaise(SceneTrajectory _ball, int _m)
    {
        _ball.CtrPosSet(_m, _ball.CtrPosGet(_m) + new Vector3(0, ms_fPlayerScale * HighBallRaise, 0));
        if (_m > 0 && _ball.CtrPosGetType(_m - 1) <= 2)
            _ball.CtrPosSetType(_m - 1, 2);
    }

    /// <summary>
    /// Direction of play at a step: from the step's holder towards the next step's holder (from the
    /// previous holder at the last step), on the ground; (1, 0, 0) when either is missing.
    /// </summary>
    public static Vector3 TimeTableBallGetDirection(int _nTimeStep)
    {
        var table = ms_stlVstlVtimeTable;
        if (table.Count < 2)
            return Vector3.UnitX;
        var s0 = Math.Clamp(_nTimeStep, 0, table.Count - 2);
        if (HolderFind(table[s0]) is not { } a || HolderFind(table[s0 + 1]) is not { } b)
            return Vector3.UnitX;
        var diff = b.v3Pos - a.v3Pos;
        return VectorUtil.SafeNormalize(diff with { Y = 0 });
    }

    public static void PrimitiveSetActive(bool _bActive)
    {
        PrimitiveSetActive(m_stlVSceneCircle, _bActive);
        PrimitiveSetActive(m_stlVSceneLine, _bActive);
        PrimitiveSetActive(m_stlVSceneText, _bActive);
    }

    private static void PrimitiveSetActive(List<Node?> _list, bool _bActive)
    {
        foreach (var node in _list)
            if (node is { IsDestroyed: false } && node.GetComponent<ScenePrimitive>() is { } prim)
                prim.m_bActive = _bActive;
    }

    /// <summary>
    /// Shows each team's next free shirt number in its label. The labels are looked up once; false while the
    /// home label does not exist yet, so the rebuild waits for the screen.
    /// </summary>
    private static bool BackNumLabelsUpdate()
    {
        if (btnHome is null)
        {
            World? world = World.Current;
            if (world?.Find("text 27") is not { } home)
                return false;
            btnHome = home.GetComponentInChildren<UiLabel>();
            if (btnHome is null)
                return false;
            btnAway = world.Find("text 28")?.GetComponentInChildren<UiLabel>();
        }
        LabelSet(btnHome, ms_astlVCurBackNum[0]);
        if (btnAway is not null)
            LabelSet(btnAway, ms_astlVCurBackNum[1]);
        return true;
    }

    private static void LabelSet(UiLabel _label, List<int> _pool)
    {
        var text = _pool.Count > 0 ? _pool[0].ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (_label.Text != text)
            _label.Text = text;
    }
}

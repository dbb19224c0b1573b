using System.Numerics;
using Host;

namespace PlxBoard;

// Which object a touched collider belongs to, which player is near the ball, who held the ball last, the
// selection and proximity rings, and whether any object shows a highlight.
public sealed partial class Scene
{
    /// <summary>Board types searched for a collider's owner, in order.</summary>
    private static readonly int[] s_anHitTypes =
        [(int)SceneType.Ball, (int)SceneType.PlayerHome, (int)SceneType.PlayerAway,
         (int)SceneType.Circle, (int)SceneType.Line, (int)SceneType.Text];

    private static readonly HashSet<int> s_undecided = [];

    /// <summary>Template of the two ring markers.</summary>
    public static Node? ms_SceneNearCircle;

    /// <summary>
    /// Hit test with selection: the ground clears the selection (4); a board object's collider selects the
    /// object and the key point it stands for (its type); anything else changes nothing (0).
    /// </summary>
    public static int trajectory_type_collider(int _nInstanceID)
    {
        if (_nInstanceID == ms_nInstanceGroundWide)
        {
            ms_nTypeCollide = (int)SceneType.Ground;
            if (ms_nCurID != 0)
                scene_update();
            ms_nCurID = 0;
            return (int)SceneType.Ground;
        }
        if (!ColliderOwnerFind(_nInstanceID, out var type, out var index, out var obj, out var i))
            return 0;
        ms_nSelIndex = i;
        ms_nIndexCollide = index;
        ms_nTypeCollide = type;
        ms_nCurID = obj.m_nObjectID;
        ms_nSelectLastID = obj.m_nObjectID;
        ms_nSelTimestep = TimeTableStepGetIndex(obj.m_nObjectID, i);
        StateManager.variable_global_get()?.set_variable("PlayerSelected", obj.m_nObjectID);
        return type;
    }

    /// <summary>The same classification as the hit test, selecting nothing.</summary>
    public static int trajectory_type_collider2(int _nInstanceID)
    {
        if (_nInstanceID == ms_nInstanceGroundWide)
            return (int)SceneType.Ground;
        return ColliderOwnerFind(_nInstanceID, out var type, out _, out _, out _) ? type : 0;
    }

    private static bool ColliderOwnerFind(int _nInstanceID, out int _nType, out int _nIndex, out SceneObject _obj, out int _nKey)
    {
        foreach (var type in s_anHitTypes)
        {
            var list = trajectory_get(type)!;
            for (var n = 0; n < list.Count; n++)
            {
                if (list[n] is not { IsDestroyed: false } node || node.GetComponent<SceneObject>() is not { } obj)
                    continue;
                var i = obj.GetIndex(_nInstanceID);
                if (i == -1)
                    continue;
                (_nType, _nIndex, _obj, _nKey) = (type, n, obj, i);
                return true;
            }
        }
        (_nType, _nIndex, _obj, _nKey) = (0, 0, null!, -1);
        return false;
    }

    /// <summary>Nearness scales with the screen: a distance parameter means a constant size on the screen.</summary>
    private static float ScreenSizeFactor() => MathF.Abs(UxTouch.ms_fVisualScale * UxCamera.ms_fZoom / 14.28f);

    /// <summary>Squared distance in the ground plane.</summary>
    private static float GroundDistSq(Vector3 _a, Vector3 _b)
    {
        var dx = _a.X - _b.X;
        var dz = _a.Z - _b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Whether the player stands near the ball in the current step; it then becomes the near player.</summary>
    public static bool TimeTablePlayerNearBall(int _nID, float _fDist)
    {
        ms_nPlayerNear = 0;
        if (StepGet(ms_nCurTimeStep) is not { } step || EntryFind(step, BallID) is not { } ball)
            return false;
        var r = ScreenSizeFactor() * _fDist;
        var r2 = r * r;
        var best = 1_000_000f;
        foreach (var e in step)
            if (e.nID == _nID)
                NearCompare(e, ball.v3Pos, r2, ref best);
        return best <= r2;
    }

    /// <summary>
    /// Whether a player stands near the ball; the closest within reach becomes the near player. Players of
    /// the current step come first; only when none is within reach do the others count, at their last entry.
    /// </summary>
    public static bool TimeTableBallNearPlayer(float _fDist)
    {
        ms_nPlayerNear = 0;
        if (StepGet(ms_nCurTimeStep) is not { } step || EntryFind(step, BallID) is not { } ball)
            return false;
        var b = ball.v3Pos;
        var r = ScreenSizeFactor() * _fDist;
        var r2 = r * r;
        var best = 1_000_000f;
        foreach (var e in step)
            if (e.nID != BallID && IsNonPrimitive(e.nID))
                NearCompare(e, b, r2, ref best);
        if (best <= r2)
            return true;

        var table = ms_stlVstlVtimeTable;
        for (var j = 0; j < table.Count; j++)
        {
            foreach (var e in table[j])
            {
                if (e.nID == BallID || !IsNonPrimitive(e.nID) || EntryFind(step, e.nID) is not null
                    || TimeTableStepLastGet(e.nID) != j)
                    continue;
                NearCompare(e, b, r2, ref best);
            }
        }
        return best <= r2;
    }

    private static bool IsNonPrimitive(int _nID) =>
        TimeTableCtrInfoGet(_nID) is { } info && info.nType <= (int)SceneType.Ground;

    private static void NearCompare(CtrPoint _e, Vector3 _v3Ball, float _fR2, ref float _fBest)
    {
        var d = GroundDistSq(_e.v3Pos, _v3Ball);
        if (d >= _fBest)
            return;
        if (d <= _fR2)
            ms_nPlayerNear = _e.nID;
        _fBest = d;
    }

    /// <summary>Id of the last player who holds the ball in the play; 0 when nobody does.</summary>
    public static int ScenePlayerGoalFind()
    {
        var table = ms_stlVstlVtimeTable;
        for (var s = table.Count - 1; s >= 0; s--)
            foreach (var e in table[s])
                if (e.nBall > 0 && TimeTableCtrInfoIsPlayer(e.nID))
                    return e.nID;
        return 0;
    }

    /// <summary>The ring under the current object at its latest entry up to the current step; none in 3D.</summary>
    public static void TimeTableSelectDrawUpdate(float _fVisualScale)
    {
        if (UxCamera.ms_b3DMode || ms_nCurID == 0 || EntryNearestFind(ms_nCurID) is not { } e)
        {
            RingDestroy(ref ms_objSelectedCircle);
            return;
        }
        RingDraw(ref ms_objSelectedCircle, new Vector3(0, 0.1f, 0), _fVisualScale * 0.7f, _fVisualScale / 20, e.v3Pos);
    }

    /// <summary>The ring under the player near the ball, when enabled; drawn in 3D as well.</summary>
    public static void TimeTableNearDrawUpdate(float _fVisualScale)
    {
        if (!ms_bDrawNearCircle || ms_nPlayerNear == 0 || EntryNearestFind(ms_nPlayerNear) is not { } e)
        {
            RingDestroy(ref ms_objNearCircle);
            return;
        }
        RingDraw(ref ms_objNearCircle, new Vector3(0, 0.03f, 0), _fVisualScale, _fVisualScale / 10, e.v3Pos);
    }

    private static void RingDestroy(ref Node? _ring)
    {
        if (_ring is { IsDestroyed: false } ring)
        {
            if (ring.World is { } world)
                world.Destroy(ring);
        }
        _ring = null;
    }

    /// <summary>Draws the ring at the position; a ring still shown is refilled, so a rebuild during a drag makes no new node.</summary>
    private static void RingDraw(ref Node? _ring, Vector3 _v3Center, float _fRadius, float _fWidth, Vector3 _v3At)
    {
        if (_ring is { IsDestroyed: false } shown && shown.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
        {
            MakeMeshCircle(_v3Center, _fRadius, _fRadius, 0, 360, _fWidth, mesh);
        }
        else
        {
            RingDestroy(ref _ring);
            _ring = DrawCircle(_v3Center, _fRadius, 0, 360, _fWidth, ms_SceneNearCircle ??= BoardTemplates.Shared.NearCircle);
        }
        _ring.Position = _v3At;
    }

    /// <summary>
    /// The object's entry at the current step or the latest one before it (from the last step at the new-frame
    /// slot); failing that, the first one after it.
    /// </summary>
    private static CtrPoint? EntryNearestFind(int _nID)
    {
        if (EntryLatest(_nID) is { } latest)
            return latest;
        var table = ms_stlVstlVtimeTable;
        for (var s = Math.Max(ms_nCurTimeStep, 0); s < table.Count; s++)
            if (EntryFind(table[s], _nID) is { } e)
                return e;
        return null;
    }

    /// <summary>Whether some object's latest entry at or before the current step carries a ring.</summary>
    public static void TimeTableUpdateHighlight()
    {
        ms_bSceneHasHighlight = false;
        var table = ms_stlVstlVtimeTable;
        if (table.Count == 0)
            return;
        var undecided = s_undecided;
        undecided.Clear();
        foreach (var info in ms_stlVCtrInfo)
            undecided.Add(info.nID);
        for (var s = Math.Min(ms_nCurTimeStep, table.Count - 1); s >= 0 && undecided.Count > 0; s--)
        {
            foreach (var e in table[s])
            {
                if (!undecided.Remove(e.nID))
                    continue;
                if (e.bShowInfo || e.bHighlighted)
                {
                    ms_bSceneHasHighlight = true;
                    return;
                }
            }
        }
    }
}

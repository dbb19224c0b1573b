using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// A board object with a track: key points in time order that the board refills from the timetable.
/// Every change to the track sets <see cref="SceneObject.m_bUpdated"/>.
/// </summary>
public class SceneTrajectory : SceneObject
{
    public List<StTrajectoryCtr> m_stlVCtrPoints = [];
    public List<Node> m_stlVCtrObjects = [];
    public bool m_bPlayerActive;
    private RecordPool<StTrajectoryCtr> m_poolCtr = new();

    public override void init()
    {
        m_stlColliderIDs = [];
        m_stlVCtrPoints = [];
        m_stlVCtrObjects = [];
    }

    /// <summary>Shortest time to reach key point <paramref name="_nIndex"/>; the base takes the key point's own time.</summary>
    public virtual float time_get_minimum(int _nIndex)
    {
        var n = m_stlVCtrPoints.Count;
        return n == 0 ? 0 : m_stlVCtrPoints[Math.Min(_nIndex, n - 1)].fTime;
    }

    public void CtrPosAdd(Vector3 _v3Pos, float _fTime, int _nType) =>
        CtrPosAdd(CtrMake(_v3Pos, _fTime, _nType));

    /// <summary>A key point record of this track's own, reused from before its last clear.</summary>
    private StTrajectoryCtr CtrMake(Vector3 _v3Pos, float _fTime, int _nType)
    {
        var ctr = m_poolCtr.Take();
        ctr.v3Pos = _v3Pos;
        ctr.fTime = _fTime;
        ctr.nType = _nType;
        ctr.m_strComment = null;
        return ctr;
    }

    public virtual void CtrPosAdd(StTrajectoryCtr _trj)
    {
        m_stlVCtrPoints.Add(_trj);
        m_bUpdated = true;
    }

    /// <summary>Replaces the last key point.</summary>
    public virtual void CtrSet(StTrajectoryCtr _trj)
    {
        m_stlVCtrPoints[^1] = _trj;
        m_bUpdated = true;
    }

    public void CtrPosInsert(int _nIndex, Vector3 _v3Pos, float _fTime, int _nType) =>
        CtrPosInsert(_nIndex, CtrMake(_v3Pos, _fTime, _nType));

    /// <summary>Inserts before <paramref name="_nIndex"/>; the count appends.</summary>
    public virtual void CtrPosInsert(int _nIndex, StTrajectoryCtr _trj)
    {
        m_stlVCtrPoints.Insert(_nIndex, _trj);
        m_bUpdated = true;
    }

    public virtual void CtrPosRemove(int _nIndex)
    {
        m_stlVCtrPoints.RemoveAt(_nIndex);
        m_bUpdated = true;
    }

    public override void CtrPosClear()
    {
        m_stlVCtrPoints.Clear();
        m_poolCtr.Reset();
        m_bUpdated = true;
    }

    public int CtrPosCount() => m_stlVCtrPoints.Count;

    /// <summary>The record itself, shared with the track; the track reuses it after its next clear.</summary>
    public virtual StTrajectoryCtr CtrGet(int _nIndex) => m_stlVCtrPoints[_nIndex];

    public Vector3 CtrPosGet(int _nIndex) => m_stlVCtrPoints[_nIndex].v3Pos;
    public float CtrPosGetTime(int _nIndex) => m_stlVCtrPoints[_nIndex].fTime;
    public int CtrPosGetType(int _nIndex) => m_stlVCtrPoints[_nIndex].nType;

    public virtual void CtrPosSet(int _nIndex, Vector3 _v3Pos)
    {
        m_stlVCtrPoints[_nIndex].v3Pos = _v3Pos;
        m_bUpdated = true;
    }

    public void CtrPosSetTime(int _nIndex, float _fTime)
    {
        m_stlVCtrPoints[_nIndex].fTime = _fTime;
        m_bUpdated = true;
    }

    public void CtrPosSetType(int _nIndex, int _nType)
    {
        m_stlVCtrPoints[_nIndex].nType = _nType;
        m_bUpdated = true;
    }

    /// <summary>Sets a key point's comment; a negative index means the last key point. Not a redraw reason.</summary>
    public void ctr_comment_set(int _nIndex, string? _strComment)
    {
        var i = _nIndex < 0 ? m_stlVCtrPoints.Count - 1 : _nIndex;
        m_stlVCtrPoints[i].m_strComment = _strComment;
    }

    /// <summary>Segment that holds the time (the last one at or after the end); false before the first key point or with one key point.</summary>
    public bool SegmentGet(float _fNow, out int _nIndex)
    {
        var pts = m_stlVCtrPoints;
        var n = pts.Count;
        _nIndex = 0;
        if (n > 1 && _fNow >= pts[n - 1].fTime)
        {
            _nIndex = n - 2;
            return true;
        }
        for (var e = 0; e + 1 < n; e++)
        {
            if (pts[e].fTime <= _fNow && _fNow < pts[e + 1].fTime)
            {
                _nIndex = e;
                return true;
            }
        }
        return false;
    }

    /// <summary>The last key point at the time or whose segment holds it; −1 before the first and after the last.</summary>
    public int KeyIndexAt(float _fNow)
    {
        var pts = m_stlVCtrPoints;
        var k = -1;
        for (var i = 0; i < pts.Count; i++)
            if (pts[i].fTime == _fNow || (i + 1 < pts.Count && pts[i].fTime < _fNow && _fNow < pts[i + 1].fTime))
                k = i;
        return k;
    }

    /// <summary>
    /// The key point whose segment holds the time: 0 before the first, the last at or after the last,
    /// otherwise the first i with the time below that of key point i + 1.
    /// </summary>
    public override int GetIndex(float _fTime)
    {
        var pts = m_stlVCtrPoints;
        var last = pts.Count - 1;
        if (last <= 0 || pts[last].fTime < _fTime)
            return last;
        for (var i = 0; i < last; i++)
            if (_fTime < pts[i + 1].fTime)
                return i;
        return last;
    }

    /// <summary>
    /// The key point to edit for the current selection: the selected one while it exists, else the one at the
    /// play time; between key points the time snaps to a nearby ball time and a key point is added there
    /// through the undo stack.
    /// </summary>
    public virtual int GetIndex()
    {
        if (m_nIndexSelected < CtrPosCount())
            return m_nIndexSelected;
        var now = Scene.TimeCurrentGet();
        var a = GetIndex(now);
        if (now == CtrPosGetTime(a))
        {
            m_nIndexSelected = a;
            return a;
        }
        var ball = (SceneTrajectory)Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0)!;
        var prev = 0f;
        for (var k = 1; k < ball.CtrPosCount();)
        {
            if (now <= prev + 0.3f)
            {
                now = prev;
                break;
            }
            prev = ball.CtrPosGetTime(k);
            k++;
            if (prev <= now)
                continue;
            if (now >= prev - 0.3f)
            {
                now = prev;
                break;
            }
        }
        var pos = GetPos(now);
        a = GetIndex(now);
        var add = new ActorTrajectoryAddPoint();
        add.init(pos, m_nSceneType, m_nSceneTrjIndex, a, now);
        Scene.m_ActorStack.Do(add);
        m_nIndexSelected = a + 1;
        return m_nIndexSelected;
    }

    /// <summary>Straight-line position at the time; extrapolates before the first key point, holds after the last.</summary>
    public virtual Vector3 GetPos(float _fTimeCur)
    {
        var a = GetIndex(_fTimeCur);
        var pts = m_stlVCtrPoints;
        if (pts.Count == 1 || a == pts.Count - 1)
            return pts[^1].v3Pos;
        var p0 = pts[a];
        var p1 = pts[a + 1];
        var span = p1.fTime - p0.fTime;
        // keys sharing one time (steps where nothing moved) leave no segment to extrapolate along
        if (span == 0)
            return p0.v3Pos;
        return p0.v3Pos + (p1.v3Pos - p0.v3Pos) * ((_fTimeCur - p0.fTime) / span);
    }

    public void Updated() => m_bUpdated = true;

    protected override void OnCloned()
    {
        base.OnCloned();
        m_stlVCtrPoints = [.. m_stlVCtrPoints];
        m_poolCtr = new RecordPool<StTrajectoryCtr>();
    }
}

using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// Base of every visible board object: which object it shows, the colliders that select its points,
/// the position shown at the current time and whether its drawing must be rebuilt.
/// </summary>
public class SceneObject : Component
{
    public int m_nObjectID;
    public int m_nSceneType;
    public int m_nSceneTrjIndex;
    public List<int> m_stlColliderIDs = [];
    public int m_nColliderTime;
    public int m_nColliderModel;
    public bool m_bUpdated;
    public int m_nIndexSelected;
    public Vector3 m_v3CurPos;
    public Color m_colTextBack;

    public override int ExecutionOrder => Scene.ObjectExecutionOrder;

    public Vector3 PosCurrent() => m_v3CurPos;

    public virtual void init()
    {
        m_stlColliderIDs = [];
        m_v3CurPos = Vector3.Zero;
    }

    public int ObjIDGet() => m_nObjectID;
    public void ObjIDSet(int _nID) => m_nObjectID = _nID;
    public int SceneTypeGet() => m_nSceneType;
    public void SceneTypeSet(int _nType) => m_nSceneType = _nType;
    public int SceneTrjIndexGet() => m_nSceneTrjIndex;
    public void SceneTrjIndexSet(int _nIndex) => m_nSceneTrjIndex = _nIndex;

    public virtual void CtrPosClear() { }

    /// <summary>Hit test: the point that the collider with this instance id selects; −1 when it is not ours.</summary>
    public int GetIndex(int _nInstanceID)
    {
        m_nIndexSelected = -1;
        var i = m_stlColliderIDs.IndexOf(_nInstanceID);
        if (i >= 0)
        {
            m_nIndexSelected = i;
            return i;
        }
        if (_nInstanceID == m_nColliderTime || _nInstanceID == m_nColliderModel)
        {
            m_nIndexSelected = GetIndex(Scene.TimeCurrentGet());
            return m_nIndexSelected;
        }
        return -1;
    }

    /// <summary>Key point index of the segment that holds the time; objects without a track have none.</summary>
    public virtual int GetIndex(float _fTime) => -1;

    /// <summary>Shows or hides a child node, touching it only when that changes.</summary>
    protected static void Show(Node? _node, bool _bShow)
    {
        if (_node is not null && _node.ActiveSelf != _bShow)
            _node.SetActive(_bShow);
    }

    protected override void OnCloned()
    {
        // a copy owns its lists; the template's stay untouched
        m_stlColliderIDs = [.. m_stlColliderIDs];
    }
}

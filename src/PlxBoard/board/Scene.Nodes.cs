using Host;

namespace PlxBoard;

// The derived layer: one list of nodes per object type, created from the type's template.
public sealed partial class Scene
{
    private static readonly int[] s_anObjectTypes =
        [(int)SceneType.Ball, (int)SceneType.PlayerHome, (int)SceneType.PlayerAway,
         (int)SceneType.Circle, (int)SceneType.Line, (int)SceneType.Text];

    public static List<Node?>? trajectory_get(int _nType) => (SceneType)_nType switch
    {
        SceneType.Ball => m_stlVSceneBall,
        SceneType.PlayerHome => m_stlVScenePlayerHome,
        SceneType.PlayerAway => m_stlVScenePlayerAway,
        SceneType.Circle => m_stlVSceneCircle,
        SceneType.Line => m_stlVSceneLine,
        SceneType.Text => m_stlVSceneText,
        _ => null,
    };

    public static int trajectory_count(int _nType) => trajectory_get(_nType)?.Count ?? 0;

    public static Node? trajectory_get(int _nType, int _nIndex) =>
        trajectory_get(_nType) is { } list && _nIndex >= 0 && _nIndex < list.Count ? list[_nIndex] : null;

    public static SceneObject? trajectory_scene_get(int _nType, int _nIndex) =>
        trajectory_get(_nType, _nIndex) is { IsDestroyed: false } node ? node.GetComponent<SceneObject>() : null;

    public static SceneObject? trajectory_scene_get_id(int _nType, int _nID)
    {
        if (trajectory_get(_nType) is not { } list)
            return null;
        foreach (var node in list)
            if (node is { IsDestroyed: false } && node.GetComponent<SceneObject>() is { } obj && obj.m_nObjectID == _nID)
                return obj;
        return null;
    }

    public static SceneObject? scene_find_by_id(int _nObjectID)
    {
        foreach (var type in s_anObjectTypes)
            if (trajectory_scene_get_id(type, _nObjectID) is { } obj)
                return obj;
        return null;
    }

    private static Node? TemplateGet(int _nType) => (SceneType)_nType switch
    {
        SceneType.Ball => m_SceneBall ??= BoardTemplates.Shared.Ball,
        SceneType.PlayerHome => m_SceneHome ??= BoardTemplates.Shared.Home,
        SceneType.PlayerAway => m_SceneAway ??= BoardTemplates.Shared.Away,
        SceneType.Circle => ms_SceneCircle ??= BoardTemplates.Shared.Circle,
        SceneType.Line => ms_SceneLine ??= BoardTemplates.Shared.Line,
        SceneType.Text => ms_SceneText ??= BoardTemplates.Shared.Text,
        _ => null,
    };

    /// <summary>Creates the node of an object from its type's template and appends it to the type's list.</summary>
    public static Node? trajectory_add_(int _nType, int _nID)
    {
        if (TemplateGet(_nType) is not { } template || trajectory_get(_nType) is not { } list)
            return null;
        World? world = World.Current;
        var node = Node.Instantiate(template, null, world);
        node.SetActive(true);
        var obj = node.GetComponent<SceneObject>()
                  ?? throw new InvalidOperationException($"the template of type {_nType} has no board object");
        obj.m_nObjectID = _nID;
        obj.m_nSceneType = _nType;
        obj.m_nSceneTrjIndex = list.Count;
        list.Add(node);
        return node;
    }

    /// <summary>Creates the object's node and initialises its board component.</summary>
    public static SceneObject trajectory_add(int _nType, int _nID)
    {
        var node = trajectory_add_(_nType, _nID)
                   ?? throw new ArgumentOutOfRangeException(nameof(_nType), _nType, "no board object of this type");
        var obj = node.GetComponent<SceneObject>()!;
        obj.init();
        return obj;
    }

    public static Node? trajectory_add(int _nType) => trajectory_add_(_nType, IDGetNew());

    /// <summary>Clears, unlists and destroys the node showing the object; false when none shows it.</summary>
    public static bool trajectory_remove(int _nObjID)
    {
        foreach (var type in s_anObjectTypes)
        {
            if (trajectory_scene_get_id(type, _nObjID) is not { } obj)
                continue;
            obj.CtrPosClear();
            trajectory_get(type)!.Remove(obj.Node);
            NodeRelease(obj.Node);
            return true;
        }
        return false;
    }

    /// <summary>Unlists and destroys that node; false when the type's list does not hold it.</summary>
    public static bool trajectory_remove(int _nType, Node _trj)
    {
        if (trajectory_get(_nType)?.Remove(_trj) != true)
            return false;
        NodeRelease(_trj);
        return true;
    }

    /// <summary>Clears, destroys and unlists every node but the ball's.</summary>
    public static void trajectory_remove_all()
    {
        for (var type = (int)SceneType.PlayerHome; type <= (int)SceneType.Text; type++)
        {
            if (trajectory_get(type) is not { } list)
                continue;
            foreach (var node in list)
            {
                if (node is not { IsDestroyed: false })
                    continue;
                node.GetComponent<SceneObject>()?.CtrPosClear();
                NodeRelease(node);
            }
            list.Clear();
        }
    }

    /// <summary>The templates the derived layer took on first use and the pitch nodes of the last board; part of <see cref="Reset"/>.</summary>
    private static void NodesReset()
    {
        ms_ScenePlayerModelHome = null;
        ms_ScenePlayerModelAway = null;
        ms_ScenePlayerModelGK = null;
        ms_ScenePlayerModelGKAway = null;
        ms_SceneComment = null;
        m_SceneLines = null;
        m_scnGoal = null;
        m_groundwide = null;
        ms_stlObjPitch = [];
        ms_fPitchLaidLength = 0;
        ms_fPitchLaidWidth = 0;
    }

    /// <summary>
    /// Destroys a node that left its list, at the end of the frame; its components take what they show elsewhere
    /// (labels under "Information") with them. The board rebuilds objects from the timetable, never from such a node.
    /// </summary>
    private static void NodeRelease(Node _node)
    {
        if (m_FocusMain?.Node == _node)
            m_FocusMain = null;
        _node.World?.Destroy(_node);
    }
}

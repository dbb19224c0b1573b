using System.Numerics;
using Host;

namespace PlxBoard;

// Two whole-board commands outside the undo history: the brief-tactics rings and the home/away swap.
public sealed partial class Scene
{
    /// <summary>
    /// Rings for the final action: on the last holder of the play, on the nearest opposing field player at that
    /// step, and on every player in the steps where he holds the ball; every other ring goes. 0 when nobody
    /// ever holds the ball (nothing changes).
    /// </summary>
    public static int SceneBriefTacticsApply()
    {
        if (FinalHolderFind(out var s) is not { } final || TimeTableCtrInfoGet(final.nID) is not { } holder)
            return 0;
        var o = OpponentNearestFind(ms_stlVstlVtimeTable[s], holder.nType, final.v3Pos);
        foreach (var step in ms_stlVstlVtimeTable)
            foreach (var e in step)
                e.bShowInfo = TimeTableCtrInfoIsPlayer(e.nID) && (e.nID == holder.nID || e.nID == o || e.nBall >= 1);
        return 1;
    }

    /// <summary>The first player entry holding the ball, searching from the last step back.</summary>
    private static CtrPoint? FinalHolderFind(out int _nStep)
    {
        var table = ms_stlVstlVtimeTable;
        for (_nStep = table.Count - 1; _nStep >= 0; _nStep--)
            foreach (var e in table[_nStep])
                if (e.nBall > 0 && TimeTableCtrInfoIsPlayer(e.nID))
                    return e;
        return null;
    }

    /// <summary>Id of the closest field player of the other side in the step (the first on a tie); 0 when none.</summary>
    private static int OpponentNearestFind(List<CtrPoint> _step, int _nHolderType, Vector3 _v3At)
    {
        var best = float.MaxValue;
        var id = 0;
        foreach (var e in _step)
        {
            if (TimeTableCtrInfoGet(e.nID) is not { nType: (int)SceneType.PlayerHome or (int)SceneType.PlayerAway } info
                || info.nModel == 1 || info.nType == _nHolderType)
                continue;
            var d = Vector3.Distance(e.v3Pos, _v3At);
            if (d >= best)
                continue;
            best = d;
            id = e.nID;
        }
        return id;
    }

    /// <summary>
    /// Every home player becomes an away player and the other way round; numbers, names, models and the pools
    /// stay. The figures of the former sides are retired, so the next rebuild (asked for here) shows each player
    /// once, in the colours of his new side.
    /// </summary>
    public static void PlayerTeamChangeAll()
    {
        foreach (var info in ms_stlVCtrInfo)
        {
            info.nType = info.nType switch
            {
                (int)SceneType.PlayerHome => (int)SceneType.PlayerAway,
                (int)SceneType.PlayerAway => (int)SceneType.PlayerHome,
                _ => info.nType,
            };
        }
        PlayerNodesRetire(m_stlVScenePlayerHome);
        PlayerNodesRetire(m_stlVScenePlayerAway);
        scene_update();
    }

    /// <summary>Destroys the nodes of a player list with their labels and drops them from the camera focus.</summary>
    private static void PlayerNodesRetire(List<Node?> _list)
    {
        foreach (var node in _list)
        {
            if (node is not { IsDestroyed: false })
                continue;
            if (node.GetComponent<SceneTrajectory>() is { } trj)
            {
                m_stlVFocusOthers.Remove(trj);
                if (m_FocusMain == trj)
                    m_FocusMain = null;
            }
            // at once: the player's labels are queued from its destruction, which a queued destruction could not do
            if (node.World is { } world)
                world.DestroyImmediate(node);
        }
        _list.Clear();
    }
}

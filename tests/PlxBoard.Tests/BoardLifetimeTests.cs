/*
 * Counts nodes, components, figures and labels in a running world to show that board objects leave
 * nothing behind. The tests change the board through Scene and its action stack, then run a few
 * frames, because the world catches up with the board in its per-frame update, and compare the new
 * Census with an earlier one. Repeating the rounds makes a small leak add up to a visible
 * difference.
 */
using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The nodes that show board objects live exactly as long as their objects: clearing the board, deleting an
/// object and undoing its creation leave nothing behind in the running app (figures, markers, rings, labels).
/// </summary>
public sealed class BoardLifetimeTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so tests do not share
    /// this world.
    /// </summary>
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Record equality compares the four counts together, so one Assert.Equal covers them; the text
    /// shows the figures when it fails.
    /// </summary>
    private sealed record Census(int Nodes, int Components, int Players, int Labels)
    {
        public override string ToString() => $"{Nodes} nodes, {Components} components, {Players} players, {Labels} labels";
    }

    /// <summary>
    /// Labels are counted as direct children of the text canvas, and a world without that canvas
    /// counts as zero labels.
    /// </summary>
    private Census Count()
    {
        var nodes = 0;
        foreach (var root in _rig.World.Roots)
            nodes += Subtree(root);
        var labels = _rig.World.Find(UxText.CanvasName)?.Children.Count ?? 0;
        var players = _rig.World.Components.Count(static c => c is ScenePlayer);
        return new Census(nodes, _rig.World.Components.Count, players, labels);
    }

    /// <summary>
    /// Counts the node itself plus its descendants, so a leaf gives 1.
    /// </summary>
    private static int Subtree(Node _node)
    {
        var n = 1;
        foreach (var c in _node.Children)
            n += Subtree(c);
        return n;
    }

    /// <summary>
    /// Places five home and five away players at x from -40 to 32 in steps of 8, alternating
    /// between z -10 and 10. They are created through the action stack, which is what lets a test
    /// undo them.
    /// </summary>
    private static void TenPlayers()
    {
        for (var i = 0; i < 10; i++)
        {
            var a = new ActorCtrCreate();
            a.init(new Vector3(-40 + 8 * i, 0, i % 2 == 0 ? -10 : 10), (int)(i < 5 ? Scene.SceneType.PlayerHome : Scene.SceneType.PlayerAway));
            Scene.m_ActorStack.Do(a);
        }
        // the first holds the ball and is selected, so the ball, its markers and the selection ring are shown
        Scene.TimeTablePlayerAttachBall(Scene.ms_stlVCtrInfo[0].nID, 0);
        Scene.TimeTableStepCurSet(0);
        Scene.TimeTablePlayerCurSet(Scene.ms_stlVCtrInfo[0].nID);
        Scene.scene_update();
    }

    private static void Primitives()
    {
        foreach (var type in new[] { Scene.SceneType.Circle, Scene.SceneType.Line, Scene.SceneType.Text })
        {
            var p = new ActorPrimitiveAdd();
            p.init(new Vector3(5, 0, 5), (int)type);
            Scene.m_ActorStack.Do(p);
        }
    }

    [Fact]
    public void Rounds_of_ten_players_then_clear_leave_no_nodes_behind()
    {
        // The baseline is the census after the first clear, not that of the untouched world; the
        // four later rounds must match it exactly.
        Census? first = null;
        for (var round = 0; round < 5; round++)
        {
            TenPlayers();
            Primitives();
            _rig.Frames(3);
            Assert.Equal(10, Count().Players);
            Scene.FileNew();
            _rig.Frames(3);
            var now = Count();
            Assert.Equal(0, now.Players);
            // the ball's node stays over a clear; everything else goes
            first ??= now;
            Assert.Equal(first, now);
        }
    }

    [Fact]
    public void Undoing_creations_and_deleting_objects_leave_no_nodes_behind()
    {
        _rig.Frames(3);
        TenPlayers();
        _rig.Frames(3);
        // Reference for the comparisons below, taken with players[0] holding the ball and
        // selected; both affect the count, so both must be restored before comparing.
        var shown = Count();
        // The array fixes the IDs now, because deleting and undoing changes the list they are read
        // from. The filter leaves out the ball.
        var players = Scene.ms_stlVCtrInfo.Where(static i => Scene.TimeTableCtrInfoIsPlayer(i.nID)).Select(static i => i.nID).ToArray();
        for (var round = 0; round < 3; round++)
        {
            // delete every second player, then undo the deletions: the players come back from the timetable
            foreach (var id in players.Where(static (_, i) => i % 2 == 1))
            {
                // The delete action is given a type but no ID, so the selection has to be set
                // first to say which player is meant.
                Scene.TimeTablePlayerCurSet(id);
                var del = new ActorTrajectoryDelete();
                del.init(Scene.TimeTableCtrInfoGet(id)!.nType);
                Scene.m_ActorStack.Do(del);
                _rig.Frames(1);
            }
            _rig.Frames(2);
            Assert.Equal(5, Count().Players);
            // One undo for each of the five deletions.
            for (var i = 0; i < 5; i++)
                Scene.m_ActorStack.Undo();
            // The deletions moved the selection, and the selection ring is part of the census.
            Scene.TimeTablePlayerCurSet(players[0]);
            _rig.Frames(3);
            Assert.Equal(shown, Count());

            // undo the creations too (and the attach before them), then redo everything
            var undone = 0;
            // Undo returns 1 as long as it undid something; the count tells how many steps to
            // redo.
            while (Scene.m_ActorStack.Undo() == 1)
                undone++;
            _rig.Frames(3);
            Assert.Equal(0, Count().Players);
            for (var i = 0; i < undone; i++)
                Scene.m_ActorStack.Redo();
            Scene.TimeTablePlayerAttachBall(players[0], 0);
            Scene.TimeTablePlayerCurSet(players[0]);
            _rig.Frames(3);
            Assert.Equal(shown, Count());
        }
    }

    [Fact]
    public void A_removed_node_is_out_of_the_lists_at_once_and_its_labels_go_with_it()
    {
        TenPlayers();
        _rig.Frames(3);
        // Takes the second player, who neither holds the ball nor is selected.
        var id = Scene.ms_stlVCtrInfo.Where(static i => i.nID != Scene.BallID).ElementAt(1).nID;
        var player = (ScenePlayer)Scene.scene_find_by_id(id)!;
        // The label nodes are collected while the figure is alive. They hang under the text canvas
        // and not under the figure, so destroying the figure's node would not take them along by
        // itself.
        var labels = new[] { player.m_txtBacknumber!.m_objText!, player.m_txtName!.m_objText!, player.m_txtComment!.m_objText! };
        Assert.All(labels, l => Assert.Equal(UxText.CanvasName, l.Parent!.Name));

        Assert.True(Scene.trajectory_remove(id));
        Assert.Null(Scene.scene_find_by_id(id));
        Assert.True(player.Node.IsDestroyed);
        // Lookup and the destroyed flag are checked before this frame, the world's component list
        // and the labels after it.
        _rig.Frames(1);
        Assert.DoesNotContain(player, _rig.World.Components);
        Assert.All(labels, l => Assert.Null(l.World));
        Assert.DoesNotContain(_rig.World.Components, c => c is UiLabel l && labels.Contains(l.Node));
    }
}

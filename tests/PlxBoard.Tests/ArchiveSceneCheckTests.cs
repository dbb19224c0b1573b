/*
 * Verifies that scene files pass or fail SceneCheck correctly and that checking them leaves the
 * loaded board untouched. PlayFile builds a file from one of the ArchiveSeed plays, and the tests
 * read it back through SceneFile.ReadDetached, which returns its own result, or through
 * Scene.FileLoad, which fills Scene's static lists. The point of the detached path is that its
 * duplicate filter is separate from the one Scene keeps. The last test runs both paths at once on
 * two threads.
 */
using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

public class ArchiveSceneCheckTests
{
    /// <summary>An example play written as a scene file, with an extra copy of one entry in its second step when asked.</summary>
    private static string PlayFile(string _strDir, int _nPlay, bool _bDuplicate = false)
    {
        var (objects, table) = ArchiveSeed.Board(ArchiveSeed.ms_aPlays[_nPlay]);
        if (_bDuplicate)
            table[1].Add(new CtrPoint { nID = table[1][0].nID, v3Pos = new Vector3(9, 0, 9) });
        var path = Path.Combine(_strDir, $"play{_nPlay}{(_bDuplicate ? "-twice" : "")}.scene");
        // The structure is released by hand with delete, here in a finally so that a failed
        // assertion does not leave it behind.
        var t = StateDStructure.create();
        try
        {
            Assert.True(SceneFile.Write(t, objects, table, [[], []]));
            Assert.True(t.save(path));
        }
        finally
        {
            t.delete();
        }
        return path;
    }

    [Fact]
    public void TheExamplePlaysAreBoardsThatReadBackAsBuilt()
    {
        var dir = Directory.CreateTempSubdirectory("plx-check").FullName;
        try
        {
            for (var p = 0; p < ArchiveSeed.ms_aPlays.Length; p++)
            {
                var file = PlayFile(dir, p);
                Assert.Null(SceneCheck.Problem(file));
                var t = StateDStructure.create();
                Assert.True(t.load(file));
                var read = SceneFile.ReadDetached(t, out _)!;
                t.delete();
                var play = ArchiveSeed.ms_aPlays[p];
                // The extra one is the ball, which the file stores as an object beside the
                // players.
                Assert.Equal(play.aPlayers.Length + 1, read.stlVCtrInfo.Count);
                Assert.Equal(play.aFrames.Length, read.stlVstlVtimeTable.Count);
                // every step has the ball, with its holder
                for (var s = 0; s < play.aFrames.Length; s++)
                {
                    var step = read.stlVstlVtimeTable[s];
                    Assert.Equal(1, step.Single(e => e.nID == Scene.BallID).nBall);
                    // Single throws on none or several, so this also proves that exactly one
                    // player in the step holds the ball.
                    Assert.Equal(play.anHolder[s], step.Single(e => e.nID != Scene.BallID && e.nBall == 1).nID);
                }
            }
            // A path that does not exist gives a message, not an exception.
            Assert.Equal("not a scene file", SceneCheck.Problem(Path.Combine(dir, "missing.scene")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheCheckKeepsItsOwnDuplicateFilterAndLeavesTheBoardsAlone()
    {
        var dir = Directory.CreateTempSubdirectory("plx-check").FullName;
        try
        {
            var file = PlayFile(dir, 0, _bDuplicate: true);
            // Leaves one known number in the board's filter. Afterwards 0 for 4242 means it is
            // still listed, so the read did not clear the filter, and -1 for 1001 means the read
            // did not add it there.
            Scene._IDKeeperClear();
            Scene._IDKeeperAdd(4242);
            var t = StateDStructure.create();
            Assert.True(t.load(file));
            var read = SceneFile.ReadDetached(t, out var why);
            t.delete();
            Assert.Null(why);
            // the second copy of the entry is dropped, and the board's filter still lists only what it listed
            Assert.Equal(ArchiveSeed.ms_aPlays[0].aFrames[1].Length + 1, read!.stlVstlVtimeTable[1].Count);
            Assert.Equal(0, Scene._IDKeeperAdd(4242));
            Assert.Equal(-1, Scene._IDKeeperAdd(1001));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ChecksOnAnotherThreadWhileTheBoardLoadsDisturbNeither()
    {
        var dir = Directory.CreateTempSubdirectory("plx-check").FullName;
        var board = PlayFile(dir, 0);
        // Another play, and with a duplicate, so the two threads work on different data and the
        // checker's filter has something to drop.
        var upload = PlayFile(dir, 2, _bDuplicate: true);
        using var rig = new ArchiveRig(null);
        var done = false;
        var checks = 0;
        var problems = new List<string>();
        var checker = new Thread(() =>
        {
            // The flag is shared between threads; the volatile read makes sure the loop sees it
            // change.
            while (!Volatile.Read(ref done))
            {
                if (SceneCheck.Problem(upload) is { } problem)
                    lock (problems)
                        problems.Add(problem);
                Interlocked.Increment(ref checks);
            }
        });
        checker.Start();
        try
        {
            var play = ArchiveSeed.ms_aPlays[0];
            for (var i = 0; i < 200; i++)
            {
                // Play 0 is loaded 200 times against the running checks. Entries lost to a shared
                // filter, or mixed in from play 2, would change one of these counts or the
                // position.
                Assert.Equal(1, Scene.FileLoad(board));
                Assert.Equal(play.aPlayers.Length + 1, Scene.ms_stlVCtrInfo.Count);
                Assert.Equal(play.aFrames.Length, Scene.ms_stlVstlVtimeTable.Count);
                Assert.Equal(play.aFrames[3].Length + 1, Scene.ms_stlVstlVtimeTable[3].Count);
                Assert.Equal(new Vector3(44, 0, 0), Scene.ms_stlVstlVtimeTable[3].Single(e => e.nID == 1004).v3Pos);
                if (i % 20 == 0)
                    rig.Frames(1);
            }
        }
        finally
        {
            // In the finally so that a failed assertion stops the thread too. Join comes before
            // the delete because the checker still reads its file from this folder.
            Volatile.Write(ref done, true);
            checker.Join();
            Directory.Delete(dir, true);
        }
        // Without this a checker that never got to run would pass as one that found no problems.
        Assert.True(checks > 0);
        Assert.Empty(problems);
    }
}

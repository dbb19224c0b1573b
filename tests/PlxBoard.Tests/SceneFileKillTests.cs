using System.Diagnostics;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// A child process saves two large boards in turn over one file and is killed at random moments: after every
/// kill the file opens, as one of the two boards whole.
/// </summary>
public sealed class SceneFileKillTests : IDisposable
{
    private const int Kills = 200;

    /// <summary>Children at a time, each on its own folder: their start-up is most of the test's time.</summary>
    private const int Lanes = 4;

    private readonly string m_strDir = Directory.CreateTempSubdirectory("plx-scene-kill").FullName;

    public void Dispose() => Directory.Delete(m_strDir, recursive: true);

    private static string Board(string _strDir, string _strFile)
    {
        AppState.Reset();
        Assert.Equal(1, Scene.FileLoad(Path.Combine(_strDir, _strFile)));
        return SceneState.Snapshot();
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_board_or_the_new_one()
    {
        var rng = new Random(7);
        var seen = new int[2];
        string[]? boards = null;
        var lanes = Enumerable.Range(0, Lanes).Select(l => Directory.CreateDirectory(Path.Combine(m_strDir, "lane" + l)).FullName).ToArray();
        for (var k = 0; k < Kills; k += Lanes)
        {
            var children = lanes.Select(Start).ToArray();
            try
            {
                foreach (var child in children)
                    Assert.Equal("ready", child.StandardOutput.ReadLine());
                foreach (var child in children)
                {
                    Thread.Sleep(rng.Next(0, 12));
                    child.Kill(entireProcessTree: true);
                }
                foreach (var child in children)
                {
                    child.WaitForExit();
                    Assert.NotEqual(0, child.ExitCode);
                }
            }
            finally
            {
                foreach (var child in children)
                    child.Dispose();
            }
            boards ??= [Board(lanes[0], "board0.scene"), Board(lanes[0], "board1.scene")];
            foreach (var lane in lanes)
            {
                var which = Array.IndexOf(boards, Board(lane, "target.scene"));
                Assert.True(which >= 0, $"after kill {k} the file in {lane} holds neither board");
                seen[which]++;
            }
        }
        Assert.NotEqual(boards![0], boards[1]);
        // the kills met both boards on disk
        Assert.True(seen[0] > 0 && seen[1] > 0, $"{seen[0]} / {seen[1]}");
    }

    private static Process Start(string _strDir)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SceneSaveLoop.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(_strDir);
        return Process.Start(start)!;
    }
}

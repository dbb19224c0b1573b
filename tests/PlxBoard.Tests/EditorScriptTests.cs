using System.Text.Json;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The end-to-end script: a three-frame tactic built on an empty board with the mouse, in the real app with
/// its definitions and layouts; then every edit undone and redone from the tool bar with identical dumps, then
/// the play. The script marks its stages with "# stage: NAME" lines.
/// </summary>
public sealed class EditorScriptTests : IDisposable
{
    private readonly InputRig _r = new();

    public void Dispose() => _r.Dispose();

    private static Dictionary<string, string> Stages()
    {
        var stages = new Dictionary<string, string>();
        var lines = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "scripts", "three-frame-tactic.txt")))
        {
            if (line.StartsWith("# stage: ", StringComparison.Ordinal))
            {
                stages[line["# stage: ".Length..]] = string.Join('\n', lines);
                lines.Clear();
            }
            else
                lines.Add(line);
        }
        return stages;
    }

    private UiButton Button(string _strPath) => _r.World.Find(_strPath)!.GetComponent<UiButton>()!;

    [Fact]
    public void A_three_frame_tactic_is_built_with_the_mouse_undone_redone_and_played()
    {
        var stages = Stages();
        Assert.Equal(["frame1", "frame2", "built", "undone", "redone", "played"], stages.Keys);
        var dumps = new Dictionary<string, string>();
        foreach (var (name, lines) in stages)
        {
            _r.Run(lines);
            _r.Frames(2);
            dumps[name] = BoardDump.ToJson();
        }

        using var built = JsonDocument.Parse(dumps["built"]);
        var objects = built.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("type").GetInt32()).ToArray();
        Assert.Equal(2, objects.Count(t => t == (int)Scene.SceneType.PlayerHome));
        Assert.Equal(2, objects.Count(t => t == (int)Scene.SceneType.PlayerAway));
        Assert.Equal(1, objects.Count(t => t == (int)Scene.SceneType.Ball));
        Assert.Equal(1, objects.Count(t => t == (int)Scene.SceneType.Line));
        Assert.Equal(1, objects.Count(t => t == (int)Scene.SceneType.Text));
        var steps = built.RootElement.GetProperty("steps").EnumerateArray().ToArray();
        Assert.Equal(3, steps.Length);
        var entries = steps.SelectMany(s => s.EnumerateArray()).ToArray();
        // the passes out of frames 1 and 2: through the air, then along the ground
        int BallKind(int _nStep) => steps[_nStep].EnumerateArray().Single(e => e.GetProperty("id").GetInt32() == Scene.BallID).GetProperty("type").GetInt32();
        Assert.Equal([2, 1], new[] { BallKind(0), BallKind(1) });
        Assert.Contains(entries, e => e.GetProperty("msg").GetString() == "Press high");
        Assert.Contains(entries, e => e.GetProperty("msg").GetString() == "Shoot!" && e.GetProperty("id").GetInt32() == 1001);
        // the holders: the second home player in frame 2, the first in frame 3
        int Holder(int _nStep) => steps[_nStep].EnumerateArray().Single(e => e.GetProperty("ball").GetInt32() == 1 && e.GetProperty("id").GetInt32() != Scene.BallID).GetProperty("id").GetInt32();
        Assert.Equal([1002, 1001], new[] { Holder(1), Holder(2) });

        using (var undone = JsonDocument.Parse(dumps["undone"]))
        {
            Assert.Empty(undone.RootElement.GetProperty("objects").EnumerateArray());
            Assert.Empty(undone.RootElement.GetProperty("steps").EnumerateArray());
        }
        Assert.Equal(HistoryDump.Normalise(dumps["built"]), HistoryDump.Normalise(dumps["redone"]));
        Assert.False(Button("Canvas/BoardBar/Redo").Interactable);

        // the play ran to its end and stopped there
        Assert.False(Scene.PlayIsPlaying());
        Assert.Equal(2, Scene.ms_nCurTimeStep);
        Assert.Equal(Scene.ms_stlVstlVtimeTable[2][0].fTime, Scene.ms_fTimeCurrent, 3);
        // the frame strip followed the play
        Assert.Equal("Frame 3/3", _r.World.Find("Canvas/Panel/CurrentFrame")!.GetComponentInChildren<UiLabel>()!.Text);
        // and so did the drawings: the line and the text of frame 1 are not shown in frame 3
        Assert.All(Scene.m_stlVSceneLine.Concat(Scene.m_stlVSceneText),
            n => Assert.False(n!.GetComponent<ScenePrimitive>()!.m_bActive));
    }
}

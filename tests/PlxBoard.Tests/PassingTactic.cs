using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// A small tactic built in the headless app with the real state definitions and the layouts a test names:
/// over four steps A dribbles from step 0 to 1, passes along the ground to B at 2, B lofts it back to A at 3.
/// </summary>
internal sealed class PassingTactic : IDisposable
{
    public static readonly Vector3[] s_aA = [new(-30, 0, 0), new(-15, 0, 0), new(-12, 0, -8), new(6, 0, -4)];
    public static readonly Vector3[] s_aB = [new(-25, 0, 15), new(-18, 0, 16), new(-4, 0, 14), new(8, 0, 20)];

    public readonly BridgeFixture F = new();
    public readonly int A;
    public readonly int B;

    /// <param name="_astrLayouts">Layout files loaded onto the canvas, in order.</param>
    /// <param name="_strLobText">Comment on the ball's lofted pass at step 2; none when null.</param>
    public PassingTactic(string[] _astrLayouts, string? _strLobText = null)
    {
        F.Start();
        var canvas = F.World.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        foreach (var layout in _astrLayouts)
            LayoutLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "assets", "layouts", layout), canvas, ScreenHandlers.Of(F.World));
        F.World.CreateNode("Board").AddComponent<Scene>();
        F.Frames(1);

        A = Scene.TimeTableCreate(s_aA[0], (int)Scene.SceneType.PlayerHome, 0, -1);
        B = Scene.TimeTableCreate(s_aB[0], (int)Scene.SceneType.PlayerHome, 0, -1);
        for (var s = 1; s < 4; s++)
        {
            Scene.TimeTableStepCurSet(s);
            Scene.TimeTableCtrAdd(A, s_aA[s], (int)Scene.SceneType.PlayerHome);
            Scene.TimeTableCtrAdd(B, s_aB[s], (int)Scene.SceneType.PlayerHome);
        }
        foreach (var (id, step) in new[] { (A, 0), (A, 1), (B, 2), (A, 3) })
            Scene.TimeTablePlayerAttachBall(id, step);
        Scene.TimeTableStepCurSet(2);
        Scene.TimeTableTypeSet(Scene.BallID, 2);
        if (_strLobText is not null)
            Scene.TimeTableTextSet(Scene.BallID, _strLobText);
        Scene.TimeTableStepCurSet(0);
        F.Frames(20); // the engine answers the play clock from the 16th frame on
    }

    public static float StepTime(int _nStep) => Scene.ms_stlVstlVtimeTable[_nStep][0].fTime;

    /// <summary>Calls the board's play-enable entry point with a mode; it must accept it.</summary>
    public static void PlayEnable(int _nMode)
    {
        var args = StateManager.create_event("PlayEnableArgs")!;
        args.set_int(nameof(Scene.PlxBoardPlayEnable_nF), _nMode);
        Assert.Equal(1, Scene.PlxBoardPlayEnable_nF(args.m_pDStructureValue, 0, 0, 0));
    }

    public void Dispose() => F.Dispose();
}

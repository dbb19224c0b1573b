using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>A fresh board for each test, with the shirt-number labels the rebuild waits for.</summary>
public abstract class BoardFixture
{
    protected readonly UiLabel LabelHome;
    protected readonly UiLabel LabelAway;

    protected BoardFixture()
    {
        AppState.Reset();
        LabelHome = new Node("text 27").AddComponent<UiLabel>();
        LabelAway = new Node("text 28").AddComponent<UiLabel>();
        Scene.btnHome = LabelHome;
        Scene.btnAway = LabelAway;
    }

    protected static List<List<CtrPoint>> Table => Scene.ms_stlVstlVtimeTable;

    /// <summary>Ids of each step's entries, in list order.</summary>
    protected static int[][] Ids() => Table.Select(s => s.Select(e => e.nID).ToArray()).ToArray();

    protected static float[] StepTimes() => Table.Select(s => s[0].fTime).ToArray();

    protected static CtrPoint Entry(int _nStep, int _nID) => Table[_nStep].Single(e => e.nID == _nID);

    protected static int Player(Vector3 _v3Pos, int _nStep, Scene.SceneType _type = Scene.SceneType.PlayerHome) =>
        Scene.TimeTableCreate(_v3Pos, (int)_type, 0, _nStep);

    /// <summary>Puts an existing object into a step (the step count opens a new one).</summary>
    protected static void Place(int _nID, Vector3 _v3Pos, int _nStep)
    {
        while (Table.Count <= _nStep)
            Table.Add([]);
        Table[_nStep].Add(new CtrPoint { nID = _nID, v3Pos = _v3Pos });
        Scene.scene_update();
    }

    /// <summary>Players run at 9 units per second, as the real figures do; the ball keeps the base timing.</summary>
    protected static void UseRunners()
    {
        Scene.m_SceneHome = RunnerTemplate();
        Scene.m_SceneAway = RunnerTemplate();
    }

    private static Node RunnerTemplate()
    {
        var n = new Node("Runner");
        n.AddComponent<Runner>();
        n.SetActive(false);
        return n;
    }

    protected static SceneTrajectory Track(int _nType, int _nID) =>
        (SceneTrajectory)Scene.trajectory_scene_get_id(_nType, _nID)!;

    protected static SceneTrajectory BallTrack() => (SceneTrajectory)Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0)!;

    protected static void AssertNear(Vector3 _expected, Vector3 _actual, float _tol = 1e-4f) =>
        Assert.True(Vector3.Distance(_expected, _actual) <= _tol, $"expected {_expected}, got {_actual}");

    private sealed class Runner : SceneTrajectory
    {
        public override float time_get_minimum(int _nIndex) =>
            _nIndex <= 0 || _nIndex >= CtrPosCount() ? 0 : Vector3.Distance(CtrPosGet(_nIndex - 1), CtrPosGet(_nIndex)) / 9;
    }
}

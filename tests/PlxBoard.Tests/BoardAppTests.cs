/*
 * Plays a small board of four steps frame by frame and checks the clock, the current step and the
 * stopping points. The constructor starts the bridge, loads the editing layout, adds the Scene and
 * then authors the board through the timetable operations, so a test begins with a finished board
 * at step 0. Frames advances the world; PassingTactic.PlayEnable changes the play mode, and the
 * tests read Scene's static fields afterwards. The play tests first run 20 frames, because the
 * clock's answers do not come from the first frame on.
 */
using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The board in a headless world with the app's real state definitions and editing layout, at a fixed step:
/// a board built through the timetable operations plays through the engine's play-clock handshake.
/// </summary>
public sealed class BoardAppTests : IDisposable
{
    private readonly BridgeFixture _f = new();

    public BoardAppTests()
    {
        _f.Start();
        var canvas = _f.World.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        LayoutLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "assets", "layouts", "Editing.layout"), canvas, ScreenHandlers.Of(_f.World));
        _f.World.CreateNode("Board").AddComponent<Scene>();
        // One frame runs between adding the Scene and the first timetable call.
        _f.Frames(1);

        // two players run up the pitch over four steps, passing the ball between them
        var a = Scene.TimeTableCreate(new Vector3(-30, 0, 0), (int)Scene.SceneType.PlayerHome, 0, -1);
        Scene.TimeTableCtrInfoSetBacknumber(a, Scene.BackNumCreate(0));
        var b = Scene.TimeTableCreate(new Vector3(-30, 0, 10), (int)Scene.SceneType.PlayerHome, 0, -1);
        Scene.TimeTableCtrInfoSetBacknumber(b, Scene.BackNumCreate(0));
        // Step 0 was filled by the two creates. The step has to be selected before its entries are
        // added; x then goes -20, -10, 0 for steps 1, 2 and 3.
        for (var s = 1; s < 4; s++)
        {
            Scene.TimeTableStepCurSet(s);
            Scene.TimeTableCtrAdd(a, new Vector3(-30 + 10 * s, 0, 0), (int)Scene.SceneType.PlayerHome);
            Scene.TimeTableCtrAdd(b, new Vector3(-30 + 10 * s, 0, 10), (int)Scene.SceneType.PlayerHome);
        }
        // The ball alternates: a holds it in steps 0 and 2, b in step 1. Nobody is given it in
        // step 3.
        for (var s = 0; s < 3; s++)
            Scene.TimeTablePlayerAttachBall(s % 2 == 0 ? a : b, s);
        Scene.TimeTableStepCurSet(0);
    }

    public void Dispose() => _f.Dispose();

    private static float StepTime(int _nStep) => PassingTactic.StepTime(_nStep);

    private static void PlayEnable(int _nMode) => PassingTactic.PlayEnable(_nMode);

    [Fact]
    public void The_board_rebuilds_once_the_screen_shows_its_labels()
    {
        _f.Frames(1);
        Assert.False(Scene.ms_bTimeTableUpdate);
        Assert.Equal(4, Scene.TimeTableCtrCount());
        // held in steps 0 to 2: the ball's own entries went into steps 0 and 2 (attaching in step 1 puts one after it)
        Assert.Equal([1, 0, 1, 0], Scene.ms_stlVstlVtimeTable.Select(st => st.Count(e => e.nID == Scene.BallID)));
        Assert.Equal(3, ((SceneTrajectory)Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0)!).CtrPosCount());
        Assert.Equal(2, Scene.trajectory_count((int)Scene.SceneType.PlayerHome));
        Assert.Equal("3", _f.World.Find("Canvas/NewUI/TeamNumbers/text 27")!.GetComponentInChildren<UiLabel>()!.Text);
        Assert.Equal("1", _f.World.Find("Canvas/NewUI/TeamNumbers/text 28")!.GetComponentInChildren<UiLabel>()!.Text);
        // Step times must rise strictly, because playback tells the steps apart by time.
        var times = Enumerable.Range(0, 4).Select(StepTime).ToArray();
        Assert.Equal(0f, times[0]);
        Assert.True(times.Zip(times.Skip(1)).All(p => p.First < p.Second), string.Join(", ", times));
    }

    [Fact]
    public void Play_advances_the_time_by_the_frames_delta_and_stops_at_the_last_step()
    {
        _f.Frames(20); // the engine starts answering on the 16th frame
        PlayEnable(1);
        Assert.True(Scene.PlayIsPlaying());

        var globals = StateManager.variable_global_get()!;
        var steps = new List<int>();
        var advanced = 0;
        // The limit of 2000 frames turns a play that does not stop into a failed assertion below
        // instead of an endless loop.
        for (var frame = 0; frame < 2000 && Scene.PlayIsPlaying(); frame++)
        {
            var before = Scene.ms_fTimeCurrent;
            _f.Frames(1);
            Assert.True(globals.get_int("ReturnValue", out var ms));
            if (ms > 0)
            {
                Assert.InRange(ms, 15, 16); // the frame's 1/60 s in whole milliseconds
                advanced++;
                // The frame that ends the play is left out, since stopping moves the time to the
                // step instead of adding the delta.
                if (Scene.PlayIsPlaying())
                    Assert.Equal(before + ms / 1000f, Scene.ms_fTimeCurrent, 4);
            }
            steps.Add(Scene.ms_nCurTimeStep);
        }

        Assert.False(Scene.PlayIsPlaying());
        Assert.Equal(3, Scene.ms_nCurTimeStep);
        // With 15 or 16 ms a frame the number of advancing frames is bounded by the total time. A
        // last step at 3 s, for example, would allow 187 to 201 frames.
        Assert.InRange(advanced, (int)(StepTime(3) / 0.016f), (int)(StepTime(3) / 0.015f) + 1);
        // The two checks belong together: the first shows that no step is skipped, the second that
        // the step does not go backwards.
        Assert.Equal([0, 1, 2, 3], steps.Distinct());
        Assert.Equal(steps.Order(), steps);

        _f.Frames(3);
        Assert.Equal(StepTime(3), Scene.ms_fTimeCurrent); // stopped: the time returns to the step
        // A missing value becomes -1, so it cannot pass for the expected 0.
        Assert.Equal(0, globals.get_int("ReturnValue", out var still) ? still : -1);
    }

    [Fact]
    public void Stepping_plays_to_the_next_or_previous_step_and_stops_there()
    {
        _f.Frames(20);
        Scene.TimeTableStepCurSet(1);
        _f.Frames(1);
        Assert.Equal(StepTime(1), Scene.ms_fTimeCurrent);

        // Mode 2 plays forward to the next step, here from 1 to 2; mode 3 below plays back from 2
        // to 1.
        PlayEnable(2);
        var moving = 0;
        for (var frame = 0; frame < 2000 && Scene.PlayIsPlaying(); frame++)
        {
            _f.Frames(1);
            // Both bounds are exclusive, so frames that rest on a step do not count. More than ten
            // in between show that the time runs there and does not jump.
            if (Scene.ms_fTimeCurrent > StepTime(1) && Scene.ms_fTimeCurrent < StepTime(2))
                moving++;
        }
        // The time is checked one frame after the stop, when it stands exactly on the step.
        _f.Frames(1);
        Assert.True(moving > 10, $"{moving} frames between the steps");
        Assert.Equal(2, Scene.ms_nCurTimeStep);
        Assert.Equal(StepTime(2), Scene.ms_fTimeCurrent);
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);

        PlayEnable(3);
        for (var frame = 0; frame < 2000 && Scene.PlayIsPlaying(); frame++)
            _f.Frames(1);
        _f.Frames(1);
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        Assert.Equal(StepTime(1), Scene.ms_fTimeCurrent);
    }

    [Fact]
    public void Rewinding_keeps_playing_from_the_start()
    {
        _f.Frames(20);
        PlayEnable(1);
        _f.Frames(60);
        Assert.True(Scene.ms_fTimeCurrent > 0.5f);
        PlayEnable(4);
        // The rewind takes effect at once, before another frame runs. Two frames of 1/60 s then
        // give about 0.033 s, inside the range checked below.
        Assert.Equal(0f, Scene.ms_fTimeCurrent);
        Assert.True(Scene.PlayIsPlaying());
        _f.Frames(2);
        Assert.InRange(Scene.ms_fTimeCurrent, 0.01f, 0.05f);
        Assert.Equal(0, Scene.ms_nCurTimeStep);
    }
}

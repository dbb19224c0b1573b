/*
 * Measures what one frame of dragging a player allocates on the main thread when the board is
 * full. DragDevice stands in for the mouse: the test sets its position and button, and App reads
 * them through Poll at each world step. The board is filled straight through Scene, the drag is
 * started and warmed up, and only then are 50 frames measured, so start-up costs stay out of the
 * average.
 */
using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The real app, headless, with a board of 22 players over 30 steps: a player's point dragged to and fro, each
/// frame applying the move and the rebuild. Only the moved player's track changes.
/// </summary>
public sealed class DragAllocationTests : IDisposable
{
    private sealed class DragDevice : IInputDevice
    {
        public Vector2 Mouse;
        public bool Held;

        public void Poll(Input input, Screen screen, Time time)
        {
            input.BeginFrame();
            input.SetMousePosition(Mouse);
            input.SetMouseButton(0, Held);
        }
    }

    private readonly string _data = Directory.CreateTempSubdirectory("plx-drag").FullName;

    public DragAllocationTests() => AppState.Reset();

    public void Dispose()
    {
        AppState.Reset();
        Directory.Delete(_data, true);
    }

    [Fact]
    public void A_drag_frame_on_a_full_board_allocates_under_2_KB()
    {
        var device = new DragDevice();
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--fixed-dt", "0.016", "--data", _data]);
        var world = new App(options, device, null, new DesktopPlatform(_data), null).World;
        void Frames(int _n)
        {
            for (var i = 0; i < _n; i++)
                world.Step();
        }
        Frames(20);
        var rng = new Random(11);
        Vector3 Spot() => new(rng.NextSingle() * 90 - 45, 0, rng.NextSingle() * 56 - 28);
        var ids = new int[22];
        for (var p = 0; p < ids.Length; p++)
            ids[p] = Scene.TimeTableCreate(Spot(), p % 2 == 0 ? 2 : 3, 0, 0);
        for (var s = 1; s < 30; s++)
        {
            var step = new List<CtrPoint>();
            foreach (var id in ids)
                step.Add(new CtrPoint { nID = id, v3Pos = Spot() });
            // The ball passes to the next player at each step and comes round to the first again
            // at step 22.
            step[s % ids.Length].nBall = 1;
            Scene.ms_stlVstlVtimeTable.Add(step);
        }
        Scene.TimeTableStepCurSet(5);
        Scene.scene_update();
        Frames(3);

        // Keeps the table's own entry, so the drag's effect can be read from it later.
        var entry = Scene.ms_stlVstlVtimeTable[5][0];
        var start = entry.v3Pos;
        var p0 = world.Find("Main Camera")!.GetComponent<Camera>()!.WorldToScreenPoint(start);
        device.Mouse = new Vector2(p0.X, p0.Y);
        device.Held = true;
        Frames(2);
        var dx = 4f;
        for (var i = 0; i < 10; i++)
        {
            dx = -dx;
            // The warm-up moves by 0 and 4 pixels in turn, since dx alternates between -4 and 4.
            // Ten frames take the mouse 20 pixels away, so the player must leave his start.
            device.Mouse += new Vector2(dx / 2 + 2, 0);
            Frames(1);
        }
        // Proves that the drag took hold. Otherwise the measured frames would be idle ones and
        // pass for nothing.
        Assert.IsType<ActorCtrMove>(Scene.m_ActorStack.m_stlVDoStack.LastOrDefault());
        Assert.NotEqual(start, entry.v3Pos);

        // This counter covers the calling thread and only grows, so a collection during the loop
        // cannot lower the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            dx = -dx;
            // From here the mouse swings 4 pixels back and forth, so each measured frame has a
            // move to apply.
            device.Mouse += new Vector2(dx, 0);
            Frames(1);
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;
        Assert.True(perFrame < 2048, $"{perFrame} bytes allocated per drag frame");
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Host;
using PlxBoard;

namespace PlxBoard.Bench;

/// <summary>
/// The frame that applies one step of a drag: a player's key point dragged on a board of 22 players over 30
/// frames, in the real app with its definitions. The frame runs the input step, the pointer definitions, the
/// merged move action, the rebuild and the redraw of the moved player; the mouse moves two pixels each frame.
/// </summary>
[MemoryDiagnoser]
public class DragBenchmarks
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

    private readonly DragDevice _device = new();
    private World _world = null!;
    private float _dx = 2;

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "plxboard-bench-drag");
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--fixed-dt", "0.016", "--data", data]);
        _world = new App(options, _device, null, new DesktopPlatform(data), null).World;
        Frames(20);
        var board = DragBoard.Build(22, 30, 5);
        Frames(3);
        var cam = _world.Find("Main Camera")!.GetComponent<Camera>()!;
        var p = cam.WorldToScreenPoint(board);
        _device.Mouse = new Vector2(p.X, p.Y);
        _device.Held = true;
        Frames(2);
        _device.Mouse += new Vector2(4, 0);
        Frames(2);
        // the press took the player and the move is a drag of his point, or this measures nothing
        if (Scene.m_ActorStack.m_stlVDoStack.LastOrDefault() is not ActorCtrMove)
            throw new InvalidOperationException("the benchmark's press did not start a drag of the player");
    }

    private void Frames(int _n)
    {
        for (var i = 0; i < _n; i++)
            _world.Step();
    }

    [Benchmark]
    public void DragFrame()
    {
        _dx = -_dx;
        _device.Mouse += new Vector2(_dx, 0);
        _world.Step();
    }
}

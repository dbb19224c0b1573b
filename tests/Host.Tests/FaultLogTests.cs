/*
 * Drives worlds and a UI kit with code that throws on purpose, then reads back the counts and
 * lines kept by the static FaultLog. The constructor points the log's sink at a list of the test's
 * own, and Dispose puts the shared settings back. Faulty throws whatever its factory fields make,
 * while Counter shows whether other components still ran. The factories are set after
 * AddComponent, which works because Start runs only with the first step.
 */
using System.Numerics;
using Host.UI;

namespace Host.Tests;

/// <summary>
/// The shipped behaviour (faults caught, logged once, the frame goes on) with the tests' rethrow switched off;
/// and the tests' own setting, under which a fault fails loudly.
/// </summary>
public sealed class FaultLogTests : IDisposable
{
    private readonly List<string> _lines = [];

    public FaultLogTests()
    {
        // The log is static: counts left by another test would add to the ones checked here and
        // could keep a known kind of fault from being written again.
        FaultLog.Clear();
        FaultLog.Rethrow = false;
        FaultLog.Sink = _lines.Add;
    }

    public void Dispose()
    {
        // xUnit calls Dispose after each test, failed ones included, so tests outside this class
        // get their loud faults back.
        FaultLog.Rethrow = true;
        FaultLog.Sink = null;
        FaultLog.Clear();
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Factories rather than ready exceptions, so each throw is a new object with its own
        /// stack; a null field means the call does not throw.
        /// </summary>
        public Func<Exception>? OnStart, OnUpdate, OnPost, OnDestroyed;
        public int Updates, Lates, Posts;

        protected override void Start() => Throw(OnStart);
        protected override void Update()
        {
            // The count comes before the throw, as in OnPostRender, so it gives the calls made and
            // not the calls that succeeded.
            Updates++;
            Throw(OnUpdate);
        }
        protected override void LateUpdate() => Lates++;
        protected override void OnPostRender()
        {
            Posts++;
            Throw(OnPost);
        }
        protected override void OnDestroy() => Throw(OnDestroyed);

        private static void Throw(Func<Exception>? make)
        {
            if (make is not null)
                throw make();
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_fault_repeating_every_frame_is_logged_once_with_its_stack_and_the_frame_goes_on()
    {
        var w = TestWorld.Create();
        var bad = w.CreateNode("Bad").AddComponent<Faulty>();
        bad.OnStart = static () => new InvalidOperationException("start failed");
        bad.OnUpdate = static () => new InvalidOperationException("update failed");
        bad.OnPost = static () => new ArgumentException("post failed");
        // Created after Bad, so its full count shows that a throw earlier in the frame did not cut
        // the frame short.
        var after = w.CreateNode("After").AddComponent<Counter>();

        for (var i = 0; i < 100; i++)
            w.Step();

        // later components and later calls of the faulty one still ran every frame
        Assert.Equal(100, after.Updates);
        Assert.Equal(100, bad.Lates);
        Assert.Equal(100, bad.Posts);
        Assert.Equal(100, w.Time.FrameCount);
        Assert.Equal(100, FaultLog.Count(typeof(Faulty), "Update", typeof(InvalidOperationException)));
        Assert.Equal(100, FaultLog.Count(typeof(Faulty), "OnPostRender", typeof(ArgumentException)));
        // A Start that threw is not tried again in the other 99 frames, and it does not keep
        // Update from running. In all 100 + 100 + 1 = 201 faults are counted, against three lines
        // written.
        Assert.Equal(1, FaultLog.Count(typeof(Faulty), "Start", typeof(InvalidOperationException)));
        // one line per kind: source, call and exception type
        Assert.Equal(3, _lines.Count);
        var update = Assert.Single(_lines, l => l.Contains("update failed"));
        Assert.Contains("Faulty on 'Bad': Update threw", update);
        Assert.Contains("Faulty.Update()", update); // the stack
    }

    [Fact]
    public void A_new_exception_type_from_the_same_call_is_logged_again()
    {
        var w = TestWorld.Create();
        var bad = w.CreateNode("Bad").AddComponent<Faulty>();
        bad.OnUpdate = static () => new InvalidOperationException("first");
        w.Step();
        w.Step();
        // The component and the call stay the same, so the exception type alone makes this a new
        // kind. The two steps before gave one line between them, which puts this one at index 1.
        bad.OnUpdate = static () => new NullReferenceException("second");
        w.Step();
        Assert.Equal(2, _lines.Count);
        Assert.Contains("second", _lines[1]);
    }

    [Fact]
    public void A_throwing_destroy_still_removes_the_whole_tree()
    {
        var w = TestWorld.Create();
        var root = w.CreateNode("Root");
        root.AddComponent<Faulty>().OnDestroyed = static () => new InvalidOperationException("destroy failed");
        var child = w.CreateNode("Child", root);
        var counter = child.AddComponent<Counter>();
        w.Step();
        // Destroy takes effect within the next step, after the updates: the counter goes to 1 in
        // the first step and 2 in the second, then the tree is removed and the third step leaves
        // it at 2.
        w.Destroy(root);
        w.Step();
        Assert.Empty(w.Components);
        Assert.Null(child.World);
        Assert.Single(_lines);
        w.Step();
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_pointer_goes_on_to_the_next_press()
    {
        var kit = new UITestKit();
        var log = new List<string>();
        var bad = UITestKit.Box(kit.Canvas.Node, "Bad", 0, 0, 100, 100);
        bad.AddComponent<UiImage>();
        var button = bad.AddComponent<UiButton>();
        button.OnClick += static () => throw new InvalidOperationException("handler failed");
        button.OnUp += () => log.Add("bad up");
        var good = UITestKit.Box(kit.Canvas.Node, "Good", 200, 0, 100, 100);
        good.AddComponent<UiImage>();
        good.AddComponent<UiButton>().OnClick += () => log.Add("good");

        kit.Click(new Vector2(50, 50));
        kit.Click(new Vector2(50, 50));
        // x = 250 lies in the second box, which starts at 200 and is 100 wide.
        kit.Click(new Vector2(250, 50));

        // OnUp is heard for both failed clicks, so the throw in OnClick costs the button none of
        // its release handling.
        Assert.Equal(["bad up", "bad up", "good"], log);
        Assert.Equal(2, FaultLog.Count(typeof(UiButton), "OnPointerClick", typeof(InvalidOperationException)));
        var line = Assert.Single(_lines);
        Assert.Contains("UiButton on 'Canvas/Bad': OnPointerClick threw", line);
        // The release has to be completed in spite of the throw, or the button would stay held
        // down.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void With_rethrow_on_a_fault_leaves_the_frame_as_thrown()
    {
        FaultLog.Rethrow = true;
        var w = TestWorld.Create();
        w.CreateNode("Bad").AddComponent<Faulty>().OnUpdate = static () => new InvalidOperationException("loud");
        var e = Assert.Throws<InvalidOperationException>(w.Step);
        Assert.Equal("loud", e.Message);
        // A rethrown fault goes to the caller alone; the sink gets no line for it.
        Assert.Empty(_lines);
    }

    [Fact]
    public void Without_a_sink_reports_go_to_standard_error()
    {
        FaultLog.Sink = null;
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is put back in the finally
        // block; otherwise a failing step would leave later output going to this StringWriter.
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            var w = TestWorld.Create();
            w.CreateNode("Bad").AddComponent<Faulty>().OnUpdate = static () => new InvalidOperationException("to stderr");
            w.Step();
            w.Step();
        }
        finally
        {
            Console.SetError(old);
        }
        // A report can run over several lines because of its stack, so only the headline is
        // matched. Two faulty steps still give one headline.
        Assert.Single(err.ToString().Split('\n'), l => l.Contains("Update threw"));
    }
}

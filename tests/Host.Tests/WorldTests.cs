/*
 * Pins down the order in which a world calls its components, and how its fixed clock counts. Probe
 * components write a line to a shared log from each lifecycle call, and the tests compare that log
 * after creating, stepping, disabling and destroying nodes. Awake comes at once when a component
 * is added; the other calls come while the world steps.
 */
using Host;

namespace Host.Tests;

public class WorldTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so calls from different probes land in one list in their true order. Tests that
        /// read it must clear it first, since lines from an earlier test would remain.
        /// </summary>
        public static readonly List<string> Log = [];
        public int Order;
        public string Tag = "";
        public Action? OnFirstUpdate;
        private bool _updated;

        public override int ExecutionOrder => Order;
        protected override void Awake() => Log.Add($"awake {Tag}");
        protected override void Start() => Log.Add($"start {Tag}");
        protected override void Update()
        {
            Log.Add($"update {Tag}");
            if (!_updated)
            {
                // Set before the callback runs, so the action fires once per probe even if it
                // throws.
                _updated = true;
                OnFirstUpdate?.Invoke();
            }
        }
        protected override void LateUpdate() => Log.Add($"late {Tag}");
        protected override void OnPostRender() => Log.Add($"post {Tag}");
        protected override void OnDestroy() => Log.Add($"destroy {Tag}");
    }

    private static Probe Add(World w, string tag, int order)
    {
        // Tag and Order must be set before AddComponent, because Awake runs inside that call and
        // logs the tag.
        Probe p = new() { Tag = tag, Order = order };
        w.CreateNode(tag).AddComponent(p);
        return p;
    }

    [Fact]
    public void PerFrameCallsRunInExecutionOrderThenCreationOrder()
    {
        Probe.Log.Clear();
        var w = TestWorld.Create();
        Add(w, "camera", 40);
        var b = Add(w, "board1", 30);
        Add(w, "state", 10);
        Add(w, "board2", 30);
        // Awake follows creation order; ExecutionOrder has no say in it.
        Assert.Equal(["awake camera", "awake board1", "awake state", "awake board2"], Probe.Log);
        Probe.Log.Clear();

        // a component created during an update wakes at once, skips this frame's updates, starts before its first
        // call (the late update, in its place by order) and updates from the next frame on
        b.OnFirstUpdate = () => Add(w, "late-comer", 35);
        w.Step();
        // "state" has order 10 and leads although it was created third. The two boards tie at 30
        // and keep their creation order, and 35 places the late-comer between them and the camera.
        Assert.Equal([
            "start state", "start board1", "start board2", "start camera",
            "update state", "update board1", "awake late-comer", "update board2", "update camera",
            "late state", "late board1", "late board2", "start late-comer", "late late-comer", "late camera",
            "post state", "post board1", "post board2", "post late-comer", "post camera",
        ], Probe.Log);

        Probe.Log.Clear();
        w.Step();
        Assert.DoesNotContain(Probe.Log, s => s.StartsWith("start"));
        // The four first probes and the late-comer, which now gets its first update.
        Assert.Equal(5, Probe.Log.Count(s => s.StartsWith("update")));
    }

    [Fact]
    public void InactiveAndDisabledComponentsSkipTheirCallsAndDestroyRunsOnce()
    {
        Probe.Log.Clear();
        var w = TestWorld.Create();
        var a = Add(w, "a", 0);
        var b = Add(w, "b", 0);
        b.Enabled = false;
        a.Node.SetActive(false);
        w.Step();
        Assert.DoesNotContain(Probe.Log, s => s.Contains("update"));
        Assert.DoesNotContain("start b", Probe.Log); // started only once enabled

        b.Enabled = true;
        Probe.Log.Clear();
        w.Step();
        // Node "a" is still inactive, so only b's calls appear, with the Start it missed while
        // disabled.
        Assert.Equal(["start b", "update b", "late b", "post b"], Probe.Log);

        Probe.Log.Clear();
        w.Destroy(b.Node);
        w.Destroy(b.Node);
        Assert.True(b.Node.IsDestroyed);
        w.Step(); // destroyed nodes still finish their frame, then leave
        // The second Destroy adds no further call. The log is filtered because b may still run its
        // other calls in this last frame.
        Assert.Equal(["destroy b"], Probe.Log.Where(s => s.StartsWith("destroy")));
        Assert.Null(w.Find("b"));
    }

    [Fact]
    public void FixedClockAdvancesTimeDeterministically()
    {
        var w = TestWorld.Create(dt: 0.016f);
        for (var i = 0; i < 600; i++)
            w.Step();
        Assert.Equal(600, w.Time.FrameCount);
        // 600 steps × 0.016 s = 9.6 s; comparing to three decimals leaves room for float rounding.
        Assert.Equal(9.6, w.Time.TimeSinceStart, 3);
        Assert.Equal(0.016f, w.Time.DeltaTime);
    }
}

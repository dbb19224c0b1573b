/*
 * Checks that events posted with manager_event_post_threadsafe wait for the next manager_update,
 * and that none are lost when several threads post at once. The tests share a one-state machine
 * that adds the event's N to the global Pings, so the sum shows which posts were handled. Posts
 * come from worker threads or from the test's own, while manager_update runs on the test thread
 * alone.
 */
using BaseLibrary;

namespace BaseLibrary.Tests;

public unsafe class ThreadInboxTests
{
    /// <summary>
    /// Pings has no declared start value: it reads int.MinValue before the first Ping, yet adding 5
    /// then gives 5.
    /// </summary>
    private const string Counter = """
        machines:
          - name: Main
            initial: Idle
            states:
              Idle:
                on:
                  - { event: Ping, do: [ { BaseVariableAdd: [Pings, "$evt.N"] } ] }
        """;

    private static void PostFromThread(nint m, string evt, string column, int value)
    {
        fixed (byte* e = Native.Z(evt))
        fixed (byte* c = Native.Z(column))
            EntryPoints.manager_event_post_threadsafe(m, e, c, value);
    }

    [Fact]
    public void EventsPostedFromManyThreadsWhileTheEngineRunsAreAllHandled()
    {
        const int threads = 8, each = 5000;
        using var f = EngineFixture.Create(Counter, "Main");
        var m = f.M;
        EntryPoints.manager_update(m);
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < each; i++)
                PostFromThread(m, "Ping", "N", 1);
        })).ToList();
        workers.ForEach(t => t.Start());
        while (workers.Any(t => t.IsAlive))
            EntryPoints.manager_update(m);
        // A post can land after the loop's last update but before its thread ends, so one more
        // update is needed to reach 8 × 5000 = 40000.
        EntryPoints.manager_update(m);
        Assert.Equal(threads * each, f.Global("Pings"));
    }

    [Fact]
    public void AnEventPostedFromAThreadWaitsForTheNextUpdate()
    {
        using var f = EngineFixture.Create(Counter, "Main");
        EntryPoints.manager_update(f.M);
        PostFromThread(f.M, "Ping", "N", 5);
        Assert.Equal(int.MinValue, f.Global("Pings"));
        EntryPoints.manager_update(f.M);
        Assert.Equal(5, f.Global("Pings"));
        PostFromThread(f.M + 1, "Ping", "N", 5); // not the manager: ignored
        EntryPoints.manager_update(f.M);
        Assert.Equal(5, f.Global("Pings"));
    }

    [Fact]
    public void UpdatesWithNothingArrivingAllocateNothing()
    {
        using var f = EngineFixture.Create(Counter, "Main");
        for (var i = 0; i < 10; i++)
            EntryPoints.manager_update(f.M);
        // This counter covers the current thread only; the ten updates above let one-time
        // allocations happen outside the measured span.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            EntryPoints.manager_update(f.M);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

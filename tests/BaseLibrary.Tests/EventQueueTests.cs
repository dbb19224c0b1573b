/*
 * Checks when events run and who owns their records, using small machines that count in global
 * variables. Posted events wait in a queue for an update, processed ones run inside the call, and
 * timers turn the engine clock into events. A global that was never set reads as int.MinValue
 * through the fixture, so that value means the handler has not run yet. Event handles belong to
 * the caller only until the engine has handled them, and several tests use one afterwards on
 * purpose.
 */
using BaseLibrary;

namespace BaseLibrary.Tests;

public class EventQueueTests
{
    /// <summary>
    /// Ping counts its own runs, Chain posts a Ping from inside a handler, and Nested calls a
    /// registered function before copying the count.
    /// </summary>
    private const string Counter = """
        machines:
          - name: Main
            initial: Idle
            states:
              Idle:
                on:
                  - { event: Ping, do: [ { BaseVariableAdd: [Pings, 1] } ] }
                  - { event: Chain, do: [ { BaseEventPost: [Ping] } ] }
                  - { event: Nested, do: [ TestNested_nF, { BaseVariableSetInt: [AfterNested, "$Pings"] } ] }
        """;

    /// <summary>
    /// The definition names this function, so it must be registered before a manager starts. The
    /// test class is constructed anew for each test, which also puts this stub back after a test
    /// has registered its own version.
    /// </summary>
    public EventQueueTests() => Native.Register("TestNested_nF", (b, e, c, s) => 1);

    [Fact]
    public void PostedEventsWaitForTheNextUpdateAndProcessedOnesRunAtOnce()
    {
        using var f = EngineFixture.Create(Counter, "Main");
        Native.Post(f.M, "Ping");
        Assert.Equal(int.MinValue, f.Global("Pings"));
        // The processed Ping overtakes the one posted before it, so the count is 1 here and 2 only
        // after the update.
        Native.Process(f.M, "Ping");
        Assert.Equal(1, f.Global("Pings"));
        EntryPoints.manager_update(f.M);
        Assert.Equal(2, f.Global("Pings"));
        EntryPoints.manager_update(f.M);
        Assert.Equal(2, f.Global("Pings"));
    }

    [Fact]
    public void AnEventPostedDuringAnUpdateRunsInTheNextOne()
    {
        using var f = EngineFixture.Create(Counter, "Main");
        Native.Post(f.M, "Chain");
        // This update runs Chain, and the Ping it posts must not join the batch being worked off;
        // otherwise a handler that posts its own event could keep one update going forever.
        EntryPoints.manager_update(f.M);
        Assert.Equal(int.MinValue, f.Global("Pings"));
        EntryPoints.manager_update(f.M);
        Assert.Equal(1, f.Global("Pings"));
    }

    [Fact]
    public void AFunctionMayProcessAnEventInsideItsOwnCall()
    {
        using var f = EngineFixture.Create(Counter, "Main");
        var m = f.M;
        Native.Register("TestNested_nF", (b, e, c, s) =>
        {
            Native.Process(m, "Ping");
            Native.Process(m, "Ping");
            return 1;
        });
        Native.Process(m, "Nested");
        // The copy runs after the function returns, so 2 proves that both inner events had
        // finished by then and were not queued.
        Assert.Equal(2, f.Global("AfterNested"));
    }

    [Fact]
    public void RunawayRecursionIsCutOffWithAnError()
    {
        using var f = EngineFixture.Create("""
            machines:
              - name: Main
                initial: A
                states:
                  A: { on: [ { event: Loop, do: [ { BaseVariableAdd: [Depth, 1] }, { BaseEventProcess: [Loop] } ] } ] }
            """, "Main");
        Native.Process(f.M, "Loop");
        // The counter goes up before the handler processes its own event again, so 32 is the
        // number of nested runs allowed; the next one is refused with the error.
        Assert.Equal(32, f.Global("Depth"));
        Assert.Contains(f.Log, l => l.Contains("[error]") && l.Contains("nested too deep"));
    }

    [Fact]
    public void TheEngineOwnsAnEventOnceHandled()
    {
        using var f = EngineFixture.Create(Counter, "Main");
        var e = Native.Event(f.M, "Ping");
        EntryPoints.manager_event_process(f.M, e);
        // Once handled, the handle is dead: reading gives null, and processing it again changes
        // nothing, so the count stays at 1.
        Assert.Null(Native.GetInt(e, "BaseStateEventGlobal"));
        EntryPoints.manager_event_process(f.M, e);
        Assert.Equal(1, f.Global("Pings"));
    }

    [Fact]
    public void TimersPostTheirEventAfterTheDelayOnTheEngineClock()
    {
        using var f = EngineFixture.Create("""
            machines:
              - name: Main
                initial: A
                states:
                  A:
                    enter: [ { BaseTimerStart: [Ring, 0.5] } ]
                    on:
                      - { event: Ring, do: [ { BaseVariableAdd: [Rings, 1] } ] }
                      - { event: Cancel, do: [ { BaseTimerStop: [Ring] } ] }
                      - { event: Again, do: [ { BaseTimerStart: [Ring, 1] } ] }
            """, "Main");
        // The clock is set before the first update because entering A starts the timer, which is
        // then due at 0 + 0.5.
        EntryPoints.manager_time_set(f.M, 0);
        EntryPoints.manager_update(f.M);
        EntryPoints.manager_time_set(f.M, 0.49);
        EntryPoints.manager_update(f.M);
        Assert.Equal(int.MinValue, f.Global("Rings"));
        // The due time itself counts as reached, and the event runs in the same update.
        EntryPoints.manager_time_set(f.M, 0.5);
        EntryPoints.manager_update(f.M);
        Assert.Equal(1, f.Global("Rings"));
        // A timer fires once; a repeating one would have rung again by now.
        EntryPoints.manager_time_set(f.M, 5);
        EntryPoints.manager_update(f.M);
        Assert.Equal(1, f.Global("Rings"));

        // Started at time 5 with a delay of 1, the timer would be due at 6; the stop removes it,
        // so time 10 brings no ring.
        Native.Process(f.M, "Again");
        Native.Process(f.M, "Cancel");
        EntryPoints.manager_time_set(f.M, 10);
        EntryPoints.manager_update(f.M);
        Assert.Equal(1, f.Global("Rings"));
    }

    [Fact]
    public void HandledEventsAreReusedWithoutLettingOldHandlesThrough()
    {
        using var f = EngineFixture.Create(Counter, "Main");
        var first = Native.Event(f.M, "Ping");
        Native.SetInt(first, "Extra", 7);
        EntryPoints.manager_event_process(f.M, first);
        var second = Native.Event(f.M, "Ping"); // takes the handled record's storage
        Assert.NotEqual(first, second);
        // The old handle must not reach the new event although both use the same storage, and the
        // new event must not inherit the old column.
        Assert.Null(Native.GetInt(first, "Extra"));
        Assert.Null(Native.GetInt(second, "Extra"));
        Assert.False(Native.SetInt(first, "Extra", 1));
        EntryPoints.manager_event_process(f.M, second);
        Assert.Equal(2, f.Global("Pings"));
    }

    [Fact]
    public void AnEventPostedTwiceRunsOnce()
    {
        using var f = EngineFixture.Create(Counter, "Main");
        var e = Native.Event(f.M, "Ping");
        EntryPoints.manager_event_post(f.M, e);
        EntryPoints.manager_event_post(f.M, e);
        EntryPoints.manager_update(f.M);
        // The double post counts once and these two add one each, giving 3. They also show that
        // later events still get usable records after one handle was queued twice.
        Native.Process(f.M, "Ping");
        Native.Process(f.M, "Ping");
        Assert.Equal(3, f.Global("Pings"));
    }
}

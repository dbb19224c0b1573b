/*
 * Drives the engine's console through its native entry points and checks what it writes, in the
 * lines the fixture captures and in the log file on disk. Each test creates a manager, sends it
 * events or messages and compares the resulting lines. The console's line event is static, so two
 * live fixtures would record each other's lines; the assembly setting that turns off parallel
 * tests prevents that.
 */
using BaseLibrary;

namespace BaseLibrary.Tests;

public unsafe class ConsoleTests
{
    private const string Machine = """
        machines:
          - name: Main
            initial: A
            states:
              A: { on: [ { event: Go, goto: B } ] }
              B: { on: [ { event: Go, goto: A } ] }
        """;

    private static void Filter(bool hide, string title, string value)
    {
        // The entry points take raw pointers, so both byte arrays stay pinned until the call
        // returns.
        fixed (byte* t = Native.Z(title))
        fixed (byte* v = Native.Z(value))
        {
            if (hide)
                EntryPoints.consol_hide(t, v);
            else
                EntryPoints.consol_show(t, v);
        }
    }

    [Fact]
    public void FiltersHideTraceLinesByTitleAndValueButNeverMessages()
    {
        using var f = EngineFixture.Create(Machine, "Main");
        // An event is filtered by the decimal text of its name's hash, not by the name.
        Filter(hide: true, "SEvent", Native.Hash("Go").ToString());
        Native.Process(f.M, "Go");
        Assert.DoesNotContain(f.Log, l => l.StartsWith("[SEvent] Go"));
        Assert.Contains(f.Log, l => l == "[SMain] Main: A -> B");

        f.Log.Clear();
        Filter(hide: true, "all", "all");
        Filter(hide: false, "SActive", "all");
        fixed (byte* m = Native.Z("still written"))
            EntryPoints.manager_message(1, m);
        Native.Process(f.M, "Go");
        Assert.Equal(["[info] still written", "[SActive] Main.A"], f.Log);

        f.Log.Clear();
        // Showing everything also lifts the earlier filter on the single event Go, which the last
        // assertion relies on.
        Filter(hide: false, "all", "all");
        Native.Process(f.M, "Go");
        Assert.Contains(f.Log, l => l.StartsWith("[SEvent] Go"));
    }

    [Fact]
    public void LinesGoToTheLogFileInTheDataFolder()
    {
        using var f = EngineFixture.Create(Machine, "Main");
        fixed (byte* m = Native.Z("an error line"))
            EntryPoints.manager_message(0, m);
        Assert.Equal(Path.Combine(f.Root, "EngineTest.log"), EngineConsole.LogFile);
        // The engine may still hold the log open for writing while the fixture lives, so the
        // reader must share write access.
        using var s = new FileStream(EngineConsole.LogFile!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("[error] an error line", new StreamReader(s).ReadToEnd());
    }

    [Fact]
    public void HashTablesTurnHashesIntoNames()
    {
        using var f = EngineFixture.Create(Machine, "Main");
        f.Write("names.ini", "; names\n[events]\nZzUnseenEventName\n");
        var e = Native.MakeRecord(f.M, "BaseStateEventGlobal");
        // The record carries only the hash, so the trace can print the name only by looking it up
        // in the loaded table.
        Native.SetInt(e, "BaseStateEventGlobal", Fnv.Hash("ZzUnseenEventName"));
        fixed (byte* p = Native.Z("names.ini"))
            EntryPoints.consol_load_hash(p);
        EntryPoints.manager_event_process(f.M, e);
        Assert.Contains("[SEvent] ZzUnseenEventName", f.Log);
    }
}

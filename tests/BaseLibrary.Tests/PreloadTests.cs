using BaseLibrary;

namespace BaseLibrary.Tests;

/// <summary>Definitions read ahead on a worker thread: the engine that starts on that root takes them, errors included.</summary>
public unsafe class PreloadTests
{
    private const string Good = "variables:\n  Started: 0\nmachines:\n  - name: M\n    initial: A\n    states:\n      A: { enter: [ { BaseVariableSetInt: [Started, 7] } ] }\n";
    private const string Bad = "machines:\n  - name: M\n    initial: Z\n    states:\n      A: {}\n";

    private static EngineFixture Root(string _strDefinitions)
    {
        var f = EngineFixture.Empty();
        f.Write("defs.data", _strDefinitions);
        f.Write("StateList.data", "files: [defs.data]\nrun: [M]\n");
        return f;
    }

    private static void Preload(string _strRoot)
    {
        fixed (byte* p = Native.Z(_strRoot))
            EntryPoints.manager_preload(p);
    }

    [Fact]
    public void The_engine_on_the_preloaded_root_runs_what_was_read_ahead_and_reports_its_error_as_ever()
    {
        using (var good = Root(Good))
        {
            Preload(good.Root);
            good.Open();
            Native.Post(good.M, "Go");
            Assert.Null(Native.Error(good.M));
            Assert.Equal(7, good.Global("Started"));
        }
        using var bad = Root(Bad);
        Preload(bad.Root);
        bad.Open();
        Assert.StartsWith("defs.data:3:14: ", Native.Error(bad.M));
    }

    [Fact]
    public void A_preload_of_another_root_is_not_taken()
    {
        using var bad = Root(Bad);
        using var good = Root(Good);
        Preload(bad.Root);
        good.Open();
        Native.Post(good.M, "Go");
        Assert.Null(Native.Error(good.M));
        Assert.Equal(7, good.Global("Started"));
    }
}

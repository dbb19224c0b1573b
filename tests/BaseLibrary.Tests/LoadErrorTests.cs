using BaseLibrary;

namespace BaseLibrary.Tests;

public class LoadErrorTests
{
    public static TheoryData<string, string, string> BadDefinitions => new()
    {
        // definitions, expected position, expected words
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A: { on: [ { event: E, do: [ NoSuch_nF ] } ] }\n", "defs.data:5:36", "unknown function 'NoSuch_nF': expected a registered or built-in function" },
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A:\n        enter:\n          - TestLoad_nF: abc\n", "defs.data:7:26", "expected an int" },
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A:\n        enter: [ { TestLoad_fF: \"x\" } ]\n", "defs.data:6:33", "expected a number" },
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A: { on: [ { event: E, goto: Nowhere } ] }\n", "defs.data:5:36", "expected the name of a state of machine 'M', not 'Nowhere'" },
        { "machines:\n  - name: M\n    initial: Z\n    states:\n      A: {}\n", "defs.data:3:14", "expected the name of a state" },
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A: { onn: [] }\n", "defs.data:5:12", "expected one of enter, exit, update, on, not 'onn'" },
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A: { enter: [ { call: TestLoad_nF, with: { Bad: 1 } } ] }\n", "defs.data:5:50", "expected a column name ending in _strV" },
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A: { enter: [ { BaseVariableSetInt: [X] } ] }\n", "defs.data:5:43", "expected BaseVariableSetInt: [variable, int]" },
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A: { enter: [ { BaseVariableAdd: [X, \"$Y\"] }, { BaseVariableAdd: [X, 1.5] } ] }\n", "defs.data:5:76", "expected int as argument 2" },
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A: { enter: [ TestLoad_nF\n", "defs.data:6:1", "expected valid YAML" },
        { "machines:\n  - name: M\n    initial: A\n    states:\n      A: {}\n  - name: M\n    initial: A\n    states:\n      A: {}\n", "defs.data:6:5", "machine 'M' is defined twice" },
        { "enums:\n  EnumUXID:\n    one: { strName: x }\n", "defs.data:3:5", "expected an int key" },
    };

    [Theory]
    [MemberData(nameof(BadDefinitions))]
    public void AnErrorNamesFileLineColumnAndWhatWasExpected(string defs, string pos, string words)
    {
        Native.Register("TestLoad_nF", (b, e, c, s) => 1);
        Native.Register("TestLoad_fF", (b, e, c, s) => 1);
        using var f = EngineFixture.Create(defs, "M");
        Native.Post(f.M, "E");
        var error = Native.Error(f.M);
        Assert.NotNull(error);
        Assert.StartsWith(pos + ": ", error);
        Assert.Contains(words, error);
        Assert.Contains(f.Log, l => l.StartsWith("[error]") && l.Contains(pos));
    }

    [Fact]
    public void AStoppedEngineRunsNothing()
    {
        using var f = EngineFixture.Create("machines:\n  - name: M\n    initial: A\n    states:\n      A: { enter: [ { BaseVariableSetInt: [X, 1] }, Missing_nF ] }\n", "M");
        Native.Post(f.M, "E");
        EntryPoints.manager_update(f.M);
        Assert.Equal(int.MinValue, f.Global("X"));
        Assert.Contains("Missing_nF", Native.Error(f.M));
    }

    [Theory]
    [InlineData("files: [defs.data]\nrun: [Ghost]\n", "StateList.data:2:7", "expected the name of a defined machine, not 'Ghost'")]
    [InlineData("files: [nothere.data]\nrun: []\n", "StateList.data:1:9", "expected the name of a definition file")]
    [InlineData("files: [defs.data]\nrun: []\nlanguagepack: defs.data\n", "StateList.data:3:15", "expected a readable language pack")]
    public void TheStateListIsCheckedToo(string list, string pos, string words)
    {
        using var f = EngineFixture.Empty();
        f.Write("defs.data", "machines: []\n");
        f.Write("StateList.data", list);
        f.Open();
        var error = Native.Error(f.M);
        Assert.StartsWith(pos + ": ", error);
        Assert.Contains(words, error);
    }

    [Fact]
    public void OfFilesReadSideBySideTheFirstListedBrokenOneReports()
    {
        using var f = EngineFixture.Empty();
        // the second file is short and parses first; the first is long and broken only at its end
        f.Write("a.data", "machines: []\nvariables:\n" + string.Concat(Enumerable.Range(0, 3000).Select(i => $"  V{i}: {i}\n")) + "  W: [\n");
        f.Write("b.data", "machines: [\n");
        f.Write("c.data", "machines: []\n");
        f.Write("StateList.data", "files: [c.data, a.data, b.data]\nrun: []\n");
        f.Open();
        Assert.StartsWith("a.data:", Native.Error(f.M));
        Assert.Contains("expected valid YAML", Native.Error(f.M));
    }

    [Fact]
    public void AMissingStateListIsAnError()
    {
        using var f = EngineFixture.Empty();
        f.Open();
        Assert.StartsWith("StateList.data:1:1: expected a readable file", Native.Error(f.M));
    }
}

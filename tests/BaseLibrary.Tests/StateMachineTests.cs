using BaseLibrary;

namespace BaseLibrary.Tests;

public class StateMachineTests
{
    private static readonly List<string> s_calls = [];

    private static fnFuncProcessor Tracer(string tag, int result = 1) => (b, e, c, s) =>
    {
        s_calls.Add(tag);
        return result;
    };

    [Fact]
    public void HandlersAreTriedInOrderAndTheFirstWhoseConditionsHoldRuns()
    {
        s_calls.Clear();
        Native.Register("TestYes_nIf", Tracer("yes?", 1));
        Native.Register("TestNo_nIf", Tracer("no?", 0));
        Native.Register("TestA_nF", Tracer("A"));
        Native.Register("TestB_nF", Tracer("B"));
        Native.Register("TestC_nF", Tracer("C"));
        using var f = EngineFixture.Create("""
            machines:
              - name: Main
                initial: S
                states:
                  S:
                    on:
                      - { event: Go, if: [ TestYes_nIf, TestNo_nIf ], do: [ TestA_nF ] }
                      - { event: Go, if: [ TestNo_nIf, TestYes_nIf ], do: [ TestA_nF ] }
                      - { event: Go, if: [ TestYes_nIf ], do: [ TestB_nF ] }
                      - { event: Go, do: [ TestC_nF ] }
            """, "Main");
        Native.Process(f.M, "Go");
        // conditions stop at the first false one; the fourth handler never runs
        Assert.Equal(["yes?", "no?", "no?", "yes?", "B"], s_calls);
    }

    [Fact]
    public void TransitionsRunExitThenEnterAndMachinesRunSideBySide()
    {
        using var f = EngineFixture.Create("""
            machines:
              - name: First
                initial: A
                states:
                  A:
                    exit: [ { BaseLog: "exit A" } ]
                    on: [ { event: Go, do: [ { BaseLog: "act A" } ], goto: B } ]
                  B:
                    enter: [ { BaseLog: "enter B" } ]
                    update: [ { BaseVariableAdd: [Ticks, 1] } ]
              - name: Second
                initial: X
                on: [ { event: Go, do: [ { BaseLog: "second, any state" } ] } ]
                states:
                  X: {}
            """, "First", "Second");
        Native.Process(f.M, "Go");
        var lines = f.Log.Where(l => l.StartsWith("[info] ")).Select(l => l[7..]).ToList();
        Assert.Equal(["act A", "exit A", "enter B", "second, any state"], lines);
        EntryPoints.manager_update(f.M);
        EntryPoints.manager_update(f.M);
        Assert.Equal(2, f.Global("Ticks"));
    }

    [Fact]
    public void AContextRecordLivesExactlyAsLongAsItsStateActivation()
    {
        var contexts = new List<nint>();
        Native.Register("TestKeepContext_nF", (b, e, c, s) =>
        {
            contexts.Add(c);
            Assert.Equal(c, EntryPoints.dsv_state_variable(b));
            return 1;
        });
        using var f = EngineFixture.Create("""
            machines:
              - name: Main
                initial: A
                states:
                  A:
                    enter: [ TestKeepContext_nF, { BaseVariableSetInt: [ctx.Mark, 7] } ]
                    on:
                      - { event: Look, do: [ TestKeepContext_nF, { BaseVariableCopy: [Seen, ctx.Mark] } ] }
                      - { event: Leave, goto: B }
                  B:
                    on: [ { event: Back, goto: A } ]
            """, "Main");
        Native.Process(f.M, "Look");
        Assert.Equal(7, f.Global("Seen"));
        Assert.Equal(contexts[0], contexts[1]);
        Assert.Equal(7, Native.GetInt(contexts[0], "Mark"));

        Native.Process(f.M, "Leave");
        Assert.Null(Native.GetInt(contexts[0], "Mark"));

        Native.Process(f.M, "Back");
        Assert.NotEqual(contexts[0], contexts[2]);
        Native.Process(f.M, "Look");
        Assert.Equal(contexts[2], contexts[3]);
    }

    [Fact]
    public void AThrowingFunctionIsLoggedByNameAndCountsAsZero()
    {
        Native.Register("TestThrow_nIf", (b, e, c, s) => throw new InvalidOperationException("boom"));
        using var f = EngineFixture.Create("""
            machines:
              - name: Main
                initial: A
                states:
                  A:
                    on:
                      - { event: Go, if: [ TestThrow_nIf ], do: [ { BaseVariableSetInt: [Path, 1] } ] }
                      - { event: Go, do: [ { BaseVariableSetInt: [Path, 2] } ] }
            """, "Main");
        Native.Process(f.M, "Go");
        Assert.Equal(2, f.Global("Path"));
        Assert.Contains(f.Log, l => l.StartsWith("[error]") && l.Contains("TestThrow_nIf") && l.Contains("boom"));
    }

    [Fact]
    public void CallSitesGetTheirOwnBaseRecordsTypedBySuffix()
    {
        var seen = new List<string>();
        Native.Register("TestRead_anF", (b, e, c, s) =>
        {
            seen.Add(string.Join(",", Native.GetInts(b, "TestRead_anF")!));
            seen.Add(Native.GetString(b, "Label_strV") ?? "null");
            seen.Add(string.Join(",", Native.GetInts(b, "BaseVariableRefer_anV") ?? []));
            return 1;
        });
        Native.Register("TestNum_fF", (b, e, c, s) => { seen.Add(Native.GetFloat(b, "TestNum_fF").ToString()!); return 1; });
        using var f = EngineFixture.Create("""
            machines:
              - name: Main
                initial: A
                states:
                  A:
                    on:
                      - event: Go
                        do:
                          - TestRead_anF: [1, "#Home", 3]
                          - call: TestRead_anF
                            param: 5
                            with: { Label_strV: "Canvas/Title", BaseVariableRefer_anV: ["$SceneTitle"] }
                          - TestNum_fF: 2.5
            """, "Main");
        Native.Process(f.M, "Go");
        Assert.Equal([$"1,{Native.Hash("Home")},3", "null", "", "5", "Canvas/Title", Native.Hash("SceneTitle").ToString(), "2.5"], seen);
    }

    [Fact]
    public void PositionalParametersReadLiteralsAndVariables()
    {
        var got = new List<string?>();
        Native.Register("TestArgs_nF", (b, e, c, s) =>
        {
            var m = EngineFixtureManager;
            got.Add(EntryPoints.static_variable_param_int_get(m, b, e, c, 0, c).ToString());
            unsafe
            {
                got.Add(Native.Str(EntryPoints.static_variable_param_string_get(m, b, e, c, 1, c)));
                got.Add(Native.Str(EntryPoints.static_variable_param_string_get(m, b, e, c, 2, c)));
                got.Add(Native.Str(EntryPoints.static_variable_param_string_get(m, b, e, c, 3, c)));
            }
            return 1;
        });
        using var f = EngineFixture.Create("""
            variables: { Title: "Board" }
            machines:
              - name: Main
                initial: A
                states:
                  A: { on: [ { event: Go, do: [ { call: TestArgs_nF, args: [42, "Frame", "$Title"] } ] } ] }
            """, "Main");
        EngineFixtureManager = f.M;
        Native.Process(f.M, "Go");
        Assert.Equal(["42", "Frame", "Board", null], got);
    }

    private static nint EngineFixtureManager;
}

/*
 * Measures the state engine's way from an event to a registered function. Setup writes a one-state
 * machine to a temporary folder, starts the engine on it and registers the handler; the benchmarks
 * then raise the same event through the queue or directly. The engine's state is static, so
 * Cleanup resets it before deleting the folder.
 */
using System.Text;
using BaseLibrary;
using BenchmarkDotNet.Attributes;

namespace PlxBoard.Bench;

/// <summary>One event whose handler calls one registered function: posted and pumped, or processed at once.</summary>
[MemoryDiagnoser]
public unsafe class EngineBenchmarks
{
    private string _root = "";
    private static int s_calls;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("plx-bench").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "state"));
        // The list names the definition file written next and the machine in it; both names must
        // match that file.
        File.WriteAllText(Path.Combine(_root, "state", "StateList.data"), "files: [bench.data]\nrun: [Bench]\n");
        File.WriteAllText(Path.Combine(_root, "state", "bench.data"), """
            machines:
              - name: Bench
                initial: Idle
                states:
                  Idle: { on: [ { event: BenchEvent, do: [ { BenchCount_nF: 1 } ] } ] }
            """);
        // The entry points take raw byte pointers, so each string is encoded as UTF-8 with a
        // closing zero, and fixed keeps the arrays from moving during the calls.
        byte[] Z(string s) => [.. Encoding.UTF8.GetBytes(s), 0];
        fixed (byte* app = Z("PlxBoardBench"))
        fixed (byte* root = Z(_root))
        fixed (byte* console = Z("forrelease"))
        {
            EntryPoints.vscript_init(app, root, root, console, 1);
            StateManager.m_pStateManager = EntryPoints.manager_create(root);
        }
        // The name must equal the key in the machine's do list, or the event would not reach this
        // function.
        StateManager.ProcessReg("BenchCount_nF", BenchCount_nF);
        StateManager.hide_log("all", "all");
        // The machine has no transition for this event, so it exercises the engine once without
        // calling the handler.
        StateManager.event_state_process("Warm");
    }

    private static int BenchCount_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // The argument is stored under the function's own name; the definition gives 1, so each
        // event adds 1 to the sum.
        new StateDStructureValue(_pBase).get_int("BenchCount_nF", out var n);
        s_calls += n;
        return 1;
    }

    [Benchmark]
    public void PostThenUpdate()
    {
        // Posting and pumping belong together in one measured call; without the update, posted
        // events would pile up from call to call.
        StateManager.event_state_post("BenchEvent");
        EntryPoints.manager_update(StateManager.m_pStateManager);
    }

    [Benchmark]
    public void ProcessAtOnce() => StateManager.event_state_process("BenchEvent");

    [GlobalCleanup]
    public void Cleanup()
    {
        StateManager.Reset();
        Directory.Delete(_root, true);
    }
}

/*
 * Exercises the managed wrappers over the native-style engine: records, tables and the static
 * StateManager operations. The tests write through one wrapper call and read back through another,
 * so a pass shows that the value crossed into the engine and returned. The fixture starts an
 * engine before each test and is disposed after it, because StateManager and ObjectHandles hold
 * process-wide state. Failures are reported by return value, so the tests check the bool, count or
 * null together with the out value.
 */
using System.Numerics;
using Host;

namespace PlxBoard.Tests;

/// <summary>The value record and table wrappers and the static operations, against the running engine.</summary>
public class BridgeRecordTests : IDisposable
{
    private readonly BridgeFixture _f = new BridgeFixture().Start();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AnEventWithAnExtraColumnCarriesBothTheIdAndTheColumn()
    {
        var e = StateManager.event_state_make("UxPointPush", "Button", 2)!;
        // Names and their hashes address the same column: the id is read by name here and the
        // extra column by hash below.
        Assert.True(e.get_int("BaseStateEventGlobal", out var id));
        Assert.Equal(StateManager.hash("UxPointPush"), id);
        Assert.True(e.get_int(StateManager.hash("Button"), out var button));
        Assert.Equal(2, button);

        var t = StateManager.event_state_make("Named", "FileName", (string?)null)!;
        Assert.True(t.get_string("FileName", out var name));
        // A null text is stored as an empty one, so the read succeeds with "" instead of reporting
        // a missing column.
        Assert.Equal("", name);
    }

    [Fact]
    public void TextsCrossAsUtf8AndANullTextArrivesEmpty()
    {
        var r = StateManager.create_event("Probe")!;
        // The unit is 8 chars but 12 UTF-8 bytes, so the text is 800 chars and 1200 bytes; a
        // buffer sized by char count would cut it short.
        var longText = string.Concat(Enumerable.Repeat("Größe ⚽ ", 100));
        Assert.True(r.set_string("Long_strV", longText));
        Assert.True(r.get_string("Long_strV", out var back));
        Assert.Equal(longText, back);
        Assert.True(r.set_string(StateManager.hash("Null_strV"), null));
        Assert.True(r.get_string("Null_strV", out var empty));
        Assert.Equal("", empty);
        // Only a column that was never set gives false and null; one set to null gives true and
        // "".
        Assert.False(r.get_string("Missing_strV", out var missing));
        Assert.Null(missing);
        Assert.True(r.set_variable_string("Var", "v"));
        Assert.True(r.get_string(StateManager.hash("Var"), out var v));
        Assert.Equal("v", v);
    }

    [Fact]
    public void ArrayReads()
    {
        var r = StateManager.create_event("Probe")!;
        Assert.Null(r.get_int_arry("BasePos_anV", out var count));
        Assert.Equal(0, count);
        // The last argument limits how many elements are taken: 2 of the 4 here. A count beyond
        // the array's length, as in the "Bad_anV" call, is refused.
        Assert.True(r.add_int_arry("BasePos_anV", [10, 20, 30, 40], 2));
        Assert.Equal(new[] { 10, 20 }, r.get_int_arry("BasePos_anV", out count));
        Assert.Equal(2, count);
        Assert.False(r.add_int_arry("Bad_anV", [1], 2));
        // Reading an int column as floats fails, and count must drop from 2 to 0 so that no stale
        // length survives.
        Assert.Null(r.get_float_arry("BasePos_anV", out count));
        Assert.Equal(0, count);
    }

    [Fact]
    public void PointersResolveOnlyToUiObjects()
    {
        var r = StateManager.create_event("Probe")!;
        Assert.False(r.get_ptr("UxComponent", out Node? none));
        Assert.Null(none);

        var node = new Node("Panel");
        Assert.True(r.set_variable("UxComponent", node));
        Assert.True(r.get_ptr("UxComponent", out Node? back));
        Assert.Same(node, back);

        // The return value tells whether a non-zero pointer is stored, not whether it resolves. 77
        // gives true with a null node, while 0 gives false, so callers have to check both.
        Assert.True(r.set_variable("Raw", (nint)77));
        Assert.True(r.get_ptr("Raw", out Node? notUi));
        Assert.Null(notUi);
        Assert.True(r.set_variable("Zero", (nint)0));
        Assert.False(r.get_ptr("Zero", out nint zero));
        Assert.Equal(0, zero);
    }

    [Fact]
    public void The_handle_table_stays_bounded_over_thousands_of_notifications_of_made_and_destroyed_nodes()
    {
        var r = StateManager.create_event("Probe")!;
        // ToArray creates the 50 nodes once and keeps them referenced; a lazy sequence would
        // create new nodes each time it is enumerated below.
        var kept = Enumerable.Range(0, 50).Select(i => _f.World.CreateNode("Kept" + i)).ToArray();
        var handles = kept.Select(n => ObjectHandles.Alloc(n)).ToArray();
        var peak = 0;
        for (var round = 0; round < 5000; round++)
        {
            // one notification per round: a panel is made, stored in a record, read back and destroyed
            var panel = _f.World.CreateNode("Panel");
            Assert.True(r.set_variable("UxComponent", panel));
            Assert.True(r.get_ptr("UxComponent", out Node? back));
            Assert.Same(panel, back);
            _f.World.Destroy(panel);
            // The record still holds the number after the destroy, so the read returns true, but
            // the handle no longer resolves.
            Assert.True(r.get_ptr("UxComponent", out Node? gone));
            Assert.Null(gone);
            // objects that are only dropped, never destroyed, leave once collected
            ObjectHandles.Alloc(new object());
            if (round % 100 == 99)
                GC.Collect();
            // Each round allocates a panel and a dropped object, about 10000 entries in all if
            // none left. The bound of 600 leaves room for the 50 kept nodes and for the objects
            // waiting on the collection made every 100 rounds.
            peak = Math.Max(peak, ObjectHandles.Count);
            _f.World.Step();
        }
        Assert.True(peak < 600, $"the table grew to {peak} entries");
        // the live ones kept their handles through every sweep
        Assert.Equal(handles, kept.Select(n => ObjectHandles.Alloc(n)));
        Assert.All(kept.Zip(handles), p => Assert.Same(p.First, ObjectHandles.Resolve(p.Second)));
    }

    [Fact]
    public void NullHandlesNeverReachTheEngine()
    {
        // A zero handle must give each call its failure result: false, null, or 0 with a zero
        // count.
        var r = new StateDStructureValue(0);
        Assert.False(r.get_int("X", out _));
        Assert.False(r.set_int("X", 1));
        Assert.Null(r.get_int_arry("X", out var n));
        Assert.Equal(0, n);
        Assert.Equal(0, r.serial_get());
        Assert.Equal(0, r.state_variable_get());
        var seq = 0;
        Assert.False(r.param_get("BaseVariableRefer_anV", ref seq, out _));

        var t = StateDStructure.wrap(0);
        // The failure result is -1 because 0 is a usable column index.
        Assert.Equal(-1, t.get_index(StateManager.hash("FileInt_anV")));
        Assert.False(t.clear(0));
        Assert.False(t.add_int(0, 0, [1]));
        Assert.False(t.save(Path.Combine(_f.DataPath, "x.scene")));
    }

    [Fact]
    public void OperationsThatNeedTheManagerAreNoOpsWithoutIt()
    {
        StateManager.Reset();
        Assert.Null(StateManager.create_event("BaseStateEventGlobal"));
        Assert.Null(StateManager.event_state_make("X", "Col", 1));
        Assert.Null(StateManager.variable_global_get());
        Assert.False(StateManager.enum_get("EnumUXID", 1, 0, out int _));
        Assert.False(StateManager.enum_get("EnumUXID", 1, 0, out string? s));
        Assert.Null(s);
        Assert.Equal(0, StateManager.param_variable_get_int(0, 0, 0, 0, 0));
        Assert.Null(StateManager.param_variable_get_string(0, 0, 0, 0, 0));
        // These calls return nothing to check; the test passes if they don't throw.
        StateManager.event_state_post("X");
        StateManager.event_state_process("X");
        StateManager.event_post((nint)0);
    }

    [Fact]
    public void TranslateTurnsBackslashNIntoANewlineAndUnknownTextsStayNull()
    {
        StateManager.language_change(49);
        Assert.Equal("Wird geladen...", StateManager.translate("Loading"));
        // The placeholder {0} comes back untouched, so filling it in is left to the caller.
        Assert.Equal("Die App konnte nicht starten:\n{0}", StateManager.translate("StartFailed"));
        StateManager.language_change(82);
        Assert.Equal("Loading...", StateManager.translate("Loading"));
        Assert.Null(StateManager.translate("No such text"));
        Assert.Null(StateManager.translate(null));
    }

    [Fact]
    public void TablesThroughTheWrapper()
    {
        var t = StateDStructure.create();
        // The reads below use the literal columns 0, 1 and 2 for ci, cf and cs.
        var ci = t.get_index(StateManager.hash("FileInt_anV"));
        var cf = t.get_index(StateManager.hash("FileFloat_afV"));
        var cs = t.get_index(StateManager.hash("FileString_strV"));
        Assert.True(t.add_int(0, ci, [20190220]));
        Assert.True(t.add_float(1, cf, [1f, 2f]));
        // This replaces the two floats already in the cell; an append would leave 1, 2, 1 in front
        // and fail the read of (1, 2, 3).
        Assert.True(t.add_vector3(1, cf, new Vector3(1, 2, 3)));
        Assert.True(t.add_string(1, cs, null));

        // The sevens are a marker: a failed read must leave the ref argument as it was.
        var v = new Vector3(7, 7, 7);
        Assert.False(t.get_vector3(1, 0, ref v));
        Assert.Equal(new Vector3(7, 7, 7), v);
        Assert.True(t.get_vector3(1, 1, ref v));
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.True(t.get_string(1, 2, out var text));
        Assert.Equal("", text);
        Assert.False(t.get_string(1, 0, out _));

        var file = Path.Combine(_f.DataPath, "boards", "a.scene");
        Assert.True(t.save(file));
        var u = StateDStructure.create();
        Assert.True(u.load(file));
        Assert.True(u.get_int(0, 0, out var ints));
        Assert.Equal(new[] { 20190220 }, ints);

        Assert.True(u.clear(987654));
        Assert.False(u.get_int(0, 0, out _));
        t.delete();
        u.delete();
        // Deleting zeroes the wrapper's pointer, so a later call takes the null-handle path and
        // returns false.
        Assert.Equal(0, t.m_pDst);
        Assert.False(t.add_int(0, ci, [1]));
    }

    [Fact]
    public void GlobalsEnumsAndPositionalParameters()
    {
        var g = StateManager.variable_global_get()!;
        Assert.True(g.set_variable("TimeDelta", 3));
        // A second call fetches the globals again, which shows that both wrappers reach the same
        // record.
        Assert.True(StateManager.variable_global_get()!.get_int("TimeDelta", out var td));
        Assert.Equal(3, td);
        // Known names in braces are replaced by their value, here 3, and unknown ones stay in the
        // text with their braces.
        Assert.Equal("step 3 of {Missing}", StateManager.variable_make_string(0, 0, 0, "step {TimeDelta} of {Missing}"));
        Assert.True(StateManager.enum_get("EnumUXID", 101, StateManager.hash("strName"), out string? name));
        Assert.Equal("Home", name);
        Assert.False(StateManager.enum_get("EnumUXID", 109, StateManager.hash("strName"), out string? _));
    }
}

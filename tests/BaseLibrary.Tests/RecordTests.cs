using BaseLibrary;

namespace BaseLibrary.Tests;

public unsafe class RecordTests
{
    private const string Empty = "machines: []\n";

    [Fact]
    public void ColumnsReadBackByNameAndByHash()
    {
        using var f = EngineFixture.Create(Empty);
        var r = Native.MakeRecord(f.M, "Probe");
        Native.SetInt(r, "Count", 5);
        Native.SetString(r, "Title", "Größe");
        Assert.Equal(0, EntryPoints.dsv_get_int2(r, Native.Hash("Missing"), out _));
        Assert.Equal(1, EntryPoints.dsv_get_int2(r, Native.Hash("Count"), out var n));
        Assert.Equal(5, n);
        Assert.Equal("Größe", Native.Str(EntryPoints.dsv_get_string2(r, Native.Hash("Title"))));
        Assert.Null(Native.GetString(r, "Count"));
        fixed (byte* name = Native.Z("Title"))
            Assert.Equal(1, EntryPoints.dsv_set_string(r, name, null));
        Assert.Equal("", Native.GetString(r, "Title"));
    }

    [Fact]
    public void ArraysCopyTheirValuesAndAMissingColumnGivesNullWithCountZero()
    {
        using var f = EngineFixture.Create(Empty);
        var r = Native.MakeRecord(f.M, "Probe");
        int[] values = [3, 1, 4, 1, 5];
        fixed (byte* name = Native.Z("BasePos_anV"))
        fixed (int* v = values)
        {
            Assert.Equal(1, EntryPoints.dsv_add_int_array(r, name, v, 3));
            values[0] = 99;
            var got = EntryPoints.dsv_get_int_array(r, name, out var count);
            Assert.Equal([3, 1, 4], new ReadOnlySpan<int>(got, count).ToArray());
        }
        fixed (byte* missing = Native.Z("Nope_anV"))
        {
            Assert.True(EntryPoints.dsv_get_int_array(r, missing, out var count) == null);
            Assert.Equal(0, count);
        }
    }

    [Fact]
    public void VariableReferencesAreReadInSequence()
    {
        using var f = EngineFixture.Create(Empty);
        var r = Native.MakeRecord(f.M, "Probe");
        int[] refs = [Native.Hash("A"), Native.Hash("B")];
        fixed (byte* name = Native.Z("BaseVariableRefer_anV"))
        fixed (int* v = refs)
        {
            EntryPoints.dsv_add_int_array(r, name, v, 2);
            var seq = 0;
            Assert.Equal(1, EntryPoints.dsv_param_get(r, name, ref seq, out var h));
            Assert.Equal((refs[0], 1), (h, seq));
            Assert.Equal(1, EntryPoints.dsv_param_get(r, name, ref seq, out h));
            Assert.Equal(refs[1], h);
            Assert.Equal(0, EntryPoints.dsv_param_get(r, name, ref seq, out _));
        }
    }

    [Fact]
    public void PointersAndStaleHandles()
    {
        using var f = EngineFixture.Create(Empty);
        var r = Native.MakeRecord(f.M, "Probe");
        fixed (byte* name = Native.Z("UxComponent"))
        {
            Assert.Equal(0, EntryPoints.dsv_get_ptr(r, name, out _));
            Assert.Equal(1, EntryPoints.dsv_set_variable_ptr(f.M, r, name, 0x1234));
            Assert.Equal(1, EntryPoints.dsv_get_ptr(r, name, out var p));
            Assert.Equal(0x1234, p);
        }
        // a handle the engine never gave out, or one of another kind, fails without touching anything
        Assert.Null(Native.GetInt(12345, "X"));
        Assert.False(Native.SetInt(f.M, "X", 1));
        Assert.Equal(0, EntryPoints.dsv_serial_get(0));
        Assert.NotEqual(EntryPoints.dsv_serial_get(r), EntryPoints.dsv_serial_get(Native.MakeRecord(f.M, "Other")));
    }

    [Fact]
    public void EnumerationsAndPlaceholders()
    {
        using var f = EngineFixture.Create("""
            variables: { Player: "Kim", Step: 3 }
            enums:
              EnumUXID:
                101: { strName: Home, Comment: "home player", UxCosmosMakeIconLocalPath_strV: "Icons/Home", Order: 4 }
            """);
        fixed (byte* e = Native.Z("EnumUXID"))
        {
            Assert.Equal("Icons/Home", Native.Str(EntryPoints.manager_enum_get_string(f.M, e, 101, Native.Hash("UxCosmosMakeIconLocalPath_strV"))));
            Assert.Equal(1, EntryPoints.manager_enum_get_int(f.M, e, 101, Native.Hash("Order"), out var order));
            Assert.Equal(4, order);
            Assert.True(EntryPoints.manager_enum_get_string(f.M, e, 102, Native.Hash("strName")) == null);
            Assert.Equal(0, EntryPoints.manager_enum_get_int(f.M, e, 101, Native.Hash("strName"), out _));
        }
        var evt = Native.Event(f.M, "X");
        Native.SetString(evt, "Player", "Lee");
        fixed (byte* fmt = Native.Z("{Player} at step {Step}, {Unknown}"))
        {
            Assert.Equal("Lee at step 3, {Unknown}", Native.Str(EntryPoints.static_variable_make_string(0, evt, 0, fmt)));
            Assert.Equal("Kim at step 3, {Unknown}", Native.Str(EntryPoints.static_variable_make_string(0, 0, 0, fmt)));
        }
    }

    [Fact]
    public void NamesHashWithFnv1a()
    {
        Assert.Equal(unchecked((int)2166136261), Native.Hash(""));
        Assert.Equal(unchecked((int)0xe40c292c), Native.Hash("a"));
        Assert.Equal(Fnv.Hash("BaseStateEventGlobal"), Native.Hash("BaseStateEventGlobal"));
    }
}

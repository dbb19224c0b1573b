/*
 * Exercises a table that keeps int, float and string entries under integer keys and can be saved
 * to and loaded from a file. Index gives a column's number, the Add helpers append entries, and
 * Ints, Floats and Text read them back by key and by position within that key. Fill and
 * AssertFilled are a pair: one writes a fixed set of entries, the other checks it after a fill, a
 * load or a refused load, so they must change together.
 */
using BaseLibrary;
using CsCheck;

namespace BaseLibrary.Tests;

public unsafe class ValueTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the folder and the table belong to one test and
    /// Dispose releases both.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plxtable-" + Guid.NewGuid().ToString("N"));
    private readonly nint _t = EntryPoints.dst_create();

    public ValueTableTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        EntryPoints.dst_delete(_t);
        Directory.Delete(_dir, true);
    }

    private static int Index(nint t, string column) => EntryPoints.dst_get_index(t, Native.Hash(column));

    private static void AddInts(nint t, int key, int index, params int[] v)
    {
        // For an empty array, fixed yields a null pointer, so a call without values passes null
        // and length 0 and still expects 1.
        fixed (int* p = v)
            Assert.Equal(1, EntryPoints.dst_add_int(t, key, index, p, v.Length));
    }

    private static void AddFloats(nint t, int key, int index, params float[] v)
    {
        fixed (float* p = v)
            Assert.Equal(1, EntryPoints.dst_add_float(t, key, index, p, v.Length));
    }

    private static void AddText(nint t, int key, int index, string s)
    {
        fixed (byte* p = Native.Z(s))
            Assert.Equal(1, EntryPoints.dst_add_string(t, key, index, p));
    }

    private static int[]? Ints(nint t, int key, int seq)
    {
        var p = EntryPoints.dst_get_int(t, key, seq, out var n);
        // A null pointer means no int entry at that position; a non-null one with n = 0 is a
        // stored empty array, and the two must stay distinct.
        return p == null ? null : new ReadOnlySpan<int>(p, n).ToArray();
    }

    private static float[]? Floats(nint t, int key, int seq)
    {
        var p = EntryPoints.dst_get_float(t, key, seq, out var n);
        return p == null ? null : new ReadOnlySpan<float>(p, n).ToArray();
    }

    private static string? Text(nint t, int key, int seq) => Native.Str(EntryPoints.dst_get_string(t, key, seq));

    private bool Save(nint t, string file)
    {
        fixed (byte* p = Native.Z(Path.Combine(_dir, file)))
            return EntryPoints.dst_save(t, p) != 0;
    }

    private bool Load(nint t, string file)
    {
        fixed (byte* p = Native.Z(Path.Combine(_dir, file)))
            return EntryPoints.dst_load(t, p) != 0;
    }

    /// <summary>
    /// Positions count the entries of one key across kinds, in the order added: key 1 gets floats
    /// at 0, an empty int array at 1 and three ints at 2, although key -7 is written in between.
    /// </summary>
    private void Fill()
    {
        var ci = Index(_t, "FileInt_anV");
        var cf = Index(_t, "FileFloat_afV");
        var cs = Index(_t, "FileString_strV");
        AddInts(_t, 0, ci, 20190220);
        AddText(_t, 0, cs, "Kick-off — Anstoß");
        AddFloats(_t, 1, cf, 1.5f, -2.25f, float.MaxValue);
        AddInts(_t, 1, ci);
        AddText(_t, -7, cs, "");
        AddInts(_t, 1, ci, int.MinValue, -1, int.MaxValue);
    }

    private static void AssertFilled(nint t)
    {
        Assert.Equal(0, Index(t, "FileInt_anV"));
        // On a loaded copy this is only the second column asked for, so 2 rather than 1 shows that
        // the numbering came from the file.
        Assert.Equal(2, Index(t, "FileString_strV"));
        Assert.Equal(new[] { 20190220 }, Ints(t, 0, 0));
        Assert.Equal("Kick-off — Anstoß", Text(t, 0, 1));
        Assert.Equal(new[] { 1.5f, -2.25f, float.MaxValue }, Floats(t, 1, 0));
        Assert.Equal(Array.Empty<int>(), Ints(t, 1, 1));
        Assert.Equal(new[] { int.MinValue, -1, int.MaxValue }, Ints(t, 1, 2));
        Assert.Equal("", Text(t, -7, 0));
        // Three kinds of miss: position 0 of key 1 holds floats, position 3 is past its last
        // entry, and key 2 has no entries.
        Assert.Null(Ints(t, 1, 0));
        Assert.Null(Text(t, 1, 3));
        Assert.Null(Ints(t, 2, 0));
    }

    [Fact]
    public void EveryEntryKindRoundTripsThroughAFile()
    {
        Fill();
        AssertFilled(_t);
        Assert.True(Save(_t, "a.scene"));
        var copy = EntryPoints.dst_create();
        Assert.True(Load(copy, "a.scene"));
        AssertFilled(copy);
        EntryPoints.dst_delete(copy);
        Assert.False(File.Exists(Path.Combine(_dir, "a.scene.tmp")));
    }

    [Fact]
    public void ClearEmptiesTheWholeTableWhateverTheHash()
    {
        Fill();
        Assert.Equal(1, EntryPoints.dst_clear(_t, 12345));
        Assert.Null(Ints(_t, 0, 0));
        Assert.Null(Text(_t, -7, 0));
        Assert.Equal(0, Index(_t, "FileInt_anV"));
        // The unknown column 17 makes this fail, not the null pointer: Fill adds an empty array
        // the same way and gets 1.
        Assert.Equal(0, EntryPoints.dst_add_int(_t, 0, 17, null, 0));
    }

    [Fact]
    public void BadFilesAreRejectedWithoutTouchingTheTable()
    {
        Fill();
        Assert.True(Save(_t, "good.scene"));
        var bytes = File.ReadAllBytes(Path.Combine(_dir, "good.scene"));
        var flipped = (byte[])bytes.Clone();
        // Byte 20 is in the payload, and the stored checksum is left unchanged, so the two no
        // longer match.
        flipped[20] ^= 0x40;
        var cases = new Dictionary<string, byte[]>
        {
            ["truncated"] = bytes[..^5],
            ["corrupted"] = flipped,
            ["longer"] = [.. bytes, 0],
            ["empty"] = [],
            ["oversized"] = new byte[(64 << 20) + 1],
        };
        foreach (var (name, data) in cases)
        {
            File.WriteAllBytes(Path.Combine(_dir, name), data);
            Assert.False(Load(_t, name), name);
            AssertFilled(_t);
        }
        Assert.False(Load(_t, "missing"));
        AssertFilled(_t);
    }

    [Fact]
    public void ASaveThatCannotCompleteKeepsTheOldFile()
    {
        Fill();
        Assert.True(Save(_t, "keep.scene"));
        var before = File.ReadAllBytes(Path.Combine(_dir, "keep.scene"));
        // A folder at the temporary path blocks the save. Clearing the table next means that a
        // save which did go through would leave different bytes.
        Directory.CreateDirectory(Path.Combine(_dir, "keep.scene.tmp"));
        EntryPoints.dst_clear(_t, 0);
        Assert.False(Save(_t, "keep.scene"));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, "keep.scene")));
    }

    [Fact]
    public void AnyByteStringFailsCleanlyOrLoads()
    {
        Fill();
        Assert.True(Save(_t, "seed.scene"));
        var seed = File.ReadAllBytes(Path.Combine(_dir, "seed.scene"));
        var path = Path.Combine(_dir, "fuzz.scene");
        // random bytes, and mutations of a valid file (with its checksum repaired half the time, so the parser is reached)
        var mutated = Gen.Select(Gen.Int[0, seed.Length - 1], Gen.Byte, Gen.Bool).Select((i, b, fix) =>
        {
            var d = (byte[])seed.Clone();
            d[i] = b;
            if (fix)
            {
                // The payload lies between a 12-byte header and the 4-byte checksum at the end,
                // hence the 16 bytes left out.
                var payload = d.AsSpan(12, d.Length - 16);
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(d.Length - 4), Crc(payload));
            }
            return d;
        });
        // The samples share one file path, so they must run on a single thread.
        Gen.OneOf(Gen.Byte.Array[0, 300], mutated).Sample(data =>
        {
            File.WriteAllBytes(path, data);
            var t = EntryPoints.dst_create();
            var ci = Index(t, "Probe");
            AddInts(t, 5, ci, 1, 2);
            var ok = Load(t, "fuzz.scene");
            // A mutation may leave the file valid, for instance when the drawn byte equals the old
            // one, so a successful load is accepted; only a failed one must keep the earlier
            // entry.
            if (!ok)
                Assert.Equal(new[] { 1, 2 }, Ints(t, 5, 0));
            EntryPoints.dst_delete(t);
        }, iter: 2000, threads: 1);
    }

    /// <summary>
    /// Bitwise CRC-32 with the reflected polynomial, starting from all ones and inverted at the
    /// end: the ASCII digits 123456789 give 0xCBF43926, and empty input gives 0.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}

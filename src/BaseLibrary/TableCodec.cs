using System.Buffers.Binary;
using System.Text;

namespace BaseLibrary;

/// <summary>
/// The file form of a value table (little-endian): "PLXT", u32 version (1), u32 payload length, the payload,
/// u32 CRC-32 of the payload. Payload: u32 column count, that many i32 column hashes; u32 row count, each row an
/// i32 key and a u32 entry count, each entry an i32 column index, a u8 kind (1 ints, 2 floats, 3 text) and a u32
/// count followed by the ints, the floats or the text's UTF-8 bytes.
/// </summary>
internal static class TableCodec
{
    public const uint Version = 1;

    /// <summary>Files larger than this are refused unread.</summary>
    public const int MaxFileBytes = 64 << 20;

    private static ReadOnlySpan<byte> Magic => "PLXT"u8;

    public static byte[] Encode(ValueTable t)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write((uint)t.Columns.Count);
        foreach (var c in t.Columns)
            w.Write(c);
        w.Write((uint)t.RowOrder.Count);
        foreach (var key in t.RowOrder)
        {
            var row = t.Rows[key];
            w.Write(key);
            w.Write((uint)row.Count);
            foreach (var e in row)
            {
                w.Write(e.Column);
                switch (e.Kind)
                {
                    case ValueKind.IntArray:
                        w.Write((byte)1);
                        w.Write((uint)e.Ints!.Length);
                        foreach (var v in e.Ints)
                            w.Write(v);
                        break;
                    case ValueKind.FloatArray:
                        w.Write((byte)2);
                        w.Write((uint)e.Floats!.Length);
                        foreach (var v in e.Floats)
                            w.Write(v);
                        break;
                    default:
                        var b = Encoding.UTF8.GetBytes(e.Text!);
                        w.Write((byte)3);
                        w.Write((uint)b.Length);
                        w.Write(b);
                        break;
                }
            }
        }
        w.Flush();
        var payload = ms.ToArray();
        var file = new byte[12 + payload.Length + 4];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), Version);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)payload.Length);
        payload.CopyTo(file, 12);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12 + payload.Length), Crc32.Compute(payload));
        return file;
    }

    /// <summary>Decodes a whole file; anything truncated, oversized, corrupted or malformed gives <see cref="InvalidDataException"/>.</summary>
    public static ValueTable Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes)
            throw new InvalidDataException("table file too large");
        if (file.Length < 16 || !file[..4].SequenceEqual(Magic))
            throw new InvalidDataException("not a table file");
        if (BinaryPrimitives.ReadUInt32LittleEndian(file[4..]) != Version)
            throw new InvalidDataException("unsupported table version");
        var len = BinaryPrimitives.ReadUInt32LittleEndian(file[8..]);
        if (len != file.Length - 16)
            throw new InvalidDataException("table file length mismatch");
        var payload = file.Slice(12, (int)len);
        if (Crc32.Compute(payload) != BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]))
            throw new InvalidDataException("table checksum mismatch");

        var r = new SpanReader(payload);
        var t = new ValueTable();
        var columns = Count(ref r, 4);
        for (var i = 0; i < columns; i++)
        {
            var h = r.I32();
            if (t.Columns.Contains(h))
                throw new InvalidDataException("column listed twice");
            t.Columns.Add(h);
        }
        var rows = Count(ref r, 8);
        for (var i = 0; i < rows; i++)
        {
            var key = r.I32();
            if (t.Rows.ContainsKey(key))
                throw new InvalidDataException("row listed twice");
            var entries = Count(ref r, 9);
            var row = new List<TableEntry>(entries);
            for (var j = 0; j < entries; j++)
                row.Add(Entry(ref r, columns));
            t.Rows[key] = row;
            t.RowOrder.Add(key);
        }
        if (!r.AtEnd)
            throw new InvalidDataException("trailing bytes in table");
        return t;
    }

    /// <summary>A count that the remaining bytes can hold at <paramref name="minBytes"/> each.</summary>
    private static int Count(ref SpanReader r, int minBytes)
    {
        var n = r.U32();
        if (n > (uint)(r.Remaining / minBytes))
            throw new InvalidDataException("count beyond the data");
        return (int)n;
    }

    private static TableEntry Entry(ref SpanReader r, int columns)
    {
        var col = r.I32();
        if (col < 0 || col >= columns)
            throw new InvalidDataException("entry of an unknown column");
        switch (r.U8())
        {
            case 1:
            {
                var v = new int[Count(ref r, 4)];
                for (var i = 0; i < v.Length; i++)
                    v[i] = r.I32();
                return new TableEntry { Column = col, Kind = ValueKind.IntArray, Ints = v };
            }
            case 2:
            {
                var v = new float[Count(ref r, 4)];
                for (var i = 0; i < v.Length; i++)
                    v[i] = r.F32();
                return new TableEntry { Column = col, Kind = ValueKind.FloatArray, Floats = v };
            }
            case 3:
                return new TableEntry { Column = col, Kind = ValueKind.Text, Text = r.Text32() };
            default:
                throw new InvalidDataException("unknown entry kind");
        }
    }

    /// <summary>Writes to a temporary file beside the target and renames it over, so the old file survives a failed save.</summary>
    public static bool Save(ValueTable t, string path)
    {
        var tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
                Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encode(t));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineConsole.Message(0, $"table not saved to {path}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The table in the file, or null (logged) when it cannot be read or is not a valid table.</summary>
    public static ValueTable? Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            if (info.Length > MaxFileBytes)
                throw new InvalidDataException("table file too large");
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            EngineConsole.Message(0, $"table not loaded from {path}: {e.Message}");
            return null;
        }
    }
}

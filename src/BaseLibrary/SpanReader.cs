/*
 * Walks a byte span from front to back, with each number and text read passing through Bytes,
 * which checks the bounds and then advances the shared position. Pass the struct by ref, as
 * TableCodec does, because a copy advances only its own position.
 */
using System.Buffers.Binary;
using System.Text;

namespace BaseLibrary;

/// <summary>Little-endian reads over a byte span that fail with <see cref="InvalidDataException"/> past its end.</summary>
internal ref struct SpanReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _pos;

    public readonly bool AtEnd => _pos == _data.Length;

    public readonly int Remaining => _data.Length - _pos;

    public ReadOnlySpan<byte> Bytes(int n)
    {
        // Comparing with Remaining avoids computing _pos + n, which could overflow for a huge n.
        if (n < 0 || n > Remaining)
            throw new InvalidDataException("truncated data");
        var s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    public byte U8() => Bytes(1)[0];
    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
    public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));
    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));

    /// <summary>
    /// The second argument makes malformed bytes throw instead of decoding to replacement
    /// characters; Decode turns that into InvalidDataException.
    /// </summary>
    private static readonly UTF8Encoding s_strict = new(false, true);

    public string Text16() => Decode(Bytes(U16()));

    public string Text32()
    {
        var n = U32();
        return n > int.MaxValue ? throw new InvalidDataException("truncated data") : Decode(Bytes((int)n));
    }

    private static string Decode(ReadOnlySpan<byte> b)
    {
        try
        {
            return s_strict.GetString(b);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("text is not UTF-8");
        }
    }
}

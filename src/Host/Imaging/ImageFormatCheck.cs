using System.Buffers.Binary;

namespace Host;

/// <summary>
/// Structural checks of PNG and JPEG data before it reaches the decoder, which reads past the end of cut-off data
/// (and can spin forever or fill the missing part with grey). Only complete files pass: a PNG whose chunks all fit,
/// carry correct checksums and end with IEND; a JPEG whose segments all fit and that reaches its end marker.
/// </summary>
internal static class ImageFormatCheck
{
    private static readonly uint[] s_crcTable = MakeCrcTable();

    /// <summary>True for complete PNG or JPEG data; gives the picture's size from its header.</summary>
    public static bool IsComplete(ReadOnlySpan<byte> data, out int width, out int height) =>
        IsCompletePng(data, out width, out height) || IsCompleteJpeg(data, out width, out height);

    private static bool IsCompletePng(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!d.StartsWith(signature))
            return false;
        var pos = signature.Length;
        var first = true;
        while (pos + 12 <= d.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(d[pos..]);
            if (length > (uint)(d.Length - pos - 12))
                return false;
            var typeAndData = d.Slice(pos + 4, 4 + (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(d[(pos + 8 + (int)length)..]);
            if (Crc32(typeAndData) != crc)
                return false;
            var type = typeAndData[..4];
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length < 8)
                    return false;
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(typeAndData[4..]), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(typeAndData[8..]), int.MaxValue);
                first = false;
            }
            if (type.SequenceEqual("IEND"u8))
                return width > 0 && height > 0;
            pos += 12 + (int)length;
        }
        return false;
    }

    private static bool IsCompleteJpeg(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        if (d.Length < 4 || d[0] != 0xFF || d[1] != 0xD8)
            return false;
        var pos = 2;
        var sawFrame = false;
        var sawScan = false;
        while (true)
        {
            // a marker: one or more 0xFF, then its code
            if (pos >= d.Length || d[pos] != 0xFF)
                return false;
            while (pos < d.Length && d[pos] == 0xFF)
                pos++;
            if (pos >= d.Length)
                return false;
            var code = d[pos++];
            if (code == 0xD9)
                return sawFrame && sawScan && width > 0 && height > 0;
            if (code is 0x01 or (>= 0xD0 and <= 0xD7))
                continue;
            if (pos + 2 > d.Length)
                return false;
            var length = BinaryPrimitives.ReadUInt16BigEndian(d[pos..]);
            if (length < 2 || pos + length > d.Length)
                return false;
            if (code is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (length < 7)
                    return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(d[(pos + 3)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(d[(pos + 5)..]);
                sawFrame = true;
            }
            pos += length;
            if (code != 0xDA)
                continue;
            // entropy-coded data runs to the next marker that is neither a stuffed 0xFF00 nor a restart
            sawScan = true;
            while (true)
            {
                var next = d[pos..].IndexOf((byte)0xFF);
                if (next < 0)
                    return false;
                pos += next;
                var k = pos + 1;
                while (k < d.Length && d[k] == 0xFF)
                    k++;
                if (k >= d.Length)
                    return false;
                if (d[k] == 0x00 || d[k] is >= 0xD0 and <= 0xD7)
                {
                    pos = k + 1;
                    continue;
                }
                pos = k - 1; // the last 0xFF before the code starts the marker
                break;
            }
        }
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
            c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

using System.Buffers.Binary;
using System.Text;
using YamlDotNet.RepresentationModel;

namespace BaseLibrary;

/// <summary>
/// Translations of the texts the app shows. Binary layout (little-endian): "PLXL", u16 version (1), u16 language
/// count L, L × i32 country code (the first is the fallback language), u32 entry count N, then N × (key, L texts),
/// each a u16 byte length and UTF-8 bytes (length 0: not translated, the fallback is used), and last a u32 CRC-32
/// of everything before it. Keys are unique and sorted (ordinal), so one source always gives the same bytes.
/// </summary>
public sealed class LanguagePack
{
    public const int English = 1;
    private const ushort Version = 1;
    private static ReadOnlySpan<byte> Magic => "PLXL"u8;

    private readonly int[] _codes;
    private readonly SortedDictionary<string, string[]> _texts;

    private LanguagePack(int[] codes, SortedDictionary<string, string[]> texts)
    {
        _codes = codes;
        _texts = texts;
    }

    public IReadOnlyList<int> Codes => _codes;

    public int Count => _texts.Count;

    /// <summary>The text in the language of the country code (the fallback language for any other); null for an unknown key.</summary>
    public string? Translate(string key, int code)
    {
        if (!_texts.TryGetValue(key, out var t))
            return null;
        var i = Array.IndexOf(_codes, code);
        return i > 0 && t[i].Length > 0 ? t[i] : t[0];
    }

    /// <summary>
    /// The pack from its readable source: <c>languages</c> maps a short name to a country code (the first is the
    /// fallback), <c>texts</c> maps each key to its text per language name. Every text needs every language.
    /// </summary>
    public static LanguagePack FromYaml(string yaml)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(yaml));
        var root = (YamlMappingNode)stream.Documents[0].RootNode;
        var langs = (YamlMappingNode)root["languages"];
        var names = langs.Children.Keys.Select(k => ((YamlScalarNode)k).Value!).ToArray();
        var codes = langs.Children.Values.Select(v => int.Parse(((YamlScalarNode)v).Value!, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var texts = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (k, v) in ((YamlMappingNode)root["texts"]).Children)
        {
            var key = ((YamlScalarNode)k).Value!;
            var map = (YamlMappingNode)v;
            var row = new string[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                if (!map.Children.TryGetValue(new YamlScalarNode(names[i]), out var t) || t is not YamlScalarNode { Value: { Length: > 0 } s })
                    throw new InvalidDataException($"text '{key}' (line {k.Start.Line}) lacks its '{names[i]}' translation");
                row[i] = s;
            }
            texts.Add(key, row);
        }
        return new LanguagePack(codes, texts);
    }

    public byte[] ToBytes()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(Magic);
        w.Write(Version);
        w.Write((ushort)_codes.Length);
        foreach (var c in _codes)
            w.Write(c);
        w.Write((uint)_texts.Count);
        foreach (var (key, row) in _texts)
        {
            WriteText(w, key);
            foreach (var t in row)
                WriteText(w, t);
        }
        w.Flush();
        var body = ms.ToArray();
        var all = new byte[body.Length + 4];
        body.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length), Crc32.Compute(body));
        return all;
    }

    private static void WriteText(BinaryWriter w, string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        if (b.Length > ushort.MaxValue)
            throw new InvalidDataException("text longer than 65535 bytes: " + s[..40]);
        w.Write((ushort)b.Length);
        w.Write(b);
    }

    /// <summary>Reads a pack; a truncated, corrupted or malformed one gives <see cref="InvalidDataException"/>.</summary>
    public static LanguagePack Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 16 || !data[..4].SequenceEqual(Magic))
            throw new InvalidDataException("not a language pack");
        var body = data[..^4];
        if (Crc32.Compute(body) != BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]))
            throw new InvalidDataException("language pack checksum mismatch");
        var r = new SpanReader(body[4..]);
        if (r.U16() != Version)
            throw new InvalidDataException("unsupported language pack version");
        var n = r.U16();
        if (n == 0)
            throw new InvalidDataException("language pack without languages");
        var codes = new int[n];
        for (var i = 0; i < n; i++)
            codes[i] = r.I32();
        var count = r.U32();
        var texts = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        for (uint e = 0; e < count; e++)
        {
            var key = r.Text16();
            var row = new string[n];
            for (var i = 0; i < n; i++)
                row[i] = r.Text16();
            if (!texts.TryAdd(key, row))
                throw new InvalidDataException("language pack key twice: " + key);
        }
        if (!r.AtEnd)
            throw new InvalidDataException("language pack has trailing bytes");
        return new LanguagePack(codes, texts);
    }
}

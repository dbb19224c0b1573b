using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Host.Raylib;

/// <summary>
/// The label font: a TrueType font found on the system (PLXBOARD_FONT, then DejaVu Sans and other common sans
/// fonts), raylib's built-in font only when none is found or loads. Texts are drawn from cached UTF-8 bytes so steady
/// frames allocate nothing.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private const int BaseSize = 48;
    private const int CacheLimit = 4096;

    private static readonly string[] s_candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly Font _font;
    private readonly bool _loaded;
    private readonly int _glyphsHeight;

    public FontLibrary()
    {
        var codepoints = Codepoints();
        var chosen = Environment.GetEnvironmentVariable("PLXBOARD_FONT");
        foreach (var path in Candidates(chosen))
        {
            // a file that fails is told in one message of ours, not raylib's as well
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            _font = LoadMipmapped(path, codepoints, out _glyphsHeight);
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // raylib may hand back its own font for a file it cannot parse: that is no load either
            var own = _font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id;
            _loaded = _font.GlyphCount > 0 && _font.Texture.Id != 0 && !own;
            if (_loaded)
            {
                Path = path;
                break;
            }
            if (!own && (_font.GlyphCount > 0 || _font.Texture.Id != 0))
                Raylib_cs.Raylib.UnloadFont(_font);
            if (path == chosen)
                Refuse(path, "it does not load as a font");
        }
        if (!_loaded)
        {
            _font = Raylib_cs.Raylib.GetFontDefault();
            Raylib_cs.Raylib.GenTextureMipmaps(ref _font.Texture);
        }
        Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        ShareWithShapes();
    }

    private const int GlyphPadding = 4;

    /// <summary>
    /// The font of a TrueType file at <see cref="BaseSize"/>, as raylib loads one, but with the atlas's mipmaps made
    /// before it is uploaded: a software renderer makes them with shaders it compiles first, over 100 ms of a start.
    /// An empty font (no glyphs, no texture) when the file does not load.
    /// </summary>
    private static Font LoadMipmapped(string path, int[] codepoints, out int glyphsHeight)
    {
        glyphsHeight = 0;
        // read by raylib as its own loader reads it: the font parser trusts the file's table directory
        var size = 0;
        var file = Raylib_cs.Raylib.LoadFileData(path, ref size);
        if (file == null)
            return default;
        try
        {
            GlyphInfo* glyphs;
            fixed (int* cps = codepoints)
                glyphs = Raylib_cs.Raylib.LoadFontData(file, size, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
                return default;
            var font = new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs };
            Rectangle* recs = null;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, font.GlyphCount, BaseSize, GlyphPadding, 0);
            font.Recs = recs;
            glyphsHeight = atlas.Height;
            ShapesStripAdd(ref atlas);
            Raylib_cs.Raylib.ImageMipmaps(&atlas);
            font.Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
            Raylib_cs.Raylib.UnloadImage(atlas);
            return font;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFileData(file);
        }
    }

    // the strip under the glyphs: a margin, a cell with the disc, a margin; the solid square beside the disc
    private const int StripMargin = 16;
    private const int StripCell = 64;
    private const int DiscRadius = 28;
    private const int SolidSize = 16;
    private const int DiscLeft = StripMargin;
    private const int SolidLeft = DiscLeft + StripCell + 2 * StripMargin;

    /// <summary>
    /// Adds a strip under the glyphs of a font atlas (two bytes a texel: white, then alpha) with an anti-aliased disc
    /// that rounded corners are drawn from and a solid square that shapes are filled from. Margins keep both clear of
    /// the glyphs and of the texture's edges down to the small mipmaps.
    /// </summary>
    private static void ShapesStripAdd(ref Raylib_cs.Image atlas)
    {
        int width = atlas.Width, height = atlas.Height;
        var strip = 2 * StripMargin + StripCell;
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(width * (height + strip) * 2));
        Buffer.MemoryCopy(atlas.Data, data, width * height * 2, width * height * 2);
        for (var i = width * height; i < width * (height + strip); i++)
        {
            data[2 * i] = 255;
            data[2 * i + 1] = 0;
        }
        var top = height + StripMargin;
        float cx = DiscLeft + StripCell / 2f, cy = top + StripCell / 2f;
        for (var y = top; y < top + StripCell; y++)
            for (var x = DiscLeft; x < DiscLeft + StripCell; x++)
                data[2 * (y * width + x) + 1] = DiscCover(x - cx, y - cy);
        for (var y = top; y < top + SolidSize; y++)
            for (var x = SolidLeft; x < SolidLeft + SolidSize; x++)
                data[2 * (y * width + x) + 1] = 255;
        Raylib_cs.Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Height = height + strip;
    }

    /// <summary>How much of the texel whose corner is at (x, y) from the disc's centre the disc covers, 0 to 255 (4 × 4 samples).</summary>
    private static byte DiscCover(float x, float y)
    {
        var inside = 0;
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 4; i++)
            {
                float sx = x + (i + 0.5f) / 4, sy = y + (j + 0.5f) / 4;
                if (sx * sx + sy * sy <= DiscRadius * DiscRadius)
                    inside++;
            }
        return (byte)(inside * 255 / 16);
    }

    /// <summary>
    /// Shapes are filled from the atlas's solid square, so shapes and texts share one texture and a panel of buttons
    /// and labels goes out in one batch instead of one per switch between them.
    /// </summary>
    private void ShareWithShapes()
    {
        if (!_loaded)
            return;
        var top = _glyphsHeight + StripMargin;
        // two texels in the middle of the square, never minified into its edge
        SolidRect = new Rectangle(SolidLeft + SolidSize / 2 - 1, top + SolidSize / 2 - 1, 2, 2);
        DiscRect = new Rectangle(DiscLeft + StripCell / 2 - DiscRadius, top + StripCell / 2 - DiscRadius, 2 * DiscRadius, 2 * DiscRadius);
        Raylib_cs.Raylib.SetShapesTexture(_font.Texture, SolidRect.Value);
    }

    /// <summary>The solid part of the font texture that shapes are filled from, or null when shapes keep raylib's own.</summary>
    public Rectangle? SolidRect { get; private set; }

    /// <summary>The square around the font texture's disc, in texels, that rounded corners are drawn from; null without one.</summary>
    public Rectangle? DiscRect { get; private set; }

    /// <summary>The TrueType file in use; null when raylib's built-in font is the fallback.</summary>
    public string? Path { get; }

    public Font Font => _font;

    /// <summary>
    /// The font files to try in turn: the chosen one when it is there and starts like a font (else it is
    /// refused with a warning), then the system's that do.
    /// </summary>
    private static IEnumerable<string> Candidates(string? chosen)
    {
        if (!string.IsNullOrEmpty(chosen) && File.Exists(chosen))
        {
            if (FontFile.Problem(chosen) is { } why)
                Refuse(chosen, why);
            else
                yield return chosen;
        }
        foreach (var path in s_candidates)
            if (File.Exists(path) && FontFile.Problem(path) is null)
                yield return path;
    }

    private static void Refuse(string path, string why) =>
        Console.Error.WriteLine($"PlxBoard: warning: PLXBOARD_FONT '{TextEscape.Shown(path)}' is refused ({why}); using the default font");

    /// <summary>Latin letters of the languages the app shows, punctuation and a few symbols.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 0x180; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x25B6, 0x25C0, 0x2039, 0x203A, 0x275A, 0x25A0, 0x25CF, 0x00D7, 0x2661, 0x2665]);
        return [.. list];
    }

    public float Spacing(float size) => size / 24f;

    public Vector2 Measure(string text, float size)
    {
        if (text.Length == 0)
            return new Vector2(0, size);
        fixed (byte* p = Utf8(text))
            return Raylib_cs.Raylib.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws at the top-left window position.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (text.Length == 0)
            return;
        fixed (byte* p = Utf8(text))
            Raylib_cs.Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
            return bytes;
        if (_utf8.Count >= CacheLimit)
            _utf8.Clear();
        var n = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    public void Dispose()
    {
        if (SolidRect is not null)
            Raylib_cs.Raylib.SetShapesTexture(default, default);
        if (_loaded)
            Raylib_cs.Raylib.UnloadFont(_font);
    }
}

using System.Numerics;
using Host.UI;
using Raylib_cs;

namespace Host.Raylib;

/// <summary>Draws a UI draw list on top of the frame, turning its bottom-left pixels into window coordinates.</summary>
internal sealed class UiDrawer(FontLibrary fonts) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Image, (Texture2D Texture, int Version)> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Image> _released = [];

    public void Draw(UiDrawList list, int screenHeight)
    {
        PicturesRelease();
        foreach (ref readonly var item in list.Items)
        {
            var r = item.Rect;
            var top = screenHeight - r.YMax;
            switch (item.Kind)
            {
                case UiDrawKind.Rect:
                    var rect = new Rectangle(r.X, top, r.Width, r.Height);
                    var color = MeshDrawer.ToRl(item.Color);
                    var shorter = MathF.Min(r.Width, r.Height);
                    if (item.CornerRadius > 0 && shorter > 0)
                        Rounded(rect, MathF.Min(item.CornerRadius, shorter / 2), color);
                    else
                        Raylib_cs.Raylib.DrawRectangleRec(rect, color);
                    break;
                case UiDrawKind.Text:
                    var c = MeshDrawer.ToRl(item.Color);
                    fonts.Draw(item.Text!, new Vector2(r.X, top), item.FontSize, c);
                    if (item.Bold)
                        fonts.Draw(item.Text!, new Vector2(r.X + item.FontSize / 30f, top), item.FontSize, c);
                    break;
                case UiDrawKind.Image:
                    if (Texture(item.TexturePath!) is { } tex)
                        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                            new Rectangle(r.X, top, r.Width, r.Height), Vector2.Zero, 0, MeshDrawer.ToRl(item.Color));
                    break;
                case UiDrawKind.Picture:
                    var pic = Picture(item.Picture!, item.PictureVersion);
                    Raylib_cs.Raylib.DrawTexturePro(pic, new Rectangle(0, 0, pic.Width, pic.Height),
                        new Rectangle(r.X, top, r.Width, r.Height), Vector2.Zero, 0, MeshDrawer.ToRl(item.Color));
                    break;
                case UiDrawKind.Clip:
                    Raylib_cs.Raylib.EndScissorMode();
                    if (item.ClipOn)
                        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(top),
                            (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    break;
            }
        }
        Raylib_cs.Raylib.EndScissorMode();
    }

    /// <summary>
    /// A rectangle with rounded corners of the radius (pixels): three bands of solid fill and four corners from the
    /// font texture's disc, seven quads in the batch of the texts, with smooth corners. Without the disc, raylib's own
    /// (a fan of triangles per corner).
    /// </summary>
    private void Rounded(Rectangle rect, float radius, Raylib_cs.Color color)
    {
        if (fonts.DiscRect is not { } disc || fonts.SolidRect is not { } solid)
        {
            Raylib_cs.Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / MathF.Min(rect.Width, rect.Height)),
                CornerSegments(radius), color);
            return;
        }
        var texture = fonts.Font.Texture;
        float x0 = rect.X, x1 = rect.X + radius, x2 = rect.X + rect.Width - radius, x3 = rect.X + rect.Width;
        float y0 = rect.Y, y1 = rect.Y + radius, y2 = rect.Y + rect.Height - radius, y3 = rect.Y + rect.Height;
        // texel coordinates: the solid square's middle, and the disc's left, centre and right (top, centre, bottom)
        float su = (solid.X + solid.Width / 2) / texture.Width, sv = (solid.Y + solid.Height / 2) / texture.Height;
        float u0 = disc.X / texture.Width, u1 = (disc.X + disc.Width / 2) / texture.Width, u2 = (disc.X + disc.Width) / texture.Width;
        float v0 = disc.Y / texture.Height, v1 = (disc.Y + disc.Height / 2) / texture.Height, v2 = (disc.Y + disc.Height) / texture.Height;
        Rlgl.CheckRenderBatchLimit(7 * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Quad(x1, y0, x2, y3, su, sv, su, sv);
        Quad(x0, y1, x1, y2, su, sv, su, sv);
        Quad(x2, y1, x3, y2, su, sv, su, sv);
        Quad(x0, y0, x1, y1, u0, v0, u1, v1);
        Quad(x2, y0, x3, y1, u1, v0, u2, v1);
        Quad(x0, y2, x1, y3, u0, v1, u1, v2);
        Quad(x2, y2, x3, y3, u1, v1, u2, v2);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad from (x0, y0) at the top left to (x1, y1), textured from (u0, v0) to (u1, v1); an empty one is left out.</summary>
    private static void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (x1 <= x0 || y1 <= y0)
            return;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>
    /// Segments of a rounded corner of the radius (pixels): as few as keep the arc within about half a pixel. The
    /// software renderer pays for every triangle, and the UI's small corners had taken most of its triangles.
    /// </summary>
    internal static int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 2), 4, 8);

    /// <summary>The texture of an image file, loaded once; null (and never retried) when it cannot be read.</summary>
    private Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var t))
            return t;
        Texture2D? loaded = null;
        if (File.Exists(path))
        {
            var tex = Raylib_cs.Raylib.LoadTexture(path);
            if (tex.Id != 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                loaded = tex;
            }
        }
        _textures[path] = loaded;
        return loaded;
    }

    /// <summary>The texture of an in-memory picture: uploaded once, again when its version changed (same size: in place).</summary>
    private unsafe Texture2D Picture(Image image, int version)
    {
        if (_pictures.TryGetValue(image, out var held))
        {
            if (held.Version == version)
                return held.Texture;
            if (held.Texture.Width == image.Width && held.Texture.Height == image.Height)
            {
                fixed (byte* p = image.Pixels)
                    Raylib_cs.Raylib.UpdateTexture(held.Texture, p);
                _pictures[image] = (held.Texture, version);
                return held.Texture;
            }
            Raylib_cs.Raylib.UnloadTexture(held.Texture);
        }
        var rl = new Raylib_cs.Image { Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture2D tex;
        fixed (byte* p = image.Pixels)
        {
            rl.Data = p;
            tex = Raylib_cs.Raylib.LoadTextureFromImage(rl);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _pictures[image] = (tex, version);
        return tex;
    }

    /// <summary>Frees the textures of pictures no UI image shows any more.</summary>
    private void PicturesRelease()
    {
        UiPictures.TakeReleased(_released);
        foreach (var image in _released)
            if (!UiPictures.IsInUse(image) && _pictures.Remove(image, out var held))
                Raylib_cs.Raylib.UnloadTexture(held.Texture);
        _released.Clear();
    }

    /// <summary>Image textures loaded.</summary>
    public int TextureCount => _textures.Count(t => t.Value is not null) + _pictures.Count;

    /// <summary>Unloads every image texture; the images still shown load again when next drawn.</summary>
    public void ReleaseTextures() => Dispose();

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex)
                Raylib_cs.Raylib.UnloadTexture(tex);
        _textures.Clear();
        foreach (var (tex, _) in _pictures.Values)
            Raylib_cs.Raylib.UnloadTexture(tex);
        _pictures.Clear();
    }
}

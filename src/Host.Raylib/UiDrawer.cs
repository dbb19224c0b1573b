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
                        Raylib_cs.Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * item.CornerRadius / shorter),
                            CornerSegments(MathF.Min(item.CornerRadius, shorter / 2)), color);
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

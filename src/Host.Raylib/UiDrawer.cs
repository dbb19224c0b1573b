using System.Numerics;
using Host.UI;
using Raylib_cs;

namespace Host.Raylib;

/// <summary>Draws a UI draw list on top of the frame, turning its bottom-left pixels into window coordinates.</summary>
internal sealed class UiDrawer(FontLibrary fonts) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public void Draw(UiDrawList list, int screenHeight)
    {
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
                        Raylib_cs.Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * item.CornerRadius / shorter), 8, color);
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

    /// <summary>Image textures loaded.</summary>
    public int TextureCount => _textures.Count(t => t.Value is not null);

    /// <summary>Unloads every image texture; the images still shown load again when next drawn.</summary>
    public void ReleaseTextures() => Dispose();

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex)
                Raylib_cs.Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}

using Raylib_cs;

namespace Host.Raylib;

/// <summary>
/// Draws the playing videos of a camera over what the camera drew: one texture per player, uploaded again only when
/// the player shows a new frame, stretched over the view with the player's alpha. Textures of players that are gone
/// are released at the next frame's start.
/// </summary>
internal sealed class VideoDrawer : IDisposable
{
    private readonly List<VideoPlayer> _players = [];
    private readonly Dictionary<VideoPlayer, (Texture2D Texture, int Version)> _textures = [];
    private readonly List<VideoPlayer> _gone = [];

    /// <summary>Finds this frame's players and releases the textures of the others.</summary>
    public void BeginFrame(World world)
    {
        _players.Clear();
        world.FindComponents(_players);
        _gone.Clear();
        foreach (var p in _textures.Keys)
            if (!_players.Contains(p) || p.Texture is null)
                _gone.Add(p);
        foreach (var p in _gone)
            Release(p);
    }

    public unsafe void Draw(Camera camera, Screen screen)
    {
        foreach (var player in _players)
        {
            if (player.Node != camera.Node || !player.IsPlaying || player.Texture is not { } image || player.TextureVersion == 0)
                continue;
            if (!_textures.TryGetValue(player, out var held) || held.Texture.Width != image.Width || held.Texture.Height != image.Height)
            {
                Release(player);
                var rl = new Raylib_cs.Image
                {
                    Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
                fixed (byte* p = image.Pixels)
                {
                    rl.Data = p;
                    held = (Raylib_cs.Raylib.LoadTextureFromImage(rl), player.TextureVersion);
                }
                Raylib_cs.Raylib.SetTextureFilter(held.Texture, TextureFilter.Bilinear);
                _textures[player] = held;
            }
            else if (held.Version != player.TextureVersion)
            {
                fixed (byte* p = image.Pixels)
                    Raylib_cs.Raylib.UpdateTexture(held.Texture, p);
                _textures[player] = (held.Texture, player.TextureVersion);
            }
            RaylibRenderer.Begin2D(screen);
            var alpha = (byte)Math.Clamp((int)MathF.Round(player.TargetCameraAlpha * 255), 0, 255);
            Raylib_cs.Raylib.DrawTexturePro(held.Texture, new Rectangle(0, 0, image.Width, image.Height),
                new Rectangle(0, 0, screen.Width, screen.Height), System.Numerics.Vector2.Zero, 0, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
            Rlgl.DrawRenderBatchActive();
        }
    }

    private void Release(VideoPlayer player)
    {
        if (_textures.Remove(player, out var held))
            Raylib_cs.Raylib.UnloadTexture(held.Texture);
    }

    public void Dispose()
    {
        foreach (var (t, _) in _textures.Values)
            Raylib_cs.Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}

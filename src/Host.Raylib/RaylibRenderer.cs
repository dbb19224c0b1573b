using Host.UI;
using Raylib_cs;

namespace Host.Raylib;

/// <summary>
/// Draws a frame into the window: the enabled cameras in depth order with the world's meshes (from the last one
/// that clears the screen on), then the UI tree on top. A requested screenshot is read back before the frame is shown.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly GpuMeshCache _gpu = new();
    private readonly MeshDrawer _meshes;
    private readonly List<Camera> _cameras = [];
    private readonly FontLibrary _fonts;
    private readonly UiDrawer _ui;
    private readonly UiDrawList _uiList = new();
    private string? _capturePath;

    public RaylibRenderer()
    {
        _meshes = new MeshDrawer(_gpu);
        _fonts = new FontLibrary();
        _ui = new UiDrawer(_fonts);
        TextMeasurer = new RaylibTextMeasurer(_fonts);
    }

    /// <summary>Measures text with the font labels are drawn with.</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The TrueType font in use, or null when raylib's built-in font is the fallback.</summary>
    public string? FontPath => _fonts.Path;

    /// <summary>Error of the last screenshot, or null.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Mesh draw calls and triangles of the last frame.</summary>
    public FrameStats LastFrame { get; private set; }

    public void CaptureNextFrame(string path) => _capturePath = path;

    public void ReleaseUnused()
    {
        _gpu.ReleaseUnused();
        _ui.ReleaseTextures();
    }

    public void Render(World world)
    {
        var screen = world.Screen;
        if (screen.RenderSize is { } size)
        {
            // a picture of another size waits for the frame laid out at that size, then is drawn offscreen
            if (_capturePath is null)
                screen.RenderSize = null;
            else if ((screen.Width, screen.Height) == size)
            {
                var sized = _capturePath;
                _capturePath = null;
                screen.RenderSize = null;
                if (RenderOffscreen(world, sized, size.Width, size.Height))
                    return;
            }
        }

        Raylib_cs.Raylib.BeginDrawing();
        DrawFrame(world);
        if (_capturePath is { } path && screen.RenderSize is null)
        {
            _capturePath = null;
            Export(Raylib_cs.Raylib.LoadImageFromScreen(), path);
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    private void DrawFrame(World world)
    {
        _gpu.BeginFrame();
        _meshes.ResetCounts();
        Camera.AllEnabled(world, _cameras);
        // a camera that a later one clears over would only cost time
        var first = Camera.FirstShown(_cameras);
        var background = _cameras.Count > 0 ? _cameras[first].BackgroundColor : new Color(0.1f, 0.1f, 0.1f);
        Raylib_cs.Raylib.ClearBackground(MeshDrawer.ToRl(background));
        for (var i = first; i < _cameras.Count; i++)
        {
            if (i > first && _cameras[i].ClearBackground)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.ClearBackground(MeshDrawer.ToRl(_cameras[i].BackgroundColor));
            }
            _meshes.Draw(world, _cameras[i]);
        }

        LastFrame = new FrameStats(_meshes.DrawCalls, _meshes.Triangles);

        Begin2D(world.Screen);
        DrawUi(world);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws the frame into a texture of the size, saves it, and shows it fitted into the window for this frame;
    /// false when the graphics cannot make such a texture.
    /// </summary>
    private bool RenderOffscreen(World world, string path, int width, int height)
    {
        var target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            ScreenshotError = $"could not write the picture '{path}': this graphics cannot draw {width}x{height} offscreen";
            return false;
        }
        try
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.BeginTextureMode(target);
            DrawFrame(world);
            Raylib_cs.Raylib.EndTextureMode();
            var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            // textures keep their rows bottom up
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            Export(image, path);

            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            int ww = Raylib_cs.Raylib.GetScreenWidth(), wh = Raylib_cs.Raylib.GetScreenHeight();
            var scale = MathF.Min((float)ww / width, (float)wh / height);
            var shown = new Rectangle((ww - width * scale) / 2, (wh - height * scale) / 2, width * scale, height * scale);
            Raylib_cs.Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), shown, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib_cs.Raylib.EndDrawing();
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }

    private static void Begin2D(Screen screen)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screen.Width, screen.Height, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void DrawUi(World world)
    {
        var canvas = world.FindComponent<Canvas>();
        if (canvas is null)
            return;
        canvas.TextMeasurer = TextMeasurer;
        _uiList.Clear();
        canvas.BuildDrawList(_uiList);
        _ui.Draw(_uiList, world.Screen.Height);
    }

    /// <summary>Saves the image as a PNG (its folder made when missing) and releases it.</summary>
    private void Export(Raylib_cs.Image image, string path)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            ScreenshotError = Raylib_cs.Raylib.ExportImage(image, path) ? null : $"could not write the screenshot '{path}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"could not write the screenshot '{path}': {e.Message}";
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _gpu.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
    }
}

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

    /// <summary>Meshes and image textures held on the GPU now.</summary>
    public (int Meshes, int Textures) Held => (_gpu.Count, _ui.TextureCount);

    public void CaptureNextFrame(string path) => _capturePath = path;

    public void ReleaseUnused()
    {
        _gpu.ReleaseUnused();
        _ui.ReleaseTextures();
    }

    public void Render(World world)
    {
        Raylib_cs.Raylib.BeginDrawing();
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

        if (_capturePath is { } path)
        {
            _capturePath = null;
            Capture(path);
        }
        Raylib_cs.Raylib.EndDrawing();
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

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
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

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
    private readonly VideoDrawer _videos = new();
    private string? _capturePath;
    private Action<string?>? _captureDone;
    private Action<Image>? _readBack;
    private RenderTexture2D? _target;
    private int _sizedFrames;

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

    /// <summary>Error of the last screenshot asked for without a callback, or null.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Mesh draw calls and triangles of the last frame.</summary>
    public FrameStats LastFrame { get; private set; }

    /// <summary>Meshes and image textures held on the GPU now.</summary>
    public (int Meshes, int Textures) Held => (_gpu.Count, _ui.TextureCount);

    public void CaptureNextFrame(string path)
    {
        _capturePath = path;
        _captureDone = null;
    }

    public void CaptureNextFrame(string path, Action<string?> done)
    {
        _capturePath = path;
        _captureDone = done;
    }

    public void ReadNextFrame(Action<Image> done) => _readBack += done;

    public IFrameSink? FrameSink { get; set; }

    /// <summary>
    /// Frames of a video of the board: drawn offscreen at the screen's size without the UI, read back into this sink,
    /// and shown fitted into the window above a bar of <see cref="VideoProgress"/>. Null draws the window as usual.
    /// </summary>
    public IFrameSink? VideoSink { get; set; }

    /// <summary>How far the video is, 0 to 1, shown as a bar under the frame in the window.</summary>
    public float VideoProgress { get; set; }

    /// <summary>Frames read back into a sink since start, and the milliseconds the read-backs took.</summary>
    public (int Frames, double Milliseconds) ReadbackTotals => (_readbacks, _readbackTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);

    private int _readbacks;
    private long _readbackTicks;
    private RenderTexture2D? _videoTarget;

    public void ReleaseUnused()
    {
        _gpu.ReleaseUnused();
        _ui.ReleaseTextures();
    }

    public void Render(World world)
    {
        if (VideoSink is { } video)
        {
            RenderVideo(world, video);
            return;
        }
        if (world.Screen.RenderSize is not null && RenderSized(world))
            return;
        Raylib_cs.Raylib.BeginDrawing();
        DrawFrame(world);
        if (FrameSink is { } sink)
            Stream(sink, world.Screen.Width, world.Screen.Height, world.Time.TimeSinceStart);
        if (_capturePath is { } path && world.Screen.RenderSize is null)
        {
            _capturePath = null;
            Export(Raylib_cs.Raylib.LoadImageFromScreen(), path);
        }
        if (_readBack is { } done && world.Screen.RenderSize is null)
        {
            _readBack = null;
            done(ReadScreen());
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>The back buffer as it is now, copied into a new image (opaque, top row first).</summary>
    private static unsafe Image ReadScreen()
    {
        var shot = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var image = new Image(shot.Width, shot.Height);
            new ReadOnlySpan<byte>(shot.Data, image.Pixels.Length).CopyTo(image.Pixels);
            return image;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(shot);
        }
    }

    /// <summary>
    /// A picture of another size: once the frames are laid out at that size they are drawn offscreen (and shown
    /// fitted into the window) for <see cref="Screen.RenderSizeFrames"/> frames, so what follows the size has
    /// settled; the last is saved. False when this frame is drawn the usual way.
    /// </summary>
    private bool RenderSized(World world)
    {
        var screen = world.Screen;
        var (width, height) = screen.RenderSize!.Value;
        if (_capturePath is not { } path)
        {
            screen.RenderSize = null;
            return false;
        }
        if ((screen.Width, screen.Height) != (width, height))
            return false;
        if (_target is not { } target)
        {
            target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0)
            {
                var error = $"could not write the picture '{path}': this graphics cannot draw {width}x{height} offscreen";
                SizedEnd(screen);
                CaptureEnd(error);
                return false;
            }
            _target = target;
        }
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.BeginTextureMode(target);
        DrawFrame(world);
        Raylib_cs.Raylib.EndTextureMode();
        if (++_sizedFrames >= Screen.RenderSizeFrames)
        {
            var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            // textures keep their rows bottom up
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            Export(image, path);
        }
        ShowFitted(target.Texture, width, height, 0);
        Raylib_cs.Raylib.EndDrawing();
        if (_sizedFrames >= Screen.RenderSizeFrames)
            SizedEnd(screen);
        return true;
    }

    /// <summary>Reads the bound framebuffer back into the sink when it wants this frame.</summary>
    private void Stream(IFrameSink sink, int width, int height, double time)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (sink.FrameBegin(width, height, time) is not { } buffer)
            return;
        FrameReadback.Read(width, height, sink.PixelFormat, buffer);
        sink.FrameEnd(buffer);
        _readbacks++;
        _readbackTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>One frame of a video: the board offscreen at the screen's size, read back, then shown in the window.</summary>
    private void RenderVideo(World world, IFrameSink sink)
    {
        int width = world.Screen.Width, height = world.Screen.Height;
        if (_videoTarget is { } old && (old.Texture.Width, old.Texture.Height) != (width, height))
        {
            Raylib_cs.Raylib.UnloadRenderTexture(old);
            _videoTarget = null;
        }
        if (_videoTarget is not { } target)
        {
            target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0)
                throw new InvalidOperationException($"this graphics cannot draw {width}x{height} offscreen");
            _videoTarget = target;
        }
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.BeginTextureMode(target);
        DrawFrame(world, ui: false);
        Stream(sink, width, height, world.Time.TimeSinceStart);
        Raylib_cs.Raylib.EndTextureMode();
        const int Bar = 24;
        ShowFitted(target.Texture, width, height, Bar);
        int ww = Raylib_cs.Raylib.GetScreenWidth(), wh = Raylib_cs.Raylib.GetScreenHeight();
        Raylib_cs.Raylib.DrawRectangle(8, wh - Bar + 6, ww - 16, Bar - 12, new Raylib_cs.Color(60, 60, 60, 255));
        Raylib_cs.Raylib.DrawRectangle(8, wh - Bar + 6, (int)((ww - 16) * Math.Clamp(VideoProgress, 0, 1)), Bar - 12,
            new Raylib_cs.Color(240, 208, 64, 255));
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>
    /// Clears the window and shows an offscreen picture in it, fitted and centred above a strip of
    /// <paramref name="bottom"/> pixels kept free.
    /// </summary>
    private static void ShowFitted(Texture2D texture, int width, int height, int bottom)
    {
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        int ww = Raylib_cs.Raylib.GetScreenWidth(), wh = Raylib_cs.Raylib.GetScreenHeight() - bottom;
        var scale = MathF.Min((float)ww / width, (float)wh / height);
        var shown = new Rectangle((ww - width * scale) / 2, (wh - height * scale) / 2, width * scale, height * scale);
        // textures keep their rows bottom up
        Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, width, -height), shown, System.Numerics.Vector2.Zero, 0,
            Raylib_cs.Color.White);
    }

    /// <summary>Back to the window's size: the capture is done or given up, its texture released.</summary>
    private void SizedEnd(Screen screen)
    {
        _capturePath = null;
        screen.RenderSize = null;
        _sizedFrames = 0;
        if (_target is { } t)
            Raylib_cs.Raylib.UnloadRenderTexture(t);
        _target = null;
    }

    private void DrawFrame(World world, bool ui = true)
    {
        _gpu.BeginFrame();
        _meshes.ResetCounts();
        Camera.AllEnabled(world, _cameras);
        _videos.BeginFrame(world);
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
            _videos.Draw(_cameras[i], world.Screen);
        }

        LastFrame = new FrameStats(_meshes.DrawCalls, _meshes.Triangles, _meshes.Meshes, _meshes.Batched);

        Begin2D(world.Screen);
        // the world is rasterised while the UI is built
        GlFlush.Now();
        if (ui)
            DrawUi(world);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Flushes what is batched and sets up drawing in window pixels, top-left origin, no depth test.</summary>
    internal static void Begin2D(Screen screen)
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

    /// <summary>Saves the image as a PNG (its folder made when missing), releases it and reports the capture's end.</summary>
    private void Export(Raylib_cs.Image image, string path)
    {
        string? error;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            error = Raylib_cs.Raylib.ExportImage(image, path) ? null : $"could not write the screenshot '{path}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"could not write the screenshot '{path}': {e.Message}";
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        CaptureEnd(error);
    }

    /// <summary>The capture is over: its callback hears the result, or (without one) the result is kept.</summary>
    private void CaptureEnd(string? error)
    {
        var done = _captureDone;
        _captureDone = null;
        if (done is null)
            ScreenshotError = error;
        else
            done(error);
    }

    public void Dispose()
    {
        if (_videoTarget is { } v)
            Raylib_cs.Raylib.UnloadRenderTexture(v);
        _videoTarget = null;
        if (_target is { } t)
            Raylib_cs.Raylib.UnloadRenderTexture(t);
        _target = null;
        _meshes.Dispose();
        _gpu.Dispose();
        _videos.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
    }
}

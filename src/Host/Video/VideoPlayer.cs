namespace Host;

/// <summary>
/// Plays a video on its camera's near plane: over what that camera draws, under the UI, across the whole view, with
/// an alpha. It does not start on its own; <see cref="Play"/> opens the source (decoded by ffmpeg) at
/// <see cref="Frame"/> 0 and each update shows the frame due at the time played since the first picture, so playback
/// keeps the video's rate whatever the frame rate of the app. A looping video starts again after its last frame.
/// </summary>
public sealed class VideoPlayer : Component
{
    private FfmpegVideoSource? _source;
    private double _time;

    /// <summary>File path or web link of the video.</summary>
    public string Url { get; set; } = "";

    public bool IsLooping { get; set; }

    /// <summary>Opacity of the picture on the camera's near plane.</summary>
    public float TargetCameraAlpha { get; set; } = 1;

    /// <summary>Frames shown since the start.</summary>
    public long Frame { get; private set; }

    public bool IsPlaying => _source is not null;

    /// <summary>The frame shown now (RGBA, top row first); null before the first frame.</summary>
    public Image? Texture { get; private set; }

    /// <summary>Counts the changes of <see cref="Texture"/>, so a drawer uploads only a changed picture.</summary>
    public int TextureVersion { get; private set; }

    /// <summary>Why the last <see cref="Play"/> failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts the video from frame 0; false (with <see cref="Error"/>) when it cannot be opened.</summary>
    public bool Play()
    {
        Stop();
        _source = FfmpegVideoSource.Open(Url, IsLooping, out var why);
        Error = why;
        Frame = 0;
        _time = 0;
        if (_source is { } s && (Texture is null || Texture.Width != s.Width || Texture.Height != s.Height))
            Texture = new Image(s.Width, s.Height);
        return _source is not null;
    }

    public void Stop()
    {
        _source?.Dispose();
        _source = null;
    }

    protected internal override void Update()
    {
        if (_source is not { } s)
            return;
        // the clock starts with the first picture, so ffmpeg's start-up does not cost the first frames
        if (Frame > 0)
            _time += World!.Time.DeltaTime;
        // the frame due now; when the decoder is behind, the frames it delivers late are passed through to catch up,
        // and only the last of them is copied into the picture
        var due = (long)(_time * s.FramesPerSecond) + 1;
        byte[]? shown = null;
        while (Frame < due && s.TryTake() is { } frame)
        {
            if (shown is not null)
                s.Recycle(shown);
            shown = frame;
            Frame++;
        }
        if (shown is not null)
        {
            shown.AsSpan().CopyTo(Texture!.Pixels);
            s.Recycle(shown);
            TextureVersion++;
        }
        if (Frame < due && s.Ended)
            Stop();
    }

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnApplicationQuit() => Stop();
}

namespace Host;

public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>The screen (window) the world is shown on; the backend keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public bool FullScreen { get; set; }

    /// <summary>
    /// A size the next frames are laid out and drawn at instead of the window's, for a picture of another size; the
    /// backend applies it when it next reads the window; the renderer captures the <see cref="RenderSizeFrames"/>th
    /// frame at that size (what follows a new size, such as the camera's fit, has settled by then) and clears it.
    /// </summary>
    public (int Width, int Height)? RenderSize { get; set; }

    public const int RenderSizeFrames = 3;

    /// <summary>The window's title; the backend shows it when it changes.</summary>
    public string Title { get; set; } = "PlxBoard";

    /// <summary>Desktops have no sensor: the orientation follows the window's shape.</summary>
    public ScreenOrientation Orientation =>
        OrientationOverride ?? (Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);

    /// <summary>Set by tests or a device that reports a real sensor value.</summary>
    public ScreenOrientation? OrientationOverride { get; set; }
}

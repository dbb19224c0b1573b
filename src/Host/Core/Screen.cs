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

    /// <summary>The window's title; the backend shows it when it changes.</summary>
    public string Title { get; set; } = "PlxBoard";

    /// <summary>Desktops have no sensor: the orientation follows the window's shape.</summary>
    public ScreenOrientation Orientation =>
        OrientationOverride ?? (Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);

    /// <summary>Set by tests or a device that reports a real sensor value.</summary>
    public ScreenOrientation? OrientationOverride { get; set; }
}

namespace Host;

/// <summary>Draws the world's frame: the meshes through the enabled cameras, then the UI tree.</summary>
public interface IRenderer
{
    void Render(World world);

    /// <summary>Saves the next frame it draws as a PNG file at <paramref name="path"/>.</summary>
    void CaptureNextFrame(string path);

    /// <summary>Frees the GPU meshes and textures that the last frame did not draw; they load again when drawn.</summary>
    void ReleaseUnused();

    /// <summary>Gets every frame, read back after it is drawn (UI included) and before it is shown; null reads nothing.</summary>
    IFrameSink? FrameSink { get; set; }
}

namespace Host;

/// <summary>Draws the world's frame: the meshes through the enabled cameras, then the UI tree.</summary>
public interface IRenderer
{
    void Render(World world);

    /// <summary>Saves the next frame it draws as a PNG file at <paramref name="path"/>.</summary>
    void CaptureNextFrame(string path);

    /// <summary>
    /// Saves the next frame it draws (at <see cref="Screen.RenderSize"/> when one is set) as a PNG file at
    /// <paramref name="path"/>, then calls <paramref name="done"/> with null, or with why the file could not be written.
    /// </summary>
    void CaptureNextFrame(string path, Action<string?> done);

    /// <summary>
    /// Reads the next frame drawn at the window's size back into memory, after the board and the UI and before it is
    /// shown, and hands it to <paramref name="done"/> once (top row first). Requests made before that frame all get it.
    /// </summary>
    void ReadNextFrame(Action<Image> done);

    /// <summary>Frees the GPU meshes and textures that the last frame did not draw; they load again when drawn.</summary>
    void ReleaseUnused();

    /// <summary>Gets every frame, read back after it is drawn (UI included) and before it is shown; null reads nothing.</summary>
    IFrameSink? FrameSink { get; set; }
}

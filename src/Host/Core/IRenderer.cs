namespace Host;

/// <summary>Draws the world's frame: the meshes through the enabled cameras, then the UI tree.</summary>
public interface IRenderer
{
    void Render(World world);

    /// <summary>Saves the last drawn frame as PNG; false when nothing can be captured.</summary>
    bool SaveScreenshot(string path);
}

/*
 * Makes the two files that seeding and publishing send, the scene by saving a small board through
 * the app's own structure and the thumbnail by encoding a computed pattern.
 */
using PlxBoard;
using StbImageWriteSharp;

namespace PlxArchive.Load;

/// <summary>A small real board as the app saves it, and a thumbnail JPEG, for seeding and publishing.</summary>
public static class SampleFiles
{
    public static byte[] Scene()
    {
        var t = StateDStructure.create();
        // The structure is saved to a path, so the bytes take a detour through a temporary file
        // with a unique name.
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + FileStore.SceneExtension);
        try
        {
            var key = t.get_index(StateManager.hash("nKey"));
            var ints = t.get_index(StateManager.hash("FileInt_anV"));
            // a ball and a home player standing in one step
            t.add_int(0, key, [0]);
            t.add_int(0, ints, [2]);
            t.add_int(0, ints, [0, 1, 1, 0, 10, 2, 1001, 0]);
            t.add_int(1, key, [1]);
            t.add_int(1, ints, [1]);
            t.add_int(1, ints, [2]);
            t.add_int(1, ints, [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1001, 5000, 3000, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            t.add_int(1, ints, [0]);
            if (!t.save(path))
                throw new InvalidOperationException("the sample board was not saved");
            var bytes = File.ReadAllBytes(path);
            // The same check is handed to the server at its start, so a board it would refuse
            // stops the run here, before any seeding.
            if (SceneCheck.Problem(path) is { } why)
                throw new InvalidOperationException("the sample board does not open: " + why);
            return bytes;
        }
        finally
        {
            // Runs after a failure too; File.Delete accepts a file that is not there, as when the
            // save wrote nothing.
            t.delete();
            File.Delete(path);
        }
    }

    public static byte[] Thumbnail()
    {
        const int side = 64;
        // Three bytes per pixel, rows without padding: 64 * 64 * 3 = 12288.
        var pixels = new byte[side * side * 3];
        // The cast keeps the low eight bits, so the values wrap: i = 37 gives 259, stored as 3.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)(i * 7);
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, side, side, ColorComponents.RedGreenBlue, ms, 90);
        return ms.ToArray();
    }
}

using PlxBoard;

namespace PlxArchive;

/// <summary>
/// Reads an uploaded file with the app's own scene reader; null when it opens as a board, else why not. The reader
/// keeps its state in the app's class-level fields, so one file is read at a time.
/// </summary>
public static class SceneCheck
{
    private static readonly Lock ms_lock = new();

    public static string? Problem(string _strFile)
    {
        lock (ms_lock)
        {
            var t = StateDStructure.create();
            try
            {
                if (!t.load(_strFile))
                    return "not a scene file";
                return SceneFile.Read(t, out var why) is null ? why ?? "not a scene" : null;
            }
            finally
            {
                t.delete();
            }
        }
    }
}

namespace PlxBoard;

/// <summary>
/// Reads an uploaded file with the app's own scene reader; null when it opens as a board, else why not. It uses a
/// table of its own and the reader's detached duplicate filter, so it may run on a server thread while the board
/// loads and edits on the main thread: the archive in the app and the standalone one both check with it.
/// </summary>
public static class SceneCheck
{
    public static string? Problem(string _strFile)
    {
        var t = StateDStructure.create();
        try
        {
            if (!t.load(Path.GetFullPath(_strFile)))
                return "not a scene file";
            return SceneFile.ReadDetached(t, out var why) is null ? why ?? "not a scene" : null;
        }
        finally
        {
            t.delete();
        }
    }
}

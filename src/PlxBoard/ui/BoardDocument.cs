using Host;

namespace PlxBoard;

/// <summary>
/// The open board as a document: the file it was saved to or opened from, whether it changed since (any edit
/// since the last save, open or new; undoing back to that point counts as unchanged, since the board is then
/// what the file holds), the window title with the name and a "*" while changed, and the recovery file that a
/// change writes a few seconds later. A clean exit removes the recovery file; one left by a crash is offered
/// at the next start and kept untouched until the user answers.
/// </summary>
public sealed class BoardDocument : Component
{
    public const string RecoveryFileName = "recovery.scene";

    /// <summary>Beside the recovery file: the file of the board it holds, when the board had one.</summary>
    public const string RecoveryPathFileName = "recovery.path";

    /// <summary>Seconds from a change to the recovery write.</summary>
    public const double AutosaveDelay = 3;

    /// <summary>Global variables the definitions read: the open board's file path and its name ("" for none).</summary>
    public const string FileVariable = "BoardFile";
    public const string NameVariable = "BoardName";

    /// <summary>Runs before the board's rebuild, so that it sees the update flag of this frame's edits.</summary>
    public const int DocumentExecutionOrder = Scene.BoardExecutionOrder - 1;

    public const string AppTitle = "PlxBoard";

    /// <summary>The file the board was last saved to or opened from; null for none.</summary>
    public static string? ms_strPath;

    /// <summary>The board's fingerprint when it was last saved, opened or started anew.</summary>
    public static ulong ms_nSavedPrint;

    /// <summary>The fingerprint after the last rebuild.</summary>
    public static ulong ms_nPrint;

    private static bool ms_bPrintPending;

    /// <summary>When the recovery file is written next (seconds since start); negative: nothing to write.</summary>
    public static double ms_dAutosaveDue = -1;

    /// <summary>A recovery file of an earlier run waits for the user's answer: it is neither written nor removed.</summary>
    public static bool ms_bRecoveryHeld;

    /// <summary>Path of the recovery file in the data folder; null before the document starts.</summary>
    public static string? ms_strRecoveryPath;

    private static bool ms_bTitleChanged;

    public override int ExecutionOrder => DocumentExecutionOrder;

    public static void Reset()
    {
        ms_strPath = null;
        ms_nSavedPrint = BoardFingerprint.Compute();
        ms_nPrint = ms_nSavedPrint;
        ms_bPrintPending = false;
        ms_dAutosaveDue = -1;
        ms_bRecoveryHeld = false;
        ms_strRecoveryPath = null;
        ms_bTitleChanged = false;
    }

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("PlxBoardFileNew_nF", PlxBoardFileNew_nF);
        StateManager.ProcessReg("PlxBoardFileChanged_nIf", PlxBoardFileChanged_nIf);
        StateManager.ProcessReg("PlxBoardRecoveryExists_nIf", PlxBoardRecoveryExists_nIf);
        StateManager.ProcessReg("PlxBoardRecoveryLoad_nF", PlxBoardRecoveryLoad_nF);
        StateManager.ProcessReg("PlxBoardRecoveryRemove_nF", PlxBoardRecoveryRemove_nF);
    }

    /// <summary>The window's close button: the definitions ask about unsaved changes, or end the app at once.</summary>
    public static void CloseRequest() => StateManager.event_state_post("UxApplicationQuitAsk");

    /// <summary>The board differs from what was last saved, opened or started.</summary>
    public static bool Changed() => BoardFingerprint.Compute() != ms_nSavedPrint;

    /// <summary>The board was saved to the path: it is that file's board now.</summary>
    public static void Saved(string _strPath)
    {
        FileSet(Path.GetFullPath(_strPath));
        Clean();
    }

    /// <summary>The board was opened from the path.</summary>
    public static void Opened(string _strPath) => Saved(_strPath);

    /// <summary>A new, empty board without a file.</summary>
    public static void Started()
    {
        FileSet(null);
        Clean();
    }

    /// <summary>The file at the path is gone: if it was the board's, the board stays open without a file and unsaved.</summary>
    public static void Deleted(string _strFullPath)
    {
        if (ms_strPath is null || !string.Equals(ms_strPath, _strFullPath, StringComparison.Ordinal))
            return;
        FileSet(null);
        Unsaved();
    }

    /// <summary>The full path when it names an existing ".scene" file inside the data folder; null otherwise.</summary>
    public static string? DeletablePath(string _strPath)
    {
        if (World.Current?.Platform.DataPath is not { } data)
            return null;
        try
        {
            var full = Path.GetFullPath(_strPath);
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(data)) + Path.DirectorySeparatorChar;
            return full.StartsWith(root, StringComparison.Ordinal)
                   && full.EndsWith(BoardName.Extension, StringComparison.Ordinal)
                   && File.Exists(full)
                ? full
                : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>The title the window shows: the board's name, "*" while changed, and the app.</summary>
    public static string Title(bool _bChanged)
    {
        var name = ms_strPath is null ? StateManager.translate("Untitled") ?? "Untitled" : Path.GetFileNameWithoutExtension(ms_strPath);
        return name + (_bChanged ? "*" : "") + " - " + AppTitle;
    }

    private static void FileSet(string? _strPath)
    {
        ms_strPath = _strPath;
        ms_bTitleChanged = true;
        var globals = StateManager.variable_global_get();
        globals?.set_variable_string(FileVariable, _strPath ?? "");
        globals?.set_variable_string(NameVariable, _strPath is null ? "" : Path.GetFileNameWithoutExtension(_strPath));
    }

    /// <summary>Now the board is what its file holds: nothing to recover.</summary>
    private static void Clean()
    {
        ms_nSavedPrint = BoardFingerprint.Compute();
        ms_nPrint = ms_nSavedPrint;
        ms_bTitleChanged = true;
        ms_dAutosaveDue = -1;
        RecoveryRemove();
    }

    /// <summary>The board as it is now has no file that holds it.</summary>
    private static void Unsaved()
    {
        ms_nPrint = BoardFingerprint.Compute();
        ms_nSavedPrint = ~ms_nPrint;
        ms_bTitleChanged = true;
    }

    // --- per frame -------------------------------------------------------------------------------

    protected override void Start()
    {
        ms_strRecoveryPath = Path.Combine(World!.Platform.DataPath, RecoveryFileName);
        ms_bRecoveryHeld = File.Exists(ms_strRecoveryPath);
        ms_bTitleChanged = true;
    }

    protected override void Update()
    {
        if (Scene.ms_bTimeTableUpdate)
            ms_bPrintPending = true;
    }

    /// <summary>After the rebuild: a changed board arms the recovery write; the title follows.</summary>
    protected override void LateUpdate()
    {
        if (ms_bPrintPending)
        {
            ms_bPrintPending = false;
            var print = BoardFingerprint.Compute();
            if (print != ms_nPrint)
            {
                ms_bTitleChanged |= (print == ms_nSavedPrint) != (ms_nPrint == ms_nSavedPrint);
                ms_nPrint = print;
                if (print == ms_nSavedPrint)
                {
                    ms_dAutosaveDue = -1;
                    RecoveryRemove();
                }
                else if (ms_dAutosaveDue < 0)
                    ms_dAutosaveDue = World!.Time.TimeSinceStart + AutosaveDelay;
            }
        }
        if (ms_dAutosaveDue >= 0 && World!.Time.TimeSinceStart >= ms_dAutosaveDue)
            RecoveryWrite();
        if (ms_bTitleChanged)
        {
            ms_bTitleChanged = false;
            var title = Title(ms_nPrint != ms_nSavedPrint);
            if (title != World!.Screen.Title)
                World.Screen.Title = title;
        }
    }

    /// <summary>A clean exit leaves no recovery file, unless the user has not answered about an earlier one.</summary>
    protected override void OnApplicationQuit() => RecoveryRemove();

    private static void RecoveryWrite()
    {
        ms_dAutosaveDue = -1;
        if (ms_bRecoveryHeld || ms_strRecoveryPath is null)
            return;
        if (Scene.FileSave(ms_strRecoveryPath) == 0)
        {
            StateManager.message(0, "BoardDocument: the recovery file could not be written");
            return;
        }
        try
        {
            if (ms_strPath is null)
                File.Delete(RecoveryPathFile(ms_strRecoveryPath));
            else
                File.WriteAllText(RecoveryPathFile(ms_strRecoveryPath), ms_strPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StateManager.message(0, "BoardDocument: cannot keep the board's file beside the recovery file: " + e.Message);
        }
    }

    private static string RecoveryPathFile(string _strRecovery) => Path.Combine(Path.GetDirectoryName(_strRecovery)!, RecoveryPathFileName);

    /// <summary>The file that the recovered board had, or null.</summary>
    private static string? RecoveredPath(string _strRecovery)
    {
        var file = RecoveryPathFile(_strRecovery);
        try
        {
            var path = File.Exists(file) ? File.ReadAllText(file).Trim() : "";
            return Path.IsPathFullyQualified(path) && path.EndsWith(BoardName.Extension, StringComparison.Ordinal) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void RecoveryRemove()
    {
        if (ms_bRecoveryHeld || ms_strRecoveryPath is null)
            return;
        try
        {
            File.Delete(ms_strRecoveryPath);
            File.Delete(RecoveryPathFile(ms_strRecoveryPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StateManager.message(0, "BoardDocument: cannot remove the recovery file: " + e.Message);
        }
    }

    // --- registered functions --------------------------------------------------------------------

    /// <summary>Clears the board, its undo history and its file: a new board.</summary>
    public static int PlxBoardFileNew_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        Scene.FileNew();
        Started();
        return 1;
    }

    /// <summary>True when the board has changes that no file holds.</summary>
    public static int PlxBoardFileChanged_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) => Changed() ? 1 : 0;

    /// <summary>True when an earlier run left a recovery file.</summary>
    public static int PlxBoardRecoveryExists_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ms_strRecoveryPath is { } path && File.Exists(path) ? 1 : 0;

    /// <summary>
    /// Restores the board of the recovery file, unsaved, with the name and file it had (a board that had none has
    /// none). The recovery file stays until the board is saved.
    /// </summary>
    public static int PlxBoardRecoveryLoad_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_bRecoveryHeld = false;
        if (ms_strRecoveryPath is not { } path || Scene.FileLoad(path) == 0)
            return 0;
        FileSet(RecoveredPath(path));
        Unsaved();
        return 1;
    }

    /// <summary>The user declined the recovery: the file goes.</summary>
    public static int PlxBoardRecoveryRemove_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_bRecoveryHeld = false;
        RecoveryRemove();
        return 1;
    }
}

using System.Globalization;

namespace PlxBoard;

// The file browser: the flower menu filled with the boards of a folder, a page at a time, and the board's
// file functions that the definitions call with the picked or typed file.
public sealed partial class UxCosmos
{
    /// <summary>Event of the petal that turns to the next page of a folder.</summary>
    public const string MorePetal = "More";

    /// <summary>Column of "UxCosmosSelect" holding the number of the clicked menu entry.</summary>
    public const string EntryColumn = "UxCosmosEntry";

    /// <summary>A folder of more boards than petals shows this many a page, and "More" on the last petal.</summary>
    public const int PageFiles = PetalCount - 1;

    /// <summary>The page of the folder the browser shows; a page past the last wraps to the first.</summary>
    public static int ms_nDirPage;

    private static void FilesFuncRegist()
    {
        StateManager.ProcessReg("UxCosmosMakeDir_strF", UxCosmosMakeDir_strF);
        StateManager.ProcessReg("UxCosmosMakeDirMore_strF", UxCosmosMakeDirMore_strF);
        StateManager.ProcessReg("UxCosmosInFile_nIf", UxCosmosInFile_nIf);
        StateManager.ProcessReg("UxCosmosInMore_nIf", UxCosmosInMore_nIf);
        StateManager.ProcessReg("PlxBoardFileLoad_nF", PlxBoardFileLoad_nF);
        StateManager.ProcessReg("PlxBoardFileSave_nF", PlxBoardFileSave_nF);
        StateManager.ProcessReg("PlxBoardFileDelete_nF", PlxBoardFileDelete_nF);
        StateManager.ProcessReg("PlxBoardFileNameCheck_nIf", PlxBoardFileNameCheck_nIf);
        StateManager.ProcessReg("PlxBoardFileExists_nIf", PlxBoardFileExists_nIf);
        BoardDocument.StateFuncRegist();
    }

    // --- the browser -----------------------------------------------------------------------------

    /// <summary>The first page of the boards in the folder that the named global variable holds.</summary>
    public static int UxCosmosMakeDir_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_nDirPage = 0;
        return DirMake(new StateDStructureValue(_pBase), nameof(UxCosmosMakeDir_strF));
    }

    /// <summary>The next page of the same folder, after the last one the first again.</summary>
    public static int UxCosmosMakeDirMore_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_nDirPage++;
        return DirMake(new StateDStructureValue(_pBase), nameof(UxCosmosMakeDirMore_strF));
    }

    /// <summary>
    /// True when the pointer's entry (or the clicked one) is a board: its file name goes into the global variable
    /// whose hash is the parameter. The centre, "More" and empty petals are no board.
    /// </summary>
    public static int UxCosmosInFile_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxCosmosInFile_nIf), out var hash))
            return 0;
        var sector = SectorOf(_pEvent);
        if (sector <= 0 || sector >= m_stlVEvents.Count || m_stlVEvents[sector] == MorePetal)
            return 0;
        return StateManager.variable_global_get()?.set_variable_string(hash, m_stlVEvents[sector]) == true ? 1 : 0;
    }

    /// <summary>True when the pointer's entry (or the clicked one) is the "More" petal.</summary>
    public static int UxCosmosInMore_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var sector = SectorOf(_pEvent);
        return sector > 0 && sector < m_stlVEvents.Count && m_stlVEvents[sector] == MorePetal ? 1 : 0;
    }

    /// <summary>The clicked entry of a "UxCosmosSelect", else the sector under the pointer.</summary>
    private static int SectorOf(nint _pEvent) =>
        _pEvent != 0 && new StateDStructureValue(_pEvent).get_int(EntryColumn, out var entry) ? entry : CurPoint(s_fRadius, out _);

    /// <summary>
    /// Entry 0 "Cancel", then the folder's ".scene" files by name: all of them when they fit on the petals, else
    /// the page's share and "More". A missing folder is created and gives a menu of "Cancel" alone.
    /// </summary>
    private static int DirMake(StateDStructureValue _base, string _strName)
    {
        if (!_base.get_string(_strName, out var variable) || variable is null || GlobalText(StateManager.hash(variable)) is not { } folder)
            return 0;
        MenuClear();
        m_stlVMenus.Add(Translated("Cancel"));
        m_stlVEvents.Add("Cancel");
        m_stlVIconPath.Add("Cancel");
        var listed = DirList(folder);
        if (listed is { } files)
        {
            var first = 0;
            var count = files.Count;
            var pages = 1;
            if (files.Count > PetalCount)
            {
                pages = (files.Count + PageFiles - 1) / PageFiles;
                ms_nDirPage %= pages;
                first = ms_nDirPage * PageFiles;
                count = Math.Min(PageFiles, files.Count - first);
            }
            for (var i = first; i < first + count; i++)
            {
                m_stlVMenus.Add(Path.GetFileNameWithoutExtension(files[i]));
                m_stlVEvents.Add(files[i]);
            }
            if (pages > 1)
            {
                m_stlVMenus.Add(string.Create(CultureInfo.InvariantCulture, $"{Translated(MorePetal)} {ms_nDirPage + 1}/{pages}"));
                m_stlVEvents.Add(MorePetal);
            }
        }
        m_strParent = BaseText(_base, "UxCosmosMakeParentComponent_strV");
        ms_bRender = true;
        return listed is null ? 0 : 1;
    }

    /// <summary>The names (with extension) of the folder's boards in name order; null when the folder cannot be read.</summary>
    private static List<string>? DirList(string _strFolder)
    {
        try
        {
            if (!Directory.Exists(_strFolder))
            {
                StateManager.message(1, "Creating subdirectory");
                Directory.CreateDirectory(_strFolder);
                return [];
            }
            var files = Directory.EnumerateFiles(_strFolder, "*" + BoardName.Extension)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(n => n.EndsWith(BoardName.Extension, StringComparison.Ordinal))
                .ToList();
            files.Sort(StringComparer.OrdinalIgnoreCase);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            StateManager.message(0, "UxCosmos: cannot list the boards in '" + _strFolder + "': " + e.Message);
            return null;
        }
    }

    // --- the board's files -----------------------------------------------------------------------

    /// <summary>Opens the board file whose path the named global variable holds; it becomes the board's file.</summary>
    public static int PlxBoardFileLoad_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ParamGlobalText(_pBase, nameof(PlxBoardFileLoad_nF)) is not { Length: > 0 } path || Scene.FileLoad(path) == 0)
            return 0;
        BoardDocument.Opened(path);
        return 1;
    }

    /// <summary>Saves the board to the path in the named global variable (its folder made when missing); it becomes the board's file.</summary>
    public static int PlxBoardFileSave_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ParamGlobalText(_pBase, nameof(PlxBoardFileSave_nF)) is not { Length: > 0 } path)
            return 0;
        if (!FolderEnsure(path) || Scene.FileSave(path) == 0)
            return 0;
        BoardDocument.Saved(path);
        StateManager.event_state_post("UxNotify", "Text", "Board saved");
        return 1;
    }

    /// <summary>
    /// Deletes the board file whose path the named global variable holds, only when it is a ".scene" file inside
    /// the data folder. Deleting the open board's file leaves the board open, without a file.
    /// </summary>
    public static int PlxBoardFileDelete_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ParamGlobalText(_pBase, nameof(PlxBoardFileDelete_nF)) is not { Length: > 0 } path)
            return 0;
        if (BoardDocument.DeletablePath(path) is not { } full)
        {
            StateManager.message(0, "PlxBoardFileDelete_nF: refused '" + path + "': not a board file inside the data folder");
            StateManager.event_state_post("UxNotify", "Text", "Only a board in the data folder can be deleted");
            return 0;
        }
        if (Scene.FileDelete(full) == 0)
            return 0;
        BoardDocument.Deleted(full);
        StateManager.event_state_post("UxNotify", "Text", "Board deleted");
        return 1;
    }

    /// <summary>
    /// True when the name in the named global variable can be a board's file name; the variable then holds it
    /// cleaned (blanks and a typed ".scene" left off). Otherwise the user is told why.
    /// </summary>
    public static int PlxBoardFileNameCheck_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(PlxBoardFileNameCheck_nIf), out var hash))
            return 0;
        var name = BoardName.Clean(GlobalText(hash) ?? "");
        if (BoardName.Problem(name) is { } problem)
        {
            StateManager.event_state_post("UxNotify", "Text", problem);
            return 0;
        }
        return StateManager.variable_global_get()?.set_variable_string(hash, name) == true ? 1 : 0;
    }

    /// <summary>True when a file exists at the path in the named global variable.</summary>
    public static int PlxBoardFileExists_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGlobalText(_pBase, nameof(PlxBoardFileExists_nIf)) is { Length: > 0 } path && File.Exists(path) ? 1 : 0;

    private static bool FolderEnsure(string _strPath)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(_strPath)) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            StateManager.message(0, "PlxBoardFileSave_nF: no folder for '" + _strPath + "': " + e.Message);
            StateManager.event_state_post("UxNotify", "Text", "The board could not be saved");
            return false;
        }
    }
}

using Host;

namespace PlxBoard;

// The archive list's registered functions: records handed over by the engine's fetches become rows, and the
// screen's flow refreshes, checks thumbnails and opens detail lists through them. A record's columns are the
// calling state's variables.
public sealed partial class ArchiveListController
{
    public const string SceneTitleFormat = "<color=#f8FF10> {0} {1}</color>";
    public const string HomeDescFormat = "<color=#ff0000ff>{0}: {1}</color>";
    public const string AwayDescFormat = "<color=#10B1FF>{0}: {1}</color>";

    /// <summary>The global variable holding the archive's address for the definitions' fetches.</summary>
    public const string AddressVariable = "ArchiveUrl";

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("UxDoozyArchiveMake_nF", UxDoozyArchiveMake_nF);
        StateManager.ProcessReg("UxDoozyAddScene_nF", UxDoozyAddScene_nF);
        StateManager.ProcessReg("UxDoozyAddScenePopular_nF", UxDoozyAddScenePopular_nF);
        StateManager.ProcessReg("UxDoozyAddButton_nF", UxDoozyAddButton_nF);
        StateManager.ProcessReg("UxDoozyAddText_nF", UxDoozyAddText_nF);
        StateManager.ProcessReg("UxDoozyGameListTextAdd_strF", UxDoozyGameListTextAdd_strF);
        StateManager.ProcessReg("UxDoozyGameListTextUpdate_nF", UxDoozyGameListTextUpdate_nF);
        StateManager.ProcessReg("UxDoozyShowLoading_nF", UxDoozyShowLoading_nF);
        StateManager.ProcessReg("UxDoozyGameListRefesh_nF", UxDoozyGameListRefesh_nF);
        StateManager.ProcessReg("UxDoozyGameListRemoveAll_nF", UxDoozyGameListRemoveAll_nF);
        StateManager.ProcessReg("UxDoozyOpenExpendList_nF", UxDoozyOpenExpendList_nF);
        StateManager.ProcessReg("UxDoozyGameListThumbnailCheck_nF", UxDoozyGameListThumbnailCheck_nF);
        StateManager.ProcessReg("UxDoozyGameListThumbnailUpdate_nF", UxDoozyGameListThumbnailUpdate_nF);
        StateManager.ProcessReg("PlxVariableSceneYearFolderExistNot_nIf", PlxVariableSceneYearFolderExistNot_nIf);
        StateManager.ProcessReg("PlxVariableSceneYearFolderCreate_nF", PlxVariableSceneYearFolderCreate_nF);
        StateManager.ProcessReg("PlxVariableArchiveAddress_nIf", PlxVariableArchiveAddress_nIf);
        StateManager.ProcessReg("PlxVariableArchiveSignedIn_nIf", PlxVariableArchiveSignedIn_nIf);
        StateManager.ProcessReg("PlxVariableScenePathGet_nIf", PlxVariableScenePathGet_nIf);
    }

    /// <summary>Builds the archive screen the first time it is asked for; 1 when it is there.</summary>
    public static int UxDoozyArchiveMake_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        World.Current is { } world && ScreenMake(world) is not null ? 1 : 0;

    private static StateDStructureValue Record(nint _pBase) => new(new StateDStructureValue(_pBase).state_variable_get());

    private static string Text(StateDStructureValue _r, string _strName) => _r.get_string(_strName, out var s) && s is not null ? s : "";

    private static int Int(StateDStructureValue _r, string _strName) => _r.get_int(_strName, out var n) ? n : 0;

    /// <summary>Characters 5 to 15 of "yyyy-MM-dd HH:mm:ss" ("MM-dd HH:mm"), as many as the text has.</summary>
    public static string DateShown(string _strDate) =>
        _strDate.Length <= 5 ? "" : _strDate.Substring(5, Math.Min(11, _strDate.Length - 5));

    /// <summary>The record's likes and whether the user is among them, onto the row.</summary>
    private static ArchiveListData WithHearts(ArchiveListData _row, StateDStructureValue _r)
    {
        _row.nHeartAmount = Int(_r, "dbcolumn_like");
        _row.bisMyHeart = Int(_r, "dbcolumn_likebymy") != 0;
        return _row;
    }

    /// <summary>A scene row from a record of the latest, mine or search lists.</summary>
    public static int UxDoozyAddScene_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var r = Record(_pBase);
        if (ms_Instance is not { } c || !r.get_string("GameListTitle", out var title) || title is null)
            return 0;
        var team = Text(r, "GameListHome") + " " + Int(r, "GameListHomeScore").ToString(System.Globalization.CultureInfo.InvariantCulture);
        var home = Text(r, "GameListGoalTeam").ToLowerInvariant() == "home";
        c.Add(WithHearts(new ArchiveListData
        {
            strVS = string.Format(System.Globalization.CultureInfo.InvariantCulture, SceneTitleFormat, DateShown(Text(r, "GameListDate")), Text(r, "GameListAway")),
            strDESC = string.Format(System.Globalization.CultureInfo.InvariantCulture, home ? HomeDescFormat : AwayDescFormat, team, title),
            strFilePath = Text(r, "GameListFilepath"),
            nSceneID = Int(r, "GameListSceneID"),
        }, r));
        return 1;
    }

    /// <summary>A scene row from a record of the popular lists: the scene's name and its publisher.</summary>
    public static int UxDoozyAddScenePopular_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var r = Record(_pBase);
        if (ms_Instance is not { } c || !r.get_string("dbcolumn_scene_name", out var name) || name is null)
            return 0;
        c.Add(WithHearts(new ArchiveListData
        {
            strVS = string.Format(System.Globalization.CultureInfo.InvariantCulture, SceneTitleFormat, Text(r, "dbcolumn_date_start"), name),
            strDESC = Text(r, "dbcolumn_name"),
            strFilePath = Text(r, "dbcolumn_filefullpath"),
            nSceneID = Int(r, "dbcolumn_ct_id"),
        }, r));
        return 1;
    }

    public static int UxDoozyAddButton_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var r = Record(_pBase);
        if (ms_Instance is not { } c || !r.get_string("dbcolumn_name", out var name) || name is null)
            return 0;
        c.Add(new ArchiveListData
        {
            archiveListType = ArchiveListType.Button,
            strVS = name,
            strDESC = Text(r, "dbcolumn_scene_name"),
            strFilePath = Text(r, "dbcolumn_filefullpath"),
            nSceneID = Int(r, "dbcolumn_ct_id"),
        });
        return 1;
    }

    public static int UxDoozyAddText_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var r = Record(_pBase);
        if (ms_Instance is not { } c || !r.get_string("dbcolumn_name", out var name) || name is null)
            return 0;
        c.Add(new ArchiveListData { archiveListType = ArchiveListType.Text, strVS = name });
        return 1;
    }

    /// <summary>A message row (a scene row without id, description or path), its own parameter as the title.</summary>
    public static int UxDoozyGameListTextAdd_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ms_Instance is not { } c || !new StateDStructureValue(_pBase).get_string(nameof(UxDoozyGameListTextAdd_strF), out var text) || text is null)
            return 0;
        // translated first, then the variables of the event or the state it names ("{FetchReason}") filled in
        var shown = StateManager.translate(text) ?? text;
        c.Add(new ArchiveListData { strVS = StateManager.variable_make_string(_pBase, _pEvent, _pContext, shown) ?? shown, nSceneID = -1 });
        return 1;
    }

    /// <summary>The first shown row with the id takes the state's parameter 0 as its title.</summary>
    public static int UxDoozyGameListTextUpdate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ms_Instance is not { } c || !new StateDStructureValue(_pBase).get_int(nameof(UxDoozyGameListTextUpdate_nF), out var id))
            return 0;
        if (StateManager.param_variable_get_string(_pBase, _pEvent, _pContext, 0, _pContext) is not { } text)
            return 0;
        var row = c.Current.listArchiveListDatas.Find(d => d.nSceneID == id);
        if (row is not null)
        {
            row.strVS = text;
            c.Current.archiveEnhanced?.RefillShown();
        }
        return 1;
    }

    public static int UxDoozyShowLoading_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_Instance?.ShowLoading();
        return 1;
    }

    public static int UxDoozyGameListRefesh_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_Instance?.Refresh();
        return 1;
    }

    public static int UxDoozyGameListRemoveAll_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_Instance?.RemoveAll();
        return 1;
    }

    public static int UxDoozyOpenExpendList_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        ms_Instance?.OnDetailGrid();
        return 1;
    }

    public static int UxDoozyGameListThumbnailCheck_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ms_Instance?.ThumbnailCheck() == true ? 1 : 0;

    public static int UxDoozyGameListThumbnailUpdate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var r = Record(_pBase);
        return ms_Instance is { } c && c.ThumbnailLoad(Int(r, "GameListSceneID"), Text(r, "GameListFilepath")) ? 1 : 0;
    }

    /// <summary>
    /// The year folder of a path the archive gave ("2019-03-14/…"): its first 10 characters under the data folder;
    /// null when the text is shorter or those characters would name anything but one folder in it.
    /// </summary>
    private static string? YearFolder(nint _pBase, nint _pEvent, nint _pContext)
    {
        var text = StateManager.param_variable_get_string(_pBase, _pEvent, _pContext, 0, _pContext);
        if (text is null || text.Length < 10)
            return null;
        var name = text[..10];
        return name.IndexOfAny(['/', '\\', ':']) >= 0 || name.StartsWith('.') ? null : DataFile(name);
    }

    public static int PlxVariableSceneYearFolderExistNot_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        YearFolder(_pBase, _pEvent, _pContext) is { } folder && !Directory.Exists(folder) ? 1 : 0;

    public static int PlxVariableSceneYearFolderCreate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (YearFolder(_pBase, _pEvent, _pContext) is not { } folder)
            return 0;
        try
        {
            Directory.CreateDirectory(folder);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StateManager.message(1, e.Message);
            return 0;
        }
    }

    /// <summary>True when the archive's address is known: it goes into the global "ArchiveUrl" (ending in "/").</summary>
    public static int PlxVariableArchiveAddress_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ArchiveSession.Address is not { } address)
            return 0;
        return StateManager.variable_global_get()?.set_variable_string(AddressVariable, address.AbsoluteUri) == true ? 1 : 0;
    }

    public static int PlxVariableArchiveSignedIn_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) => ArchiveSession.SignedIn ? 1 : 0;

    /// <summary>
    /// The shown scene row of the event's "GameListSceneID": its path into the global "GameListFilepath", its folder
    /// and file name into "GameListFileDay" and "GameListFileName" (for the address), and the full file into
    /// "ArchiveScenePath". False when no shown row has the id or its path is not a year folder and a file.
    /// </summary>
    public static int PlxVariableScenePathGet_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ms_Instance is not { } c || !new StateDStructureValue(_pEvent).get_int("GameListSceneID", out var id))
            return 0;
        var row = c.Current.listArchiveListDatas.Find(d => d.nSceneID == id && d.nSceneID > 0);
        if (row?.strFilePath is not { } path || path.Split('/') is not [var day, var name] || day.Length == 0 || name.Length == 0
            || DataFile(path) is not { } full || StateManager.variable_global_get() is not { } g)
            return 0;
        g.set_variable_string("GameListFilepath", path);
        g.set_variable_string("GameListFileDay", day);
        g.set_variable_string("GameListFileName", name);
        g.set_variable_string("ArchiveScenePath", full);
        return 1;
    }
}

using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The archive screen: three tabs (latest, popular, mine), each with a main list and a detail list, the search field
/// and the back button. The state engine fetches and hands each record to the registered functions, which add rows
/// to the selected list; a refresh shows them. Taps on tabs, the search field and pulling past the end of the list
/// go back to the engine as events.
/// </summary>
public sealed partial class ArchiveListController : Component
{
    public const int TapCount = 3;
    public const float RestrictSeconds = 3;
    public const string LoadingTitle = "<color=#f8FF10> Loading </color>";

    /// <summary>The controller the registered functions and the layout's handlers reach; the last one created.</summary>
    public static ArchiveListController? ms_Instance;

    public int iSelectedTap = 1;
    public bool restrictRefresh;
    public int iTopCellView;
    public int iCountCells;
    public float enhancedScrollFactor;
    public Node? m_gobBack;
    public UiTextInput? m_InputFieldFind;
    public ArchiveListData? loadingData;

    /// <summary>Screen units per unit of the row heights (the rows were laid out for a phone's canvas).</summary>
    public float RowScale { get; set; } = 1;

    /// <summary>Per tab (index 0 is tab 1): entry 0 the main list, entry 1 the detail list.</summary>
    public readonly List<ArchiveTapList>[] m_aTapLists = [[], [], []];

    /// <summary>Which entry of the selected tab is shown: 0 main, 1 detail.</summary>
    public int m_nTapEntry;

    private double m_fRestrictEnd;
    private readonly UiImage?[] m_aTabImage = new UiImage?[TapCount];
    private static readonly Color ms_tabColor = new(0.176f, 0.290f, 0.361f), ms_tabSelectedColor = new(0.184f, 0.502f, 0.929f);

    /// <summary>The handlers the archive screen's layout names.</summary>
    public static UiHandlerRegistry HandlersAdd(UiHandlerRegistry _handlers) => _handlers
        .AddComponent<ArchiveListController>()
        .AddComponent<ArchiveListGridEntity>()
        .Add("TapSelect1", static () => ms_Instance?.TapSelect1())
        .Add("TapSelect2", static () => ms_Instance?.TapSelect2())
        .Add("TapSelect3", static () => ms_Instance?.TapSelect3())
        .Add("OnEventBackButton", static () => ms_Instance?.OnEventBackButton())
        .Add("OnFindButton", static () => ms_Instance?.OnFindButton())
        .Add<string>("OnFindButton_EditEnd", static text => ms_Instance?.OnFindButton_EditEnd(text))
        .Add<string>("DoozyToStateEvent", static name => ms_Instance?.DoozyToStateEvent(name));

    public const string LayoutFile = "Archive.layout";

    /// <summary>The screen's layout goes under "Canvas" before this element, so notes, tips and questions draw over it.</summary>
    public const string DrawsBelow = "NotificationMsg";

    public static void Reset() => ms_Instance = null;

    /// <summary>
    /// The archive screen, built from its layout the first time it is asked for (not at start-up: the app starts as
    /// fast without it); null, with an error line, when the layout does not load.
    /// </summary>
    public static ArchiveListController? ScreenMake(World _world)
    {
        if (ms_Instance is { } made)
            return made;
        if (_world.Find("Canvas") is not { } canvas || _world.FindComponent<UxTouch>() is not { } touch)
            return null;
        try
        {
            var screen = LayoutLoader.LoadFile(Path.Combine(_world.Platform.ContentPath, "assets", "layouts", LayoutFile), canvas,
                FirstScreen.Handlers(touch));
            if (canvas.FindChild(DrawsBelow) is { } above)
                screen.SetSiblingIndex(above.SiblingIndex);
        }
        catch (Exception e) when (e is LayoutException or IOException)
        {
            StateManager.message(0, "Archive: the archive screen did not load: " + e.Message);
        }
        return ms_Instance;
    }

    protected override void Awake()
    {
        ms_Instance = this;
        m_gobBack = Node.FindDeep("Back");
        m_InputFieldFind = Node.FindDeep("Find")?.GetComponent<UiTextInput>();
        var template = Node.FindDeep("RowTemplate");
        template?.SetActive(false);
        for (var t = 0; t < TapCount; t++)
            foreach (var name in (string[])[$"List{t + 1}", $"List{t + 1}Detail"])
            {
                var list = Node.FindDeep(name)?.GetComponent<RecyclingList>();
                if (list is not null)
                    list.Template = template;
                var tap = new ArchiveTapList(list, RowScale);
                if (list is not null)
                    list.DataSource = tap;
                // only the first list asks for more rows at its end (the watchdogs of the others do nothing)
                if (list is not null && t == 0 && m_aTapLists[0].Count == 0)
                    list.OnValueChanged += ScrollEndWatchDogList1;
                m_aTapLists[t].Add(tap);
            }
        for (var t = 0; t < TapCount; t++)
            m_aTabImage[t] = Node.FindDeep($"Tab{t + 1}")?.GetComponent<UiImage>();
        m_gobBack?.SetActive(false);
        iSelectedTap = 1;
        TabsShow();
        m_nTapEntry = 0;
        for (var t = 0; t < TapCount; t++)
            for (var e = 0; e < m_aTapLists[t].Count; e++)
                m_aTapLists[t][e].Show(t == 0 && e == 0);
    }

    protected override void OnDestroy()
    {
        if (ms_Instance == this)
            ms_Instance = null;
        // the rows' pictures go with the screen
        foreach (var tap in m_aTapLists)
            foreach (var list in tap)
            {
                list.listArchiveListDatas.Clear();
                list.listArchiveListReserved.Clear();
            }
    }

    protected override void Update()
    {
        if (restrictRefresh && World!.Time.TimeSinceStart >= m_fRestrictEnd)
            restrictRefresh = false;
    }

    /// <summary>The tab list rows go to now: the selected tab's main or detail list.</summary>
    public ArchiveTapList Current => m_aTapLists[iSelectedTap - 1][m_nTapEntry];

    // --- rows ------------------------------------------------------------------------------

    /// <summary>Appends a row to the selected list's received rows; a refresh shows it.</summary>
    public void Add(ArchiveListData _row) => Current.listArchiveListReserved.Add(_row);

    /// <summary>
    /// Shows the loading row at the end of the shown rows at once (a received row would only show with the refresh
    /// that removes it again) and remembers it for that refresh.
    /// </summary>
    public void ShowLoading()
    {
        loadingData = new ArchiveListData { strVS = LoadingTitle, nSceneID = -1 };
        Current.listArchiveListDatas.Add(loadingData);
        Current.archiveEnhanced?.Reload(keepPosition: true);
    }

    /// <summary>Shows the received rows and drops the loading row; the list starts at the top when it was empty.</summary>
    public void Refresh()
    {
        var list = Current;
        var n = list.listArchiveListDatas.Count;
        list.listArchiveListDatas.AddRange(list.listArchiveListReserved);
        list.listArchiveListReserved.Clear();
        if (loadingData is not null)
        {
            list.listArchiveListDatas.Remove(loadingData);
            loadingData = null;
        }
        if (list.archiveEnhanced is { } scroll)
        {
            scroll.DataSource = list;
            scroll.Reload(keepPosition: n != 0);
        }
    }

    public void RemoveAll()
    {
        var list = Current;
        list.listArchiveListDatas.Clear();
        list.archiveEnhanced?.Reload();
    }

    /// <summary>
    /// The next scene row without a thumbnail request: message and loading rows met before it are removed; it is
    /// marked and its thumbnail asked for, or, when there is none, the requests are finished. False with no rows.
    /// </summary>
    public bool ThumbnailCheck()
    {
        var rows = Current.listArchiveListDatas;
        if (rows.Count == 0)
            return false;
        var i = 0;
        var removed = false;
        while (i < rows.Count && !(rows[i] is { bTriedToLoadThumbnail: false, nSceneID: > 0 }))
        {
            if (rows[i].nSceneID < 0)
            {
                rows.RemoveAt(i);
                removed = true;
            }
            else
                i++;
        }
        if (removed)
            Current.archiveEnhanced?.Reload(keepPosition: true);
        if (i >= rows.Count)
        {
            StateManager.event_state_post("GameListThumbnailReqFinish");
            return true;
        }
        var row = rows[i];
        row.bTriedToLoadThumbnail = true;
        var thumbnail = ThumbnailPath(row.strFilePath);
        var evt = StateManager.event_state_make("GameListThumbnailRequest", "GameListSceneID", row.nSceneID);
        evt?.set_variable_string("GameListFilepath", thumbnail);
        // the folder and the name apart, for the file's address
        var slash = thumbnail.IndexOf('/');
        evt?.set_variable_string("GameListFileDay", slash > 0 ? thumbnail[..slash] : "");
        evt?.set_variable_string("GameListFileName", thumbnail[(slash + 1)..]);
        StateManager.event_post(evt);
        return true;
    }

    public static string ThumbnailPath(string _strScenePath) =>
        _strScenePath.Replace(Scene.SceneExtension, PlxArchive.FileStore.ThumbnailSuffix, StringComparison.Ordinal);

    /// <summary>
    /// Gives the first shown row with the id the picture of the file (under the data folder); false when there is no
    /// such row or the file does not decode as a picture.
    /// </summary>
    public bool ThumbnailLoad(int _nSceneID, string _strPath)
    {
        var list = Current;
        if (list.listArchiveListDatas.Find(r => r.nSceneID == _nSceneID) is not { } row || DataFile(_strPath) is not { } file
            || !File.Exists(file))
            return false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StateManager.message(0, $"thumbnail not read: {_strPath}: {e.Message}");
            return false;
        }
        if (Imaging.Decode(bytes) is not { } picture)
            return false;
        row.spScreenShot = picture;
        list.archiveEnhanced?.RefillShown();
        return true;
    }

    /// <summary>The full path of a file the archive named, or null when the name would lead out of the data folder.</summary>
    public static string? DataFile(string _strPath)
    {
        var data = World.Current?.Platform.DataPath ?? "";
        if (data.Length == 0 || _strPath.Length == 0 || Path.IsPathRooted(_strPath) || _strPath.Contains('\\'))
            return null;
        var root = Path.GetFullPath(data);
        var full = Path.GetFullPath(Path.Combine(root, _strPath));
        return full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    // --- tabs, lists, search, scrolling ---------------------------------------------------

    public void TapSelect1() => TapSelect(1);
    public void TapSelect2() => TapSelect(2);
    public void TapSelect3() => TapSelect(3);

    private void TapSelect(int _nTap)
    {
        Current.Show(false);
        iSelectedTap = _nTap;
        TabsShow();
        OnBackButton();
        StateManager.event_state_post("GameListTabSelect1", "GameListTabCurrent", _nTap);
    }

    /// <summary>The selected tab's button in the accent colour.</summary>
    private void TabsShow()
    {
        for (var t = 0; t < TapCount; t++)
            if (m_aTabImage[t] is { } image)
                image.Color = t + 1 == iSelectedTap ? ms_tabSelectedColor : ms_tabColor;
    }

    public void OnBackButton()
    {
        Current.Show(false);
        m_nTapEntry = 0;
        Current.Show(true);
        m_gobBack?.SetActive(false);
    }

    public void OnEventBackButton()
    {
        StateManager.event_state_post("GameListBack");
        OnBackButton();
    }

    public void OnDetailGrid()
    {
        StateManager.warning("OnDetailGrid ");
        Current.Show(false);
        m_nTapEntry = 1;
        Current.Show(true);
        m_gobBack?.SetActive(true);
    }

    public void OnFindButton()
    {
        Find(m_InputFieldFind?.Text ?? "");
        StateManager.event_state_post("GameListEPLSearch");
    }

    public void OnFindButton_EditEnd(string _strText)
    {
        Find(_strText);
        StateManager.event_state_post("GameListEPLSearchOK");
    }

    private static void Find(string _strText)
    {
        StateManager.warning($"OnFindButton {_strText}");
        StateManager.variable_global_get()?.set_variable_string("dbcolumn_search", _strText);
    }

    public void DoozyToStateEvent(string _strName) => StateManager.event_state_post(_strName);

    /// <summary>The first list pulled past its end asks for the next page.</summary>
    public void ScrollEndWatchDogList1(Vector2 _v2Pos)
    {
        if (_v2Pos.Y < 0)
            NextRequest();
    }

    /// <summary>Unless restricted: remembers where the list stands, restricts for 3 seconds and asks for more when rows are shown.</summary>
    public void NextRequest()
    {
        if (restrictRefresh)
            return;
        var list = Current;
        var scroll = list.archiveEnhanced;
        iTopCellView = scroll?.ShownRows.Count > 0 ? scroll.ShownRows.Min(r => r.Index) : 0;
        iCountCells = list.listArchiveListDatas.Count;
        enhancedScrollFactor = scroll?.NormalizedPosition.Y ?? 0;
        restrictRefresh = true;
        m_fRestrictEnd = World!.Time.TimeSinceStart + RestrictSeconds;
        if (list.listArchiveListDatas.Count > 0)
            StateManager.event_state_post("GameListNextReq");
    }
}

using System.Text.Json;
using System.Text.RegularExpressions;
using Host;

namespace PlxBoard;

/// <summary>
/// Finds the file of a linked scene in the archive: GET "/archive/scenes/N" off the main thread, then
/// "DeepLinkSceneFound" or "DeepLinkSceneMissing" through the engine's inbox. The definitions then download the file
/// into the data folder and open it.
/// </summary>
public static partial class DeepLinkScene
{
    public const string FoundEvent = "DeepLinkSceneFound";
    public const string MissingEvent = "DeepLinkSceneMissing";

    public const string NoArchive = "The archive is not available to open the link";
    public const string NoSuchScene = "The linked board is not in the archive";
    public const string Unreachable = "The archive cannot be reached";

    public const int MaxAnswerBytes = 64 << 10;
    private static readonly TimeSpan s_tsTimeout = TimeSpan.FromSeconds(15);

    // made at the first lookup: most runs follow no link, and a client costs a cold start much of its time
    private static readonly Lazy<HttpClient> s_http = new(static () => new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = s_tsTimeout,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    });

    private static readonly Lock ms_lock = new();

    /// <summary>The last lookup's answer: the scene, its file in the archive ("yyyy-MM-dd/NAME.scene") or why not.</summary>
    private static (int Scene, string? File, string? Why)? ms_found;

    /// <summary>The archive names its files like this; nothing else goes into a path.</summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}/[0-9A-Za-z_-]{1,64}\.scene$")]
    private static partial Regex ArchiveFile();

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("SnsDeepLinkSceneFind_nF", SnsDeepLinkSceneFind_nF);
        StateManager.ProcessReg("SnsDeepLinkSceneFile_nF", SnsDeepLinkSceneFile_nF);
        StateManager.ProcessReg("SnsDeepLinkSceneWhy_nF", SnsDeepLinkSceneWhy_nF);
    }

    public static void Reset()
    {
        lock (ms_lock)
            ms_found = null;
    }

    private static void Answer(int _nScene, string? _strFile, string? _strWhy)
    {
        lock (ms_lock)
            ms_found = (_nScene, _strFile, _strWhy);
        StateManager.event_state_post_threadsafe(_strFile is null ? MissingEvent : FoundEvent, SNSBoard.DeepLinkColumn, _nScene);
    }

    /// <summary>The file of the scene's row, checked to be a name the archive makes; null with why not.</summary>
    public static string? RowFile(byte[] _aBody, out string? _strWhy)
    {
        _strWhy = NoSuchScene;
        try
        {
            using var doc = JsonDocument.Parse(_aBody);
            if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                doc.RootElement.TryGetProperty("GameListFilepath", out var p) && p.ValueKind == JsonValueKind.String &&
                p.GetString() is { } file && ArchiveFile().IsMatch(file))
            {
                _strWhy = null;
                return file;
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    private static async Task Find(Uri _address, int _nScene)
    {
        var url = new Uri(_address.ToString().TrimEnd('/') + "/archive/scenes/" + _nScene.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var answer = await s_http.Value.GetAsync(url);
            if (!answer.IsSuccessStatusCode)
            {
                Answer(_nScene, null, NoSuchScene);
                return;
            }
            var file = RowFile(await answer.Content.ReadAsByteArrayAsync(), out var why);
            Answer(_nScene, file, why);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            Answer(_nScene, null, Unreachable);
        }
    }

    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(15);

    /// <summary>Starts looking up the scene whose number the named global holds; no archive ends in "DeepLinkSceneMissing" too.</summary>
    public static int SnsDeepLinkSceneFind_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(SnsDeepLinkSceneFind_nF), out var hash)
            || StateManager.variable_global_get() is not { } globals || !globals.get_int(hash, out var scene) || scene <= 0)
            return 0;
        if (ArchiveSession.Address is null && ArchiveSession.Starting is null)
        {
            Answer(scene, null, NoArchive);
            return 0;
        }
        StateManager.message(1, $"deeplink: looking up scene {scene}");
        // a link given at start-up may come before the app's own archive answers
        Task.Run(async () =>
        {
            if (await ArchiveSession.AddressAsync(StartWait) is { } address)
                await Find(address, scene);
            else
                Answer(scene, null, NoArchive);
        });
        return 1;
    }

    /// <summary>
    /// The found file into the globals: "DeepLinkFileUrl" (where to download it), "DeepLinkFile" (where in the data
    /// folder) and "DeepLinkPath" (its full path, to open). 0 when the event's scene is not the one found.
    /// </summary>
    public static int SnsDeepLinkSceneFile_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var found = Taken(_pEvent);
        if (found is not { File: { } file } || ArchiveSession.Address is not { } address || StateManager.variable_global_get() is not { } globals)
            return 0;
        globals.set_variable_string("DeepLinkFileUrl", address.ToString().TrimEnd('/') + "/files/" + file);
        globals.set_variable_string("DeepLinkFile", file);
        globals.set_variable_string("DeepLinkPath", Path.Combine(World.Current.Platform.DataPath, file));
        return 1;
    }

    /// <summary>Says why the linked scene could not be found, in a note.</summary>
    public static int SnsDeepLinkSceneWhy_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (Taken(_pEvent) is not { Why: { } why })
            return 0;
        StateManager.message(1, "deeplink: " + why);
        StateManager.event_state_post("UxNotify", "Text", StateManager.translate(why) ?? why);
        return 1;
    }

    /// <summary>The answer the event announces (same scene), taken out of the slot.</summary>
    private static (int Scene, string? File, string? Why)? Taken(nint _pEvent)
    {
        if (_pEvent == 0 || !new StateDStructureValue(_pEvent).get_int(SNSBoard.DeepLinkColumn, out var scene))
            return null;
        lock (ms_lock)
        {
            if (ms_found is not { } f || f.Scene != scene)
                return null;
            ms_found = null;
            return f;
        }
    }
}

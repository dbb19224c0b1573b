using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using BaseLibrary;
using Host;

namespace PlxBoard;

/// <summary>
/// The ids of the advertising service, from "services.json" in the data folder ("adAppId", "bannerAdUnitId",
/// "testDevices"); the house defaults when the file or a key is missing.
/// </summary>
public sealed record AdSettings(string strAppId, string strBannerAdUnitId, IReadOnlyList<string> astrTestDevices)
{
    public const string FileName = "services.json";

    public static readonly AdSettings Default = new("plxboard-house", "house-bottom", []);

    public static AdSettings Load(string _strDataPath)
    {
        var path = Path.Combine(_strDataPath, FileName);
        try
        {
            if (!File.Exists(path))
                return Default;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            string Text(string key, string fallback) =>
                root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;
            var devices = root.TryGetProperty("testDevices", out var d) && d.ValueKind == JsonValueKind.Array
                ? d.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToArray()
                : [];
            return new AdSettings(Text("adAppId", Default.strAppId), Text("bannerAdUnitId", Default.strBannerAdUnitId), devices);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            StateManager.message(0, $"Services: {FileName} is not readable ({e.Message}); the defaults are used");
            return Default;
        }
    }
}

/// <summary>
/// Connects the state engine to the banner, the sign-in and the push messages. Its registered functions are
/// static and reach the banner and the component through static fields. What the services report from their own
/// threads reaches the engine through its thread-safe queue; their log lines are written on the next frame.
/// </summary>
public sealed class AdManager : Component
{
    public const int BannerWidth = 320, BannerHeight = 50;

    private const string EventFacebookInitSuccess = "SnsFacebookInitSuccess";
    private const string EventFacebookInitFail = "SnsFacebookInitFail";
    private const string EventFacebookLoginFailDenied = "SnsFacebookLoginFailDenied";
    private const string EventFacebookLoginSuccess = "SnsFacebookLoginSuccess";
    private const string EventFirebaseInitSuccess = "SnsFirebaseInitSuccess";
    private const string EventFirebaseInitFail = "SnsFirebaseInitFail";
    private const string EventDeviceTokenSet = "ClientDeviceTokenSet";
    private const string EventNotifierAuto = "UxNotifierAuto";

    /// <summary>The banner, made on first demand; null until then.</summary>
    public static IBannerView? banner;

    public static AdManager? sm_admanager;

    public static bool bFacebookReady;

    /// <summary>How the component makes its services: the desktop's, unless a test gives its own.</summary>
    public static Func<World, ISignInService> ms_fnSignIn = DefaultSignIn;
    public static Func<World, IPushService> ms_fnPush = DefaultPush;
    public static Func<World, IBannerService> ms_fnBanners = DefaultBanners;

    public static AdSettings ms_settings = AdSettings.Default;

    private static readonly ConcurrentQueue<(int Filter, string Text)> ms_logs = new();
    private static int ms_nMainThread;

    public ISignInService m_signIn = null!;
    public IPushService m_push = null!;
    public IBannerService m_banners = null!;
    private bool m_bReleased;
    private bool m_bStarted;

    private static ISignInService DefaultSignIn(World _world) => new SignInArchive(_world.Platform);
    private static IPushService DefaultPush(World _world) => new PushArchive();
    private static IBannerService DefaultBanners(World _world) => new BannerArchive(_world);

    /// <summary>Restores the class-level state; the service factories stay as they are set (see <see cref="UseDesktopServices"/>).</summary>
    public static void Reset()
    {
        // a run that ended without quitting leaves no connection or thread behind
        sm_admanager?.Release();
        ms_nMainThread = 0;
        banner = null;
        sm_admanager = null;
        bFacebookReady = false;
        ms_settings = AdSettings.Default;
        ms_logs.Clear();
    }

    public static void UseDesktopServices()
    {
        ms_fnSignIn = DefaultSignIn;
        ms_fnPush = DefaultPush;
        ms_fnBanners = DefaultBanners;
    }

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("AdmobBannerSet_nF", AdmobBannerSet_nF);
        StateManager.ProcessReg("AdmobBannerGoUp_nF", AdmobBannerGoUp_nF);
        StateManager.ProcessReg("AdmobInterstitialReady_nF", AdmobInterstitialReady_nF);
        StateManager.ProcessReg("AdmobInterstitialShow_nF", AdmobInterstitialShow_nF);
        StateManager.ProcessReg("AdmobInterstitialIsReady_nIf", AdmobInterstitialIsReady_nIf);
        StateManager.ProcessReg("AdmobBannerHeightGet_nF", AdmobBannerHeightGet_nF);
        StateManager.ProcessReg("SnsFacebookInit_nF", SnsFacebookInit_nF);
        StateManager.ProcessReg("SnsFirebaseInit_nF", SnsFirebaseInit_nF);
        StateManager.ProcessReg("SnsFacebookLogin_nF", SnsFacebookLogin_nF);
        StateManager.ProcessReg("SnsFirebaseFacebookConnect_nF", SnsFirebaseFacebookConnect_nF);
        StateManager.ProcessReg("SnsFirebaseLogout_nF", SnsFirebaseLogout_nF);
        StateManager.ProcessReg("SnsSignedIn_nIf", SnsSignedIn_nIf);
    }

    protected override void Awake()
    {
        sm_admanager = this;
        ms_nMainThread = Environment.CurrentManagedThreadId;
        ms_settings = AdSettings.Load(World!.Platform.DataPath);
        PlatformLog("AWAKEEEEEEEEEEEEE");
    }

    /// <summary>
    /// The services, brought up after the first frame (their connections and libraries would hold up the start) or at
    /// the first call that needs them, whichever comes first.
    /// </summary>
    private AdManager Services()
    {
        if (m_bStarted || m_bReleased)
            return this;
        m_bStarted = true;
        m_signIn = ms_fnSignIn(World!);
        m_push = ms_fnPush(World!);
        m_banners = ms_fnBanners(World!);
        m_banners.Initialize(ms_settings.strAppId);

        m_push.CheckDependencies(status =>
        {
            var evt = status == 0 ? EventFirebaseInitSuccess : EventFirebaseInitFail;
            if (status == 0)
                m_push.Start(OnTokenReceived, OnMessageReceived);
            StateManager.event_state_post_threadsafe(evt);
            Log(1, evt);
        });
        if (m_signIn.Initialized)
        {
            StateManager.event_state_post_threadsafe(EventFacebookInitSuccess);
            Log(1, "SnsFacebookInitSuccess");
        }
        else
            m_signIn.Init(ok =>
            {
                StateManager.event_state_post_threadsafe(ok ? EventFacebookInitSuccess : EventFacebookInitFail);
                Log(1, ok ? "SnsFacebookInitSuccess in callback" : "SnsFacebookInitFil in callback");
            });
        return this;
    }

    protected override void Start()
    {
        var id = ms_settings.strAppId;
        PlatformLog("AppID " + id);
        PlatformLog(string.Format(CultureInfo.InvariantCulture, "Ozm:Start - {0}", id));
    }

    protected override void Update()
    {
        if (!m_bStarted && World!.Time.FrameCount > 1)
            Services();
        while (ms_logs.TryDequeue(out var line))
            StateManager.message(line.Filter, line.Text);
    }

    protected override void OnApplicationQuit() => Release();

    protected override void OnDestroy() => Release();

    /// <summary>Ends the services: their connections, listeners and timers; once.</summary>
    private void Release()
    {
        if (m_bReleased)
            return;
        m_bReleased = true;
        if (m_bStarted)
        {
            m_signIn.Dispose();
            m_push.Dispose();
            m_banners.Dispose();
        }
        if (sm_admanager == this)
        {
            sm_admanager = null;
            banner = null;
        }
    }

    private void OnLogin(SignInLogin _login)
    {
        if (!_login.bLoggedIn)
        {
            StateManager.event_state_post_threadsafe(EventFacebookLoginFailDenied);
            Log(EngineConsole.FilterTrace, "User cancelled login");
            Log(1, "User cancelled login");
            return;
        }
        foreach (var permission in _login.astrGranted)
            Log(EngineConsole.FilterTrace, "Permission: " + permission);
        m_signIn.Profile(OnProfile);
    }

    private static void OnProfile(SignInProfile? _profile, string? _strError)
    {
        if (_profile is null)
        {
            Log(1, _strError ?? "the profile request failed");
            return;
        }
        Log(EngineConsole.FilterTrace, $"id: {_profile.strId} name: {_profile.strName} email: {_profile.strEmail}");
        StateManager.event_state_post_threadsafe(EventFacebookLoginSuccess, ("SnsUserEmail_strV", _profile.strEmail), ("SnsUserID_strV", "FA_" + _profile.strId),
            ("SnsUserName_strV", _profile.strName));
    }

    /// <summary>The token is the installation's credential with the archive: it is posted, never logged.</summary>
    private static void OnTokenReceived(string _strToken)
    {
        Log(EngineConsole.FilterTrace, "Received Registration Token");
        Log(1, "OnTokenReceived");
        StateManager.event_state_post_threadsafe(EventDeviceTokenSet, ("dbcolumn_tokenid", _strToken));
    }

    private static void OnMessageReceived(PushMessage _message)
    {
        var data = string.Join(", ", _message.data.Select(kv => kv.Key + "=" + kv.Value));
        Log(1, "Received:" + _message.strBody + " " + "{" + data + "}");
        StateManager.event_state_post_threadsafe(EventNotifierAuto, ("UxNotifyTitle", _message.strTitle + ": " + _message.strBody));
    }

    /// <summary>
    /// The developer lines of the platform log: in the log file, on the console only when verbose, so a normal run
    /// prints nothing.
    /// </summary>
    private static void PlatformLog(string _strText) => Log(EngineConsole.FilterTrace, _strText);

    /// <summary>A log line from any thread: at once on the main thread, else on the next frame.</summary>
    private static void Log(int _nFilter, string _strText)
    {
        if (Environment.CurrentManagedThreadId == ms_nMainThread)
            StateManager.message(_nFilter, _strText);
        else
            ms_logs.Enqueue((_nFilter, _strText));
    }

    private static bool Param(nint _pBase, string _strName, out int _n) => new StateDStructureValue(_pBase).get_int(_strName, out _n);

    /// <summary>1: the bottom bar and the banner with a new request; other: the banner and the bottom bar hidden.</summary>
    public static int AdmobBannerSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!Param(_pBase, nameof(AdmobBannerSet_nF), out var n))
            return 0;
        if (n == 1)
        {
            // without the archive there is nothing to show
            if (sm_admanager is not { } ads || ArchiveSession.Address is null)
            {
                StateManager.message(1, "banner==null");
                return 1;
            }
            NewUIController.instance?.ShowBottom();
            if (banner is null)
            {
                StateManager.message(1, "banner==create");
                banner = ads.Services().m_banners.CreateBanner(ms_settings.strBannerAdUnitId, BannerWidth, BannerHeight);
            }
            banner.LoadAd(new BannerRequest(ms_settings.astrTestDevices));
            return 1;
        }
        if (banner is not null)
        {
            banner.Hide();
            NewUIController.instance?.HideBottom();
            StateManager.message(1, "banner==hide");
        }
        else
            StateManager.message(1, "banner==null");
        return 1;
    }

    public static int AdmobBannerHeightGet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!Param(_pBase, nameof(AdmobBannerHeightGet_nF), out _))
            return 0;
        var width = sm_admanager?.World?.Screen.Width ?? 0;
        var height = sm_admanager?.Services().m_banners.AdaptiveHeight(width) ?? BannerHeight;
        StateManager.message(1, "Height:" + height.ToString(CultureInfo.InvariantCulture));
        return 1;
    }

    /// <summary>Starts the sign-in with the read permissions; the outcome is posted when it comes.</summary>
    public static int SnsFacebookLogin_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!Param(_pBase, nameof(SnsFacebookLogin_nF), out _))
            return 0;
        if (sm_admanager is { } ads)
            ads.Services().m_signIn.LogIn(["public_profile", "email"], ads.OnLogin);
        return 1;
    }

    /// <summary>Signs out: the kept token is forgotten and the archive session ends.</summary>
    public static int SnsFirebaseLogout_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!Param(_pBase, nameof(SnsFirebaseLogout_nF), out _))
            return 0;
        sm_admanager?.Services().m_signIn.LogOut();
        return 1;
    }

    /// <summary>True while the archive knows the user: signed in now or with a kept token from an earlier run.</summary>
    public static int SnsSignedIn_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) => ArchiveSession.SignedIn ? 1 : 0;

    public static int AdmobBannerGoUp_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        Param(_pBase, nameof(AdmobBannerGoUp_nF), out _) ? 1 : 0;

    public static int SnsFacebookInit_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        Param(_pBase, nameof(SnsFacebookInit_nF), out _) ? 1 : 0;

    public static int SnsFirebaseInit_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        Param(_pBase, nameof(SnsFirebaseInit_nF), out _) ? 1 : 0;

    public static int SnsFirebaseFacebookConnect_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        Param(_pBase, nameof(SnsFirebaseFacebookConnect_nF), out _) ? 1 : 0;

    public static int AdmobInterstitialReady_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 1;

    public static int AdmobInterstitialShow_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 1;

    public static int AdmobInterstitialIsReady_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 0;
}

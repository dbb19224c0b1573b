using BaseLibrary;
using Host;

namespace PlxBoard;

// Start-up, first frame, frame, pause and resume, and quit.
public sealed unsafe partial class StateManager
{
    /// <summary>Whether the console shows every log line, the engine's traces among them (--verbose).</summary>
    public static bool ms_bVerbose;

    /// <summary>The screen orientation last seen.</summary>
    public static ScreenOrientation ms_screenOrt = ScreenOrientation.Portrait;

    /// <summary>
    /// The orientation the camera is to use (portrait or landscape-left), set on every rotation. The camera reads
    /// it when it is created and, once it sets <see cref="ms_fnCameraOrientationSet"/>, is told of each change.
    /// </summary>
    public static ScreenOrientation ms_cameraOrt = ScreenOrientation.Portrait;

    public static Action<ScreenOrientation>? ms_fnCameraOrientationSet;

    /// <summary>Whether the state files are deployed into the data folder first (the Android start-up).</summary>
    public static Func<IPlatform, bool> ms_fnDeployPlatform = DefaultDeployPlatform;

    /// <summary>Bytes of a packaged state file, or null when the package lacks it; null reads the shipped folder.</summary>
    public static Func<string, byte[]?>? ms_fnPackagedFile;

    /// <summary>What happens when the definitions do not load: by default the message goes to standard error and the app exits.</summary>
    public static Action<string> ms_fnFatal = DefaultFatal;

    /// <summary>The load error that stopped start-up, or null.</summary>
    public static string? ms_strLoadError;

    /// <summary>Frames still to skip before the engine is first updated.</summary>
    public int __delay_state_machine = 15;

    private IPlatform _platform = null!;

    /// <summary>Runs before the input, board and camera components.</summary>
    public override int ExecutionOrder => -1000;

    private static readonly (string Title, string Value)[] s_hiddenLogs =
    [
        ("SMain", "MouseEventControl"), ("SAction", "PlayModeStop2D"), ("SMain", "SceneDisplayControl"),
        ("EVal", "-912894067"), ("EValue", "-912894067"), ("SActive", "PlayModeStop2D"), ("SEvent", "-1347460426"),
    ];

    /// <summary>Restores the class-level state; closes a manager left open.</summary>
    public static void Reset()
    {
        if (m_pStateManager != 0)
            EntryPoints.manager_close(m_pStateManager);
        m_pStateManager = 0;
        s_global = null;
        ms_bDebugMode = BuildDebugMode;
        ms_bVerbose = false;
        ms_screenOrt = ScreenOrientation.Portrait;
        ms_cameraOrt = ScreenOrientation.Portrait;
        ms_fnCameraOrientationSet = null;
        ms_fnDeployPlatform = DefaultDeployPlatform;
        ms_fnPackagedFile = null;
        ms_fnFatal = DefaultFatal;
        ms_strLoadError = null;
    }

    private static bool DefaultDeployPlatform(IPlatform p) => p.OperatingSystemFamily == "Android";

    private static void DefaultFatal(string msg)
    {
        Console.Error.WriteLine(msg);
        Environment.Exit(3);
    }

    protected override void Awake()
    {
        _platform = World!.Platform;
        var dataPath = _platform.DataPath;
        var rootPath = _platform.ContentPath;
        if (ms_fnDeployPlatform(_platform))
        {
            var content = _platform.ContentPath;
            StateDeploy.Deploy(dataPath,
                ms_fnPackagedFile ?? (name => ReadShipped(content, name)),
                static (filter, text) => message(filter, text));
            rootPath = dataPath;
        }

        ProcessReg("DebugOutput", DebugOutput);

        Init("PlxBoard", rootPath, dataPath, ConsoleAddress(rootPath), Language(_platform));
        EntryPoints.consol_verbose(ms_bVerbose ? 1 : 0);

        Span<byte> b = stackalloc byte[EngineText.StackBytes * 2];
        fixed (byte* p = EngineText.Encode(rootPath, b))
            m_pStateManager = EntryPoints.manager_create(p);
        s_global = null;

        StateFuncRegist();
        Scene.StateFuncRegist();
        UxCamera.StateFuncRegist();
        UxCosmos.StateFuncRegist();
        // The other subsystems register here, in this order, as they are added: AdManager, ArchiveListController.
        UxTouch.StateFuncRegist();
        SNSBoard.StateFuncRegist();
        AdManager.StateFuncRegist();
        ArchiveListController.StateFuncRegist();

        var evt = event_state_make("ClientMobile");
        evt?.set_variable_string("FileWritablePath", dataPath);
        event_post(evt);

        var error = EngineText.Copy(EntryPoints.manager_error(m_pStateManager));
        if (error is not null)
        {
            // the engine has logged it already
            ms_strLoadError = error;
            EntryPoints.manager_close(m_pStateManager);
            m_pStateManager = 0;
            ms_fnFatal(error);
        }
    }

    private static byte[]? ReadShipped(string content, string name)
    {
        var path = Path.Combine(content, StateFiles.Folder, name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private static void Init(string app, string root, string data, string console, int language)
    {
        Span<byte> a = stackalloc byte[EngineText.StackBytes];
        Span<byte> r = stackalloc byte[EngineText.StackBytes * 2];
        Span<byte> d = stackalloc byte[EngineText.StackBytes * 2];
        Span<byte> c = stackalloc byte[EngineText.StackBytes];
        fixed (byte* pa = EngineText.Encode(app, a))
        fixed (byte* pr = EngineText.Encode(root, r))
        fixed (byte* pd = EngineText.Encode(data, d))
        fixed (byte* pc = EngineText.Encode(console, c))
            EntryPoints.vscript_init(pa, pr, pd, pc, language);
    }

    /// <summary>"forrelease" in a release build; in debug mode the debug console's address from the settings.</summary>
    internal static string ConsoleAddress(string _strRootPath) =>
        ms_bDebugMode ? DebugSettings.ConsoleAddress(_strRootPath) : "forrelease";

    /// <summary>The language code given to the engine: Korean (82) in debug mode, else the system's.</summary>
    internal static int Language(IPlatform _platform) => ms_bDebugMode ? 82 : LanguageCode(_platform.SystemLanguage);

    /// <summary>
    /// The telephone country code that stands for the system language, given as a culture name ("de-AT",
    /// "zh-Hant-TW"); 1 for any other. Chinese goes by its script or region: Traditional (Hant, TW, HK, MO) is
    /// 886, Simplified (Hans, CN, SG) is 1 like English, and Chinese with neither is 86.
    /// </summary>
    public static int LanguageCode(string? _strSystemLanguage)
    {
        var astrTags = (_strSystemLanguage ?? "").ToLowerInvariant().Split('-', '_');
        return astrTags[0] switch
        {
            "ar" => 20,
            "zh" => ChineseCode(astrTags),
            "de" => 49,
            "ja" => 81,
            "ko" => 82,
            "pt" => 351,
            "es" => 34,
            _ => 1,
        };
    }

    private static int ChineseCode(string[] _astrTags)
    {
        foreach (var tag in _astrTags.AsSpan(1))
        {
            if (tag is "hant" or "tw" or "hk" or "mo")
                return 886;
            if (tag is "hans" or "cn" or "sg")
                return 1;
        }
        return 86;
    }

    protected override void Start()
    {
        if (World is { } w)
            w.Screen.FullScreen = false;
        var os = _platform.OperatingSystemFamily;
        if (os is "Android" or "IPhonePlayer")
            event_state_post("PlatformMobile");
        if (!ms_bDebugMode && !ms_bVerbose)
            hide_log("all", "all");
        foreach (var (title, value) in s_hiddenLogs)
            hide_log(title, value);
        event_state_post("UxOriantationChangePortrait");
    }

    protected override void Update()
    {
        if (m_pStateManager == 0)
            return;
        if (__delay_state_machine > 0)
            __delay_state_machine--;
        else
        {
            EntryPoints.manager_time_set(m_pStateManager, World!.Time.TimeSinceStart);
            EntryPoints.manager_update(m_pStateManager);
        }
        OrientationCheck(World!.Screen.Orientation);
    }

    /// <summary>Turns a change of the screen orientation into an event and the camera's orientation.</summary>
    internal static void OrientationCheck(ScreenOrientation _ort)
    {
        if (_ort == ms_screenOrt)
            return;
        ms_screenOrt = _ort;
        if (_ort is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown)
        {
            event_state_post("UxOriantationChangePortrait");
            ms_cameraOrt = ScreenOrientation.Portrait;
        }
        else
        {
            event_state_post("UxOriantationChangeLandscape");
            ms_cameraOrt = ScreenOrientation.LandscapeLeft;
        }
        ms_fnCameraOrientationSet?.Invoke(ms_cameraOrt);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            event_state_post("UxApplicationPause");
            return;
        }
        if (m_pStateManager != 0)
            EntryPoints.manager_weakup(m_pStateManager);
        event_state_post("UxApplicationResume");
    }

    protected override void OnApplicationQuit() => Quit();

    protected override void OnDestroy() => Quit();

    private static void Quit()
    {
        if (m_pStateManager == 0)
            return;
        event_state_process("UxApplicationTerminate");
        EntryPoints.manager_close(m_pStateManager);
        m_pStateManager = 0;
        s_global = null;
    }
}

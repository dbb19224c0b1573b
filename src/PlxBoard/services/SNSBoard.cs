using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Host;

namespace PlxBoard;

/// <summary>
/// Screenshots of the board and sharing them or a text. A requested screenshot is read back from the frame drawn
/// after the request, scaled to 512 pixels wide and written as a JPEG into the share folder of the data folder.
/// On the desktop a share puts its text on the clipboard, and a screenshot share shows the file in the file manager.
/// Links that open a published scene arrive from the command line and from later launches (handed over through
/// <see cref="DeepLinkHandover"/>) and become "UxApplicationDeepLink" on the main thread.
/// </summary>
public sealed class SNSBoard : Component
{
    public const int ScreenshotWidth = 512;

    /// <summary>Screenshot request: the file name to write from the next drawn frame; "" for none.</summary>
    public static string ms_strFile = "";

    /// <summary>File name of the last screenshot taken.</summary>
    public static string ms_strFilenameScreen = "";

    /// <summary>Pending share text: the screenshot is shared with it after the next drawn frame.</summary>
    public static string ms_message = "";

    public static string m_strFolderShare = "sharefile";

    public const string DeepLinkColumn = "DeepLinkParam_int1";

    /// <summary>Links handed over by other launches, waiting for the main thread.</summary>
    private static readonly ConcurrentQueue<string> ms_stlVLinks = new();

    /// <summary>The moment a link asked for, applied once its scene is open; null for none.</summary>
    public static DeepLinkMoment? ms_momentPending;

    /// <summary>The archive scene the open board was published as or opened from (0 none), and the board's file then.</summary>
    public static int ms_nPublishedScene;
    public static string? ms_strPublishedPath;

    private static DeepLinkHandover? ms_handover;

    /// <summary>After every other late update, so requests of this frame are read back from this frame.</summary>
    public override int ExecutionOrder => 1000;

    public static void Reset()
    {
        ms_strFile = "";
        ms_strFilenameScreen = "";
        ms_message = "";
        m_strFolderShare = "sharefile";
        ms_stlVLinks.Clear();
        ms_momentPending = null;
        ms_nPublishedScene = 0;
        ms_strPublishedPath = null;
        HandoverStop();
    }

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("SnsFaceBookScreenshotShare_strF", SnsFaceBookScreenshotShare_strF);
        StateManager.ProcessReg("SnsFaceBookURLShare_strF", SnsFaceBookURLShare_strF);
        StateManager.ProcessReg("SnsScreenShotMake_strF", SnsScreenShotMake_strF);
        StateManager.ProcessReg("SnsMomentLinkCopy_nF", SnsMomentLinkCopy_nF);
        StateManager.ProcessReg("SnsBoardPublished_nIf", SnsBoardPublished_nIf);
        StateManager.ProcessReg("SnsDeepLinkMomentApply_nF", SnsDeepLinkMomentApply_nF);
        DeepLinkScene.StateFuncRegist();
        PublishController.StateFuncRegist();
    }

    /// <summary>Asks for a screenshot under the name; a later request in the same frame replaces it.</summary>
    public static int SnsScreenShotMake_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_string(nameof(SnsScreenShotMake_strF), out var name))
            return 0;
        // the name comes from the definitions and becomes part of a path: a plain file name only
        if (!IsShareFileName(name))
        {
            StateManager.message(0, $"Screenshot: '{TextEscape.Shown(name ?? "")}' is not a file name; nothing is taken");
            return 0;
        }
        ms_strFile = name;
        return 1;
    }

    /// <summary>Expands the text, puts it on the clipboard and shares the screenshot with it after the next frame.</summary>
    public static int SnsFaceBookScreenshotShare_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ShareText(_pBase, _pEvent, _pContext, nameof(SnsFaceBookScreenshotShare_strF)) is not { } text)
            return 0;
        StateManager.message(1, "it's normal");
        ms_message = text;
        return 1;
    }

    /// <summary>Expands the text and shares it: puts it on the clipboard.</summary>
    public static int SnsFaceBookURLShare_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ShareText(_pBase, _pEvent, _pContext, nameof(SnsFaceBookURLShare_strF)) is not { } text)
            return 0;
        // the desktop has no share sheet: the clipboard is the share
        return 1;
    }

    /// <summary>The expanded format of the function's parameter, copied to the clipboard; null without the parameter.</summary>
    private static string? ShareText(nint _pBase, nint _pEvent, nint _pContext, string _strName)
    {
        if (!new StateDStructureValue(_pBase).get_string(_strName, out var format))
            return null;
        // the formatting takes the context in the event's place and the event in the context's
        var text = StateManager.variable_make_string(_pBase, _pContext, _pEvent, format) ?? "";
        World.Current.Platform.Clipboard = text;
        return text;
    }

    /// <summary>Shares the last screenshot: on the desktop its file is shown in the file manager (the text is on the clipboard).</summary>
    public static void ShareImage()
    {
        StateManager.message(1, "Screenshot send start: 1");
        var path = SharePath(World.Current.Platform.DataPath);
        StateManager.message(1, "Screenshot send start: 2");
        StateManager.message(1, "Screenshot send start: 3");
        if (!World.Current.Platform.RevealFile(path))
            StateManager.message(0, $"Screenshot: '{TextEscape.Shown(path)}' could not be shown");
        StateManager.message(1, "Screenshot send start: 4");
    }

    /// <summary>Where the last screenshot is written: data folder, share folder, file name.</summary>
    public static string SharePath(string _strDataPath) =>
        _strDataPath + "/" + m_strFolderShare + "/" + ms_strFilenameScreen;

    /// <summary>A name that stays inside the share folder: one path part, no folder names, no control characters.</summary>
    public static bool IsShareFileName([NotNullWhen(true)] string? _strName)
    {
        if (string.IsNullOrWhiteSpace(_strName) || _strName is "." or ".." || _strName.Length > 255)
            return false;
        foreach (var ch in _strName)
            if (char.IsControl(ch) || ch is '/' or '\\' or ':' || Array.IndexOf(Path.GetInvalidFileNameChars(), ch) >= 0)
                return false;
        return true;
    }

    /// <summary>Size of the screenshot of a screen: 512 wide, the height in proportion, cut to whole pixels.</summary>
    public static (int Width, int Height) ScreenshotSize(int _nScreenWidth, int _nScreenHeight) =>
        (ScreenshotWidth, Math.Max(1, (int)((float)ScreenshotWidth / _nScreenWidth * _nScreenHeight)));

    /// <summary>Scales the screen picture to the screenshot size and writes it as a JPEG; false when it cannot be written.</summary>
    public static bool ScreenshotWrite(Image _screen, string _strPath)
    {
        var (w, h) = ScreenshotSize(_screen.Width, _screen.Height);
        return Imaging.SaveJpeg(Imaging.Rescale(_screen, w, h), _strPath);
    }

    protected override void Awake()
    {
        var folder = Path.Combine(World!.Platform.DataPath, m_strFolderShare);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StateManager.message(1, e.Message);
        }
    }

    /// <summary>Listens for the links of later launches; after the first frame, which the socket would hold up.</summary>
    private void HandoverStart()
    {
        m_bListening = true;
        ms_handover?.Dispose();
        ms_handover = DeepLinkHandover.Listen(World!.Platform.DataPath, LinkReceive, out var why);
        if (ms_handover is null)
            StateManager.message(1, $"deeplink: links of later launches do not come here: {why}");
    }

    private bool m_bListening;

    protected override void OnApplicationQuit() => HandoverStop();

    protected override void OnDestroy() => HandoverStop();

    private static void HandoverStop()
    {
        ms_handover?.Dispose();
        ms_handover = null;
    }

    protected override void Update()
    {
        if (!m_bListening && World!.Time.FrameCount > 1)
            HandoverStart();
        while (ms_stlVLinks.TryDequeue(out var link))
            LinkActivated(link);
    }

    /// <summary>From any thread: a link for the main thread's next frame.</summary>
    public static void LinkReceive(string _strLink) => ms_stlVLinks.Enqueue(_strLink);

    /// <summary>
    /// A link arrived: logged, its scene number posted with "UxApplicationDeepLink" (0 when the link names none) and
    /// its moment kept for when the scene is open. A text that is no link of the app is refused with a log line.
    /// </summary>
    public static void LinkActivated(string _strLink)
    {
        if (DeepLinkUri.Parse(_strLink, out var why) is not { } link)
        {
            StateManager.warning($"deeplink refused: {why}: '{TextEscape.Shown(_strLink, 120)}'");
            return;
        }
        StateManager.message(1, "deeplink: " + _strLink);
        ms_momentPending = link.HasMoment ? link : null;
        StateManager.event_state_post("UxApplicationDeepLink", DeepLinkColumn, link.Scene);
    }

    /// <summary>The board is now archive scene <paramref name="_nScene"/>: its link for the share texts and the moment links.</summary>
    public static string Published(int _nScene)
    {
        ms_nPublishedScene = _nScene;
        ms_strPublishedPath = BoardDocument.ms_strPath;
        var link = DeepLinkUri.Make(new DeepLinkMoment(_nScene, null, null, null));
        var globals = StateManager.variable_global_get();
        globals?.set_variable_string("PublishLink", link);
        globals?.set_variable("PublishScene", _nScene);
        return link;
    }

    /// <summary>The link to what the board shows now: its scene, frame, view and camera; null when the board is no published scene.</summary>
    public static string? MomentLink()
    {
        if (!IsPublished())
            return null;
        var frames = Scene.TimeTableCtrCount();
        var frame = Math.Clamp(Scene.ms_nCurTimeStep, 0, Math.Max(frames - 1, 0)) + 1;
        return DeepLinkUri.Make(new DeepLinkMoment(ms_nPublishedScene, frame, UxCamera.ms_b3DMode, UxCamera.m_nCamMode));
    }

    /// <summary>Shows the moment on the open board: its frame (counted from 1, kept inside the board), view and camera.</summary>
    public static void MomentApply(DeepLinkMoment _moment)
    {
        if (_moment.Frame is { } frame)
        {
            Scene.PlayStop();
            Scene.TimeTableStepCurSet(Math.Clamp(frame - 1, 0, Math.Max(Scene.TimeTableCtrCount() - 1, 0)));
            Scene.scene_update();
        }
        if (_moment.Camera is { } camera)
        {
            UxCamera.CameraLookModeSet(camera, -1);
            StateManager.variable_global_get()?.set_variable("LookMode", camera);
        }
        // the view switch goes through the definitions, which keep track of the view
        if (_moment.View3D is { } view3D && view3D != UxCamera.ms_b3DMode)
            StateManager.event_state_post("UxButton3DToggle");
    }

    /// <summary>Puts the link to the current moment on the clipboard, with a note; a board not published gets a note why not.</summary>
    public static int SnsMomentLinkCopy_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (MomentLink() is not { } link)
        {
            StateManager.event_state_post("UxNotify", "Text", StateManager.translate(MomentNotPublished) ?? MomentNotPublished);
            return 0;
        }
        World.Current.Platform.Clipboard = link;
        StateManager.message(1, "moment link: " + link);
        StateManager.event_state_post("UxNotify", "Text", StateManager.translate(MomentCopied) ?? MomentCopied);
        return 1;
    }

    /// <summary>True when the open board is a published scene; "PublishLink" then holds its link for the share texts.</summary>
    public static int SnsBoardPublished_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!IsPublished())
            return 0;
        Published(ms_nPublishedScene);
        return 1;
    }

    /// <summary>The open board is the scene published or opened from a link last (the same file, or still none).</summary>
    public static bool IsPublished() =>
        ms_nPublishedScene != 0 && string.Equals(ms_strPublishedPath, BoardDocument.ms_strPath, StringComparison.Ordinal);

    public const string MomentNotPublished = "Publish the board first to link to it";
    public const string MomentCopied = "Link to this moment copied";

    /// <summary>The board of a link has opened: it is the archive scene of the named global now, and the link's moment is shown.</summary>
    public static int SnsDeepLinkMomentApply_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(SnsDeepLinkMomentApply_nF), out var hash)
            || StateManager.variable_global_get() is not { } globals || !globals.get_int(hash, out var scene) || scene <= 0)
            return 0;
        Published(scene);
        if (ms_momentPending is { } moment && moment.Scene == scene)
            MomentApply(moment);
        ms_momentPending = null;
        return 1;
    }

    protected override void LateUpdate()
    {
        if (ms_strFile.Length == 0)
            return;
        ms_strFilenameScreen = ms_strFile;
        ms_strFile = "";
        Capture(SharePath(World!.Platform.DataPath));
    }

    protected override void OnPostRender()
    {
        if (ms_message.Length == 0)
            return;
        ShareImage();
        ms_message = "";
    }

    /// <summary>Reads the frame being drawn and writes it to the path; without a window there is nothing to read.</summary>
    private void Capture(string _strPath)
    {
        if (World!.Renderer is not { } renderer)
        {
            StateManager.message(1, $"Screenshot: no window to read '{TextEscape.Shown(ms_strFilenameScreen)}' from");
            return;
        }
        renderer.ReadNextFrame(screen =>
        {
            if (!ScreenshotWrite(screen, _strPath))
                StateManager.message(0, $"Screenshot: '{TextEscape.Shown(_strPath)}' could not be written");
        });
    }
}

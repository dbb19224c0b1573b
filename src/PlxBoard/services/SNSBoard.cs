using System.Diagnostics.CodeAnalysis;
using Host;

namespace PlxBoard;

/// <summary>
/// Screenshots of the board and sharing them or a text. A requested screenshot is read back from the frame drawn
/// after the request, scaled to 512 pixels wide and written as a JPEG into the share folder of the data folder.
/// On the desktop a share puts its text on the clipboard, and a screenshot share shows the file in the file manager.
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

    /// <summary>After every other late update, so requests of this frame are read back from this frame.</summary>
    public override int ExecutionOrder => 1000;

    public static void Reset()
    {
        ms_strFile = "";
        ms_strFilenameScreen = "";
        ms_message = "";
        m_strFolderShare = "sharefile";
    }

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("SnsFaceBookScreenshotShare_strF", SnsFaceBookScreenshotShare_strF);
        StateManager.ProcessReg("SnsFaceBookURLShare_strF", SnsFaceBookURLShare_strF);
        StateManager.ProcessReg("SnsScreenShotMake_strF", SnsScreenShotMake_strF);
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

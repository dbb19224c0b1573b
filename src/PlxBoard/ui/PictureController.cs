using System.Globalization;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The picture panel: the view saved as a PNG at a size chosen from presets or typed in two number fields, into
/// the data folder's "pictures" (see <see cref="PictureName"/>). The renderer draws the picture offscreen over the
/// next few frames; a note then gives the file's name, or why it could not be written. The state definitions
/// show and hide the panel and call these functions.
/// </summary>
public sealed class PictureController : Component
{
    public const string PendingNote = "A picture is still being saved";
    public const string SavedNote = "Picture saved";
    public const string FailedNote = "The picture could not be saved";

    /// <summary>The panel the layout handlers and the registered functions reach; the last one created.</summary>
    public static PictureController? ms_Current;

    public UiTextInput? inpWidth;
    public UiTextInput? inpHeight;

    /// <summary>The size of the last picture saved; the window's until then.</summary>
    private (int Width, int Height)? m_size;

    /// <summary>The picture the renderer is drawing now, or null.</summary>
    public string? m_strPending;

    /// <summary>The handlers the panel's buttons name in its layout.</summary>
    public static UiHandlerRegistry HandlersAdd(UiHandlerRegistry _handlers) => _handlers
        .AddComponent<PictureController>()
        .Add<string>("OnPicturePreset", static size => ms_Current?.OnButtonPreset(size))
        .Add("OnPictureWindow", static () => ms_Current?.OnButtonWindow());

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("UxPictureWindow_nIf", UxPictureWindow_nIf);
        StateManager.ProcessReg("UxPictureFieldsShow_nF", UxPictureFieldsShow_nF);
        StateManager.ProcessReg("UxPictureSizeCheck_nIf", UxPictureSizeCheck_nIf);
        StateManager.ProcessReg("UxPictureSave_nF", UxPictureSave_nF);
    }

    public static void Reset() => ms_Current = null;

    protected override void Awake()
    {
        inpWidth = Node.FindDeep("InputWidth")?.GetComponent<UiTextInput>();
        inpHeight = Node.FindDeep("InputHeight")?.GetComponent<UiTextInput>();
        ms_Current = this;
    }

    protected override void OnDestroy()
    {
        if (ms_Current == this)
            ms_Current = null;
    }

    private (int Width, int Height) WindowSize() => (World!.Screen.Width, World.Screen.Height);

    private void FieldsShow((int Width, int Height) _size)
    {
        inpWidth?.SetTextWithoutNotify(_size.Width.ToString(CultureInfo.InvariantCulture));
        inpHeight?.SetTextWithoutNotify(_size.Height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The size in the fields when both are whole numbers inside the bounds.</summary>
    private (int Width, int Height)? FieldSize() =>
        FieldInt(inpWidth) is { } w && FieldInt(inpHeight) is { } h && PictureName.SizeFits(w, h) ? (w, h) : null;

    private static int? FieldInt(UiTextInput? _input) =>
        int.TryParse(_input?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>A preset "WxH" into the fields.</summary>
    public void OnButtonPreset(string _strSize)
    {
        var parts = _strSize.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w)
                              && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h))
            FieldsShow((w, h));
    }

    public void OnButtonWindow() => FieldsShow(WindowSize());

    /// <summary>Starts the picture at the fields' size; false while another is being drawn (with a note), without a renderer or a size that fits.</summary>
    private bool Save()
    {
        if (m_strPending is not null)
        {
            Note(StateManager.translate(PendingNote) ?? PendingNote);
            return false;
        }
        if (World!.Renderer is not { } renderer || FieldSize() is not { } size)
            return false;
        var path = PictureName.Pick(World.Platform.DataPath, BoardDocument.ms_strPath, DateTime.Now);
        m_size = size;
        m_strPending = path;
        StateManager.message(1, $"Picture: {path} at {size.Width}x{size.Height}");
        World.Screen.RenderSize = size;
        renderer.CaptureNextFrame(path, Saved);
        return true;
    }

    /// <summary>The renderer is done with the pending picture: a note with its file name, or with why it failed.</summary>
    private void Saved(string? _strError)
    {
        var path = m_strPending ?? "";
        m_strPending = null;
        if (_strError is null)
        {
            StateManager.message(1, "Picture saved: " + path);
            Note((StateManager.translate(SavedNote) ?? SavedNote) + ": " + Path.GetFileName(path));
            return;
        }
        StateManager.message(0, "Picture: " + _strError);
        Note((StateManager.translate(FailedNote) ?? FailedNote) + ": " + _strError);
    }

    private static void Note(string _strText) => StateManager.event_state_post("UxNotify", "Text", _strText);

    // --- registered functions --------------------------------------------------------------------

    /// <summary>True when there is a window to draw the picture in (not headless).</summary>
    public static int UxPictureWindow_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        World.Current?.Renderer is not null ? 1 : 0;

    /// <summary>The fields show the size of the last picture, the window's before the first.</summary>
    public static int UxPictureFieldsShow_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ms_Current is not { } panel)
            return 0;
        panel.FieldsShow(panel.m_size ?? panel.WindowSize());
        return 1;
    }

    /// <summary>True when both fields hold whole pixels from 16 to 8192.</summary>
    public static int UxPictureSizeCheck_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ms_Current?.FieldSize() is not null ? 1 : 0;

    /// <summary>Saves the view at the fields' size as a new file in the data folder's "pictures".</summary>
    public static int UxPictureSave_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ms_Current is { } panel && panel.Save() ? 1 : 0;
}

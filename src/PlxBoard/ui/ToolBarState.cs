using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// Keeps the tool bar honest every frame: the active placing tool and the toggles that are on carry the accent
/// colour, and buttons that cannot act now (Undo with nothing to undo) are dimmed. Only changes are written.
/// </summary>
public sealed class ToolBarState : Component
{
    public static readonly Color ms_colOn = new(0.94f, 0.816f, 0.25f, 1);
    public static readonly Color ms_colOff = new(0.18f, 0.29f, 0.36f, 1);
    public static readonly Color ms_colTextOn = new(0.06f, 0.13f, 0.17f, 1);
    public static readonly Color ms_colTextOff = new(1, 1, 1, 1);

    private static readonly string[] s_astrTools = ["Home", "Away", "Ball", "Line", "Area", "Text"];

    private readonly UiImage?[] _tools = new UiImage?[s_astrTools.Length];
    private UiButton? _undo, _redo, _cancel, _delete, _deleteObject, _frameRemove;
    private UiImage? _names, _near, _jog;
    private UiSwitch? _append;

    protected override void Start()
    {
        for (var i = 0; i < s_astrTools.Length; i++)
            _tools[i] = Child(s_astrTools[i])?.GetComponent<UiImage>();
        _undo = Child("Undo")?.GetComponent<UiButton>();
        _redo = Child("Redo")?.GetComponent<UiButton>();
        _cancel = Child("Cancel")?.GetComponent<UiButton>();
        _delete = Child("Delete")?.GetComponent<UiButton>();
        _deleteObject = Child("DeleteObject")?.GetComponent<UiButton>();
        _frameRemove = Child("FrameRemove")?.GetComponent<UiButton>();
        _names = Child("Names")?.GetComponent<UiImage>();
        _near = Child("Near")?.GetComponent<UiImage>();
        _jog = Child("Jog")?.GetComponent<UiImage>();
        _append = Child("AppendMode")?.GetComponent<UiSwitch>();
    }

    private Node? Child(string _strName) => Node.FindChild(_strName);

    /// <summary>Where the one cutter stands in the done list, looked for from the end; −1 when there is none.</summary>
    private static int CutterIndex(List<Actor> _done)
    {
        for (var i = _done.Count - 1; i >= 0; i--)
            if (_done[i] is ActorCutter)
                return i;
        return -1;
    }

    protected override void Update()
    {
        var stack = Scene.m_ActorStack;
        var done = stack.m_stlVDoStack;
        // at most one cutter stands in the done list
        Interactable(_undo, done.Count > 1 || (done.Count == 1 && done[0] is not ActorCutter));
        Interactable(_redo, stack.m_stlVUndoStack.Count > 0);
        // a cancel takes back what was done since the last gesture began; without its mark it does nothing
        Interactable(_cancel, CutterIndex(done) is var c && c >= 0 && c < done.Count - 1);
        var id = Scene.ms_nCurID;
        Interactable(_delete, id != 0 && Scene.TimeTableCheckExistCurrentStep(id));
        Interactable(_deleteObject, id != 0);
        Interactable(_frameRemove, Scene.ms_nCurTimeStep < Scene.TimeTableCtrCount());

        var tool = Global("EditTool");
        for (var i = 0; i < _tools.Length; i++)
            On(_tools[i], tool == i + 1);
        On(_names, !Scene.ms_bNameHide);
        On(_near, Global("NearCircle") == 1);
        On(_jog, Global("JogShown") == 1);
        if (_append is not null && _append.IsOn != UxTouch.ms_bAppend)
            _append.SetIsOnWithoutNotify(UxTouch.ms_bAppend);
    }

    /// <summary>A global int variable of the engine; <paramref name="_nDefault"/> when there is none.</summary>
    internal static int Global(string _strName, int _nDefault = 0) =>
        StateManager.variable_global_get() is { } g && g.get_int(_strName, out var v) ? v : _nDefault;

    internal static void Interactable(UiButton? _button, bool _bOn)
    {
        if (_button is not null && _button.Interactable != _bOn)
            _button.Interactable = _bOn;
    }

    internal static void On(UiImage? _image, bool _bOn)
    {
        if (_image is null)
            return;
        var c = _bOn ? ms_colOn : ms_colOff;
        if (_image.Color == c)
            return;
        _image.Color = c;
        // dark words on the accent, white ones on the plain button
        if (_image.Node.GetComponentInChildren<UiLabel>() is { } caption)
            caption.Color = _bOn ? ms_colTextOn : ms_colTextOff;
    }
}

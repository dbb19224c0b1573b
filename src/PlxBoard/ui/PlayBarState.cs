using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// Keeps the bar for time honest every frame: play shows pause while the board plays, the view button names
/// what the 3D view follows, the camera button the view in use, and the step buttons dim at either end.
/// </summary>
public sealed class PlayBarState : Component
{
    private const string PlayText = "\u25B6";
    private const string PauseText = "\u275A\u275A";

    // look modes 0 to 3, as the state definitions number them
    private static readonly string[] s_astrLook = ["Free", "Centre", "Ball", "Player"];

    private readonly string[] _look = new string[s_astrLook.Length];
    private UiLabel? _play, _view, _camera;
    private UiButton? _backward, _forward;
    private string _2D = "2D", _3D = "3D";

    protected override void Start()
    {
        _play = Label("Play");
        _view = Label("View");
        _camera = Label("Camera3D");
        _backward = Node.FindChild("Backward")?.GetComponent<UiButton>();
        _forward = Node.FindChild("Forward")?.GetComponent<UiButton>();
        for (var i = 0; i < _look.Length; i++)
            _look[i] = StateManager.translate(s_astrLook[i]) ?? s_astrLook[i];
        _2D = StateManager.translate(_2D) ?? _2D;
        _3D = StateManager.translate(_3D) ?? _3D;
    }

    private UiLabel? Label(string _strButton) => Node.FindChild(_strButton)?.GetComponentInChildren<UiLabel>();

    protected override void Update()
    {
        TextSet(_play, Scene.PlayIsPlaying() ? PauseText : PlayText);
        var look = ToolBarState.Global("LookMode", 1);
        TextSet(_view, _look[look is >= 0 and <= 3 ? look : 1]);
        TextSet(_camera, UxCamera.ms_b3DMode ? _3D : _2D);
        var count = Scene.TimeTableCtrCount();
        ToolBarState.Interactable(_backward, Scene.ms_nCurTimeStep > 0);
        ToolBarState.Interactable(_forward, count > 0 && Scene.ms_nCurTimeStep < count - 1);
    }

    private static void TextSet(UiLabel? _label, string _strText)
    {
        if (_label is not null && _label.Text != _strText)
            _label.Text = _strText;
    }
}

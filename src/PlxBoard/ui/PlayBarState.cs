using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// Keeps the bar for time honest every frame: play shows pause while the board plays, the view button names
/// what the 3D view follows, the camera button the view in use, and the step buttons dim at either end. The speed
/// button names the play's speed, the loop button carries the accent while the loop is on and names its frames.
/// </summary>
public sealed class PlayBarState : Component
{
    private const string PlayText = "\u25B6";
    private const string PauseText = "\u275A\u275A";

    // look modes 0 to 3, as the state definitions number them
    private static readonly string[] s_astrLook = ["Free", "Centre", "Ball", "Player"];

    private readonly string[] _look = new string[s_astrLook.Length];
    private UiLabel? _play, _view, _camera, _speed, _loopCaption;
    private UiButton? _backward, _forward;
    private UiImage? _loop, _present;
    private string _strLoop = "Loop";
    // what the loop caption was made from, so its text is made only when that changes
    private (bool On, int From, int To, int Count) _loopShown = (false, -1, -1, -1);
    private string _2D = "2D", _3D = "3D";

    protected override void Start()
    {
        _play = Label("Play");
        _view = Label("View");
        _camera = Label("Camera3D");
        _backward = Node.FindChild("Backward")?.GetComponent<UiButton>();
        _forward = Node.FindChild("Forward")?.GetComponent<UiButton>();
        _speed = Label("Speed");
        _loop = Node.FindChild("Loop")?.GetComponent<UiImage>();
        _loopCaption = Label("Loop");
        _present = Node.FindChild("Present")?.GetComponent<UiImage>();
        _strLoop = StateManager.translate(_strLoop) ?? _strLoop;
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
        TextSet(_speed, Scene.ms_astrPlaySpeeds[Scene.ms_nPlaySpeed]);
        ToolBarState.On(_loop, Scene.ms_bPlayLoop);
        ToolBarState.On(_present, Scene.ms_bPresenting);
        LoopCaptionUpdate(count);
    }

    /// <summary>"Loop" over the whole play, "Loop 2–5" over frames 2 to 5 while the loop is on.</summary>
    private void LoopCaptionUpdate(int _nCount)
    {
        var shown = (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo, _nCount);
        if (shown == _loopShown)
            return;
        _loopShown = shown;
        var text = _strLoop;
        if (Scene.ms_bPlayLoop && Scene.PlayLoopHasRange() && _nCount > 1)
        {
            var (from, to) = Scene.PlayLoopRange(_nCount);
            text = $"{_strLoop} {from + 1}–{to + 1}";
        }
        TextSet(_loopCaption, text);
    }

    private static void TextSet(UiLabel? _label, string _strText)
    {
        if (_label is not null && _label.Text != _strText)
            _label.Text = _strText;
    }
}

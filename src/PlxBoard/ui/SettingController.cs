using System.Globalization;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The board-settings panel: names shown, player size and ball size apply to the board at once and are kept in the
/// data folder; the two number fields set the pitch's length (the width field, along the screen) and width (the
/// height field) on Apply, as an undoable edit; Change teams swaps home and away. Every change is logged.
/// </summary>
public sealed class SettingController : Component
{
    /// <summary>The panel the layout handlers reach; the last one created.</summary>
    public static SettingController? ms_Current;

    public UiLabel? txShowPlayerName;
    public UiSwitch? tlShowPlayerName;
    public UiLabel? txChangeTeam;
    public UiLabel? txPlayerSize;
    public UiSlider? slPlayerSize;
    public UiLabel? txBallSize;
    public UiSlider? slBallSize;
    public UiLabel? txStadiumSize;
    public UiTextInput? inpStadiumSize_Width;
    public UiTextInput? inpStadiumSize_Height;

    private UiLabel? m_txtPlayerSizeValue;
    private UiLabel? m_txtBallSizeValue;
    private string m_strDataPath = "";
    private bool m_bDirty;

    /// <summary>The archive address of the settings file, kept when the panel writes the file.</summary>
    private Uri? m_archive;
    private int m_nFrameLast = -2;
    private float m_fLengthShown, m_fWidthShown;

    /// <summary>The handlers the panel's buttons name in its layout.</summary>
    public static UiHandlerRegistry HandlersAdd(UiHandlerRegistry _handlers) => _handlers
        .AddComponent<SettingController>()
        .Add("OnSettingApply", static () => ms_Current?.OnButtonApply())
        .Add("OnSettingChangeTeam", static () => ms_Current?.OnButtonChangeTeam());

    protected override void Awake()
    {
        txShowPlayerName = Find<UiLabel>("NameShowPlayerName");
        tlShowPlayerName = Find<UiSwitch>("ToggleShowPlayerName");
        txChangeTeam = Find<UiLabel>("NameChangeTeam");
        txPlayerSize = Find<UiLabel>("NamePlayerSize");
        slPlayerSize = Find<UiSlider>("SliderPlayerSize");
        txBallSize = Find<UiLabel>("NameBallSize");
        slBallSize = Find<UiSlider>("SliderBallSize");
        txStadiumSize = Find<UiLabel>("NameStadiumSize");
        inpStadiumSize_Width = Find<UiTextInput>("InputFieldStadiumSize_Width");
        inpStadiumSize_Height = Find<UiTextInput>("InputFieldStadiumSize_Height");
        m_txtPlayerSizeValue = Find<UiLabel>("PlayerSizeValue");
        m_txtBallSizeValue = Find<UiLabel>("BallSizeValue");

        if (tlShowPlayerName is not null)
            tlShowPlayerName.OnValueChanged += OnShowPlayerNameChanged;
        if (slPlayerSize is not null)
        {
            Range(slPlayerSize, SettingValues.PlayerSizeMin, SettingValues.PlayerSizeMax);
            slPlayerSize.OnValueChanged += OnPlayerSizeChanged;
        }
        if (slBallSize is not null)
        {
            Range(slBallSize, SettingValues.BallSizeMin, SettingValues.BallSizeMax);
            slBallSize.OnValueChanged += OnBallSizeChanged;
        }
        // Enter in either field applies, like the Apply button
        if (inpStadiumSize_Width is not null)
            inpStadiumSize_Width.OnSubmit += OnFieldSubmit;
        if (inpStadiumSize_Height is not null)
            inpStadiumSize_Height.OnSubmit += OnFieldSubmit;

        ms_Current = this;
        m_strDataPath = World!.Platform.DataPath;
        var loaded = SettingFile.Load(m_strDataPath);
        m_archive = loaded.Archive;
        SettingsApply(loaded);
    }

    public static void Reset() => ms_Current = null;

    protected override void OnDestroy()
    {
        if (ms_Current == this)
            ms_Current = null;
    }

    private T? Find<T>(string _strName) where T : Component => Node.FindDeep(_strName)?.GetComponent<T>();

    private static void Range(UiSlider _slider, float _fMin, float _fMax)
    {
        _slider.MinValue = _fMin;
        _slider.MaxValue = _fMax;
    }

    /// <summary>The board takes the values; the controls show them without reporting.</summary>
    private void SettingsApply(SettingValues _values)
    {
        Scene.ms_bNameHide = !_values.NamesShown;
        PlayerSizeApply(_values.PlayerSize);
        Scene.ms_fBallScale = _values.BallSize;
        Scene.scene_update();
        ControlsShow();
    }

    /// <summary>The figures' size: the 3D view grows them with the distance up to it.</summary>
    private static void PlayerSizeApply(float _fSize)
    {
        Scene.ms_fPlayerScaleMax = _fSize;
        Scene.ms_fPlayerScale = _fSize;
        if (UxCamera.ms_b3DMode)
            UxCamera.Camera3DPlayerScaleUpdate(0);
    }

    private SettingValues Values() => new(!Scene.ms_bNameHide, Scene.ms_fPlayerScaleMax, Scene.ms_fBallScale) { Archive = m_archive };

    /// <summary>The controls take the board's values (which keys may have changed); nothing is reported.</summary>
    private void ControlsShow()
    {
        tlShowPlayerName?.SetIsOnWithoutNotify(!Scene.ms_bNameHide);
        slPlayerSize?.SetValueWithoutNotify(Scene.ms_fPlayerScaleMax);
        slBallSize?.SetValueWithoutNotify(Scene.ms_fBallScale);
        ValueLabelsShow();
    }

    private void ValueLabelsShow()
    {
        if (m_txtPlayerSizeValue is not null && slPlayerSize is not null)
            m_txtPlayerSizeValue.Text = SizeText(slPlayerSize.Value);
        if (m_txtBallSizeValue is not null && slBallSize is not null)
            m_txtBallSizeValue.Text = SizeText(slBallSize.Value);
    }

    private static string SizeText(float _fValue) => _fValue.ToString("0.0", CultureInfo.InvariantCulture) + "×";

    /// <summary>The pitch fields show the board's size.</summary>
    private void FieldsShow()
    {
        m_fLengthShown = Scene.ms_fPitchLength;
        m_fWidthShown = Scene.ms_fPitchWidth;
        inpStadiumSize_Width?.SetTextWithoutNotify(Metres(m_fLengthShown));
        inpStadiumSize_Height?.SetTextWithoutNotify(Metres(m_fWidthShown));
    }

    private static string Metres(float _fValue) => MathF.Round(_fValue).ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        // shown anew (the panel does not run while hidden): the controls start from the board
        var frame = World!.Time.FrameCount;
        if (frame != m_nFrameLast + 1)
        {
            ControlsShow();
            FieldsShow();
        }
        m_nFrameLast = frame;
        if (tlShowPlayerName is not null && tlShowPlayerName.IsOn == Scene.ms_bNameHide)
            tlShowPlayerName.SetIsOnWithoutNotify(!Scene.ms_bNameHide);
        // an undo or a file changed the pitch
        if (Scene.ms_fPitchLength != m_fLengthShown || Scene.ms_fPitchWidth != m_fWidthShown)
            FieldsShow();
        // written once a drag on a slider is over, not at every step of it
        if (m_bDirty && !World.Input.GetMouseButton(0))
        {
            m_bDirty = false;
            SettingFile.Save(m_strDataPath, Values());
        }
    }

    public void OnSetShowPlayerName(bool _bOn)
    {
        if (tlShowPlayerName is not null)
            tlShowPlayerName.IsOn = _bOn;
    }

    public void OnSetPlayerSize(float _fValue)
    {
        if (slPlayerSize is not null)
            slPlayerSize.Value = _fValue;
    }

    public void OnSetBallSize(float _fValue)
    {
        if (slBallSize is not null)
            slBallSize.Value = _fValue;
    }

    /// <summary>Swaps home and away through the same undoable edit as the tool bar's button.</summary>
    public void OnButtonChangeTeam() => StateManager.event_state_post("UxKeyTeamChange");

    /// <summary>
    /// Reads the two fields as whole metres (0 when empty) and logs them; a field that is not a whole number stops
    /// it. A size inside the bounds becomes the board's (one undoable edit) and the panel closes; any other is
    /// refused with a note saying why.
    /// </summary>
    public void OnButtonApply()
    {
        if (!FieldInt(inpStadiumSize_Width, out var length) || !FieldInt(inpStadiumSize_Height, out var width))
        {
            Refuse("The pitch size takes whole metres");
            return;
        }
        StateManager.message(1, $"{length}  {width}");
        if (Scene.PitchSizeCheck(length, width) is { } why)
        {
            Refuse(why);
            return;
        }
        if (length != Scene.ms_fPitchLength || width != Scene.ms_fPitchWidth)
        {
            var actor = new ActorPitchSize();
            actor.init(length, width);
            Scene.m_ActorStack.Do(actor);
        }
        FieldsShow();
        // the state definitions hide the panel
        StateManager.event_state_post("UxSettingClose");
    }

    private static void Refuse(string _strWhy) =>
        StateManager.event_state_post("UxNotify", "Text", StateManager.translate(_strWhy) ?? _strWhy);

    private static bool FieldInt(UiTextInput? _input, out int _nValue)
    {
        var text = _input?.Text ?? "";
        _nValue = 0;
        return text.Length == 0 || int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _nValue);
    }

    private void OnFieldSubmit(string _strText) => OnButtonApply();

    private void OnShowPlayerNameChanged(bool _bOn)
    {
        Scene.ms_bNameHide = !_bOn;
        Scene.scene_update();
        StateManager.message(1, " : " + _bOn);
        m_bDirty = true;
    }

    private void OnPlayerSizeChanged(float _fValue)
    {
        PlayerSizeApply(_fValue);
        ValueLabelsShow();
        StateManager.message(1, _fValue.ToString(CultureInfo.InvariantCulture));
        m_bDirty = true;
    }

    private void OnBallSizeChanged(float _fValue)
    {
        Scene.ms_fBallScale = _fValue;
        ValueLabelsShow();
        StateManager.message(1, _fValue.ToString(CultureInfo.InvariantCulture));
        m_bDirty = true;
    }
}

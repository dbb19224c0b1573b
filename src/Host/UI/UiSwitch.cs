namespace Host.UI;

/// <summary>An on/off switch: a click flips it; <see cref="Checkmark"/> is drawn only while on.</summary>
public sealed class UiSwitch : UiSelectable
{
    private bool _isOn;

    public event Action<bool>? OnValueChanged;

    private UiGraphic? _checkmark;

    /// <summary>The graphic that shows the on state; it takes the switch's state when it is set.</summary>
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (value is not null)
                value.Enabled = _isOn;
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool on)
    {
        _isOn = on;
        if (_checkmark is not null)
            _checkmark.Enabled = on;
    }

    protected internal override void Awake()
    {
        base.Awake();
        SetIsOnWithoutNotify(_isOn);
    }

    protected override void Click(in UiPointerEvent e) => IsOn = !IsOn;
}

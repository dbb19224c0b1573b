using System.Numerics;

namespace Host.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right): pressing or dragging
/// sets the value from the pointer's place along the node's rectangle. The fill's right edge and the handle's
/// anchors follow the value.
/// </summary>
public sealed class UiSlider : UiSelectable, IUiDragHandler
{
    private float _min;
    private float _max = 1;
    private float _value;

    public event Action<float>? OnValueChanged;

    /// <summary>Stretched from the left to the value (its anchor max x is set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors' x are set).</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var old = _value;
            SetValueWithoutNotify(value);
            if (_value != old)
                OnValueChanged?.Invoke(_value);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        UpdateVisuals();
    }

    public bool DragsAtOnce => true;

    public void OnBeginDrag(in UiPointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(in UiPointerEvent e) => SetFromPointer(e.Position);
    public void OnEndDrag(in UiPointerEvent e) { }

    private void SetFromPointer(Vector2 p)
    {
        if (!Interactable)
            return;
        var rect = Node.GetComponent<RectTransform>()?.GetScreenRect() ?? default;
        if (rect.Width > 0)
            NormalizedValue = (p.X - rect.X) / rect.Width;
    }

    private float Clamp(float v)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is not null)
            FillRect.AnchorMax = FillRect.AnchorMax with { X = t };
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = HandleRect.AnchorMin with { X = t };
            HandleRect.AnchorMax = HandleRect.AnchorMax with { X = t };
        }
    }
}

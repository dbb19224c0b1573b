namespace Host.UI;

/// <summary>
/// A UI element that <see cref="UiManager"/> shows and hides by <see cref="Category"/> and <see cref="ViewName"/>.
/// Showing activates the node and fades and scales it in over <see cref="Duration"/>; hiding fades it out, stops
/// it taking pointers at once and deactivates the node at the end. The animation runs on the world's frame time.
/// With <see cref="StartHidden"/> the element starts in its hidden look while its node stays active, so it can be
/// found by path before it was ever hidden; hiding it then deactivates it at once.
/// </summary>
public sealed class UiView : Component
{
    private float _progress = 1f;
    private float _target = 1f;
    private bool _startHidden;

    public string Category { get; set; } = UiManager.MainCategory;

    /// <summary>Name the element is shown by; the node's name when not set.</summary>
    public string? ViewName { get; set; }

    public string Name => ViewName ?? Node.Name;

    /// <summary>Seconds of the show and hide animations.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>Scale the element grows from when shown and shrinks to when hidden.</summary>
    public float HiddenScale { get; set; } = 0.8f;

    /// <summary>
    /// Start invisible and letting pointers through, with the node active (set before the element wakes). A
    /// later show animates it in as from an inactive node.
    /// </summary>
    public bool StartHidden
    {
        get => _startHidden;
        set
        {
            _startHidden = value;
            _progress = _target = value ? 0f : 1f;
        }
    }

    /// <summary>Shown or being shown.</summary>
    public bool IsVisible => Node.ActiveSelf && _target == 1f;

    /// <summary>An animation is running.</summary>
    public bool IsAnimating => Node.ActiveSelf && _progress != _target;

    public void Show()
    {
        if (!Node.ActiveSelf)
            _progress = 0f;
        _target = 1f;
        Apply();
        Node.SetActive(true);
        if (Duration <= 0)
            Finish();
    }

    public void Hide()
    {
        if (!Node.ActiveSelf)
            return;
        _target = 0f;
        Apply();
        // nothing of it is visible yet: no fade to wait for
        if (Duration <= 0 || !Node.ActiveInHierarchy || _progress == 0f)
            Finish();
    }

    protected internal override void Awake() => Apply();

    protected internal override void Update()
    {
        if (_progress == _target)
            return;
        var step = World!.Time.DeltaTime / Duration;
        _progress = _target > _progress ? MathF.Min(_target, _progress + step) : MathF.Max(_target, _progress - step);
        if (_progress == _target)
            Finish();
        else
            Apply();
    }

    private void Finish()
    {
        _progress = _target;
        Apply();
        if (_target == 0f)
            Node.SetActive(false);
    }

    private void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
            return;
        // ease out: fast at first, settling at the end
        var t = Easing.Evaluate(Ease.QuadOut, _progress);
        rt.GroupAlpha = t;
        rt.AnimScale = HiddenScale + (1f - HiddenScale) * t;
        rt.BlocksRaycasts = _target == 1f;
    }
}

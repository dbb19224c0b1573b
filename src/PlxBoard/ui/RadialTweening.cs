using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>The circle menu's opening animation: the radial layout on the same node sweeps its minimum angle.</summary>
public sealed class RadialTweening : Component
{
    public int iCurrentTweenValue;
    private Tween? m_tween;
    private RadialLayout? m_layout;
    private Action<float>? m_fnStep;

    protected override void Awake() => TweenOn();

    /// <summary>From 0 to 360 degrees over 0.4 seconds.</summary>
    public void TweenOn() => TweenRun(0, 360, 0.4f);

    /// <summary>From the current value back to 0 over 0.3 seconds.</summary>
    public void TweenOff() => TweenRun(iCurrentTweenValue, 0, 0.3f);

    private void TweenRun(float _fFrom, float _fTo, float _fDuration)
    {
        m_tween?.Kill();
        if (World is not { } world)
            return;
        m_layout ??= GetComponent<RadialLayout>();
        m_fnStep ??= Step;
        m_tween = Tween.Float(world, _fFrom, _fTo, _fDuration, m_fnStep).SetTarget(Node);
    }

    private void Step(float _fValue)
    {
        iCurrentTweenValue = (int)_fValue;
        if (m_layout is not null)
            m_layout.MinAngle = iCurrentTweenValue;
    }
}

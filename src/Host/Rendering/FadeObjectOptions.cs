namespace Host;

/// <summary>
/// How the camera obstruction fader fades this node (and what lies under it) when it stands in front of a
/// watched object. Without overrides the fader's own settings apply.
/// </summary>
public sealed class FadeObjectOptions : Component
{
    public bool OverrideFadeOutSeconds;
    public bool OverrideFadeInSeconds;

    /// <summary>Seconds to fade from opaque to the final alpha.</summary>
    public float FadeOutSeconds = 0.25f;

    /// <summary>Seconds to fade from the final alpha back to opaque.</summary>
    public float FadeInSeconds = 0.5f;

    public bool OverrideFinalAlpha;

    /// <summary>Opacity kept while the node obstructs, 0 to 1.</summary>
    public float FinalAlpha = 0.25f;
}

using Host;

namespace PlxBoard;

/// <summary>The colour the first screen shows the pitch in.</summary>
public static class PitchView
{
    public static readonly Color Grass = PitchModels.GrassLight;
}

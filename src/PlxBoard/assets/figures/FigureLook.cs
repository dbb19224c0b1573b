using Host;

namespace PlxBoard;

/// <summary>The kit a figure was built in; the merged mesh keeps the colours only per vertex.</summary>
public sealed class FigureLook : Component
{
    public FigureKit m_kit = FigureKit.Home;
}

namespace Host.UI;

/// <summary>Clips the node's children, in drawing and in pointer hits, to the node's rectangle.</summary>
public sealed class UiRectMask : Component
{
}

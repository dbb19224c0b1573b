using Host;

namespace PlxBoard;

/// <summary>Input's visual scale, which on-screen markers multiply with the camera zoom.</summary>
public sealed class UxTouch : Component
{
    public static float ms_fVisualScale = 80;

    public static void Reset() => ms_fVisualScale = 80;
}

namespace PlxBoard.Tests;

/// <summary>
/// A test that opens a window. On Linux without a DISPLAY it runs on a virtual screen: a child process under
/// xvfb-run, a window in the test process on a private Xvfb server (<see cref="VirtualDisplay"/>). When neither
/// a display nor the virtual screen's tool is there, the test is skipped with the reason.
/// </summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    /// <param name="inProcess">True when the window opens in the test process, false for a child process.</param>
    public WindowedFactAttribute(bool inProcess)
    {
        if (!VirtualDisplay.Needed)
            return;
        var tool = inProcess ? "Xvfb" : "xvfb-run";
        if (VirtualDisplay.FindTool(tool) is null)
            Skip = $"no display: DISPLAY is not set and {tool} is not on the PATH";
    }
}

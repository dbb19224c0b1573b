using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// Starts the slow, independent parts of a start first thing in Main, on a thread of its own so that Main goes on at
/// once: reading the state definitions, building the board's templates, reading the first screen's layouts and
/// compiling the maths the precompiled code leaves out. Each is taken where the start needs it, so the frame thread
/// waits only for what is not done yet; a start from another content folder reads its own.
/// </summary>
public static class StartupPreload
{
    public static void Start() => new Thread(Run) { IsBackground = true, Name = "Start-up preload" }.Start();

    private static void Run()
    {
        var content = DesktopPlatform.DefaultContentPath;
        DefinitionsPreload.Start(content);
        BoardTemplates.Preload();
        LayoutLoader.ReadAhead(FirstScreen.Layouts.Select(name => FirstScreen.LayoutPath(content, name)));
        MathWarmUp.Start();
    }
}

using Host;
using Host.Raylib;

namespace PlxBoard;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(CommandLine.Parse(args));
        }
        catch (Exception e) when (e is UsageException or ScriptException)
        {
            Console.Error.WriteLine($"PlxBoard: {e.Message}");
            return 2;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"PlxBoard: cannot start: {e.Message}");
            return 3;
        }
    }

    private static int Run(CommandLine options)
    {
        var script = options.ScriptFile is { } file ? LoadScript(file) : null;
        var platform = CreatePlatform(options.DataDir);
        if (options.Headless)
        {
            var app = new App(options, script ?? (IInputDevice)new NullInputDevice(), script, platform, renderer: null);
            app.Run();
            app.Quit();
            return 0;
        }

        using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard");
        using var renderer = new RaylibRenderer();
        RaylibClipboard.Connect(platform);
        IInputDevice device = script is null ? new RaylibInputDevice() : new WindowScreenDevice(script);
        var windowed = new App(options, device, script, platform, renderer);
        windowed.Run(() =>
        {
            window.ReportPause(windowed.World);
            return window.CloseRequested;
        });
        windowed.Quit();
        if (renderer.ScreenshotError is { } error)
        {
            Console.Error.WriteLine($"PlxBoard: {error}");
            return 1;
        }
        return 0;
    }

    private static DesktopPlatform CreatePlatform(string? dataDir)
    {
        try
        {
            return new DesktopPlatform(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot use the data folder '{dataDir}': {e.Message}");
        }
    }

    private static ScriptedInputDevice LoadScript(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the script '{file}': {e.Message}");
        }
        return new ScriptedInputDevice(InputScript.Parse(text));
    }
}

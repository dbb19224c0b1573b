using System.Diagnostics;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>Runs the app as a user would: its Main in this process, or the built app in a window of its own.</summary>
internal static class AppProcess
{
    /// <summary>The app's Main with these arguments: its exit code and what it wrote to standard error.</summary>
    public static (int Code, string Error) RunMain(params string[] _args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            return (Program.Main(_args), err.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    /// <summary>
    /// The built app in a window (on a virtual screen when there is no display) with these arguments; fails the test
    /// unless it exits with 0 within two minutes.
    /// </summary>
    public static async Task RunWindowed(string _strArgs)
    {
        var args = $"\"{typeof(App).Assembly.Location}\" {_strArgs}";
        var psi = VirtualDisplay.Needed
            ? new ProcessStartInfo("xvfb-run", $"-a -s \"-screen 0 1600x900x24\" dotnet {args}")
            : new ProcessStartInfo("dotnet", args);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{await stdout}\n{await stderr}");
    }
}

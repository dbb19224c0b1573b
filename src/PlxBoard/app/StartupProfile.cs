using System.Runtime;

namespace PlxBoard;

/// <summary>
/// The runtime's start-up profile in the data folder ("startup.jitprofile"): what the JIT compiled in a run is written
/// there at its end, and the next start compiles it on background threads before the frame thread asks for it.
/// ReadyToRun leaves the framework's generic code over the app's value types (lists of vectors and colours) to the
/// JIT. A missing or unreadable profile only means the start compiles as it goes.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string _strDataPath)
    {
        ProfileOptimization.SetProfileRoot(_strDataPath);
        ProfileOptimization.StartProfile(FileName);
    }
}

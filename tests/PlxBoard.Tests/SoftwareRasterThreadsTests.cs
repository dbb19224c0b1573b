/*
 * Checks, on Linux only, the thread count that Choose leaves in the native environment.
 */
using Host.Raylib;

namespace PlxBoard.Tests;

public class SoftwareRasterThreadsTests
{
    [Fact]
    public void The_software_renderers_threads_reach_the_native_environment_and_a_users_choice_is_kept()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Read before Choose, which may set the variable itself; afterwards a user's value could
        // not be told from a chosen one.
        var chosen = Environment.GetEnvironmentVariable(SoftwareRasterThreads.Variable);
        SoftwareRasterThreads.Choose();
        var native = SoftwareRasterThreads.Native();
        if (chosen is not null)
            Assert.Equal(chosen, native);
        else
            Assert.InRange(int.Parse(native ?? "0"), Environment.ProcessorCount, Math.Max(32, Environment.ProcessorCount));
    }
}

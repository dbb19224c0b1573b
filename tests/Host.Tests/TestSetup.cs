using System.Runtime.CompilerServices;
using Host;

namespace Host.Tests;

internal static class TestSetup
{
    /// <summary>A fault in a per-frame call or a UI handler fails the test that caused it instead of being logged.</summary>
    [ModuleInitializer]
    internal static void FaultsFailTests() => FaultLog.Rethrow = true;
}

using BaseLibrary;

namespace PlxBoard;

/// <summary>
/// Starts reading the state definitions shipped in a folder on a worker thread, for a platform that reads them where
/// they are shipped; the engine's start from the same folder then takes them. Apart from the state manager, so that
/// starting it does not wait for the manager's own set-up.
/// </summary>
internal static unsafe class DefinitionsPreload
{
    public static void Start(string _strContentPath)
    {
        Span<byte> b = stackalloc byte[EngineText.StackBytes * 2];
        fixed (byte* p = EngineText.Encode(_strContentPath, b))
            EntryPoints.manager_preload(p);
    }
}

namespace BaseLibrary;

/// <summary>The app's registered functions by name; registering a name again replaces the function.</summary>
internal static class FunctionRegistry
{
    private static readonly Dictionary<string, fnFuncProcessor> s_functions = new(StringComparer.Ordinal);

    public static void Register(string name, fnFuncProcessor fn) => s_functions[name] = fn;

    public static bool TryGet(string name, out fnFuncProcessor fn) => s_functions.TryGetValue(name, out fn!);
}

using BaseLibrary;

namespace BaseLibrary.Tests;

/// <summary>
/// A temporary root with one definition file ("defs.data") and a StateList running the given machines; records
/// the log lines while it lives.
/// </summary>
internal sealed unsafe class EngineFixture : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "plxengine-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Log = [];
    public nint M;

    private EngineFixture()
    {
        Directory.CreateDirectory(Path.Combine(Root, "state"));
        EngineConsole.LineWritten += OnLine;
    }

    private void OnLine(string line) => Log.Add(line);

    /// <summary>Writes the files, initialises the engine and creates the manager (not yet started).</summary>
    public static EngineFixture Create(string definitions, params string[] run)
    {
        var f = new EngineFixture();
        f.Write("defs.data", definitions);
        f.Write("StateList.data", $"files: [defs.data]\nrun: [{string.Join(", ", run)}]\n");
        f.Open();
        return f;
    }

    /// <summary>A root whose files the caller writes before <see cref="Open"/>.</summary>
    public static EngineFixture Empty() => new();

    public void Write(string file, string text) => File.WriteAllText(Path.Combine(Root, "state", file), text);

    public void Open()
    {
        fixed (byte* app = Native.Z("EngineTest"))
        fixed (byte* root = Native.Z(Root))
        fixed (byte* console = Native.Z("forrelease"))
        {
            EntryPoints.vscript_init(app, root, root, console, 1);
            M = EntryPoints.manager_create(root);
        }
    }

    public int Global(string name) => Native.GetInt(Native.Globals(M), name) ?? int.MinValue;

    public void Dispose()
    {
        EngineConsole.LineWritten -= OnLine;
        EntryPoints.manager_close(M);
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

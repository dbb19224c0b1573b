using BaseLibrary;
using Host;

namespace PlxBoard;

/// <summary>
/// <c>--export-flow DIR</c>: writes every machine of the app's state definitions as a Mermaid and a Graphviz diagram
/// into DIR/flow, and the page that shows them all, DIR/screen-flow.md. The definitions are read by the engine's own
/// loader, so the diagrams show what the engine runs.
/// </summary>
internal static class FlowExport
{
    public const string Page = "screen-flow.md";
    public const string Folder = "flow";

    /// <summary>The command that brings docs/ up to date, run from the repository's root.</summary>
    public const string Command = "dotnet run --project src/PlxBoard -- --export-flow docs";

    /// <summary>
    /// Writes the diagrams of the definitions under <paramref name="_strContentRoot"/> into <paramref name="_strDir"/>
    /// and removes diagrams of machines that are gone; returns the number of machines. Definitions that do not load
    /// throw a <see cref="StartupException"/>, a folder that cannot be written a <see cref="UsageException"/>.
    /// </summary>
    public static int Run(string _strContentRoot, string _strDir)
    {
        Definitions defs;
        Dictionary<string, string> blurbs;
        try
        {
            defs = Definitions.Load(_strContentRoot);
            blurbs = FlowExportBlurbs.Read();
        }
        catch (Exception e) when (e is DefinitionException or InvalidDataException)
        {
            throw new StartupException(e.Message);
        }
        var machines = defs.Run.Concat(defs.Machines.Values.Where(m => !defs.Run.Contains(m))).ToList();
        var files = FlowExportLabels.FileNames(machines);
        var written = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in machines)
        {
            written[Path.Combine(Folder, files[m] + ".mmd")] = FlowExportMermaid.Write(m);
            written[Path.Combine(Folder, files[m] + ".dot")] = FlowExportDot.Write(m);
        }
        written[Page] = FlowExportDoc.Write(machines, defs.Run, files, blurbs);
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(_strDir, Folder));
            foreach (var (name, text) in written)
                File.WriteAllText(Path.Combine(_strDir, name), text);
            foreach (var old in folder.EnumerateFiles())
            {
                if (old.Extension is ".mmd" or ".dot" && !written.ContainsKey(Path.Combine(Folder, old.Name)))
                    old.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot write the flow diagrams into '{TextEscape.Shown(_strDir)}': {TextEscape.Shown(e.Message, 240)}");
        }
        return machines.Count;
    }
}

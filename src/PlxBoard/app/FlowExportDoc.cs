using System.Text;
using BaseLibrary;

namespace PlxBoard;

/// <summary>The screen-flow page: how to read the diagrams, then a section per machine with its text and its diagram.</summary>
internal static class FlowExportDoc
{
    public static string Write(IReadOnlyList<MachineDef> _machines, List<MachineDef> _run,
        Dictionary<MachineDef, string> _files, Dictionary<string, string> _blurbs)
    {
        var sb = new StringBuilder();
        sb.Append("# Screen flow\n\n");
        sb.Append($"<!-- Generated from the state definitions by `{FlowExport.Command}`: do not edit this page or the files in {FlowExport.Folder}/ by hand. ");
        sb.Append($"The machines' descriptions come from {FlowExportBlurbs.SourcePath}. -->\n\n");
        sb.Append(Intro);
        sb.Append("Machines: ").Append(string.Join(", ", _machines.Select(m => $"[{m.Name}](#{Anchor(m.Name)})"))).Append(".\n");
        foreach (var m in _machines)
        {
            sb.Append("\n## ").Append(m.Name).Append("\n\n");
            sb.Append(_blurbs.TryGetValue(m.Name, out var blurb)
                ? blurb
                : $"No description yet: add a line for {m.Name} to {FlowExportBlurbs.SourcePath} and export again.");
            sb.Append("\n\n");
            var place = _run.IndexOf(m);
            sb.Append($"Defined in `{m.Pos.File}`; ");
            sb.Append(place < 0 ? "not listed under `run`, so it never runs" : $"runs as machine {place + 1} of {_run.Count}");
            sb.Append($". {m.States.Count} state{(m.States.Count == 1 ? "" : "s")}, starting in `{m.Initial.Name}`. ");
            var file = _files[m];
            sb.Append($"Source: [Mermaid]({FlowExport.Folder}/{file}.mmd), [DOT]({FlowExport.Folder}/{file}.dot).\n\n");
            sb.Append("```mermaid\n").Append(FlowExportMermaid.Write(m)).Append("```\n");
        }
        return sb.ToString();
    }

    private const string Intro =
        "The screen flow runs in the state engine's machines, defined in `src/PlxBoard/state` (the format is in\n" +
        "[state-definitions.md](state-definitions.md)). The machines listed under `run` in `StateList.data` run side by\n" +
        "side, each in one state at a time, and every event goes to each of them in that order.\n\n" +
        "How to read a diagram:\n\n" +
        "- A box is a state; the black dot points at the state the machine starts in.\n" +
        "- An arrow is a handler that goes to a state (to its own state: it leaves and enters it again), labelled with\n" +
        "  its event and, in brackets, its conditions, all of which must hold. For an event, the current state's handlers\n" +
        "  are tried in their order, then the machine-wide ones; the first whose conditions hold runs its calls.\n" +
        "- A line inside a box is a handler that stays in the state: its calls run, nothing is left or entered.\n" +
        "- The dashed \"any state\" box holds the machine-wide handlers, tried in every state after the state's own.\n" +
        "- A note beside a state lists the calls run on entering it, at every engine update while it is current, and on\n" +
        "  leaving it.\n" +
        "- Calls show their arguments as the definitions write them; the calls a handler runs are in the definitions.\n\n" +
        "Every diagram is also in `flow/` as Mermaid (`.mmd`) and Graphviz (`.dot`) source; for a picture:\n" +
        "`dot -Tsvg docs/flow/PlayControl.dot -o PlayControl.svg`.\n\n";

    /// <summary>The anchor a Markdown renderer gives a heading: lower case, spaces as '-', other punctuation left out.</summary>
    public static string Anchor(string _strHeading) => string.Concat(_strHeading.ToLowerInvariant()
        .Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_')
        .Select(c => c == ' ' ? '-' : c));
}

/*
 * Tests the flow export from a definition file to the written page and diagrams. FlowExportDir
 * supplies the folders: Root writes a small definition set to disk, and Machine loads one through
 * the engine's loader and hands back its first machine. Tests then compare the writers' text
 * directly, or run the whole export into a folder and look at what it left. The committed docs are
 * compared with a fresh export, so a changed definition fails the tests until the docs are
 * exported again.
 */
using BaseLibrary;

namespace PlxBoard.Tests;

/// <summary>A temporary folder for exported diagrams, and small definition roots to export from.</summary>
internal sealed class FlowExportDir : IDisposable
{
    /// <summary>
    /// The field hides System.IO.Path inside this class, which is why the methods below spell that
    /// name out.
    /// </summary>
    public readonly string Path = Directory.CreateTempSubdirectory("plx-flow").FullName;

    /// <summary>
    /// Deletes recursively, so roots and exports made below the folder go with it.
    /// </summary>
    public void Dispose() => Directory.Delete(Path, true);

    /// <summary>A root of its own whose only definition file holds <paramref name="_strYaml"/>, its machines all run.</summary>
    public string Root(string _strYaml, params string[] _run)
    {
        // The file names are fixed, so a second call on the same instance overwrites the first
        // root.
        var state = System.IO.Path.Combine(Path, "root", "state");
        Directory.CreateDirectory(state);
        File.WriteAllText(System.IO.Path.Combine(state, "Flow.data"), _strYaml);
        // Only the names in _run are listed under run. With none the line reads 'run: []': the
        // machines are defined, but none is set to run.
        File.WriteAllText(System.IO.Path.Combine(state, "StateList.data"),
            "files: [Flow.data]\nrun: [" + string.Join(", ", _run) + "]\n");
        return System.IO.Path.Combine(Path, "root");
    }

    /// <summary>The first machine of <paramref name="_strYaml"/>, read by the engine's loader.</summary>
    public static MachineDef Machine(string _strYaml)
    {
        // The folder is deleted on return, so a caller has only what the loader has already read.
        // A text without machines fails at First.
        using var dir = new FlowExportDir();
        return Definitions.Load(dir.Root(_strYaml)).Machines.Values.First();
    }

    /// <summary>Names and texts that mean something to Mermaid or DOT: spaces, quotes, keywords, separators, markup, escapes.</summary>
    public const string Odd = """
        machines:
          - name: "Odd one/../x"
            initial: "two words"
            on:
              - { event: Reset, if: [ { Check_strIf: "end note" } ], goto: "two words" }
            states:
              "two words":
                on:
                  - event: Go
                    if: [ { Check_strIf: "a;b::c: <b>bold</b> %% direction LR #lt; \\ back \"q\" {x}" } ]
                    goto: note
              note:
                enter: [ { Say_strF: "x:" }, { Say_strF: "line\nbreak" } ]
                on:
                  - { event: Back, goto: "two words" }
                  - { event: Stay, if: [ { Check_strIf: "end:" } ] }
              'say "hi"':
                on: [ { event: "click", goto: note } ]
        """;
}

/// <summary>
/// --export-flow: the diagrams show the definitions as the engine reads them, the committed page and diagrams are what
/// the shipped definitions export, and a bad folder or definition is said plainly.
/// </summary>
public class FlowExportTests
{
    /// <summary>
    /// Has handlers with and without a goto, both on the machine and in a state, because the two
    /// are drawn differently: Alarm has a goto and becomes an edge from 'any', Tick has none and
    /// becomes a line of text in it. Knock covers the long form of a call, with named and
    /// positional arguments.
    /// </summary>
    private const string Door = """
        machines:
          - name: Door
            initial: Closed
            on:
              - { event: Alarm, goto: Open }
              - { event: Tick, do: [ { BaseVariableAdd: [Ticks, 1] } ] }
            states:
              Closed:
                on:
                  - event: Push
                    if: [ { BaseVariableEqual: [evt.Force, 2] }, { DoorUnlocked_nIf: "#Key" } ]
                    do: [ DoorOpen_nF ]
                    goto: Open
                  - { event: Knock, if: [ { call: DoorLabel_strIf, param: "Who: there", with: { Door_anV: [1, 2] }, args: [Hall, 3] } ] }
              Open:
                enter: [ { DoorMotor_nF: 1 } ]
                update: [ DoorHold_nF ]
                exit: [ { DoorMotor_nF: 0 }, { BaseLog: "shut {Ticks}" } ]
                on:
                  - { event: Push, goto: Open }
                  - { event: Pull, goto: Closed }
        """;

    [Fact]
    public void AMachineIsDrawnWithItsStatesHandlersConditionsAndCalls()
    {
        var door = FlowExportDir.Machine(Door);
        // A raw string takes the line endings of the source file, so they are normalised to match
        // the export's newlines on any checkout. The 'do' calls do not appear in the expected
        // text: a handler shows its event and conditions only.
        Assert.Equal("""
            stateDiagram-v2
                state "Closed" as s_Closed
                s_Closed : Knock [DoorLabel_strIf('Who: there', Door_anV: [1, 2], Hall, 3)]
                state "Open" as s_Open
                [*] --> s_Closed
                s_Closed --> s_Open : Push [BaseVariableEqual(evt.Force, 2) and DoorUnlocked_nIf('#Key')]
                s_Open --> s_Open : Push
                s_Open --> s_Closed : Pull
                state "any state" as any
                any : Tick
                any --> s_Open : Alarm
                classDef machineWide stroke-dasharray: 5 5
                class any machineWide
                note right of s_Open
                    enter: DoorMotor_nF(1)
                    update: DoorHold_nF
                    exit: DoorMotor_nF(0)
                    exit: BaseLog('shut {Ticks}')
                end note

            """.ReplaceLineEndings("\n"), FlowExportMermaid.Write(door));

        // Looks for single trimmed lines, so order and indentation in the DOT text are free.
        // String parameters keep double quotes here, escaped, where the Mermaid text has single
        // ones; \l ends a left-aligned line in a label.
        var dot = FlowExportDot.Write(door).Split('\n').Select(l => l.Trim()).ToList();
        Assert.Contains("start -> s_Closed;", dot);
        Assert.Contains("s_Closed [label=\"Closed\\n\\nKnock [DoorLabel_strIf(\\\"Who: there\\\", Door_anV: [1, 2], Hall, 3)]\\l\"];", dot);
        Assert.Contains("s_Closed -> s_Open [label=\"Push [BaseVariableEqual(evt.Force, 2) and DoorUnlocked_nIf(\\\"#Key\\\")]\"];", dot);
        Assert.Contains("s_Open -> s_Open [label=\"Push\"];", dot);
        Assert.Contains("any -> s_Open [label=\"Alarm\"];", dot);
        Assert.Contains("any [label=\"any state\\n\\nTick\\l\", style=\"rounded,dashed\"];", dot);
        Assert.Contains("note_s_Open [shape=note, style=\"\", label=\"enter: DoorMotor_nF(1)\\lupdate: DoorHold_nF\\lexit: DoorMotor_nF(0)\\lexit: BaseLog(\\\"shut {Ticks}\\\")\\l\"];", dot);
    }

    /// <summary>The repository's root: the folder above the tests with docs/ and the app's state definitions.</summary>
    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder. Both folders must be there, so a docs folder
        // belonging to something else on the way up does not end the search.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "docs")) && Directory.Exists(Path.Combine(d.FullName, "src", "PlxBoard", "state")))
                return d.FullName;
        }
        throw new DirectoryNotFoundException("the repository's docs/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The page and diagrams that differ between two folders, missing on either side included.</summary>
    private static List<string> Differences(string _strCommitted, string _strExported)
    {
        // Yields names relative to the folder, so the two sides can be compared. Files other than
        // .mmd and .dot are left out, and a missing flow folder counts as empty. The page is named
        // even when it does not exist, so its absence shows up as a difference.
        static IEnumerable<string> Files(string _strDir)
        {
            var flow = Path.Combine(_strDir, FlowExport.Folder);
            var diagrams = Directory.Exists(flow)
                ? Directory.EnumerateFiles(flow).Where(f => f.EndsWith(".mmd", StringComparison.Ordinal) || f.EndsWith(".dot", StringComparison.Ordinal))
                : [];
            return diagrams.Select(f => FlowExport.Folder + "/" + Path.GetFileName(f)).Append(FlowExport.Page);
        }
        // Union lists a name found on both sides once, and ordinal order keeps the result the same
        // on every machine. The texts must be equal to the character, line endings included.
        return Files(_strCommitted).Union(Files(_strExported)).Order(StringComparer.Ordinal).Where(name =>
        {
            var a = Path.Combine(_strCommitted, name);
            var b = Path.Combine(_strExported, name);
            return !File.Exists(a) || !File.Exists(b) || File.ReadAllText(a) != File.ReadAllText(b);
        }).ToList();
    }

    /// <summary>
    /// The separator carries the folder too, so two names read 'docs/a, docs/b'.
    /// </summary>
    private static string StaleMessage(List<string> _stale) =>
        $"docs/{string.Join(", docs/", _stale)} differ from what the state definitions export: run `{FlowExport.Command}` " +
        "from the repository's root and commit the result";

    [Fact]
    public void TheCommittedPageAndDiagramsAreWhatTheShippedDefinitionsExport()
    {
        using var dir = new FlowExportDir();
        FlowExport.Run(AppContext.BaseDirectory, dir.Path);
        var stale = Differences(Path.Combine(RepositoryRoot(), "docs"), dir.Path);
        Assert.True(stale.Count == 0, StaleMessage(stale));
    }

    [Fact]
    public void AChangedDefinitionMakesTheCommittedDiagramsStaleWithTheCommandToRun()
    {
        // Works on a copy, so the shipped definitions that other tests read stay as they are.
        using var dir = new FlowExportDir();
        var content = Path.Combine(dir.Path, "content");
        TestContent.CopyShipped(content);
        var pellix = Path.Combine(content, "state", "Pellix.data");
        // Replace does nothing if the text is not found; the export would then equal the committed
        // docs, and the expected list below would fail.
        File.WriteAllText(pellix, File.ReadAllText(pellix).Replace("    goto: Running", "    goto: Boot", StringComparison.Ordinal));
        var export = Path.Combine(dir.Path, "export");
        FlowExport.Run(content, export);

        var stale = Differences(Path.Combine(RepositoryRoot(), "docs"), export);
        // One changed goto reaches three files, since the page holds the Mermaid text of each
        // machine as well.
        Assert.Equal(["flow/Pellix.dot", "flow/Pellix.mmd", FlowExport.Page], stale);
        Assert.Contains("run `dotnet run --project src/PlxBoard -- --export-flow docs`", StaleMessage(stale));
    }

    [Fact]
    public void ThePageHasASectionPerMachineInRunOrderWithItsTextAndDiagram()
    {
        using var dir = new FlowExportDir();
        // The added items have the same two-space indent as Door's, so they continue its list of
        // machines. In the file First comes last, but it runs first, which tells run order from
        // file order.
        var root = dir.Root(Door + "\n" + """
              - name: Spare
                initial: Only
                states: { Only: {} }
              - name: First
                initial: A
                states: { A: {} }
            """, "First", "Door");
        // The result counts machines that are defined, whether they run or not.
        Assert.Equal(3, FlowExport.Run(root, dir.Path));
        var page = File.ReadAllText(Path.Combine(dir.Path, FlowExport.Page));

        // The piece before the first heading is the page's introduction, so it is skipped.
        var sections = page.Split("\n## ").Skip(1).ToList();
        Assert.Equal(["First", "Door", "Spare"], sections.Select(s => s[..s.IndexOf('\n')]));
        Assert.Contains("runs as machine 2 of 2", sections[1]);
        Assert.Contains("not listed under `run`, so it never runs", sections[2]);
        Assert.Contains($"No description yet: add a line for Door to {FlowExportBlurbs.SourcePath}", sections[1]);
        Assert.Contains("```mermaid\n" + FlowExportMermaid.Write(FlowExportDir.Machine(Door)) + "```\n", sections[1]);
        Assert.Contains("[Mermaid](flow/Door.mmd), [DOT](flow/Door.dot)", sections[1]);
        Assert.Contains("Machines: [First](#first), [Door](#door), [Spare](#spare).", page);
    }

    [Fact]
    public void EveryDescriptionNamesAShippedMachine()
    {
        var machines = Definitions.Load(AppContext.BaseDirectory).Machines.Keys;
        var blurbs = FlowExportBlurbs.Read();
        // Catches a description left behind by a renamed or removed machine. The reverse is
        // allowed: a machine without one gets a placeholder on the page.
        Assert.Empty(blurbs.Keys.Except(machines));
        Assert.Contains("The play clock.", blurbs["PlayControl"]);
    }

    [Theory]
    [InlineData("Door: opens\n  and shuts\n# a note\n\nBell: rings\n", "Door=opens and shuts|Bell=rings")]
    [InlineData("Door opens\n", "FlowExportBlurbs.txt:1: expected 'Machine: what it is for'")]
    [InlineData("  Door: opens\n", "FlowExportBlurbs.txt:1: expected 'Machine: what it is for'")]
    [InlineData("Door: opens\n\nDoor: shuts\n", "FlowExportBlurbs.txt:3: machine 'Door' is described twice")]
    public void DescriptionsReadLineByLine(string _strText, string _strExpected)
    {
        // One expected string serves both outcomes, the joined pairs or the error's message. If
        // Parse accepts a bad text, the comparison inside the try fails with xunit's own
        // exception, which this catch does not take.
        try
        {
            Assert.Equal(_strExpected, string.Join("|", FlowExportBlurbs.Parse(_strText).Select(b => $"{b.Key}={b.Value}")));
        }
        catch (InvalidDataException e)
        {
            Assert.Equal(_strExpected, e.Message);
        }
    }

    [Fact]
    public void TheCommandWritesTheDiagramsAndRemovesThoseOfMachinesThatAreGone()
    {
        using var dir = new FlowExportDir();
        var flow = Directory.CreateDirectory(Path.Combine(dir.Path, "docs", FlowExport.Folder)).FullName;
        File.WriteAllText(Path.Combine(flow, "Gone.mmd"), "old");
        File.WriteAllText(Path.Combine(flow, "Gone.dot"), "old");
        // A file of another kind in the same folder has to survive the clean-up.
        File.WriteAllText(Path.Combine(flow, "notes.txt"), "mine");

        var (code, error) = AppProcess.RunMain("--export-flow", Path.Combine(dir.Path, "docs"));

        Assert.True(code == 0, error);
        Assert.True(File.Exists(Path.Combine(flow, "PlayControl.mmd")) && File.Exists(Path.Combine(flow, "PlayControl.dot")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "docs", FlowExport.Page)));
        Assert.False(File.Exists(Path.Combine(flow, "Gone.mmd")) || File.Exists(Path.Combine(flow, "Gone.dot")));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(flow, "notes.txt")));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsRefusedWithCode2()
    {
        using var dir = new FlowExportDir();
        var file = Path.Combine(dir.Path, "a-file");
        // A file stands where a folder is needed, so docs cannot be created below it. This fails
        // whatever rights the user has, which a read-only folder would not ensure.
        File.WriteAllText(file, "");
        var (code, error) = AppProcess.RunMain("--export-flow", Path.Combine(file, "docs"));
        Assert.Equal(2, code);
        Assert.Contains($"PlxBoard: cannot write the flow diagrams into '{Path.Combine(file, "docs")}'", error);
    }

    /// <summary>
    /// The option is refused with others before or after it. A missing value and an empty one get
    /// different messages.
    /// </summary>
    [Theory]
    [InlineData("--export-flow writes the diagrams without starting the app: give it alone", "--export-flow", "d", "--headless", "--frames", "1")]
    [InlineData("--export-flow writes the diagrams without starting the app: give it alone", "--verbose", "--export-flow", "d")]
    [InlineData("option '--export-flow' needs a value", "--export-flow")]
    [InlineData("option '--export-flow' needs a name, not an empty one", "--export-flow", "")]
    public void TheOptionStandsAlone(string _strMessage, params string[] _args) =>
        Assert.Contains(_strMessage, Assert.Throws<UsageException>(() => CommandLine.Parse(_args)).Message);

    [Fact]
    public void ADefinitionThatDoesNotLoadIsNamedWithItsPlace()
    {
        using var dir = new FlowExportDir();
        var root = dir.Root("machines:\n  - name: M\n    initial: A\n    states:\n      A:\n        on:\n          - { event: E, goto: Nowhere }\n", "M");
        var e = Assert.Throws<StartupException>(() => FlowExport.Run(root, dir.Path));
        // The place is line and column counted from 1: the handler is the seventh line, and
        // 'Nowhere' starts at its 31st character.
        Assert.Equal("Flow.data:7:31: expected the name of a state of machine 'M', not 'Nowhere'", e.Message);
        // Loading fails before the page is written, so a bad definition leaves no page behind.
        Assert.False(File.Exists(Path.Combine(dir.Path, FlowExport.Page)));
    }
}

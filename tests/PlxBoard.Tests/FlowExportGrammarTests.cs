/*
 * Checks exported state diagrams for syntax without needing Mermaid, and runs Graphviz as well
 * where it is installed. The Mermaid check reads line by line and goes on after a problem,
 * collecting declarations and uses to compare at the end. The DOT check first cuts the text into
 * tokens, then walks them with a small recursive parser that stops at the first syntax error. The
 * tests run both over the shipped diagrams and a machine with awkward names, and feed them broken
 * texts to prove that the checks do find faults.
 */
using System.Text.RegularExpressions;

namespace PlxBoard.Tests;

/// <summary>
/// Small grammar checks of the two diagram formats, as strict as the readers that draw them: the Mermaid statements
/// of a state diagram that the export writes, read with Mermaid's own token rules, and DOT's grammar for a digraph.
/// Each returns the problems, one a line, empty for a diagram that reads.
/// </summary>
internal static partial class FlowExportGrammar
{
    // --- Mermaid -------------------------------------------------------------------------------

    [GeneratedRegex(@"^state ""([^""]*)"" as ([A-Za-z_][A-Za-z0-9_]*)$")]
    private static partial Regex MermaidState();

    // a label runs from the first ':' to the line's end; a ':' must be followed by anything but ':' or ';'
    [GeneratedRegex(@"^([A-Za-z_][A-Za-z0-9_]*)\s*:((?:[^:\n;]|:[^:\n;])+)$")]
    private static partial Regex MermaidDescription();

    /// <summary>
    /// The start marker [*] is allowed on the left only, so an edge into it is reported as no
    /// statement. The label is optional and follows the same colon rule as a description.
    /// </summary>
    [GeneratedRegex(@"^(\[\*\]|[A-Za-z_][A-Za-z0-9_]*) --> ([A-Za-z_][A-Za-z0-9_]*)(?:\s*:((?:[^:\n;]|:[^:\n;])+))?$")]
    private static partial Regex MermaidEdge();

    [GeneratedRegex(@"^note (?:right|left) of ([A-Za-z_][A-Za-z0-9_]*)$")]
    private static partial Regex MermaidNote();

    [GeneratedRegex(@"^classDef (\w+) [^\n]+$")]
    private static partial Regex MermaidClassDef();

    [GeneratedRegex(@"^class ([A-Za-z_][A-Za-z0-9_]*) (\w+)$")]
    private static partial Regex MermaidClass();

    // the reader takes any line with these for the diagram's direction, whatever else it holds
    [GeneratedRegex(@"direction\s+(tb|bt|rl|lr)", RegexOptions.IgnoreCase)]
    private static partial Regex MermaidDirection();

    /// <summary>
    /// '#lt;' matches, but a parameter such as '#Key' passes, because no semicolon closes it.
    /// </summary>
    [GeneratedRegex(@"#\w+;")]
    private static partial Regex MermaidEntity();

    // ids the reader takes for keywords
    [GeneratedRegex(@"^(click|href|default)|^(state|note|class|classdef|style|scale|direction|end)$", RegexOptions.IgnoreCase)]
    private static partial Regex MermaidKeyword();

    /// <summary>
    /// A state must be declared once but may be used above its declaration, so uses are gathered
    /// first and checked after the last line. A class must be defined above its use. Line numbers
    /// in the problems count from 1.
    /// </summary>
    public static List<string> Mermaid(string _strText)
    {
        var problems = new List<string>();
        var lines = _strText.Split('\n');
        var declared = new HashSet<string>(StringComparer.Ordinal);
        var classes = new HashSet<string>(StringComparer.Ordinal);
        var used = new List<(int Line, string Id)>();
        // Split gives at least one element even for an empty text, so lines[0] exists. The
        // comparison is exact: a carriage return at the line's end fails it.
        if (lines[0] != "stateDiagram-v2")
            problems.Add("1: expected the first line 'stateDiagram-v2'");
        var inNote = false;
        for (var i = 1; i < lines.Length; i++)
        {
            var at = i + 1;
            var line = lines[i].Trim();
            // Text inside a note is free and skips the checks below. Only its end matters, and a
            // line such as 'end notes' is reported because the reader would close the note there.
            if (inNote)
            {
                if (line == "end note")
                    inNote = false;
                else if (line.StartsWith("end note", StringComparison.Ordinal))
                    problems.Add($"{at}: a note line that starts with 'end note' ends the note");
                continue;
            }
            if (line.Length == 0)
                continue;
            // This and the next check come before the statement is matched, so a well-formed line
            // can still be reported: 'a : Go direction LR' is a valid description and yet changes
            // the layout.
            if (MermaidDirection().IsMatch(line))
                problems.Add($"{at}: read as the diagram's direction: {line}");
            // The arrow's own '>' would count as markup, so it is taken out first: 'a --> b : x'
            // is tested as 'a b : x'.
            var text = line.Replace(" --> ", " ", StringComparison.Ordinal);
            if (text.Contains("%%", StringComparison.Ordinal) || text.IndexOfAny(['<', '>']) >= 0 || MermaidEntity().IsMatch(text))
                problems.Add($"{at}: a comment, markup or entity in the text: {line}");
            Match m;
            if ((m = MermaidState().Match(line)).Success)
            {
                if (!declared.Add(m.Groups[2].Value))
                    problems.Add($"{at}: state '{m.Groups[2].Value}' is declared twice");
                // The first group of keywords matches as a prefix, so 'clicker' is caught as well
                // as 'click'. The second must match whole: 'note' is caught, 'notes' is not.
                if (MermaidKeyword().IsMatch(m.Groups[2].Value))
                    problems.Add($"{at}: id '{m.Groups[2].Value}' is read as a keyword");
            }
            else if ((m = MermaidEdge().Match(line)).Success)
            {
                // The start marker is no state and has no declaration to look up.
                if (m.Groups[1].Value != "[*]")
                    used.Add((at, m.Groups[1].Value));
                used.Add((at, m.Groups[2].Value));
            }
            else if ((m = MermaidNote().Match(line)).Success)
            {
                used.Add((at, m.Groups[1].Value));
                inNote = true;
            }
            else if ((m = MermaidClassDef().Match(line)).Success)
                classes.Add(m.Groups[1].Value);
            else if ((m = MermaidClass().Match(line)).Success)
            {
                used.Add((at, m.Groups[1].Value));
                // Looked up at once, unlike states, so a classDef further down does not count.
                if (!classes.Contains(m.Groups[2].Value))
                    problems.Add($"{at}: class '{m.Groups[2].Value}' is not defined above");
            }
            else if ((m = MermaidDescription().Match(line)).Success)
                used.Add((at, m.Groups[1].Value));
            else
                problems.Add($"{at}: not a statement of a state diagram: {line}");
        }
        if (inNote)
            problems.Add("a note is not closed by 'end note'");
        // Each use is reported with its own line, so an undeclared id used twice gives two
        // problems.
        foreach (var (at, id) in used)
        {
            if (!declared.Contains(id))
                problems.Add($"{at}: state '{id}' is not declared");
        }
        return problems;
    }

    // --- DOT -----------------------------------------------------------------------------------

    /// <summary>DOT's grammar for one digraph of node, edge and attribute statements, and the escapes its labels know.</summary>
    public static List<string> Dot(string _strText)
    {
        var problems = new List<string>();
        List<string> tokens;
        try
        {
            tokens = DotTokens(_strText);
        }
        catch (FormatException e)
        {
            // Without tokens there is nothing to parse, so the tokenizer's message is the only
            // problem returned.
            return [e.Message];
        }
        // The local functions share p as their cursor: Next takes a token, Peek looks without
        // moving. At the end Peek gives an empty string, which equals no token, so the loops that
        // wait for a closing bracket go on to Next, and its exception ends them.
        var p = 0;
        string Next() => p < tokens.Count ? tokens[p++] : throw new FormatException("the text ends inside the graph");
        string Peek() => p < tokens.Count ? tokens[p] : "";
        void Expect(string _s)
        {
            var t = Next();
            if (t != _s)
                throw new FormatException($"expected '{_s}', not '{t}'");
        }
        void Id()
        {
            var t = Next();
            if (!IsDotId(t))
                throw new FormatException($"expected an id, not '{t}'");
        }
        // Reads name=value pairs, each followed by at most one comma or semicolon. In [label=x y]
        // the y is taken for the next name, and the closing bracket then fails as a missing '='.
        void Attributes()
        {
            Expect("[");
            while (Peek() != "]")
            {
                Id();
                Expect("=");
                Id();
                if (Peek() is "," or ";")
                    p++;
            }
            Expect("]");
        }
        // Ids are kept as written, quotes included, so an edge has to spell a node the way its
        // declaration does.
        var nodes = new HashSet<string>(StringComparer.Ordinal);
        var edges = new List<string>();
        try
        {
            Expect("digraph");
            // The graph's name is optional.
            if (Peek() != "{")
                Id();
            Expect("{");
            while (Peek() != "}")
            {
                var first = Next();
                if (!IsDotId(first))
                    throw new FormatException($"expected a statement, not '{first}'");
                // These words set defaults through an attribute list and declare no node, so they
                // must not reach the nodes set.
                if (first is "node" or "edge" or "graph")
                    Attributes();
                else if (Peek() == "=")
                {
                    p++;
                    Id();
                }
                else if (Peek() == "->")
                {
                    // One arrow per statement: in 'a -> b -> c' the second arrow is read as the
                    // start of a new statement and refused.
                    p++;
                    var to = Next();
                    if (!IsDotId(to))
                        throw new FormatException($"expected the edge's end, not '{to}'");
                    // The ends are noted apart from the declared nodes and compared after parsing,
                    // so a node may be declared below its edges.
                    edges.Add(first);
                    edges.Add(to);
                    if (Peek() == "[")
                        Attributes();
                }
                else
                {
                    nodes.Add(first);
                    if (Peek() == "[")
                        Attributes();
                }
                // The semicolon is optional, so statements may also follow each other directly.
                if (Peek() == ";")
                    p++;
            }
            Expect("}");
            if (p != tokens.Count)
                throw new FormatException("text after the graph");
        }
        catch (FormatException e)
        {
            // Next has already moved past a token it hands out, so for a refused token p is its
            // number counted from 1. Nodes and edges gathered up to the error are still compared
            // below.
            problems.Add($"token {p}: {e.Message}");
        }
        // every edge joins nodes the graph declares, so none appears with a default look
        problems.AddRange(edges.Where(e => !nodes.Contains(e)).Distinct().Select(e => $"node {e} is used by an edge but not declared"));
        return problems;
    }

    /// <summary>
    /// The first character is enough, because DotTokens makes only whole tokens: a quoted string, a
    /// word or number, the arrow, or one punctuation mark.
    /// </summary>
    private static bool IsDotId(string _t) => _t.Length > 0 && (_t[0] == '"' || char.IsLetterOrDigit(_t[0]) || _t[0] is '_' or '.');

    /// <summary>Ids, numbers, quoted strings (checked for their escapes) and the punctuation; a stray character is an error.</summary>
    private static List<string> DotTokens(string _s)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < _s.Length)
        {
            var c = _s[i];
            if (char.IsWhiteSpace(c))
                i++;
            else if (c == '"')
            {
                // The token keeps its quotes, so IsDotId knows it as a string and a quoted brace
                // is not mistaken for punctuation.
                var start = i++;
                while (i < _s.Length && _s[i] != '"')
                {
                    if (_s[i] == '\n')
                        throw new FormatException($"a line break inside a string at {start}");
                    // The escaped character is skipped together with its backslash; otherwise the
                    // quote in \" would end the string early. A backslash at the very end of the
                    // text is refused as well.
                    if (_s[i] == '\\')
                    {
                        if (i + 1 >= _s.Length || "\\\"nlrNGETHL".IndexOf(_s[i + 1]) < 0)
                            throw new FormatException($"an unknown escape '\\{(i + 1 < _s.Length ? _s[i + 1] : ' ')}' in the string at {start}");
                        i++;
                    }
                    i++;
                }
                if (i >= _s.Length)
                    throw new FormatException($"the string at {start} is not closed");
                // The increment moves past the closing quote and also gives the slice its
                // exclusive end.
                tokens.Add(_s[start..++i]);
            }
            else if (c == '-' && i + 1 < _s.Length && _s[i + 1] == '>')
            {
                // A '-' is accepted only as part of an arrow, so '--' and negative numbers end up
                // as stray characters.
                tokens.Add("->");
                i += 2;
            }
            else if ("{}[]=;,".Contains(c))
            {
                tokens.Add(c.ToString());
                i++;
            }
            else if (char.IsLetterOrDigit(c) || c is '_' or '.')
            {
                var start = i;
                while (i < _s.Length && (char.IsLetterOrDigit(_s[i]) || _s[i] is '_' or '.'))
                    i++;
                tokens.Add(_s[start..i]);
            }
            else
                throw new FormatException($"a stray '{c}' at {i}");
        }
        return tokens;
    }
}

/// <summary>Graphviz's dot on the PATH, or the test is skipped with the reason.</summary>
public sealed class DotFactAttribute : FactAttribute
{
    public DotFactAttribute()
    {
        if (VirtualDisplay.FindTool("dot") is null)
            Skip = "Graphviz's dot is not on the PATH";
    }
}

/// <summary>The exported diagrams read in Mermaid and in DOT, whatever names and texts the definitions hold.</summary>
public class FlowExportGrammarTests
{
    [Fact]
    public void TheShippedDiagramsRead()
    {
        using var dir = new FlowExportDir();
        FlowExport.Run(AppContext.BaseDirectory, dir.Path);
        var flow = Path.Combine(dir.Path, FlowExport.Folder);
        // With no files the loops below would pass without having checked anything.
        Assert.NotEmpty(Directory.GetFiles(flow, "*.mmd"));
        foreach (var file in Directory.GetFiles(flow, "*.mmd"))
            Assert.True(FlowExportGrammar.Mermaid(File.ReadAllText(file)) is [], $"{file}:\n{string.Join("\n", FlowExportGrammar.Mermaid(File.ReadAllText(file)))}");
        foreach (var file in Directory.GetFiles(flow, "*.dot"))
            Assert.True(FlowExportGrammar.Dot(File.ReadAllText(file)) is [], $"{file}:\n{string.Join("\n", FlowExportGrammar.Dot(File.ReadAllText(file)))}");
    }

    [Fact]
    public void NamesAndTextsThatMeanSomethingToTheReadersStillRead()
    {
        // Two of the three state names in Odd hold spaces or quotes and the third is a Mermaid
        // keyword, so none can serve as an id unchanged.
        var m = FlowExportDir.Machine(FlowExportDir.Odd);
        var mermaid = FlowExportMermaid.Write(m);
        Assert.Equal([], FlowExportGrammar.Mermaid(mermaid));
        Assert.Equal([], FlowExportGrammar.Dot(FlowExportDot.Write(m)));
        // A double quote would end the state's text in Mermaid, so the export has to turn it into
        // a single one. In the file name below, the four characters of '/../' each become an
        // underscore.
        Assert.Contains("state \"say 'hi'\" as s3", mermaid);
        // the machine's name cannot lead its files out of the folder
        Assert.Equal("Odd_one____x", FlowExportLabels.FileNames([m])[m]);
    }

    /// <summary>
    /// The first three break the label rule: a semicolon, a double colon, and a colon with nothing
    /// after it. The last has quotes inside a quoted text, which ends it too early for the pattern.
    /// </summary>
    [Theory]
    [InlineData("stateDiagram-v2\n    state \"A\" as a\n    a : x; y\n", "not a statement")]
    [InlineData("stateDiagram-v2\n    state \"A\" as a\n    a --> a : x::y\n", "not a statement")]
    [InlineData("stateDiagram-v2\n    state \"A\" as a\n    a --> a : ends:\n", "not a statement")]
    [InlineData("stateDiagram-v2\n    state \"A\" as a\n    [*] --> b\n", "state 'b' is not declared")]
    [InlineData("stateDiagram-v2\n    state \"A\" as a\n    a : <b>bold</b>\n", "markup")]
    [InlineData("stateDiagram-v2\n    state \"A\" as a\n    a : Go direction LR\n", "direction")]
    [InlineData("stateDiagram-v2\n    state \"A\" as note\n", "keyword")]
    [InlineData("stateDiagram-v2\n    state \"A\" as a\n    note right of a\n    text\n", "not closed")]
    [InlineData("stateDiagram-v2\n    state \"A \"B\"\" as a\n", "not a statement")]
    public void TheMermaidCheckFindsWhatBreaksADiagram(string _strText, string _strProblem) =>
        Assert.Contains(FlowExportGrammar.Mermaid(_strText), p => p.Contains(_strProblem, StringComparison.Ordinal));

    /// <summary>
    /// In the unclosed case the string swallows the bracket and brace and runs to the end of the
    /// text. In the edge case only b is reported, since a is declared after the edge.
    /// </summary>
    [Theory]
    [InlineData("digraph \"m\" {\n    a [label=\"x\\y\"];\n}\n", "unknown escape")]
    [InlineData("digraph \"m\" {\n    a [label=x y];\n}\n", "expected '='")]
    [InlineData("digraph \"m\" { a [label=\"x]; }", "not closed")]
    [InlineData("digraph \"m\" {\n    a [label=\"x\n\"];\n}\n", "line break")]
    [InlineData("digraph \"m\" {\n    a -> b;\n    a;\n}\n", "node b is used by an edge but not declared")]
    [InlineData("digraph \"m\" {\n    a [label=\"x\"];\n", "ends inside the graph")]
    public void TheDotCheckFindsWhatBreaksAGraph(string _strText, string _strProblem) =>
        Assert.Contains(FlowExportGrammar.Dot(_strText), p => p.Contains(_strProblem, StringComparison.Ordinal));

    [DotFact]
    public void DotDrawsEveryShippedGraphAndTheOddOneWithoutAWord()
    {
        using var dir = new FlowExportDir();
        FlowExport.Run(AppContext.BaseDirectory, dir.Path);
        // Written beside the flow folder, not in it, so the search below does not find it and it
        // is appended by hand.
        var odd = Path.Combine(dir.Path, "odd.dot");
        File.WriteAllText(odd, FlowExportDot.Write(FlowExportDir.Machine(FlowExportDir.Odd)));
        foreach (var file in Directory.GetFiles(Path.Combine(dir.Path, FlowExport.Folder), "*.dot").Append(odd))
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dot", ["-Tsvg", file, "-o", file + ".svg"])
            {
                RedirectStandardError = true,
            };
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Read to the end before waiting, so dot cannot block on a full pipe.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            // Text on stderr fails the test even with exit code 0, so dot's warnings count as
            // errors here.
            Assert.True(p.ExitCode == 0 && err.Length == 0, $"dot on {file}: exit {p.ExitCode}\n{err}");
            Assert.Contains("<svg", File.ReadAllText(file + ".svg"));
        }
    }
}

/*
 * Compares the events that handlers and EnumEvent.data name with those the app can post. Two tests
 * start the engine, on the shipped definitions and on a copy with one bad handler, and read its
 * warnings. The third reads the C# sources and layouts as text, gathers event names with the
 * patterns below and compares them with the declared list. A post the patterns cannot resolve
 * fails that test unless s_indirect accounts for it.
 */
using System.Text.RegularExpressions;

namespace PlxBoard.Tests;

/// <summary>
/// Every handler of the shipped definitions can run: its event is posted by a definition or by the app's code,
/// and EnumEvent.data lists exactly the events the app's code posts.
/// </summary>
public partial class StateEventDeclarationTests
{
    private static string SourceFolder()
    {
        // Climbs from the test's output folder until a parent holds
        // src/PlxBoard/state/EnumEvent.data, so the build's folder depth does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var src = Path.Combine(d.FullName, "src", "PlxBoard");
            if (File.Exists(Path.Combine(src, "state", "EnumEvent.data")))
                return src;
        }
        throw new DirectoryNotFoundException("src/PlxBoard/state not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheShippedDefinitionsLoadWithoutAWarning()
    {
        using var f = new BridgeFixture().Start(width: 1280, height: 720);
        f.Frames(20);
        // Without this, an engine that never started would pass with an empty log.
        Assert.NotEqual(0, StateManager.m_pStateManager);
        Assert.DoesNotContain(f.Log, l => l.Contains(": warning: ") || l.StartsWith("[error]"));
    }

    [Fact]
    public void AHandlerForAnEventNothingPostsIsNamedAtStartUp()
    {
        var dir = Directory.CreateTempSubdirectory("plx-events").FullName;
        try
        {
            TestContent.CopyShipped(dir);
            TestContent.MachinesAdd(dir, "Ghost.data",
                "machines:\n  - name: Ghost\n    initial: A\n    states:\n      A:\n        on:\n          - event: NoSuchEventAnywhere\n", ["Ghost"]);
            using var f = new BridgeFixture(dir).Start();
            f.Frames(20);
            var line = Assert.Single(f.Log, l => l.Contains(": warning: "));
            // 7:13 is line and column: the handler is on the seventh line of the text above, and
            // "event" follows ten spaces, a dash and a space.
            Assert.Contains("Ghost.data:7:13: warning: event 'NoSuchEventAnywhere' is handled but nothing posts it", line);
            // a warning does not stop the engine
            Assert.NotEqual(0, StateManager.m_pStateManager);
        }
        finally
        {
            // f is declared inside the try block, so it is disposed before this line deletes the
            // folder it runs on.
            Directory.Delete(dir, true);
        }
    }

    [GeneratedRegex(@"strName: (\w+)")]
    private static partial Regex Declared();

    /// <summary>
    /// Posts with the name written in place; \s* also crosses line breaks, so a wrapped call is
    /// found.
    /// </summary>
    [GeneratedRegex(@"event_state_(?:post|process|make)\(\s*""(\w+)""")]
    private static partial Regex LiteralPost();

    /// <summary>
    /// Posts whose first argument is an identifier. The lookahead leaves out declarations: in
    /// event_state_post(string _strEvent the word "string" is followed by a space and a name. The
    /// \b keeps the match from shrinking to "strin" to get past that.
    /// </summary>
    [GeneratedRegex(@"event_state_(?:post|process|make)\(\s*([A-Za-z_]\w*)\b(?!\s+\w)")]
    private static partial Regex IndirectPost();

    /// <summary>
    /// Group 1 is the constant's name, which must contain Event, and group 2 the event it holds.
    /// This is how the events behind EventPush and its like are found.
    /// </summary>
    [GeneratedRegex(@"const string (\w*Event\w*) = ""(\w+)""")]
    private static partial Regex EventConstant();

    [GeneratedRegex(@"nHashUxPoint\w* = StateManager\.hash\(""(\w+)""\)")]
    private static partial Regex PointerEvent();

    [GeneratedRegex(@"set_int\(""BaseStateEventGlobal""")]
    private static partial Regex HashCast();

    /// <summary>
    /// Two forms, each with its own group: the argument of a handler that casts events (group 1),
    /// where "arg" must follow "handler" directly, or the value of an m_strEvent field (group 2).
    /// </summary>
    [GeneratedRegex(@"""handler"":\s*""(?:OnCastStateEvent|DoozyToStateEvent)"",\s*""arg"":\s*""(\w+)""|""m_strEvent\w+"":\s*""(\w+)""")]
    private static partial Regex LayoutEvent();

    /// <summary>Posts whose name is a variable, with where that name comes from (checked below).</summary>
    private static readonly Dictionary<string, string> s_indirect = new()
    {
        ["EventPush"] = "ActorStack.cs", ["EventPop"] = "ActorStack.cs", ["EventEmpty"] = "ActorStack.cs", // constants
        ["name"] = "UxJogVertical.cs",   // m_strEventLeft/Right from the layout
        ["_strMsg"] = "UxTouch.Handlers.cs", // OnCastStateEvent's argument from the layouts
        ["_strEvent"] = "StateManager.cs",   // the post functions themselves
        ["_strName"] = "ArchiveListController.cs", // DoozyToStateEvent's argument from the layouts
    };

    [Fact]
    public void EnumEventListsExactlyTheEventsTheAppPosts()
    {
        var src = SourceFolder();
        var declared = Declared().Matches(File.ReadAllText(Path.Combine(src, "state", "EnumEvent.data"))).Select(m => m.Groups[1].Value).ToList();
        // Checked on the list, because the sets compared at the end would hide an event declared
        // twice.
        Assert.Equal(declared.Count, declared.Distinct().Count());

        // Starts with the keyboard chords, whose events come from a table and not from a literal
        // in a post call.
        var posted = new SortedSet<string>(UxKeyboard.ms_aChords.Select(c => c.Event), StringComparer.Ordinal);
        // Build output under obj and bin is skipped, so only the sources themselves count.
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
                     .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                                 && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")))
        {
            var text = File.ReadAllText(file);
            var name = Path.GetFileName(file);
            posted.UnionWith(LiteralPost().Matches(text).Select(m => m.Groups[1].Value));
            posted.UnionWith(PointerEvent().Matches(text).Select(m => m.Groups[1].Value));
            // the event record's own name is no event
            posted.UnionWith(EventConstant().Matches(text).Select(m => m.Groups[2].Value).Where(v => v != "BaseStateEventGlobal"));
            // The variable must be listed for this very file. An unlisted name looks up as null
            // and fails, and so does a listed one in another file, such as _strEvent posted
            // outside StateManager.cs.
            foreach (Match m in IndirectPost().Matches(text))
                Assert.True(s_indirect.GetValueOrDefault(m.Groups[1].Value) == name, $"{name}: a post of '{m.Groups[1].Value}' whose events this test does not see");
            // Events cast by hash carry no name at the call. They are accepted in two files only,
            // whose names come from the nHashUxPoint fields and the chord table.
            if (HashCast().IsMatch(text))
                Assert.True(name is "UxTouch.cs" or "UxKeyboard.cs", $"{name}: an event cast by hash whose events this test does not see");
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(src, "assets", "layouts"), "*.layout"))
        {
            // Only one group takes part in a match, so the handler's argument is used when present
            // and the field's value otherwise.
            posted.UnionWith(LayoutEvent().Matches(File.ReadAllText(file))
                .Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value));
        }

        // Works both ways: an event posted but not declared fails, and so does one declared that
        // nothing posts.
        Assert.Equal(posted, new SortedSet<string>(declared, StringComparer.Ordinal));
    }
}

/*
 * Feeds broken or unusual definition files to the loader and checks the exact position and wording
 * of its answer. A test writes its files through the fixture, opens the engine and reads the
 * manager's error, which is null after a clean load; warnings are read from the captured log
 * instead. The first class uses small handwritten files, where line and column can be counted by
 * hand. The second damages copies of the app's own state files with a seeded random generator and
 * checks only the form of the message.
 */
using BaseLibrary;

namespace BaseLibrary.Tests;

/// <summary>The loader's guards against hostile files: deep nesting, list entries outside the state folder, handlers that never run.</summary>
public class DefinitionCheckTests
{
    /// <summary>
    /// The text before the brackets is 10 characters long, so bracket k stands in column 10 + k.
    /// The root mapping is level 1, which makes bracket k level k + 1: the first one too many,
    /// level 65, is bracket 64 in column 74.
    /// </summary>
    private static string Nested(int levels) => "machines: " + new string('[', levels) + new string(']', levels) + "\n";

    public static TheoryData<string, string> TooDeep => new()
    {
        // file text, expected position of the first level too many
        { Nested(20_000), "defs.data:1:74" },
        { Nested(64), "defs.data:1:74" },
        { "machines:\n" + string.Concat(Enumerable.Range(0, 5_000).Select(i => new string(' ', 2 * i) + "- ")) + "x\n", "defs.data:2:" },
        { "machines:\n  " + string.Concat(Enumerable.Repeat("{ a: ", 3_000)) + "1" + new string('}', 3_000) + "\n", "defs.data:2:" },
    };

    [Theory]
    [MemberData(nameof(TooDeep))]
    public void NestingPastTheLimitIsRefusedWithItsPlace(string text, string pos)
    {
        using var f = EngineFixture.Create(text, "M");
        var error = Native.Error(f.M);
        Assert.NotNull(error);
        Assert.StartsWith(pos, error);
        Assert.EndsWith(": expected at most 64 levels of nesting", error);
        // A refusal must be logged once, not once for each level left while unwinding.
        Assert.Single(f.Log, l => l.StartsWith("[error]"));
    }

    [Fact]
    public void NestingUpToTheLimitPassesTheCheck()
    {
        // the root mapping is the first level: 63 lists under it make 64
        using var f = EngineFixture.Create(Nested(63), "M");
        // The depth check passes, so the next complaint is about content: column 12 is the second
        // bracket, a list standing where the first machine's mapping belongs.
        Assert.Equal("defs.data:1:12: expected a mapping with name, initial, states, on", Native.Error(f.M));
    }

    /// <summary>
    /// The column is that of the offending entry, not of its key: in the second row the good entry
    /// before it moves the position from 9 to 20. That row also enters a subfolder before climbing
    /// out, so looking only at the start of the path would miss it. The fourth row names a file
    /// that is inside the state folder, but by its absolute path, and is refused as well.
    /// </summary>
    [Theory]
    [InlineData("files: [\"../outside.data\"]\nrun: []\n", "StateList.data:1:9")]
    [InlineData("files: [defs.data, \"sub/../../outside.data\"]\nrun: []\n", "StateList.data:1:20")]
    [InlineData("files: [\"{root}/outside.data\"]\nrun: []\n", "StateList.data:1:9")]
    [InlineData("files: [\"{root}/state/defs.data\"]\nrun: []\n", "StateList.data:1:9")]
    [InlineData("files: [defs.data]\nrun: []\nlanguagepack: ../outside.data\n", "StateList.data:3:15")]
    [InlineData("files: [defs.data]\nrun: []\nhashtable: \"{root}/outside.data\"\n", "StateList.data:3:12")]
    public void AListEntryOutsideTheStateFolderIsRefused(string list, string pos)
    {
        using var f = EngineFixture.Empty();
        // the file exists, so only its place can make the load fail
        File.WriteAllText(Path.Combine(f.Root, "outside.data"), "machines: []\n");
        f.Write("defs.data", "machines: []\n");
        // The root is a new temporary folder for each fixture, so absolute paths can only be
        // filled in here.
        f.Write("StateList.data", list.Replace("{root}", f.Root));
        f.Open();
        var error = Native.Error(f.M);
        Assert.NotNull(error);
        Assert.StartsWith(pos + ": expected a file inside the state folder, not '", error);
    }

    [Fact]
    public void AnEntryInASubfolderOfTheStateFolderLoads()
    {
        using var f = EngineFixture.Empty();
        Directory.CreateDirectory(Path.Combine(f.Root, "state", "sub"));
        f.Write("sub/defs.data", "machines:\n  - name: M\n    initial: A\n    states:\n      A: {}\n");
        f.Write("StateList.data", "files: [sub/defs.data]\nrun: [M]\n");
        f.Open();
        // The first update starts the machines, so an error raised at start-up would show here
        // too.
        EntryPoints.manager_update(f.M);
        Assert.Null(Native.Error(f.M));
    }

    /// <summary>
    /// Posted, Processed, Timed and FromCode each have a different source: a post, a direct
    /// process, a timer start and a row of the enum. The remaining four handlers have none. The
    /// expected positions count lines and columns in this text after its common indentation is
    /// removed, so adding or moving a line here changes them.
    /// </summary>
    private const string Handlers = """
        enums:
          EnumEvent:
            1: { strName: FromCode }
        machines:
          - name: M
            initial: A
            on:
              - event: MachineGhost
            states:
              A:
                enter: [ { BaseEventPost: [Posted] }, { BaseEventProcess: [Processed, Col, 1] }, { BaseTimerStart: [Timed, 0.5] }, { BaseTimerStop: [Stopped] } ]
                on:
                  - event: Posted
                  - event: Processed
                  - event: Timed
                  - event: FromCode
                  - event: Stopped
                  - event: Ghost
                    goto: B
              B:
                on:
                  - event: B
                    goto: A
        """;

    [Fact]
    public void AHandledEventThatNothingPostsIsAWarningWithItsPlace()
    {
        using var f = EngineFixture.Create(Handlers, "M");
        Native.Post(f.M, "Posted");
        EntryPoints.manager_update(f.M);
        Assert.Null(Native.Error(f.M));
        // Each warning is cut down to its position, the text from the file name up to the warning
        // marker, and the event name, the text between the first pair of quotes. The list is
        // compared in order: the handlers of the states come before the machine's own.
        var warnings = f.Log.Where(l => l.Contains(": warning: ")).ToList();
        // BaseTimerStop and goto post nothing; a state's name is no event
        Assert.Equal(["defs.data:17:13 Stopped", "defs.data:18:13 Ghost", "defs.data:22:13 B", "defs.data:8:9 MachineGhost"],
            warnings.Select(w => w[(w.IndexOf("defs.data", StringComparison.Ordinal))..w.IndexOf(": warning", StringComparison.Ordinal)]
                + " " + w.Split('\'')[1]));
        Assert.All(warnings, w => Assert.Contains("is handled but nothing posts it: expected a BaseEventPost, BaseEventProcess or BaseTimerStart of it, or a row of EnumEvent naming it", w));
    }

    [Fact]
    public void AnEventPostedByItsHashCountsAndArrives()
    {
        // The post names its event by hash and the handler by plain name; the check has to see
        // both as the same event or it would warn.
        using var f = EngineFixture.Create("""
            machines:
              - name: M
                initial: A
                states:
                  A:
                    enter: [ { BaseEventPost: ["#Hashed"] } ]
                    on:
                      - event: Hashed
                        goto: B
                  B: {}
            """, "M");
        // The first update enters A, which queues the event; the second delivers it and moves the
        // machine to B.
        EntryPoints.manager_update(f.M);
        EntryPoints.manager_update(f.M);
        Assert.DoesNotContain(f.Log, l => l.Contains(": warning: "));
        Assert.Contains(f.Log, l => l.Contains("M.B"));
    }

    [Fact]
    public void ABuiltInWithoutItsArgumentsIsRefused()
    {
        using var f = EngineFixture.Create("machines:\n  - name: M\n    initial: A\n    states:\n      A: { enter: [ BaseEventPost ] }\n", "M");
        Assert.Equal("defs.data:5:21: expected BaseEventPost: [event name, column, value ...]", Native.Error(f.M));
    }
}

/// <summary>Seeded mutations of the app's shipped definitions: each loads or fails with one file:line:column message.</summary>
public partial class DefinitionMutationTests
{
    /// <summary>
    /// Walks up from the test binaries until a parent folder holds the source tree's state folder,
    /// so the test doesn't depend on the build output's depth. It throws when none does, rather
    /// than letting the test pass on nothing.
    /// </summary>
    private static string ShippedState()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var state = Path.Combine(d.FullName, "src", "PlxBoard", "state");
            if (File.Exists(Path.Combine(state, "StateList.data")))
                return state;
        }
        throw new DirectoryNotFoundException("src/PlxBoard/state not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Pieces that mean something to the parser, such as brackets, quotes, a tab, anchors, aliases
    /// and tags, along with control characters and a step to the parent folder.
    /// </summary>
    private static readonly string[] s_inserts = ["[", "]", "{", "}", ":", "- ", "\t", "\"", "'", "&a ", "*a", "!!x ", "\n  ", "#", "\u0000", "\u001b[2J", "../"];

    /// <summary>
    /// A path without spaces, then line and column, then a message that isn't blank.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^[\w./-]+:\d+:\d+: \S")]
    private static partial System.Text.RegularExpressions.Regex Positioned();

    [Fact]
    public void MutatedShippedFilesLoadOrFailWithOnePositionedMessage()
    {
        var shipped = ShippedState();
        // The order of a directory listing isn't guaranteed; sorting makes the seeded generator
        // pick the same files on each machine.
        var files = Directory.GetFiles(shipped, "*.data").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        var rnd = new Random(11);
        var failed = 0;
        for (var i = 0; i < 48; i++)
        {
            using var f = EngineFixture.Empty();
            // Each round starts from fresh, complete copies, so a failure comes from one mutation
            // and not from earlier ones.
            foreach (var file in Directory.GetFiles(shipped))
                File.Copy(file, Path.Combine(f.Root, "state", Path.GetFileName(file)));
            var name = files[rnd.Next(files.Length)]!;
            var text = File.ReadAllText(Path.Combine(shipped, name));
            // The position may be the very end of the text. An insertion then appends, while the
            // removal count is capped at 0 and the file stays whole.
            var at = rnd.Next(text.Length + 1);
            text = rnd.Next(3) switch
            {
                0 => text.Insert(at, s_inserts[rnd.Next(s_inserts.Length)]),
                1 => text.Remove(at, Math.Min(rnd.Next(1, 40), text.Length - at)),
                _ => text[..at],
            };
            f.Write(name, text);
            f.Open();
            var error = Native.Error(f.M);
            if (error is null)
                continue;
            failed++;
            Assert.Matches(Positioned(), error);
            // Text quoted from a damaged file could carry a line break into the message.
            Assert.DoesNotContain('\n', error);
            Assert.Single(f.Log, l => l.StartsWith("[error]"));
        }
        // most mutations break a file; the run proves nothing if none did
        Assert.InRange(failed, 5, 48);
    }
}

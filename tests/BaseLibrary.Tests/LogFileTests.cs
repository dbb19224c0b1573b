using System.Text.RegularExpressions;

namespace BaseLibrary.Tests;

/// <summary>The log file under the engine's console: buffering, rotation and a file that cannot be written.</summary>
public unsafe class LogFileTests
{
    private const string Machine = "machines:\n  - name: Main\n    initial: A\n    states:\n      A: {}\n";

    private static void Message(int filter, string text)
    {
        fixed (byte* p = Native.Z(text))
            EntryPoints.manager_message(filter, p);
    }

    private static void Init(string dataPath)
    {
        fixed (byte* app = Native.Z("EngineTest"))
        fixed (byte* root = Native.Z(dataPath))
        fixed (byte* console = Native.Z("forrelease"))
            EntryPoints.vscript_init(app, root, root, console, 1);
    }

    /// <summary>Runs the action with standard error captured.</summary>
    private static string StdErr(Action action)
    {
        var old = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            action();
        }
        finally
        {
            Console.SetError(old);
        }
        return err.ToString();
    }

    [Fact]
    public void TheConsoleShowsWarningsAndErrorsUnlessVerbose()
    {
        using var f = EngineFixture.Create(Machine, "Main");
        var quiet = StdErr(() =>
        {
            Message(EngineConsole.FilterTrace, "a trace");
            Message(EngineConsole.FilterInformation, "an information");
            Message(EngineConsole.FilterWarning, "a warning");
            Message(EngineConsole.FilterError, "an error\n");
        });
        Assert.Equal("[warning] a warning\n[error] an error\n", quiet.ReplaceLineEndings("\n"));

        EntryPoints.consol_verbose(1);
        try
        {
            var verbose = StdErr(() => Message(EngineConsole.FilterTrace, "a trace"));
            Assert.Equal("[trace] a trace\n", verbose.ReplaceLineEndings("\n"));
        }
        finally
        {
            EntryPoints.consol_verbose(0);
        }
        Assert.Equal(["[trace] a trace", "[info] an information", "[warning] a warning", "[error] an error", "[trace] a trace"], f.Log);
    }

    [Fact]
    public void LinesAreBufferedAndWrittenOutWhenTheManagerCloses()
    {
        using var f = EngineFixture.Create(Machine, "Main");
        Message(EngineConsole.FilterInformation, "buffered line");
        var path = EngineConsole.LogFile!;
        Assert.DoesNotContain("buffered line", ReadShared(path));
        EntryPoints.manager_close(f.M);
        Assert.Contains("[info] buffered line\n", ReadShared(path));
    }

    [Fact]
    public void TheFlushAnUpdateMakesOnceASecondAllocatesNothing()
    {
        using var f = EngineFixture.Create(Machine, "Main");
        EntryPoints.manager_update(f.M);
        // a flush of more than a few hundred characters once made a 49 KB buffer in the frame it ran in
        Message(EngineConsole.FilterInformation, new string('x', 2000));
        Thread.Sleep(1100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        EntryPoints.manager_update(f.M);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(new string('x', 2000), ReadShared(EngineConsole.LogFile!));
    }

    [Fact]
    public void ALineLongerThanTheBufferGoesOutWholeBetweenItsNeighbours()
    {
        using var f = EngineFixture.Create(Machine, "Main");
        var path = EngineConsole.LogFile!;
        var before = ReadShared(path).Length;
        var small = Enumerable.Range(0, 300).Select(i => $"small {i:D3} " + new string('s', 100)).ToList();
        var sent = small.Take(150).Append("big " + new string('b', 70_000)).Concat(small.Skip(150)).ToList();
        foreach (var line in sent)
            Message(EngineConsole.FilterInformation, line);
        EntryPoints.manager_close(f.M);
        var lines = ReadShared(path)[before..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(sent.Select(l => "[info] " + l), lines.Where(l => l.StartsWith("[info] small") || l.StartsWith("[info] big")));
    }

    [Fact]
    public void TheFileIsRotatedAtItsLimitKeepingThree()
    {
        const long max = 2000;
        EngineConsole.LogFileMaxBytes = max;
        try
        {
            using var f = EngineFixture.Create(Machine, "Main");
            var path = EngineConsole.LogFile!;
            for (var i = 0; i < 400; i++)
                Message(EngineConsole.FilterInformation, $"line {i:D4} " + new string('x', 30));
            EntryPoints.manager_close(f.M);

            Assert.False(File.Exists(path + ".4"));
            var kept = new[] { path + ".3", path + ".2", path + ".1", path }.Select(ReadShared).ToArray();
            Assert.All(kept, text => Assert.InRange(text.Length, 1, max));
            var numbers = kept.SelectMany(t => Regex.Matches(t, @"line (\d{4})").Select(m => int.Parse(m.Groups[1].Value))).ToList();
            // the newest lines, in order, none lost between the files
            Assert.Equal(399, numbers[^1]);
            Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);

            // a new run appends to the file and rotates it on
            var before = ReadShared(path);
            Init(f.Root);
            Message(EngineConsole.FilterError, "next run");
            Assert.StartsWith(before, ReadShared(path));
        }
        finally
        {
            EngineConsole.LogFileMaxBytes = 5L * 1024 * 1024;
        }
    }

    public static TheoryData<string> Unwritable => ["directory", "full device", "read-only folder"];

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void AFileThatCannotBeWrittenIsSaidOnceAndTheEngineGoesOn(string kind)
    {
        using var f = EngineFixture.Create(Machine, "Main");
        var data = kind == "read-only folder" ? "/sys/kernel" : Directory.CreateTempSubdirectory("plxlog").FullName;
        var path = Path.Combine(data, "EngineTest.log");
        if (kind == "directory")
            Directory.CreateDirectory(path);
        if (kind == "full device")
            File.CreateSymbolicLink(path, "/dev/full");
        var err = StdErr(() =>
        {
            Init(data);
            for (var i = 0; i < 50; i++)
                Message(i % 2 == 0 ? EngineConsole.FilterError : EngineConsole.FilterInformation, "line " + i);
            EntryPoints.manager_close(f.M);
        });
        var said = err.Split('\n').Where(l => l.Contains("cannot be written")).ToList();
        Assert.Single(said);
        Assert.Contains(path, said[0]);
        Assert.Null(EngineConsole.LogFile);
        Assert.Contains("[error] line 48", f.Log);
        if (kind != "read-only folder")
            Directory.Delete(data, true);
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}

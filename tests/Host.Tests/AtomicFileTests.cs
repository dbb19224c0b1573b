/*
 * Checks that AtomicFile.TryWriteAllText replaces a file whole and returns null on success or a
 * short reason on refusal, leaving no stray files behind.
 */
using Host;

namespace Host.Tests;

public class AtomicFileTests
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("plx-atomic").FullName;

    [Fact]
    public void WritesAndReplacesWholeLeavingNoTemporaryFile()
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, "board.json");
        Assert.Null(AtomicFile.TryWriteAllText(file, "first"));
        Assert.Null(AtomicFile.TryWriteAllText(file, "second"));
        Assert.Equal("second", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(dir));
    }

    [Theory]
    [InlineData("missing/board.json", "its folder does not exist")]
    [InlineData(".", "it is a folder")]
    [InlineData("/dev/full", "it is not a regular file")]
    [InlineData("/proc/board.json", "no file can be made in its folder")]
    [InlineData("bad\0name", "not a usable file name")]
    public void AnUnwritableTargetIsRefusedAndLeftAsItWas(string name, string why)
    {
        // The rooted cases name Linux device and process paths, so elsewhere they pass without
        // checking anything.
        if (name.StartsWith('/') && !OperatingSystem.IsLinux())
            return;
        var dir = NewFolder();
        // Path.Combine drops dir when name is rooted, so /dev/full is the target itself.
        var target = Path.Combine(dir, name);
        Assert.Equal(why, AtomicFile.TryWriteAllText(target, "text"));
        // The folder must stay empty, which rules out a leftover temporary file and a newly made
        // "missing" folder.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }
}

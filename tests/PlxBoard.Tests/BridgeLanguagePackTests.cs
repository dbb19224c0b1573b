/*
 * Guards the generated language pack against drifting from its YAML source. The test builds the
 * bytes from the source again and compares them with the file in the source tree, or first
 * rewrites that file when an environment variable asks for it.
 */
using BaseLibrary;

namespace PlxBoard.Tests;

/// <summary>state/languagepack.bin is generated from state-src/languagepack.yaml.</summary>
public class BridgeLanguagePackTests
{
    /// <summary>
    /// Climbs from the test binary's folder until a parent holds src/PlxBoard/state-src, so it
    /// works from any build output depth inside the source tree.
    /// </summary>
    private static string SourceFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var src = Path.Combine(d.FullName, "src", "PlxBoard");
            if (Directory.Exists(Path.Combine(src, "state-src")))
                return src;
        }
        throw new DirectoryNotFoundException("src/PlxBoard/state-src not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheShippedPackMatchesItsSource()
    {
        var src = SourceFolder();
        var expected = LanguagePack.FromYaml(File.ReadAllText(Path.Combine(src, "state-src", "languagepack.yaml"))).ToBytes();
        var bin = Path.Combine(src, "state", "languagepack.bin");
        // Must run before the comparison, which then passes on the new file.
        if (Environment.GetEnvironmentVariable("PLX_WRITE_LANGUAGEPACK") == "1")
            File.WriteAllBytes(bin, expected);
        Assert.True(File.Exists(bin) && File.ReadAllBytes(bin).SequenceEqual(expected),
            "state/languagepack.bin is out of date: run PLX_WRITE_LANGUAGEPACK=1 dotnet test tests/PlxBoard.Tests --filter BridgeLanguagePack");
        var pack = LanguagePack.Read(expected);
        Assert.Equal([1, 49, 34, 351], pack.Codes);
    }
}

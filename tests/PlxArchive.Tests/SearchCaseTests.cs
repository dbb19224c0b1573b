/*
 * Publishes two scenes and searches for one of them by its full title, by parts of it and in other
 * ASCII casing, on both databases.
 */
namespace PlxArchive.Tests;

/// <summary>Letters beyond ASCII: a search for a title's own text finds it on either database.</summary>
public abstract class SearchCaseTests(Backend _backend) : ArchiveTest(_backend)
{
    public sealed class OnSqlite() : SearchCaseTests(Backend.Sqlite);

    public sealed class OnPostgres() : SearchCaseTests(Backend.Postgres);

    [SkippableFact]
    public async Task A_title_with_capitals_beyond_ASCII_finds_itself()
    {
        var ann = await Host.UserAsync("ann");
        await Host.PublishAsync(ann, "Derby in ÖSTERREICH");
        await Host.PublishAsync(ann, "Ein Spiel");
        // "Ö" is asked for in its own case only, the ASCII parts also in others. Comparing with a
        // one-element list proves too that "Ein Spiel" is left out.
        foreach (var q in new[] { "Derby in ÖSTERREICH", "ÖSTERREICH", "Ö", "DERBY IN", "derby" })
        {
            var rows = (await Host.GetJsonAsync($"/archive/search?q={Uri.EscapeDataString(q)}")).GetProperty("records").EnumerateArray();
            Assert.Equal(["Derby in ÖSTERREICH"], rows.Select(r => r.GetProperty("GameListTitle").GetString()));
        }
    }
}

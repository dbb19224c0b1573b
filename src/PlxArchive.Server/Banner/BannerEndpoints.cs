/*
 * Picks the banner afresh on each request from three sources in order. The store is queried only
 * when the configured text is blank, and a fixed text answers when the popular list has no scene.
 */
using System.Text.Json.Serialization;
using Microsoft.Extensions.Options;
using PlxArchive.Storage;

namespace PlxArchive.Banner;

/// <summary>The house banner: the club's announcement (setting Archive:BannerText), else the most liked scene.</summary>
public static class BannerEndpoints
{
    /// <summary>
    /// The id is null unless the text features a scene, so a configured or fixed banner points at
    /// nothing.
    /// </summary>
    public sealed record BannerAd(
        [property: JsonPropertyName("text")] string strText,
        [property: JsonPropertyName("GameListSceneID")] int? nSceneId);

    public static void Map(IEndpointRouteBuilder _app) =>
        _app.MapGet("/banner", async (SceneStore s, IOptions<ArchiveOptions> o) =>
            !string.IsNullOrWhiteSpace(o.Value.BannerText) ? TypedResults.Ok(new BannerAd(o.Value.BannerText.Trim(), null))
            : (await s.PopularAsync(Cursor.Start, 1, null)).FirstOrDefault() is { } top
                ? TypedResults.Ok(new BannerAd($"Featured play: {top.Title} ({top.Home} - {top.Away})", top.Id))
                : TypedResults.Ok(new BannerAd("PlxBoard archive", null)))
            .WithTags("Banner").WithSummary("The banner the app shows at the bottom");
}

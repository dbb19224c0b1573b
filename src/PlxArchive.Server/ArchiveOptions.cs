namespace PlxArchive;

/// <summary>The server's settings, section "Archive" (environment: Archive__MaxSceneBytes and so on).</summary>
public sealed class ArchiveOptions
{
    public const string Section = "Archive";

    /// <summary>Where the database, the published files and the token keys live; PLXARCHIVE_DATA when unset.</summary>
    public string? DataFolder { get; set; }

    /// <summary>A PostgreSQL connection string (ConnectionStrings:Archive); SQLite in the data folder when empty.</summary>
    public string? PostgresConnection { get; set; }

    public int MaxSceneBytes { get; set; } = 4 << 20;
    public int MaxThumbnailBytes { get; set; } = 64 << 10;
    public int ThumbnailSide { get; set; } = 64;

    /// <summary>Publishing requests one user may make per minute.</summary>
    public int PublishPerMinute { get; set; } = 10;

    /// <summary>Sign-in, sign-up and refresh requests one address may make per minute.</summary>
    public int AccountPerMinute { get; set; } = 30;

    public int PageSizeDefault { get; set; } = 20;
    public int PageSizeMax { get; set; } = 50;

    /// <summary>
    /// Addresses of the reverse proxies in front of the server: only from these is the client's own address taken
    /// from X-Forwarded-For (for the per-address limits and the logs). Empty: the header is ignored.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>How long an access token is good for, in minutes.</summary>
    public int TokenMinutes { get; set; } = 60;

    /// <summary>The club's announcement on the app's banner; empty: the most liked scene is featured.</summary>
    public string? BannerText { get; set; }

    /// <summary>Refuses a limit that would make every request fail (a rate limiter of 0 permits throws per request).</summary>
    public void Check()
    {
        (string Name, int Value)[] limits =
        [
            (nameof(MaxSceneBytes), MaxSceneBytes), (nameof(MaxThumbnailBytes), MaxThumbnailBytes), (nameof(ThumbnailSide), ThumbnailSide),
            (nameof(PublishPerMinute), PublishPerMinute), (nameof(AccountPerMinute), AccountPerMinute),
            (nameof(PageSizeDefault), PageSizeDefault), (nameof(PageSizeMax), PageSizeMax), (nameof(TokenMinutes), TokenMinutes),
        ];
        foreach (var (name, value) in limits)
            if (value < 1)
                throw new InvalidOperationException($"{Section}:{name} must be 1 or more, not {value}");
        if (PageSizeDefault > PageSizeMax)
            throw new InvalidOperationException($"{Section}:{nameof(PageSizeDefault)} ({PageSizeDefault}) is larger than {nameof(PageSizeMax)} ({PageSizeMax})");
    }

    public string ResolvedDataFolder() =>
        Path.GetFullPath(!string.IsNullOrWhiteSpace(DataFolder) ? DataFolder
            : Environment.GetEnvironmentVariable("PLXARCHIVE_DATA") is { Length: > 0 } env ? env
            : "archive-data");
}

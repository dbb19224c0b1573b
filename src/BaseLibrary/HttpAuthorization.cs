namespace BaseLibrary;

/// <summary>
/// The bearer token the app's fetches carry, for one origin only: the app names the origin (its archive) and the
/// token, both read at each request. A request to any other scheme, host or port goes without it, and a redirect
/// drops it (the HTTP client strips the header on every redirect). The token is never logged.
/// </summary>
public static class HttpAuthorization
{
    private static Func<(Uri? Origin, string? Token)>? s_source;

    /// <summary>Where the origin and the token come from; null sends no token anywhere.</summary>
    public static void Use(Func<(Uri? Origin, string? Token)>? _source) => Volatile.Write(ref s_source, _source);

    /// <summary>The token for a request to this address, or null.</summary>
    public static string? TokenFor(Uri _url)
    {
        if (Volatile.Read(ref s_source)?.Invoke() is not ({ } origin, { Length: > 0 } token))
            return null;
        return SameOrigin(origin, _url) ? token : null;
    }

    public static bool SameOrigin(Uri _a, Uri _b) =>
        _a.IsAbsoluteUri && _b.IsAbsoluteUri
        && string.Equals(_a.Scheme, _b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(_a.IdnHost, _b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && _a.Port == _b.Port;
}

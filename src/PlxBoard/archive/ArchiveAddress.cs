namespace PlxBoard;

/// <summary>An archive address as the setting and --archive give it: an absolute http or https address without user or query.</summary>
public static class ArchiveAddress
{
    /// <summary>The address ending in "/", or null when the text is not one.</summary>
    public static Uri? Parse(string? _strText)
    {
        if (!Uri.TryCreate(_strText?.Trim(), UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps)
            || url.UserInfo.Length > 0 || url.Query.Length > 0 || url.Fragment.Length > 0 || url.Host.Length == 0)
            return null;
        return url.AbsolutePath.EndsWith('/') ? url : new Uri(url.AbsoluteUri + "/");
    }
}

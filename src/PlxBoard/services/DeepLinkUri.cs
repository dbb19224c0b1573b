using System.Globalization;
using System.Text;

namespace PlxBoard;

/// <summary>What a link names: a published scene (0 when the link names none) and, for a moment, its frame, view and camera.</summary>
public readonly record struct DeepLinkMoment(int Scene, int? Frame, bool? View3D, int? Camera)
{
    public bool HasMoment => Frame is not null || View3D is not null || Camera is not null;
}

/// <summary>
/// Links that open the app: "plxboard://open?scene=N", for a moment also "&amp;frame=F&amp;view=2d|3d&amp;camera=K". The
/// frame counts from 1 as on the frame strip; the camera is the 3D look mode (0 free, 1 centre, 2 ball, 3 a player).
/// </summary>
public static class DeepLinkUri
{
    /// <summary>The link scheme the app is registered for (a setting).</summary>
    public static string ms_strScheme = "plxboard";

    public const string Host = "open";

    /// <summary>Longer texts are no link of ours.</summary>
    public const int MaxLength = 2048;

    public const int CameraMax = 3;

    public static void Reset() => ms_strScheme = "plxboard";

    /// <summary>True when the text starts like a link of the app's scheme (the command line tells links from files by it).</summary>
    public static bool LooksLikeLink(string _strText) =>
        _strText.StartsWith(ms_strScheme + ":", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The link's scene and moment; null with the reason when it is not a link of the app (another scheme or host,
    /// no host, too long, not a link). A "scene" that is missing or not a decimal number gives 0; a frame, view or
    /// camera that does not fit is left out.
    /// </summary>
    public static DeepLinkMoment? Parse(string? _strLink, out string _strWhy)
    {
        _strWhy = "";
        if (string.IsNullOrEmpty(_strLink) || _strLink.Length > MaxLength)
        {
            _strWhy = string.IsNullOrEmpty(_strLink) ? "the link is empty" : $"the link is longer than {MaxLength} characters";
            return null;
        }
        if (!Uri.TryCreate(_strLink, UriKind.Absolute, out var uri))
        {
            _strWhy = "not a link";
            return null;
        }
        if (!string.Equals(uri.Scheme, ms_strScheme, StringComparison.OrdinalIgnoreCase))
        {
            _strWhy = $"not a {ms_strScheme} link";
            return null;
        }
        if (!string.Equals(uri.Host, Host, StringComparison.OrdinalIgnoreCase))
        {
            _strWhy = uri.Host.Length == 0 ? "the link names nothing to do" : $"the link asks for '{uri.Host}', not '{Host}'";
            return null;
        }
        string? scene = null, frame = null, view = null, camera = null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            switch (key)
            {
                case "scene": scene ??= value; break;
                case "frame": frame ??= value; break;
                case "view": view ??= value; break;
                case "camera": camera ??= value; break;
            }
        }
        return new DeepLinkMoment(
            Decimal(scene) ?? 0,
            Decimal(frame) is { } f and >= 1 ? f : null,
            view switch { "2d" => false, "3d" => true, _ => null },
            Decimal(camera) is { } k and <= CameraMax ? k : null);
    }

    /// <summary>A whole decimal number without sign or blanks, or null.</summary>
    private static int? Decimal(string? _strText) =>
        int.TryParse(_strText, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The link of a scene, and of a moment of it when frame, view or camera are given.</summary>
    public static string Make(DeepLinkMoment _moment)
    {
        var sb = new StringBuilder().Append(ms_strScheme).Append("://").Append(Host).Append("?scene=")
            .Append(_moment.Scene.ToString(CultureInfo.InvariantCulture));
        if (_moment.Frame is { } f)
            sb.Append("&frame=").Append(f.ToString(CultureInfo.InvariantCulture));
        if (_moment.View3D is { } v)
            sb.Append("&view=").Append(v ? "3d" : "2d");
        if (_moment.Camera is { } k)
            sb.Append("&camera=").Append(k.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}

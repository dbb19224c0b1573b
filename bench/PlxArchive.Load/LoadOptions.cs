/*
 * Reads the command line as pairs of name and value, from left to right over a set of defaults,
 * and stops with a message at the first pair it cannot use.
 */
using System.Globalization;

namespace PlxArchive.Load;

/// <summary>The run's command line: how long, how many seeded scenes and clients, and which database.</summary>
public sealed record LoadOptions(int nSeconds, int nScenes, int nReaders, int nPublishers, string? strPostgres)
{
    public const string Usage =
        "PlxArchive.Load [--seconds N (60)] [--scenes N (10000)] [--readers N (50)] [--publishers N (5)] [--postgres CONNSTRING]";

    /// <summary>The options, or null with the reason when the command line is not understood.</summary>
    public static LoadOptions? Parse(string[] _args, out string? _strError)
    {
        var o = new LoadOptions(60, 10_000, 50, 5, null);
        _strError = null;
        for (var i = 0; i < _args.Length; i++)
        {
            // A name at the end of the line has no value; null then fails each guard below and the
            // name is reported.
            var value = i + 1 < _args.Length ? _args[i + 1] : null;
            // Only plain digits pass, so -5, +5 and 1,000 are refused, as are zero and numbers too
            // large for an int.
            int? n = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : null;
            switch (_args[i])
            {
                // A known name with a bad value fails its guard and falls to the default:
                // --seconds 0 gives "not understood: --seconds 0".
                case "--seconds" when n is { } s: o = o with { nSeconds = s }; break;
                case "--scenes" when n is { } s: o = o with { nScenes = s }; break;
                case "--readers" when n is { } s: o = o with { nReaders = s }; break;
                case "--publishers" when n is { } s: o = o with { nPublishers = s }; break;
                case "--postgres" when !string.IsNullOrWhiteSpace(value): o = o with { strPostgres = value }; break;
                default:
                    _strError = $"not understood: {_args[i]} {value}".TrimEnd();
                    return null;
            }
            // Steps over the value just used; when an option is repeated, the last one wins.
            i++;
        }
        return o;
    }
}

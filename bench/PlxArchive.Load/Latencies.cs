/*
 * Gathers the results of a load run. Each client fills its own instance through Add and Fail,
 * which take no lock, so an instance belongs to one client at a time. Once the clients are done,
 * Merge joins the instances into a new one, and Print derives rates and percentiles from it.
 */
namespace PlxArchive.Load;

/// <summary>The times and failures of one client, by kind of request; merged into the run's figures at the end.</summary>
public sealed class Latencies
{
    /// <summary>
    /// Holds successful requests only; a kind that has only failed appears in Errors and not here.
    /// </summary>
    public readonly Dictionary<string, List<double>> Times = [];
    public readonly Dictionary<string, int> Errors = [];
    public readonly List<string> FirstErrors = [];

    public void Add(string _strKind, double _dMs)
    {
        if (!Times.TryGetValue(_strKind, out var list))
            Times[_strKind] = list = [];
        list.Add(_dMs);
    }

    public void Fail(string _strKind, string _strWhy)
    {
        Errors[_strKind] = Errors.GetValueOrDefault(_strKind) + 1;
        if (FirstErrors.Count < 5)
            FirstErrors.Add($"{_strKind}: {_strWhy}");
    }

    public static Latencies Merge(IEnumerable<Latencies> _parts)
    {
        var all = new Latencies();
        foreach (var p in _parts)
        {
            foreach (var (kind, times) in p.Times)
            {
                // The merged result gets lists of its own, so adding times to it leaves the
                // clients' lists unchanged.
                if (!all.Times.TryGetValue(kind, out var list))
                    all.Times[kind] = list = [];
                list.AddRange(times);
            }
            foreach (var (kind, n) in p.Errors)
                all.Errors[kind] = all.Errors.GetValueOrDefault(kind) + n;
            // Fills up to five messages in all: with three already held, Take(2) adds at most two
            // from this part.
            all.FirstErrors.AddRange(p.FirstErrors.Take(5 - Math.Min(5, all.FirstErrors.Count)));
        }
        return all;
    }

    /// <summary>The value below which the given share of the sorted times lie (nearest rank).</summary>
    public static double Percentile(List<double> _sorted, double _dShare) =>
        _sorted.Count == 0 ? 0 : _sorted[Math.Clamp((int)Math.Ceiling(_dShare * _sorted.Count) - 1, 0, _sorted.Count - 1)];

    public int ErrorCount => Errors.Values.Sum();

    /// <summary>One line per kind: requests, requests per second, p50 and p99 in milliseconds, errors.</summary>
    public void Print(TextWriter _out, double _dSeconds)
    {
        _out.WriteLine($"{"kind",-10} {"requests",9} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"errors",7}");
        // The union gives a kind that only failed its line too, with 0 requests and 0 for both
        // percentiles.
        foreach (var kind in Times.Keys.Union(Errors.Keys).Order())
        {
            // Percentile relies on ascending order. For five times, p50 takes index ceil(2.5) - 1
            // = 2, the third, and p99 takes ceil(4.95) - 1 = 4, the largest.
            var sorted = Times.GetValueOrDefault(kind, []).Order().ToList();
            _out.WriteLine($"{kind,-10} {sorted.Count,9} {sorted.Count / _dSeconds,9:F0} {Percentile(sorted, 0.5),8:F2} {Percentile(sorted, 0.99),8:F2} {Errors.GetValueOrDefault(kind),7}");
        }
        var total = Times.Values.Sum(t => t.Count);
        _out.WriteLine($"{"all",-10} {total,9} {total / _dSeconds,9:F0} {"",8} {"",8} {ErrorCount,7}");
        foreach (var e in FirstErrors)
            _out.WriteLine("  error " + e);
    }
}

namespace PlxBoard;

/// <summary>One unit of a team: its mean depth and how far it spreads across the pitch.</summary>
public struct OverlayUnit
{
    public float fDepth;
    public float fSideMin, fSideMax;
    public int nPlayers;
}

/// <summary>
/// A team's back line, midfield and front line from its field players (goalkeepers left out): ordered by depth,
/// they are split at the two widest gaps between neighbours, so each line is a group that stands together. The
/// team's width is the spread of the field players across the pitch, its depth their spread along it.
/// </summary>
public sealed class OverlayUnits
{
    public const int Lines = 3;

    public readonly OverlayUnit[] m_aUnits = new OverlayUnit[Lines];
    public float m_fWidth;
    public float m_fDepth;

    /// <summary>Distance from line i to line i + 1 in metres.</summary>
    public float Gap(int _nLine) => m_aUnits[_nLine + 1].fDepth - m_aUnits[_nLine].fDepth;

    /// <summary>
    /// Groups the players (depth from the own goal line, side across the pitch). <paramref name="_anOrder"/> is
    /// scratch room for one index per player. False when there are fewer than three field players.
    /// </summary>
    public bool Compute(ReadOnlySpan<float> _afDepth, ReadOnlySpan<float> _afSide, Span<int> _anOrder)
    {
        var n = _afDepth.Length;
        if (n < Lines)
            return false;
        // insertion sort by depth: eleven players at most, and nothing allocated
        for (var i = 0; i < n; i++)
        {
            var j = i;
            for (; j > 0 && _afDepth[_anOrder[j - 1]] > _afDepth[i]; j--)
                _anOrder[j] = _anOrder[j - 1];
            _anOrder[j] = i;
        }
        // the two widest gaps, the earlier one first on a tie
        int g1 = -1, g2 = -1;
        for (var i = 0; i + 1 < n; i++)
        {
            var gap = _afDepth[_anOrder[i + 1]] - _afDepth[_anOrder[i]];
            if (g1 < 0 || gap > GapAt(_afDepth, _anOrder, g1))
            {
                g2 = g1;
                g1 = i;
            }
            else if (g2 < 0 || gap > GapAt(_afDepth, _anOrder, g2))
                g2 = i;
        }
        var cut1 = Math.Min(g1, g2);
        var cut2 = Math.Max(g1, g2);
        Unit(0, 0, cut1, _afDepth, _afSide, _anOrder);
        Unit(1, cut1 + 1, cut2, _afDepth, _afSide, _anOrder);
        Unit(2, cut2 + 1, n - 1, _afDepth, _afSide, _anOrder);

        float min = float.MaxValue, max = float.MinValue;
        foreach (var s in _afSide)
        {
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        m_fWidth = max - min;
        m_fDepth = _afDepth[_anOrder[n - 1]] - _afDepth[_anOrder[0]];
        return true;
    }

    private static float GapAt(ReadOnlySpan<float> _afDepth, ReadOnlySpan<int> _anOrder, int _i) =>
        _afDepth[_anOrder[_i + 1]] - _afDepth[_anOrder[_i]];

    private void Unit(int _nLine, int _nFirst, int _nLast, ReadOnlySpan<float> _afDepth, ReadOnlySpan<float> _afSide, ReadOnlySpan<int> _anOrder)
    {
        var u = new OverlayUnit { fSideMin = float.MaxValue, fSideMax = float.MinValue, nPlayers = _nLast - _nFirst + 1 };
        var sum = 0f;
        for (var i = _nFirst; i <= _nLast; i++)
        {
            var p = _anOrder[i];
            sum += _afDepth[p];
            u.fSideMin = MathF.Min(u.fSideMin, _afSide[p]);
            u.fSideMax = MathF.Max(u.fSideMax, _afSide[p]);
        }
        u.fDepth = sum / u.nPlayers;
        m_aUnits[_nLine] = u;
    }
}

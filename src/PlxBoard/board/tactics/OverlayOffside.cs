namespace PlxBoard;

/// <summary>
/// The offside line of a defending team, in depths: metres from that team's own goal line toward the other goal.
/// </summary>
public static class OverlayOffside
{
    /// <summary>
    /// The line: the second-last defender (the goalkeeper counts; the goal line itself when only one defender
    /// stands), or the ball when it is nearer the goal line than him, never beyond the halfway line (offside only
    /// happens in the defenders' half). NaN when the team has no players.
    /// </summary>
    public static float LineDepth(ReadOnlySpan<float> _afDefenders, bool _bBall, float _fBallDepth, float _fLength)
    {
        if (_afDefenders.Length == 0)
            return float.NaN;
        float last = float.MaxValue, second = float.MaxValue;
        foreach (var d in _afDefenders)
        {
            if (d < last)
            {
                second = last;
                last = d;
            }
            else if (d < second)
                second = d;
        }
        var line = _afDefenders.Length > 1 ? second : 0;
        if (_bBall && _fBallDepth < line)
            line = _fBallDepth;
        return Math.Clamp(line, 0, _fLength / 2);
    }

    /// <summary>An attacker at this depth is in an offside position: strictly nearer the goal line than the line (level is onside).</summary>
    public static bool IsOffside(float _fAttackerDepth, float _fLineDepth) => _fAttackerDepth < _fLineDepth;

    /// <summary>Depth of a board x for a team: home defends the goal at −x, away the goal at +x.</summary>
    public static float Depth(float _fX, int _nTeam, float _fLength) => _nTeam == 0 ? _fX + _fLength / 2 : _fLength / 2 - _fX;

    /// <summary>The board x of a depth for a team; <see cref="Depth"/> read backwards.</summary>
    public static float BoardX(float _fDepth, int _nTeam, float _fLength) => _nTeam == 0 ? _fDepth - _fLength / 2 : _fLength / 2 - _fDepth;
}

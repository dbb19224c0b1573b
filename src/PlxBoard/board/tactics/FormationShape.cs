using System.Numerics;

namespace PlxBoard;

/// <summary>
/// A team's shape as eleven or fewer slots in the team's own terms: depth as a fraction of the pitch's length from
/// the team's own goal line, and side as a fraction of half the pitch's width, positive to the team's left. Slot 0
/// is the goalkeeper. The same shape fits any pitch size and either team.
/// </summary>
public sealed class FormationShape(string _strName, Vector2[] _av2Slots)
{
    public const int Players = 11;

    /// <summary>On a half each depth shrinks by this factor, so a template's front line stays in its own half.</summary>
    public const float HalfScale = 0.65f;

    /// <summary>How far short of the halfway line a shape on a half may reach, in metres.</summary>
    public const float HalfMargin = 1;

    public readonly string m_strName = _strName;

    /// <summary>x depth, y side of each slot.</summary>
    public readonly Vector2[] m_av2Slots = _av2Slots;

    public int Count => m_av2Slots.Length;

    /// <summary>
    /// The board point of a slot for a team (0 home, defending the goal at −x; 1 away, defending +x) on the pitch
    /// of the given size, over the whole pitch or drawn into the team's own half. The away team is the home team
    /// turned half round, so a right back stands on the right of his direction of play.
    /// </summary>
    public Vector3 Position(int _nSlot, int _nTeam, bool _bHalf, float _fLength, float _fWidth)
    {
        var s = m_av2Slots[_nSlot];
        var depth = Math.Clamp(s.X, 0, 1) * _fLength;
        if (_bHalf)
            depth = MathF.Min(depth * HalfScale, _fLength / 2 - HalfMargin);
        var side = Math.Clamp(s.Y, -1, 1) * _fWidth / 2;
        var x = depth - _fLength / 2;
        return _nTeam == 0 ? new Vector3(x, 0, side) : new Vector3(-x, 0, -side);
    }

    /// <summary>The slot that a board point of a team's player makes: <see cref="Position"/> read backwards for the whole pitch.</summary>
    public static Vector2 SlotOf(Vector3 _v3Pos, int _nTeam, float _fLength, float _fWidth)
    {
        var p = _nTeam == 0 ? _v3Pos : -_v3Pos;
        return new Vector2(Math.Clamp((p.X + _fLength / 2) / _fLength, 0, 1), Math.Clamp(p.Z / (_fWidth / 2), -1, 1));
    }

    // --- the templates -------------------------------------------------------------------------------

    private static readonly Vector2 s_v2Keeper = new(0.05f, 0);

    // back fours from right to left, the same in every template that plays four at the back
    private static readonly Vector2[] s_av2BackFour = [new(0.22f, -0.75f), new(0.2f, -0.27f), new(0.2f, 0.27f), new(0.22f, 0.75f)];

    public static readonly FormationShape[] ms_aTemplates =
    [
        new("4-4-2", [s_v2Keeper, .. s_av2BackFour,
            new(0.45f, -0.7f), new(0.42f, -0.22f), new(0.42f, 0.22f), new(0.45f, 0.7f),
            new(0.68f, -0.2f), new(0.68f, 0.2f)]),
        new("4-3-3", [s_v2Keeper, .. s_av2BackFour,
            new(0.42f, -0.4f), new(0.38f, 0), new(0.42f, 0.4f),
            new(0.68f, -0.65f), new(0.72f, 0), new(0.68f, 0.65f)]),
        new("4-2-3-1", [s_v2Keeper, .. s_av2BackFour,
            new(0.36f, -0.25f), new(0.36f, 0.25f),
            new(0.54f, -0.65f), new(0.54f, 0), new(0.54f, 0.65f),
            new(0.72f, 0)]),
        new("3-5-2", [s_v2Keeper,
            new(0.2f, -0.45f), new(0.19f, 0), new(0.2f, 0.45f),
            new(0.44f, -0.82f), new(0.4f, -0.3f), new(0.37f, 0), new(0.4f, 0.3f), new(0.44f, 0.82f),
            new(0.68f, -0.2f), new(0.68f, 0.2f)]),
        new("5-3-2", [s_v2Keeper,
            new(0.26f, -0.8f), new(0.2f, -0.42f), new(0.19f, 0), new(0.2f, 0.42f), new(0.26f, 0.8f),
            new(0.42f, -0.45f), new(0.4f, 0), new(0.42f, 0.45f),
            new(0.66f, -0.2f), new(0.66f, 0.2f)]),
    ];
}

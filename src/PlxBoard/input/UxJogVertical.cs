using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// A vertical strip of the layout that turns sideways swipes into events: a movement that leaves it across the
/// left edge while moving left posts <see cref="m_strEventLeft"/>, across the right edge while moving right
/// <see cref="m_strEventRight"/>. It has no per-frame work: the pointer's move functions check every strip.
/// </summary>
public sealed class UxJogVertical : Component
{
    /// <summary>Least share of the movement along x (cosine to the horizontal) that counts as a sideways swipe.</summary>
    public const float SwipeCosMin = 0.6f;

    private static readonly Vector3 s_v3Left = new(-1, 0, 0);

    public string? m_strEventLeft;
    public string? m_strEventRight;
    public string? m_strClick;
    public string? m_strPush;
    public float m_fSensitive;

    /// <summary>Every strip that has started.</summary>
    public static List<UxJogVertical>? ms_stlVJogs;

    public static void Reset() => ms_stlVJogs = null;

    protected override void Start()
    {
        ms_stlVJogs ??= [];
        ms_stlVJogs.Add(this);
    }

    // a strip that is gone (a layout reloaded) is no longer checked
    protected override void OnDestroy() => ms_stlVJogs?.Remove(this);

    /// <summary>Runs the swipe test of every strip.</summary>
    public static void CheckJogs()
    {
        if (ms_stlVJogs is not { } jogs)
            return;
        for (var i = 0; i < jogs.Count; i++)
            jogs[i].CheckJog();
    }

    /// <summary>Posts the side's event when this frame's pointer movement crosses that edge in its direction.</summary>
    public void CheckJog()
    {
        var live = UxTouch.m_stlVTouchMiddle;
        if (live.Count == 0 || GetComponent<RectTransform>() is not { } rect)
            return;
        var r = rect.GetScreenRect();
        var pivot = new Vector2(r.X + rect.Pivot.X * r.Width, r.Y + rect.Pivot.Y * r.Height);
        var from = UxTouch.ms_v3BeforMiddle;
        var to = live[0];
        var c = Vector3.Dot(VectorUtil.SafeNormalize(to - from), s_v3Left);
        bool left;
        float edgeX;
        if (c > SwipeCosMin)
        {
            left = true;
            edgeX = pivot.X - r.Width * 0.5f;
        }
        else if (c < -SwipeCosMin)
        {
            left = false;
            edgeX = pivot.X + r.Width * 0.5f;
        }
        else
            return;
        var e0 = new Vector3(edgeX, pivot.Y - r.Height * 0.5f, 0);
        var e1 = new Vector3(edgeX, pivot.Y + r.Height * 0.5f, 0);
        if (!LineCollisionVertical(e0, e1, from, to, out _))
            return;
        if ((left ? m_strEventLeft : m_strEventRight) is { Length: > 0 } name)
            StateManager.event_state_post(name);
    }

    /// <summary>
    /// Whether the segment <paramref name="_v3Line10"/>–<paramref name="_v3Line11"/> crosses the vertical segment
    /// <paramref name="_v3Vertical0"/>–<paramref name="_v3Vertical1"/> (at the x of the first end), ends included;
    /// on a crossing <paramref name="_fSpeed"/> is the crossing segment's length. Only x and y count.
    /// </summary>
    public static bool LineCollisionVertical(Vector3 _v3Vertical0, Vector3 _v3Vertical1, Vector3 _v3Line10,
        Vector3 _v3Line11, out float _fSpeed)
    {
        _fSpeed = 0;
        var e = _v3Line11 - _v3Line10;
        if (e.X == 0)
            return false;
        var y = (_v3Vertical0.X - _v3Line10.X) * (e.Y / e.X) + _v3Line10.Y;
        if (!inbetween(y, _v3Vertical0.Y, _v3Vertical1.Y) || !inbetween(_v3Vertical0.X, _v3Line10.X, _v3Line11.X))
            return false;
        _fSpeed = new Vector2(e.X, e.Y).Length();
        return true;
    }

    /// <summary>The value lies between the bounds, both included, in either order.</summary>
    public static bool inbetween(float _fValue, float _fStart, float _fEnd) =>
        MathF.Min(_fStart, _fEnd) <= _fValue && _fValue <= MathF.Max(_fStart, _fEnd);
}

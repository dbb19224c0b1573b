namespace PlxBoard;

/// <summary>
/// The locomotion table: six direction sectors (ball ahead, right, behind from the right, behind toward the
/// left, left, ahead again), each with rows in ascending running speed. A lookup blends the two sectors around
/// a direction and, inside each, the two rows around a speed.
/// </summary>
public sealed class PlxLocomotion
{
    public readonly List<PlxMotion>[] m_astlVMotionSet;
    public float m_fWDirection;
    public float m_fWSpeed;
    public float m_fWSpeed2;

    public PlxLocomotion()
    {
        static PlxMotion Idle() => new("Idle", 0, 2, 0);
        static PlxMotion Fast(float _fDir) => new("FastForward", 9, 0.667f, _fDir);
        m_astlVMotionSet =
        [
            [Idle(), new("SlowForward", 0.6f, 1, 0), Fast(0)],
            [Idle(), new("SlowLeft", 0.6f, 1, 0), new("Left", 5, 0.457f, 0), Fast(-90)],
            [Idle(), new("SlowBack", 0.6f, 1, 0), new("Backward", 4, 0.667f, 0), new("Left", 5, 0.457f, -90), Fast(-180)],
            [Idle(), new("SlowBack", 0.6f, 1, 0), new("Backward", 4, 0.667f, 0), new("Right", 5, 0.457f, 90), Fast(180)],
            [Idle(), new("SlowRight", 0.6f, 1, 0), new("Right", 5, 0.457f, 0), Fast(90)],
            [Idle(), new("SlowForward", 0.6f, 1, 0), Fast(0)],
        ];
    }

    /// <summary>
    /// Cycle length and body rotation for the ball at <paramref name="_fDirection"/> degrees from the path
    /// (clockwise) and a running speed in board units per second.
    /// </summary>
    public void get_param(float _fDirection, float _fSpeed, out float _fLength, out float _fRotate)
    {
        var dir = _fDirection > 360 ? _fDirection - 360 : _fDirection;
        var behindLeft = dir > 180 ? 1 : 0;
        var i = Math.Min(Math.Max((int)(dir / 90) + behindLeft, 0), 5);
        var j = Math.Min(i + 1, 5);
        m_fWDirection = (dir - (i - behindLeft) * 90) / 90;

        m_fWSpeed = SectorGet(m_astlVMotionSet[i], _fSpeed, out var len0, out var rot0);
        m_fWSpeed2 = SectorGet(m_astlVMotionSet[j], _fSpeed, out var len1, out var rot1);

        _fLength = len0;
        _fRotate = rot0;
        if (m_fWDirection > 0)
        {
            _fLength = len0 + (len1 - len0) * m_fWDirection;
            _fRotate = rot0 + (rot1 - rot0) * m_fWDirection;
        }
    }

    /// <summary>Blends the two rows around the speed; returns the speed weight (0 past the last row).</summary>
    private static float SectorGet(List<PlxMotion> _rows, float _fSpeed, out float _fLength, out float _fRotate)
    {
        var k = 1;
        while (k < _rows.Count && _rows[k].m_fSpeed <= _fSpeed)
            k++;
        var a = _rows[k - 1];
        _fLength = a.m_fLength;
        _fRotate = a.m_fDir;
        if (k >= _rows.Count)
            return 0;
        var b = _rows[k];
        var w = (_fSpeed - a.m_fSpeed) / (b.m_fSpeed - a.m_fSpeed);
        if (w > 0)
        {
            _fLength = a.m_fLength + (b.m_fLength - a.m_fLength) * w;
            _fRotate = a.m_fDir + (b.m_fDir - a.m_fDir) * w;
        }
        return w;
    }
}

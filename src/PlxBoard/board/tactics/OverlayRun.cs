using System.Numerics;

namespace PlxBoard;

/// <summary>
/// The run of a player and the ball's travel that end at a step: the length of the path between the key point
/// before and the one at the step, measured along the curve the board draws, and the time between the two.
/// </summary>
public sealed class OverlayRun
{
    /// <summary>Straight pieces a run's curve is measured in.</summary>
    public const int Pieces = 32;

    private readonly PlxCurveThrow m_curveThrow = new(Vector3.Zero, Vector3.UnitX, 0, 0, 0);

    /// <summary>
    /// The player's run into the step: false when he has no point there or it is his first. His key points are
    /// his entries in step order, so the one at the step is the count of his entries before it.
    /// </summary>
    public bool Run(ScenePlayer _player, int _nStep, out float _fLength, out float _fTime)
    {
        _fLength = _fTime = 0;
        var table = Scene.ms_stlVstlVtimeTable;
        if (_nStep < 0 || _nStep >= table.Count || Scene.TimeTableCtrGet(_player.m_nObjectID, _nStep) is null)
            return false;
        var k = 0;
        for (var s = 0; s < _nStep; s++)
            if (Scene.TimeTableCtrGet(_player.m_nObjectID, s) is not null)
                k++;
        var pts = _player.m_stlVCtrPoints;
        if (k < 1 || k >= pts.Count)
            return false;
        // along the curve the player's arrow takes over the segment from key k − 1
        var h = k - 1;
        _fLength = _player.RunLength(h, Pieces);
        _fTime = pts[k].fTime - pts[h].fTime;
        return true;
    }

    /// <summary>The ball's travel into the step: its first key point at the step's time, from the one before; false without one.</summary>
    public bool Pass(SceneTrajectory _ball, int _nStep, out float _fLength, out float _fTime)
    {
        _fLength = _fTime = 0;
        var table = Scene.ms_stlVstlVtimeTable;
        if (_nStep < 1 || _nStep >= table.Count || table[_nStep].Count == 0)
            return false;
        var t = table[_nStep][0].fTime;
        var pts = _ball.m_stlVCtrPoints;
        // the first key point at the step's time: later ones share it only when nothing moved in between
        var k = -1;
        for (var i = 0; i < pts.Count && k < 0; i++)
            if (pts[i].fTime == t)
                k = i;
        if (k < 1)
            return false;
        var a = pts[k - 1];
        var b = pts[k];
        m_curveThrow.build(a.v3Pos, b.v3Pos, a.nType, 0, b.fTime - a.fTime);
        _fLength = m_curveThrow.get_len();
        _fTime = b.fTime - a.fTime;
        return true;
    }
}

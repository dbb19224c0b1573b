using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// Draws the tactical overlays that are on, every frame from where the players and the ball are now, so they move
/// with the play: each team's offside line, each team's three unit lines with the distances between them and the
/// team's width and depth, and the run of the selected player and the ball's travel into the current step. The
/// strokes lie on the pitch, so the 2D and the 3D view show them alike; the figures are screen labels.
/// </summary>
public sealed class OverlayDraw : Component
{
    /// <summary>After the objects have moved and the camera has settled for the frame.</summary>
    public override int ExecutionOrder => 550;

    /// <summary>Players per team the overlays take; a board has far fewer.</summary>
    public const int PlayersMax = 64;

    private const float Lift = 0.08f;
    private const float OffsideWidth = 0.18f, UnitWidth = 0.12f;

    // a unit of one player (or of players level with each other) is drawn this wide
    private const float UnitMinSpan = 2;

    // metres between a team's widest player and the distance labels under him
    private const float LabelClear = 3.5f;

    public static readonly Color[] ms_aColTeam = [new(1, 0.3f, 0.3f, 1), new(0.35f, 0.55f, 1, 1)];
    public static readonly Color[] ms_aColUnit = [new(1, 0.7f, 0.7f, 1), new(0.7f, 0.8f, 1, 1)];

    // where the players stand now, per team: depth from the own goal line and board z; field players apart
    private readonly float[][] m_aafDepth = [new float[PlayersMax], new float[PlayersMax]];
    private readonly int[] m_anCount = new int[2];
    private readonly float[][] m_aafFieldDepth = [new float[PlayersMax], new float[PlayersMax]];
    private readonly float[][] m_aafFieldSide = [new float[PlayersMax], new float[PlayersMax]];
    private readonly int[] m_anFieldCount = new int[2];
    private readonly float[][] m_aafX = [new float[PlayersMax], new float[PlayersMax]];
    private readonly int[] m_anOrder = new int[PlayersMax];
    private bool m_bBall;
    private Vector3 m_v3Ball;

    private readonly OverlayUnits[] m_aUnits = [new(), new()];
    private readonly OverlayRun m_run = new();

    private OverlayStroke[] m_aOffside = [];
    private OverlayStroke[][] m_aaUnits = [];
    private OverlayLabel[] m_aOffsideCount = [];
    private OverlayLabel[][] m_aaGaps = [];
    private OverlayLabel[] m_aWidth = [], m_aDepth = [];
    private OverlayLabel[] m_aRun = [], m_aPass = [];
    private bool m_bMade;

    public OverlayStroke OffsideStroke(int _nTeam) => Made().m_aOffside[_nTeam];

    public OverlayStroke UnitStroke(int _nTeam, int _nLine) => Made().m_aaUnits[_nTeam][_nLine];

    public OverlayLabel OffsideCount(int _nTeam) => Made().m_aOffsideCount[_nTeam];

    public OverlayLabel GapLabel(int _nTeam, int _nGap) => Made().m_aaGaps[_nTeam][_nGap];

    public OverlayLabel WidthLabel(int _nTeam) => Made().m_aWidth[_nTeam];

    public OverlayLabel DepthLabel(int _nTeam) => Made().m_aDepth[_nTeam];

    /// <summary>[0] the length, [1] the time of the selected player's run.</summary>
    public OverlayLabel RunLabel(int _n) => Made().m_aRun[_n];

    /// <summary>[0] the length, [1] the time of the ball's travel.</summary>
    public OverlayLabel PassLabel(int _n) => Made().m_aPass[_n];

    /// <summary>
    /// Every stroke and label, made hidden the first time an overlay is on (or asked for): most boards never show
    /// one, and making them is a good part of a cold start.
    /// </summary>
    private OverlayDraw Made()
    {
        if (m_bMade)
            return this;
        m_bMade = true;
        OverlayText.Prepare();
        m_aOffside = [new(ms_aColTeam[0], OffsideWidth), new(ms_aColTeam[1], OffsideWidth)];
        m_aaUnits = [Strokes(ms_aColUnit[0]), Strokes(ms_aColUnit[1])];
        m_aOffsideCount = [new(ms_aColTeam[0]), new(ms_aColTeam[1])];
        m_aaGaps = [[new(ms_aColUnit[0]), new(ms_aColUnit[0])], [new(ms_aColUnit[1]), new(ms_aColUnit[1])]];
        m_aWidth = [new(ms_aColUnit[0]), new(ms_aColUnit[1])];
        m_aDepth = [new(ms_aColUnit[0]), new(ms_aColUnit[1])];
        m_aRun = [new(Color.White), new(Color.White)];
        m_aPass = [new(Color.White), new(Color.White)];
        return this;
    }

    private static OverlayStroke[] Strokes(Color _col) => [new(_col, UnitWidth), new(_col, UnitWidth), new(_col, UnitWidth)];

    protected override void Update()
    {
        var on = Overlay.ms_abOn;
        if (!m_bMade && Overlay.Bits() == 0)
            return;
        Made();
        if (on[Overlay.Offside] || on[Overlay.Units])
            Gather();
        for (var t = 0; t < 2; t++)
        {
            if (on[Overlay.Offside])
                OffsideDraw(t);
            else
                OffsideHide(t);
            if (on[Overlay.Units])
                UnitsDraw(t);
            else
                UnitsHide(t);
        }
        if (on[Overlay.Runs])
            RunsDraw();
        else
            RunsHide();
    }

    /// <summary>The players and the ball where they stand now; objects without a track are not on the pitch.</summary>
    private void Gather()
    {
        var L = Scene.ms_fPitchLength;
        for (var t = 0; t < 2; t++)
        {
            var list = Scene.trajectory_get((int)Scene.SceneType.PlayerHome + t)!;
            int n = 0, f = 0;
            foreach (var node in list)
            {
                if (n == PlayersMax)
                    break;
                if (node is not { IsDestroyed: false } || node.GetComponent<SceneTrajectory>() is not { } trj || trj.CtrPosCount() == 0)
                    continue;
                var p = trj.m_v3CurPos;
                var depth = OverlayOffside.Depth(p.X, t, L);
                m_aafDepth[t][n] = depth;
                m_aafX[t][n] = p.X;
                n++;
                if (Scene.TimeTableCtrInfoGet(trj.m_nObjectID) is { nModel: 1 })
                    continue;
                m_aafFieldDepth[t][f] = depth;
                m_aafFieldSide[t][f] = p.Z;
                f++;
            }
            m_anCount[t] = n;
            m_anFieldCount[t] = f;
        }
        if (Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0) is SceneTrajectory { } ball && ball.CtrPosCount() > 0)
        {
            m_bBall = true;
            m_v3Ball = ball.m_v3CurPos;
        }
        else
            m_bBall = false;
    }

    // --- offside --------------------------------------------------------------------------------

    private void OffsideDraw(int _nTeam)
    {
        var L = Scene.ms_fPitchLength;
        var halfW = Scene.ms_fPitchWidth / 2;
        var ballDepth = OverlayOffside.Depth(m_v3Ball.X, _nTeam, L);
        var line = OverlayOffside.LineDepth(m_aafDepth[_nTeam].AsSpan(0, m_anCount[_nTeam]), m_bBall, ballDepth, L);
        if (float.IsNaN(line))
        {
            OffsideHide(_nTeam);
            return;
        }
        var x = OverlayOffside.BoardX(line, _nTeam, L);
        m_aOffside[_nTeam].Set(new Vector3(x, Lift, -halfW), new Vector3(x, Lift, halfW));

        // the attackers are the other team, their depth measured toward this team's goal
        var other = 1 - _nTeam;
        var offside = 0;
        for (var i = 0; i < m_anCount[other]; i++)
            if (OverlayOffside.IsOffside(OverlayOffside.Depth(m_aafX[other][i], _nTeam, L), line))
                offside++;
        if (offside == 0)
            m_aOffsideCount[_nTeam].Hide();
        else
            m_aOffsideCount[_nTeam].Set(OverlayText.Offside(offside), new Vector3(x, 0, halfW), -6);
    }

    private void OffsideHide(int _nTeam)
    {
        if (!m_bMade)
            return;
        m_aOffside[_nTeam].Hide();
        m_aOffsideCount[_nTeam].Hide();
    }

    // --- units ----------------------------------------------------------------------------------

    private void UnitsDraw(int _nTeam)
    {
        var units = m_aUnits[_nTeam];
        var f = m_anFieldCount[_nTeam];
        if (!units.Compute(m_aafFieldDepth[_nTeam].AsSpan(0, f), m_aafFieldSide[_nTeam].AsSpan(0, f), m_anOrder.AsSpan(0, f)))
        {
            UnitsHide(_nTeam);
            return;
        }
        var L = Scene.ms_fPitchLength;
        var strokes = m_aaUnits[_nTeam];
        var zMin = float.MaxValue;
        for (var i = 0; i < OverlayUnits.Lines; i++)
        {
            var u = units.m_aUnits[i];
            var mid = (u.fSideMin + u.fSideMax) / 2;
            var half = MathF.Max(u.fSideMax - u.fSideMin, UnitMinSpan) / 2;
            var x = OverlayOffside.BoardX(u.fDepth, _nTeam, L);
            strokes[i].Set(new Vector3(x, Lift, mid - half), new Vector3(x, Lift, mid + half));
            zMin = MathF.Min(zMin, u.fSideMin);
        }
        // the distances between the lines halfway between them, below the team's widest player on that side; the
        // team's width and depth there too, halfway between its goal line and its back line, clear of the players
        var below = zMin - LabelClear;
        for (var g = 0; g < OverlayUnits.Lines - 1; g++)
        {
            var depth = (units.m_aUnits[g].fDepth + units.m_aUnits[g + 1].fDepth) / 2;
            m_aaGaps[_nTeam][g].Set(OverlayText.Metres(units.Gap(g)), new Vector3(OverlayOffside.BoardX(depth, _nTeam, L), 0, below), 0);
        }
        var behind = new Vector3(OverlayOffside.BoardX(units.m_aUnits[0].fDepth / 2, _nTeam, L), 0, zMin);
        m_aWidth[_nTeam].Set(OverlayText.Width(units.m_fWidth), behind, 0);
        m_aDepth[_nTeam].Set(OverlayText.Depth(units.m_fDepth), behind, 20);
    }

    private void UnitsHide(int _nTeam)
    {
        if (!m_bMade)
            return;
        foreach (var s in m_aaUnits[_nTeam])
            s.Hide();
        foreach (var l in m_aaGaps[_nTeam])
            l.Hide();
        m_aWidth[_nTeam].Hide();
        m_aDepth[_nTeam].Hide();
    }

    // --- runs -----------------------------------------------------------------------------------

    private void RunsDraw()
    {
        var step = Scene.ms_nCurTimeStep;
        var id = Scene.ms_nCurID;
        ScenePlayer? player = null;
        if (Scene.TimeTableCtrInfoGet(id) is { nType: (int)Scene.SceneType.PlayerHome or (int)Scene.SceneType.PlayerAway } info)
            player = Scene.trajectory_scene_get_id(info.nType, id) as ScenePlayer;
        if (player is not null && m_run.Run(player, step, out var len, out var time))
            Pair(m_aRun, len, time, player.m_v3CurPos);
        else
            PairHide(m_aRun);

        if (Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0) is SceneTrajectory { } ball && ball.CtrPosCount() > 0
            && m_run.Pass(ball, step, out len, out time))
            Pair(m_aPass, len, time, ball.m_v3CurPos);
        else
            PairHide(m_aPass);
    }

    private static void Pair(OverlayLabel[] _pair, float _fLength, float _fTime, Vector3 _v3At)
    {
        _pair[0].Set(OverlayText.Metres(_fLength), _v3At, 34);
        _pair[1].Set(OverlayText.Seconds(_fTime), _v3At, 52);
    }

    private static void PairHide(OverlayLabel[] _pair)
    {
        foreach (var l in _pair)
            l.Hide();
    }

    private void RunsHide()
    {
        if (!m_bMade)
            return;
        PairHide(m_aRun);
        PairHide(m_aPass);
    }

    protected override void OnDestroy()
    {
        foreach (var s in m_aOffside)
            s.Destroy();
        foreach (var team in m_aaUnits)
            foreach (var s in team)
                s.Destroy();
        foreach (var l in m_aOffsideCount)
            l.Destroy();
        foreach (var team in m_aaGaps)
            foreach (var l in team)
                l.Destroy();
        foreach (var l in m_aWidth)
            l.Destroy();
        foreach (var l in m_aDepth)
            l.Destroy();
        foreach (var l in m_aRun)
            l.Destroy();
        foreach (var l in m_aPass)
            l.Destroy();
    }
}

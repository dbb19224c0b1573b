using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// One home or away player: the current-position marker, the 3D figure (shown in 3D), the shirt-number, name
/// and comment labels, the highlight and information rings, and the path arrow along the run curve of the
/// segment the player is on. A parallel list of link records ties each key point to its ball key point and
/// holds its ring flags.
/// </summary>
public sealed partial class ScenePlayer : SceneTrajectory
{
    public List<StPlayerCtr> m_stlVCtrPlayer = [];
    private RecordPool<StPlayerCtr> m_poolPlayer = new();
    public bool m_bInit;
    public float m_fQuickness = 0.5f;
    public float m_fLineDetail = 5;
    public float m_fVelocity = 9;
    public bool m_bPlayerHome = true;
    public Animator? m_animator;
    public Node? m_objPlayer;
    public Node? m_objControl;
    public Node? m_objHighlight;
    public Node? m_objShowInfo;
    public static PlxLocomotion m_locomotion = new();
    public bool m_bHighlight;
    public bool m_bShowInfo;
    public int m_nModel;
    public float m_fWidthCur;

    // templates: current-position marker (also the highlight ring), information ring, shirt-number and name labels
    public Node? m_frabCtrTime;
    public Node? m_frabShowInfo;
    public Node? m_frabBacknumber;
    public Node? m_frabName;

    public UxText? m_txtBacknumber;
    public UxText? m_txtName;
    public UxText? m_txtComment;

    /// <summary>Colour of the highlight ring.</summary>
    public static readonly Color ms_colHighlight = new(1f, 0.85f, 0.1f);

    public static void Reset() => m_locomotion = new PlxLocomotion();

    // made at set-up, so every copy of the template has its own
    private Mesh? m_meshArrow;
    private PlxCurveRun? m_curve;
    private Vector3[] m_av3Key = [];
    private float[] m_afKey = [];
    private bool m_bSetUp;
    // the shirt number the label shows, so its text is made only when it changes
    private int m_nBacknumberShown = -1;
    // what the arrow shows: its segment (−1 none) and the view scale it was built for
    private int m_nArrowSegment = -1;
    private float m_fArrowScale;
    // what the arrow mesh was built from; none while it is empty
    private ArrowSource? m_arrowBuilt;

    /// <summary>Everything a path arrow is built from: equal sources give the same mesh.</summary>
    private readonly record struct ArrowSource(int Segment, float Scale, float LineScale, float Quickness, float Detail,
        Vector3 P0, Vector3 P1, Vector3 P2, float T0, float T1, float T2, int RunSpeed);

    /// <summary>
    /// Arrow colours of a walk (white), a jog (green) and a sprint (orange), apart from both teams' own arrow colours; a
    /// run at the player's own pace keeps the template's colour, so index 0 is not read.
    /// </summary>
    public static readonly Color[] ms_acolRunArrow = [Color.White, new(0.92f, 0.92f, 0.92f), new(0.35f, 0.9f, 0.35f), new(1f, 0.6f, 0.1f)];

    private Color m_colArrow = Color.White;

    /// <summary>Once only: the track lists, then the node's own set-up, so a new player can be hit at once.</summary>
    public override void init()
    {
        if (m_bInit)
            return;
        m_bInit = true;
        base.init();
        m_stlVCtrPlayer = [];
        SetUp();
    }

    public override void CtrPosClear()
    {
        base.CtrPosClear();
        m_stlVCtrPlayer.Clear();
        m_poolPlayer.Reset();
        RingDestroy(ref m_objHighlight);
        RingDestroy(ref m_objShowInfo);
    }

    public override void CtrPosAdd(StTrajectoryCtr _trj)
    {
        base.CtrPosAdd(_trj);
        m_stlVCtrPlayer.Add(LinkMake(0));
    }

    /// <summary>A link record of this player's own, as new, reused from before the last clear.</summary>
    private StPlayerCtr LinkMake(int _nIndexBall)
    {
        var ctr = m_poolPlayer.Take();
        ctr.m_nIndexBall = _nIndexBall;
        ctr.m_bAuto = true;
        ctr.m_bHighlight = false;
        ctr.m_bShowInfo = false;
        ctr.m_nRunSpeed = 0;
        return ctr;
    }

    /// <summary>Inserts the key point with a link to the ball's segment at its time; nothing without a ball.</summary>
    public override void CtrPosInsert(int _nIndex, StTrajectoryCtr _trj)
    {
        if (BallGet() is not { } ball)
            return;
        base.CtrPosInsert(_nIndex, _trj);
        m_stlVCtrPlayer.Insert(_nIndex, LinkMake(ball.CtrPosCount() > 0 ? ball.GetIndex(_trj.fTime) : 0));
    }

    public override void CtrPosRemove(int _nIndex)
    {
        base.CtrPosRemove(_nIndex);
        m_stlVCtrPlayer.RemoveAt(_nIndex);
    }

    /// <summary>Moves a key point by hand: its link record is no longer automatic.</summary>
    public override void CtrPosSet(int _nIndex, Vector3 _v3Pos)
    {
        base.CtrPosSet(_nIndex, _v3Pos);
        m_stlVCtrPlayer[_nIndex].m_bAuto = false;
    }

    /// <summary>Sets the ring flags of a key point; a negative index means the last one.</summary>
    public void ctr_highlight_set(int _nIndex, bool _bHighlight, bool _bShowInfo)
    {
        var ctr = m_stlVCtrPlayer[_nIndex < 0 ? m_stlVCtrPlayer.Count - 1 : _nIndex];
        ctr.m_bHighlight = _bHighlight;
        ctr.m_bShowInfo = _bShowInfo;
    }

    /// <summary>Sets how fast the player runs to a key point (<see cref="Scene.RunSpeed"/>); a negative index means the last one.</summary>
    public void ctr_run_speed_set(int _nIndex, int _nRunSpeed) =>
        m_stlVCtrPlayer[_nIndex < 0 ? m_stlVCtrPlayer.Count - 1 : _nIndex].m_nRunSpeed = _nRunSpeed;

    /// <summary>
    /// The time the player needs to run to key point <paramref name="_nIndex"/> from the one before: at the key point's
    /// run speed, at his own pace when it asks for none.
    /// </summary>
    public override float time_get_minimum(int _nIndex)
    {
        if (_nIndex <= 0 || _nIndex >= m_stlVCtrPoints.Count)
            return 0;
        var speed = RunSpeedOf(_nIndex);
        var velocity = speed == 0 ? m_fVelocity : Scene.ms_afRunSpeed[speed];
        return Vector3.Distance(m_stlVCtrPoints[_nIndex - 1].v3Pos, m_stlVCtrPoints[_nIndex].v3Pos) / velocity;
    }

    private int RunSpeedOf(int _nIndex) =>
        _nIndex < m_stlVCtrPlayer.Count && Scene.RunSpeedValid(m_stlVCtrPlayer[_nIndex].m_nRunSpeed) ? m_stlVCtrPlayer[_nIndex].m_nRunSpeed : 0;

    /// <summary>Index of the first link record with this ball index, or −1.</summary>
    public int IndexByBall(int _nIndexBall)
    {
        for (var i = 0; i < m_stlVCtrPlayer.Count; i++)
            if (m_stlVCtrPlayer[i].m_nIndexBall == _nIndexBall)
                return i;
        return -1;
    }

    /// <summary>
    /// Ball key point <paramref name="_nIndexBall"/> goes away: removes this player's key point linked to it (the
    /// last such) and returns its record in <paramref name="_player"/>; later links move down by one.
    /// </summary>
    public StPlayerCtr? CtrPosRemoveByBall(int _nIndexBall, out StPlayerCtr? _player)
    {
        _player = null;
        var found = -1;
        for (var i = 0; i < m_stlVCtrPlayer.Count; i++)
        {
            var ctr = m_stlVCtrPlayer[i];
            if (ctr.m_nIndexBall == _nIndexBall)
            {
                _player = ctr;
                found = i;
            }
            else if (ctr.m_nIndexBall > _nIndexBall)
            {
                ctr.m_nIndexBall--;
            }
        }
        if (found >= 0)
        {
            CtrPosRemove(found);
            // the caller keeps the record: a later clear must not hand it out again
            m_poolPlayer.Release(_player!);
        }
        return _player;
    }

    /// <summary>
    /// Ball key point <paramref name="_nIndexBall"/> comes back: links at or after it move up by one and, when a
    /// record is given, the key point is inserted before the first of them with that record as its link.
    /// </summary>
    public void CtrPosInsertByBall(int _nIndexBall, StTrajectoryCtr _trj, StPlayerCtr? _stPlayerCtr)
    {
        var index = -1;
        for (var i = 0; i < m_stlVCtrPlayer.Count; i++)
        {
            var ctr = m_stlVCtrPlayer[i];
            if (ctr.m_nIndexBall < _nIndexBall)
                continue;
            if (_stPlayerCtr is not null && index < 0)
                index = i;
            ctr.m_nIndexBall++;
        }
        if (_stPlayerCtr is null || index < 0)
            return;
        var count = m_stlVCtrPlayer.Count;
        CtrPosInsert(index, _trj);
        // without a ball nothing was inserted, and no record may be overwritten
        if (m_stlVCtrPlayer.Count > count)
            m_stlVCtrPlayer[index] = _stPlayerCtr;
    }

    private static SceneTrajectory? BallGet() =>
        Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0) as SceneTrajectory;

    /// <summary>|visual scale × zoom|: world size of a marker that keeps its size on screen in 2D.</summary>
    public static float ViewScale() => MathF.Abs(UxTouch.ms_fVisualScale * UxCamera.ms_fZoom);

    // --- set-up and per-frame update --------------------------------------------------------------

    protected override void Start() => SetUp();

    /// <summary>Arrow mesh, figure, labels and marker, made once when the node is created.</summary>
    private void SetUp()
    {
        if (m_bSetUp)
            return;
        m_bSetUp = true;
        m_bUpdated = true;
        m_stlColliderIDs = [];
        init();

        m_curve = new PlxCurveRun(2, [Vector3.Zero, Vector3.UnitX], [0f, 1f], m_fQuickness);
        m_av3Key = new Vector3[3];
        m_afKey = new float[3];

        // the arrow is drawn in board coordinates into the root's own mesh
        Node.LocalPosition = Vector3.Zero;
        Node.LocalRotation = Quaternion.Identity;
        Node.LocalScale = Vector3.One;
        var renderer = GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        m_colArrow = renderer.Mesh?.Color ?? Color.White;
        m_meshArrow = new Mesh { Name = "PathArrow", Color = m_colArrow };
        renderer.Mesh = m_meshArrow;

        m_colTextBack = m_bPlayerHome ? new Color(1, 0, 0, 1) : new Color(0, 0, 1, 1);
        FigureCreate(0);
        LabelsCreate();

        m_objControl = Node.Instantiate(m_frabCtrTime ?? throw new InvalidOperationException("player without a marker template"), Node);
        m_objControl.SetActive(true);
        m_nColliderTime = ColliderOf(m_objControl).InstanceId;
        MarkerColourSet();

        m_locomotion = new PlxLocomotion();
    }

    /// <summary>Makes the figure of the side (model 0) or the goalkeeper's, hidden until 3D shows it.</summary>
    private void FigureCreate(int _nModel)
    {
        if (m_objPlayer is not null)
            NodeDestroy(m_objPlayer, true);
        m_nModel = _nModel;
        var template = ModelTemplate(m_bPlayerHome, _nModel != 0);
        m_objPlayer = Node.Instantiate(template, Node);
        m_objPlayer.LocalScale = new Vector3(Scene.ms_fPlayerScale);
        m_objPlayer.SetActive(m_bPlayerActive);
        m_nColliderModel = ColliderOf(m_objPlayer).InstanceId;
        m_animator = m_objPlayer.GetComponent<Animator>();
        MarkerColourSet();
    }

    /// <summary>The marker's face takes the figure's shirt colour, so a goalkeeper stands out from above too.</summary>
    private void MarkerColourSet()
    {
        if (m_objPlayer?.GetComponent<FigureLook>() is { } look && m_objControl?.GetComponent<MeshRenderer>() is { Mesh: { } marker })
            BoardTemplates.PlayerMarkerFaceSet(marker, look.m_kit.Shirt);
    }

    private static Node ModelTemplate(bool _bHome, bool _bKeeper)
    {
        var t = BoardTemplates.Shared;
        if (_bKeeper)
            return _bHome ? Scene.ms_ScenePlayerModelGK ??= t.ModelHomeKeeper : Scene.ms_ScenePlayerModelGKAway ??= t.ModelAwayKeeper;
        return _bHome ? Scene.ms_ScenePlayerModelHome ??= t.ModelHome : Scene.ms_ScenePlayerModelAway ??= t.ModelAway;
    }

    private static Collider ColliderOf(Node _node) =>
        _node.GetComponent<Collider>() ?? throw new InvalidCastException($"'{_node.Name}' has no collider");

    protected override void Update()
    {
        if (m_objPlayer is not null)
            m_objPlayer.LocalScale = new Vector3(Scene.ms_fPlayerScale);

        m_bPlayerActive = UxCamera.ms_b3DMode;
        var e = SceneBall.ViewScale();

        var n = m_stlVCtrPoints.Count;
        if (n > 0)
        {
            Show(m_objPlayer, m_bPlayerActive);
            Show(m_objControl, true);
            UpdateMotion(e);
        }
        else
        {
            Show(m_objPlayer, false);
            Show(m_objControl, false);
            LabelsHide();
        }

        ArrowUpdate(e);
    }

    /// <summary>
    /// Redraws the path arrow when the track changed, and also when the player moved on to another segment or
    /// the arrow's visibility changed, so the arrow follows the play.
    /// </summary>
    private void ArrowUpdate(float _fScale)
    {
        var pts = m_stlVCtrPoints;
        var n = pts.Count;
        var c = ArrowSegment();
        var show = n > 1 && (Scene.ms_bPresenting || !Scene.ms_bSceneHasHighlight || m_bHighlight || m_bShowInfo || !UxCamera.ms_b3DMode);
        var segment = show ? c : -1;
        if (!m_bUpdated && segment == m_nArrowSegment && (segment < 0 || _fScale == m_fArrowScale))
            return;

        // players make no key point markers
        foreach (var obj in m_stlVCtrObjects)
            World?.Destroy(obj);
        m_stlVCtrObjects.Clear();
        m_stlColliderIDs.Clear();

        m_nArrowSegment = segment;
        m_fArrowScale = _fScale;
        m_bUpdated = false;
        var mesh = m_meshArrow!;
        if (!show)
        {
            mesh.Clear();
            mesh.MarkChanged();
            m_arrowBuilt = null;
            return;
        }
        // a rebuild refills every track: the arrow of a segment that stayed as it was is kept
        var source = ArrowSourceOf(c, _fScale);
        if (m_arrowBuilt == source)
            return;
        m_arrowBuilt = source;
        mesh.Clear();
        mesh.Color = source.RunSpeed == 0 ? m_colArrow : ms_acolRunArrow[source.RunSpeed];
        CurveBuild(c);
        var length = Vector3.Distance(pts[c].v3Pos, pts[c + 1].v3Pos);
        PathArrow.Build(mesh, m_curve!, length, _fScale / m_fLineDetail);
    }

    /// <summary>The source of segment <paramref name="_h"/>'s arrow: the key points <see cref="CurveBuild"/> takes.</summary>
    private ArrowSource ArrowSourceOf(int _h, float _fScale)
    {
        var pts = m_stlVCtrPoints;
        var a = pts[Math.Max(_h - 1, 0)];
        var b = pts[_h > 0 ? _h : 1];
        var c = _h > 0 ? pts[_h + 1] : null;
        return new ArrowSource(_h, _fScale, Scene.ms_fLineScale, m_fQuickness, m_fLineDetail,
            a.v3Pos, b.v3Pos, c?.v3Pos ?? default, a.fTime, b.fTime, c?.fTime ?? 0, RunSpeedOf(_h + 1));
    }

    /// <summary>The segment the arrow shows: the last key point at or before now, the last segment after the end.</summary>
    private int ArrowSegment()
    {
        var pts = m_stlVCtrPoints;
        var now = Scene.ms_fTimeCurrent;
        var c = 0;
        for (var i = 0; i < pts.Count; i++)
            if (pts[i].fTime <= now)
                c = i;
        if (pts.Count > 1 && c == pts.Count - 1)
            c = pts.Count - 2;
        return c;
    }

    /// <summary>The length of run segment h along the curve its arrow takes, measured in straight pieces.</summary>
    internal float RunLength(int _h, int _nPieces)
    {
        CurveBuild(_h);
        var length = 0f;
        var prev = m_curve!.get_pos_rate(0);
        for (var i = 1; i <= _nPieces; i++)
        {
            var p = m_curve.get_pos_rate((float)i / _nPieces);
            length += Vector3.Distance(prev, p);
            prev = p;
        }
        return length;
    }

    /// <summary>The run curve of segment h: curved from key points h − 1, h, h + 1, straight for the first.</summary>
    private void CurveBuild(int _h)
    {
        var pts = m_stlVCtrPoints;
        if (_h > 0)
        {
            for (var i = 0; i < 3; i++)
            {
                m_av3Key[i] = pts[_h - 1 + i].v3Pos;
                m_afKey[i] = pts[_h - 1 + i].fTime;
            }
            m_curve!.build(3, m_av3Key, m_afKey, m_fQuickness);
        }
        else
        {
            for (var i = 0; i < 2; i++)
            {
                m_av3Key[i] = pts[i].v3Pos;
                m_afKey[i] = pts[i].fTime;
            }
            m_curve!.build(2, m_av3Key.AsSpan(0, 2), m_afKey.AsSpan(0, 2), m_fQuickness);
        }
    }

    /// <summary>Places marker, rings and labels at the position and switches the figure when its model changed.</summary>
    public void UpdateCurrent(Vector3 _v3Pos, float _fScale)
    {
        m_v3CurPos = _v3Pos;
        if (m_objControl is not null)
        {
            m_objControl.Position = _v3Pos;
            m_objControl.LocalScale = new Vector3(_fScale, _fScale * 0.25f, _fScale);
        }

        var k = KeyIndexAt(Scene.ms_fTimeCurrent);
        m_bHighlight = k >= 0 && m_stlVCtrPlayer[k].m_bHighlight;
        m_bShowInfo = k >= 0 && m_stlVCtrPlayer[k].m_bShowInfo;
        var comment = k < 0 ? null : m_stlVCtrPoints[k].m_strComment;

        CommentUpdate(_v3Pos, comment);
        ShowInfoUpdate(_v3Pos);
        HighlightUpdate(_v3Pos);

        var info = Scene.TimeTableCtrInfoGet(m_nObjectID);
        if (info is not null && info.nModel != m_nModel)
            FigureCreate(info.nModel);

        UpdateBacknumber(_v3Pos);
    }

    private void ShowInfoUpdate(Vector3 _v3Pos)
    {
        var fresh = m_objShowInfo is null && m_bShowInfo;
        if (fresh)
            m_objShowInfo = RingCreate(m_frabShowInfo);
        if (m_objShowInfo is null)
            return;
        if (UxCamera.ms_b3DMode)
        {
            Show(m_objShowInfo, false);
            return;
        }
        Show(m_objShowInfo, m_bShowInfo);
        m_objShowInfo.Position = _v3Pos;
        if (m_bShowInfo && (Scene.ms_fLoop != 0 || fresh))
        {
            var c = ViewScale();
            m_fWidthCur = c / 40 * Pulse(fresh);
            RingMesh(m_objShowInfo, c * 0.28f);
        }
    }

    private void HighlightUpdate(Vector3 _v3Pos)
    {
        var fresh = m_objHighlight is null && m_bHighlight;
        if (fresh)
        {
            m_objHighlight = RingCreate(m_frabCtrTime);
            // the marker's decorations stay off: the ring is its outline only
            foreach (var child in m_objHighlight.Children)
                child.SetActive(false);
            if (m_objHighlight.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
                mesh.Color = ms_colHighlight;
        }
        if (m_objHighlight is null)
            return;
        Show(m_objHighlight, m_bHighlight);
        m_objHighlight.Position = _v3Pos;
        if (m_bHighlight && (Scene.ms_fLoop != 0 || fresh))
        {
            var c = UxCamera.ms_b3DMode ? 3 : ViewScale();
            m_fWidthCur = c / 15 * Pulse(fresh);
            RingMesh(m_objHighlight, c * 0.35f);
        }
    }

    /// <summary>The pulse that sizes a ring's width; a ring just made is drawn at full width at once.</summary>
    private static float Pulse(bool _bFresh) => _bFresh && Scene.ms_fLoop == 0 ? 1 : Scene.ms_fLoop;

    /// <summary>A ring node from the template: unscaled, its collider off, its mesh replaced by the circle.</summary>
    private Node RingCreate(Node? _template)
    {
        var ring = Node.Instantiate(_template ?? throw new InvalidOperationException("player without a ring template"), Node);
        ring.LocalScale = Vector3.One;
        ring.SetActive(true);
        ColliderOf(ring).Enabled = false;
        ring.GetComponent<MeshRenderer>()?.Mesh?.Clear();
        return ring;
    }

    private void RingMesh(Node _ring, float _fRadius)
    {
        if (_ring.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
            Scene.MakeMeshCircle(new Vector3(0, 0.01f, 0), _fRadius, _fRadius, 0, 360, m_fWidthCur, mesh);
    }

    private void RingDestroy(ref Node? _ring)
    {
        if (_ring is not null)
            NodeDestroy(_ring, false);
        _ring = null;
    }

    /// <summary>Destroys a child node; outside a world it is only taken off the player.</summary>
    private void NodeDestroy(Node _node, bool _bNow)
    {
        if (World is not { } world)
            _node.SetParent(null);
        else if (_bNow)
            world.DestroyImmediate(_node);
        else
            world.Destroy(_node);
    }

    // --- labels -------------------------------------------------------------------------------------

    /// <summary>
    /// The labels in white: the number on the kit-coloured disc, name and comment on the grass, where pure red
    /// and blue text reads poorly; the disc tells the team.
    /// </summary>
    private void LabelsCreate()
    {
        m_txtBacknumber = new UxText();
        m_txtBacknumber.MaterialSet(m_frabBacknumber, Color.White);
        m_txtName = new UxText();
        m_txtName.MaterialSet(m_frabName, Color.White);
        m_txtComment = new UxText();
        m_txtComment.MaterialSet(Scene.ms_SceneComment ??= BoardTemplates.Shared.Comment, Color.White);
    }

    private void LabelsHide()
    {
        m_txtBacknumber?.SetActive(false);
        m_txtName?.SetActive(false);
        m_txtComment?.SetActive(false);
    }

    private void CommentUpdate(Vector3 _v3Pos, string? _strComment)
    {
        if (m_txtComment is null)
            return;
        if (string.IsNullOrEmpty(_strComment))
        {
            m_txtComment.SetActive(false);
            return;
        }
        m_txtComment.SetActive(true);
        m_txtComment.TextSet(_strComment);
        m_txtComment.PositionSet(UxCamera.WorldToScreenPoint(_v3Pos) + new Vector3(0, 140, 0));
    }

    /// <summary>Places and fills the shirt-number and name labels, or hides them in 3D when other players are highlighted.</summary>
    public void UpdateBacknumber(Vector3 _v3Pos)
    {
        if (m_txtBacknumber is null || m_txtName is null)
            return;
        if (Scene.ms_bSceneHasHighlight && !m_bHighlight && !m_bShowInfo && UxCamera.ms_b3DMode)
        {
            m_txtBacknumber.SetActive(false);
            m_txtName.SetActive(false);
            return;
        }
        var screen = UxCamera.WorldToScreenPoint(_v3Pos);
        m_txtBacknumber.SetActive(true);
        m_txtName.SetActive(true);
        m_txtBacknumber.PositionSet(screen);
        var number = Scene.BackNumGet(m_nObjectID);
        if (number != m_nBacknumberShown)
        {
            m_nBacknumberShown = number;
            m_txtBacknumber.TextSet(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (Scene.ms_bNameHide)
        {
            m_txtName.SetActive(false);
            return;
        }
        m_txtName.PositionSet(screen + new Vector3(0, 30, 0));
        m_txtName.TextSet(Scene.TimeTableCtrInfoGet(m_nObjectID)?.strName);
    }

    protected override void OnDestroy()
    {
        m_txtBacknumber?.Destroy();
        m_txtName?.Destroy();
        m_txtComment?.Destroy();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        m_stlVCtrPlayer = [.. m_stlVCtrPlayer];
        m_poolPlayer = new RecordPool<StPlayerCtr>();
    }
}

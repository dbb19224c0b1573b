using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// The ball: between two key points it follows the flight of the segment that holds the board's time (along
/// the ground for types 0 and 1, through the air above), moves its model and current-position marker there,
/// publishes the position for the players, shows the current key point's comment and, when the track changed,
/// redraws one selectable marker per key point and the path arrow of the current flight.
/// </summary>
public sealed class SceneBall : SceneTrajectory
{
    public Node? m_frabCtrPoint;
    public Node? m_frabCtrTime;
    public Node? m_objBall;

    /// <summary>Where the ball was last shown; players look at it.</summary>
    public static Vector3 ms_v3PosLast;

    public Node? m_objModel;
    public Node? m_objCtrTime;
    public UxText m_txtComment = new();

    /// <summary>Label colour of the ball's comment.</summary>
    public static readonly Color ms_colComment = new(0, 0, 0, 1);

    private MeshRenderer? m_arrow;
    private PlxCurveThrow m_curve = new(Vector3.Zero, Vector3.UnitX, 0, 0, 0);
    private bool m_bCurveMade;
    private int m_nCurveSeg;
    private int m_nArrowSeg = -1;

    public static void Reset() => ms_v3PosLast = Vector3.Zero;

    protected override void Start()
    {
        m_bUpdated = true;
        ms_v3PosLast = Vector3.Zero;
        m_arrow = GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        m_arrow.Mesh = new Mesh { Name = "BallArrow", Color = m_arrow.Mesh?.Color ?? Color.White };

        if (m_frabCtrTime is not null)
        {
            m_objCtrTime = Node.Instantiate(m_frabCtrTime, Node);
            m_nColliderTime = m_objCtrTime.GetComponentInChildren<Collider>()?.InstanceId ?? 0;
        }
        if (m_objBall is not null)
        {
            m_objModel = Node.Instantiate(m_objBall, Node);
            ModelScaleSet();
        }
        m_colTextBack = ms_colComment;
        m_txtComment.MaterialSet(BoardTemplates.Shared.Comment, m_colTextBack);
    }

    protected override void OnDestroy() => m_txtComment.Destroy();

    /// <summary>The football at the board's ball scale, lifted so that it rests on the grass where the flight runs 0.2 above it.</summary>
    private void ModelScaleSet()
    {
        var b = Scene.ms_fBallScale;
        m_objModel!.LocalScale = new Vector3(b, b, b);
        if (m_objModel.Children.Count > 0)
            m_objModel.Children[0].LocalPosition = new Vector3(0, BoardTemplates.BallLift(b), 0);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        m_txtComment = new UxText();
        m_curve = new PlxCurveThrow(Vector3.Zero, Vector3.UnitX, 0, 0, 0);
        m_stlVCtrObjects = [];
    }

    /// <summary>View scale of the markers: fixed in 3D, one screen size at every zoom in 2D.</summary>
    public static float ViewScale() => UxCamera.ms_b3DMode ? 0.1f : ScenePlayer.ViewScale();

    /// <summary>Shortest flight time from the key point before; depends on the distance only.</summary>
    public override float time_get_minimum(int _nIndex)
    {
        if (_nIndex <= 0 || _nIndex >= m_stlVCtrPoints.Count)
            return 0;
        var a = m_stlVCtrPoints[_nIndex - 1];
        var b = m_stlVCtrPoints[_nIndex];
        m_curve.build(a.v3Pos, b.v3Pos, b.nType, 0, 0);
        m_bCurveMade = false;
        return m_curve.get_time_len();
    }

    public void time_update() { }

    public void time_update(int _nIndex) { }

    public void SetCurPos(Vector3 _v3Pos) => m_v3CurPos = _v3Pos;

    /// <summary>Where the ball is at the time: on the flight of its segment, at its only key point, or nowhere.</summary>
    public bool PosAt(float _fNow, out Vector3 _v3Pos)
    {
        var pts = m_stlVCtrPoints;
        m_bCurveMade = false;
        _v3Pos = default;
        if (pts.Count == 0)
            return false;
        var found = SegmentGet(_fNow, out var e);
        if (pts.Count == 1 && !found)
        {
            _v3Pos = pts[0].v3Pos;
            return true;
        }
        var a = pts[e];
        var b = pts[e + 1];
        m_curve.build(a.v3Pos, b.v3Pos, a.nType, 0, b.fTime - a.fTime);
        m_bCurveMade = true;
        m_nCurveSeg = e;
        _v3Pos = m_curve.get_pos(_fNow - a.fTime);
        return true;
    }

    protected override void Update()
    {
        var now = Scene.TimeCurrentGet();
        var scale = ViewScale();
        if (PosAt(now, out var pos))
        {
            Show(m_objCtrTime, true);
            Show(m_objModel, true);
            UpdateCurrent(pos, scale);
        }
        else
        {
            Show(m_objCtrTime, false);
            Show(m_objModel, false);
            m_txtComment.SetActive(false);
        }
        if (m_bUpdated)
            Redraw(scale);
        else if (ArrowSegment() != m_nArrowSeg)
            ArrowDraw(scale);
    }

    /// <summary>The segment whose flight the arrow shows now; −1 for none.</summary>
    private int ArrowSegment() => m_bCurveMade && m_stlVCtrPoints.Count > 1 ? m_nCurveSeg : -1;

    /// <summary>
    /// Key point markers (none during play or a presentation) and the path arrow of the current flight. The markers already made
    /// are placed again, so a rebuild during a drag makes no new nodes; surplus ones go.
    /// </summary>
    private void Redraw(float _fScale)
    {
        var markers = m_stlVCtrObjects;
        var n = !Scene.PlayIsPlaying() && !Scene.ms_bPresenting && m_frabCtrPoint is not null ? m_stlVCtrPoints.Count : 0;
        for (var i = markers.Count - 1; i >= n; i--)
        {
            World?.Destroy(markers[i]);
            markers.RemoveAt(i);
        }
        m_stlColliderIDs.Clear();

        var m = _fScale * 0.8f;
        var size = UxCamera.ms_b3DMode ? new Vector3(5, 1, 5) : new Vector3(m, m * 0.25f, m);
        for (var i = 0; i < n; i++)
        {
            if (i == markers.Count)
            {
                var made = Node.Instantiate(m_frabCtrPoint!, Node);
                made.SetActive(true);
                markers.Add(made);
            }
            var marker = markers[i];
            m_stlColliderIDs.Add(marker.GetComponentInChildren<Collider>()?.InstanceId ?? 0);
            marker.Position = m_stlVCtrPoints[i].v3Pos;
            marker.LocalScale = size;
        }

        ArrowDraw(_fScale);
        m_bUpdated = false;
    }

    /// <summary>
    /// The arrow of the current flight, made by this frame's position lookup. It is also redrawn when the play
    /// moves on to the next segment, so a pass in flight never shows the arrow of the one before.
    /// </summary>
    private void ArrowDraw(float _fScale)
    {
        m_nArrowSeg = ArrowSegment();
        if (m_arrow?.Mesh is not { } mesh)
            return;
        mesh.Clear();
        if (m_nArrowSeg >= 0 && m_stlVCtrPoints[m_nArrowSeg].nType > 0)
            PathArrow.Build(mesh, m_curve, m_curve.get_len(), _fScale);
        mesh.MarkChanged();
    }

    /// <summary>Places marker, comment and model at the position and publishes it.</summary>
    public void UpdateCurrent(Vector3 _v3Pos, float _fScale)
    {
        if (m_objCtrTime is not null)
        {
            m_objCtrTime.Position = _v3Pos;
            m_objCtrTime.LocalScale = new Vector3(_fScale, _fScale * 0.25f, _fScale);
        }

        var k = KeyIndexAt(Scene.TimeCurrentGet());
        var comment = k < 0 ? "" : m_stlVCtrPoints[k].m_strComment;
        if (comment is not null)
        {
            m_txtComment.TextSet(comment);
            m_txtComment.PositionSet(UxCamera.WorldToScreenPoint(_v3Pos) + new Vector3(0, 140, 0));
            m_txtComment.SetActive(true);
        }
        else
        {
            m_txtComment.SetActive(false);
        }

        if (m_objModel is not null)
        {
            if (m_objModel.LocalScale.X != Scene.ms_fBallScale)
                ModelScaleSet();
            m_objModel.Position = _v3Pos;
        }
        ms_v3PosLast = _v3Pos;
        m_v3CurPos = _v3Pos;
    }
}

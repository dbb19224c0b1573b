using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// A drawn line, area or text: no track, it shows the one timetable entry that the board hands it for the
/// current step and is active only while that step is current. It draws its shape into its own shape node
/// (on the board's pulse, so the stroke breathes), shows handles at its points while it is the selected
/// object and its message as a label. The node itself stays at the origin; points are board positions.
/// </summary>
public class ScenePrimitive : SceneObject
{
    public Node? m_material;
    public Node? m_materialComment;
    public Node? m_point;
    public Node? m_selector;
    public float fScaleTxt = 1;
    public string m_strMessage = "Message here";
    public int m_nPosCnt = 1;
    public List<Node> m_actr = [];
    public List<Vector3> m_av3Pos = [];
    public float m_fWidth;
    public float m_fWidthCur;
    public UxText m_txtCmt = new();
    public Node? m_obj;
    public bool m_bSelected;
    public bool m_bActive = true;
    public float m_fVisualScale = 1;

    /// <summary>Label colour of every primitive.</summary>
    public static readonly Color ms_colLabel = new(0, 0, 0, 1);

    public void SetText(string? _strMsg) => m_strMessage = _strMsg ?? "";

    public Node? GetObject() => m_obj;

    // a child of the shape node it was looked up in, so the pulse does not search for it
    private Node? m_objChildOf;
    private Node? m_objChild;

    /// <summary>The shape node's child of that name, looked up again only when the shape node changed.</summary>
    protected Node? ShapeChild(string _strName)
    {
        if (m_objChildOf != m_obj)
        {
            m_objChildOf = m_obj;
            m_objChild = m_obj?.FindChild(_strName);
        }
        return m_objChild;
    }

    public void SetActive(bool _bActive) => m_bActive = _bActive;

    /// <summary>Makes <paramref name="_nCount"/> points at the origin, each with a handle whose collider selects it.</summary>
    protected void PointsInit(int _nCount, float _fWidth)
    {
        m_nPosCnt = _nCount;
        m_av3Pos = [];
        m_actr = [];
        m_stlColliderIDs = [];
        for (var i = 0; i < _nCount; i++)
        {
            m_av3Pos.Add(Vector3.Zero);
            if (m_point is null)
                continue;
            var handle = Node.Instantiate(m_point, Node);
            handle.SetActive(false);
            m_actr.Add(handle);
            m_stlColliderIDs.Add(handle.GetComponentInChildren<Collider>()?.InstanceId ?? 0);
        }
        m_fWidth = _fWidth;
    }

    /// <summary>Takes the entry of the current step: its position, then its extra points.</summary>
    public virtual void CtrSet(CtrPoint _ctrPoint)
    {
        m_av3Pos.Clear();
        m_av3Pos.Add(_ctrPoint.v3Pos);
        if (_ctrPoint.av3PosEx is { } ex)
            m_av3Pos.AddRange(ex);
        m_bUpdated = true;
    }

    public override void CtrPosClear()
    {
        m_bUpdated = true;
        m_bActive = false;
        if (m_obj is { IsDestroyed: false } obj)
            World?.Destroy(obj);
        m_obj = null;
        m_txtCmt.SetActive(false);
    }

    public virtual void Start2() { }

    public virtual void Start3() { }

    public virtual void Update2() { }

    /// <summary>Redraws the shape into <see cref="m_obj"/>.</summary>
    public virtual void Redrew() { }

    protected override void Start()
    {
        m_colTextBack = ms_colLabel;
        m_txtCmt.MaterialSet(m_materialComment, m_colTextBack);
        Start2();
        Start3();
    }

    protected override void OnDestroy() => m_txtCmt.Destroy();

    protected override void Update()
    {
        Update2();
        m_fVisualScale = SceneBall.ViewScale();
        m_bSelected = m_nObjectID == Scene.ms_nCurID;
        if (Scene.ms_fLoop == 0)
            return;
        m_fWidthCur = m_fWidth * Scene.ms_fLoop;
        if (m_obj is null && m_material is not null)
        {
            m_obj = Node.Instantiate(m_material, Node);
            if (m_obj.GetComponent<Collider>() is { } col)
                m_stlColliderIDs.Add(col.InstanceId);
        }
        Redrew();
        Show(m_obj, m_bActive);

        var f = fScaleTxt;
        m_txtCmt.TextSet(m_strMessage);
        m_txtCmt.ScaleSet(new Vector3(f, f, f));
        m_txtCmt.SetActive(m_bActive);

        var v = m_fVisualScale;
        var show = m_bSelected && m_bActive;
        for (var i = 0; i < m_nPosCnt && i < m_actr.Count; i++)
        {
            var handle = m_actr[i];
            Show(handle, show);
            handle.Position = PointGet(i);
            handle.LocalScale = new Vector3(v, v * 0.25f, v);
        }

        var sum = Vector3.Zero;
        for (var i = 0; i < m_nPosCnt; i++)
            sum += PointGet(i);
        m_v3CurPos = m_nPosCnt > 0 ? sum / m_nPosCnt : Vector3.Zero;

        fScaleTxt = UxTouch.ms_fVisualScale / 80;
        m_txtCmt.PositionSet(UxCamera.WorldToScreenPoint(m_v3CurPos) + new Vector3(0, fScaleTxt * 100, 0));
        m_bUpdated = false;
    }

    /// <summary>Point <paramref name="_nIndex"/>, or the origin before the board has handed a record.</summary>
    public Vector3 PointGet(int _nIndex) => _nIndex < m_av3Pos.Count ? m_av3Pos[_nIndex] : Vector3.Zero;

    /// <summary>Makes sure the record holds two extra positions; false when it had to create them.</summary>
    protected static bool ExtraEnsure(CtrPoint _ctrPoint)
    {
        if (_ctrPoint.av3PosEx is { Length: >= 2 })
            return true;
        var ex = new Vector3[2];
        if (_ctrPoint.av3PosEx is { Length: 1 } one)
            ex[0] = one[0];
        _ctrPoint.av3PosEx = ex;
        return false;
    }

    /// <summary>Sets the points to the record's position and its two extra positions.</summary>
    protected void PointsSet(Vector3 _v3A, Vector3 _v3B, Vector3 _v3C)
    {
        while (m_av3Pos.Count < 3)
            m_av3Pos.Add(Vector3.Zero);
        m_av3Pos[0] = _v3A;
        m_av3Pos[1] = _v3B;
        m_av3Pos[2] = _v3C;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        m_av3Pos = [.. m_av3Pos];
        m_actr = [];
        m_txtCmt = new UxText();
        m_obj = null;
    }
}

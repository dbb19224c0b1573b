using System.Numerics;

namespace Host.UI;

/// <summary>
/// A vertical scroll list that keeps views only for the rows in sight (plus <see cref="Margin"/>): views are
/// copies of <see cref="Template"/>, children of the list's node, handed back and reused as rows scroll out and in,
/// and filled by the <see cref="DataSource"/>. Scrolls by dragging (pulling past either end springs back) and by
/// the mouse wheel. The node clips its rows to its rectangle.
/// </summary>
public sealed class RecyclingList : Component, IUiDragHandler, IUiScrollHandler
{
    private readonly List<float> _tops = [];
    private readonly List<(int Index, Node View)> _shown = [];
    private readonly List<Node> _pool = [];
    private float _scroll;
    private float _dragStartScroll;
    private bool _dragging;
    private bool _loaded;

    public IListDataSource? DataSource { get; set; }

    /// <summary>The row view copied for every row; kept inactive.</summary>
    public Node? Template { get; set; }

    /// <summary>Canvas units beyond the visible part for which views are kept ready.</summary>
    public float Margin { get; set; } = 50;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>
    /// Raised when the scroll position changes, with the normalized position: y is 1 at the top, 0 at the end and
    /// below 0 when pulled past the end.
    /// </summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>Units scrolled from the top (0: the first row at the top).</summary>
    public float ScrollPosition => _scroll;

    public Vector2 NormalizedPosition => new(0, 1f - _scroll / MathF.Max(MaxScroll, 1f));

    public int RowCount => _tops.Count > 0 ? _tops.Count - 1 : 0;

    public float ContentHeight => _tops.Count > 0 ? _tops[^1] : 0;

    public float ViewportHeight => GetComponent<RectTransform>()?.Size.Y ?? 0;

    private float MaxScroll => MathF.Max(0, ContentHeight - ViewportHeight);

    /// <summary>The rows that have a view now, with their views.</summary>
    public IReadOnlyList<(int Index, Node View)> ShownRows => _shown;

    public bool DragsAtOnce => false;

    protected internal override void Awake()
    {
        if (GetComponent<UiRectMask>() is null)
            Node.AddComponent<UiRectMask>();
        if (GetComponent<UiGraphic>() is null)
            Node.AddComponent<UiImage>().Color = Color.Clear; // catches drags between rows
        if (Template is not null && Template.Parent == Node)
            Template.SetActive(false);
    }

    /// <summary>Asks the data source again for rows and heights and refills every view, from the top or keeping the position.</summary>
    public void Reload(bool keepPosition = false)
    {
        _loaded = true;
        _tops.Clear();
        _tops.Add(0);
        var count = DataSource?.GetRowCount() ?? 0;
        for (var i = 0; i < count; i++)
            _tops.Add(_tops[^1] + MathF.Max(0, DataSource!.GetRowHeight(i)));
        foreach (var (_, view) in _shown)
            Recycle(view);
        _shown.Clear();
        SetScroll(keepPosition ? Math.Clamp(_scroll, 0, MaxScroll) : 0);
        Refresh();
    }

    /// <summary>
    /// Fills the views in sight again for the same rows (their content changed, not their number or heights): no view
    /// is recycled, so a press on one goes on.
    /// </summary>
    public void RefillShown()
    {
        if (DataSource is null)
            return;
        foreach (var (index, view) in _shown)
            if (index < DataSource.GetRowCount())
                DataSource.FillRow(view, index);
    }

    /// <summary>Scrolls so that row <paramref name="index"/> is at the top (as far as the content allows).</summary>
    public void ScrollTo(int index)
    {
        if (!_loaded)
            Reload();
        if (RowCount == 0)
            return;
        SetScroll(Math.Clamp(_tops[Math.Clamp(index, 0, RowCount - 1)], 0, MaxScroll));
        Refresh();
    }

    public void OnBeginDrag(in UiPointerEvent e)
    {
        _dragging = true;
        _dragStartScroll = _scroll;
    }

    public void OnDrag(in UiPointerEvent e)
    {
        var scale = PixelScale();
        // content follows the pointer: moving up scrolls toward the end
        SetScroll(_dragStartScroll + (e.Position.Y - e.PressPosition.Y) / scale);
        Refresh();
    }

    public void OnEndDrag(in UiPointerEvent e) => _dragging = false;

    public void OnScroll(float delta)
    {
        SetScroll(Math.Clamp(_scroll - delta * WheelStep, 0, MaxScroll));
        Refresh();
    }

    protected internal override void LateUpdate()
    {
        if (!_loaded)
            Reload();
        if (!_dragging)
        {
            // spring back after a pull past either end
            var target = Math.Clamp(_scroll, 0, MaxScroll);
            if (target != _scroll)
            {
                var k = MathF.Min(1f, World!.Time.DeltaTime * 12f);
                var next = _scroll + (target - _scroll) * k;
                SetScroll(MathF.Abs(target - next) < 0.5f ? target : next);
            }
        }
        Refresh();
    }

    private void SetScroll(float value)
    {
        if (value == _scroll)
            return;
        _scroll = value;
        OnValueChanged?.Invoke(NormalizedPosition);
    }

    private float PixelScale()
    {
        var canvas = Node.GetComponentInParent<Canvas>();
        var s = canvas?.ScaleFactor ?? 1f;
        return s > 0 ? s : 1f;
    }

    /// <summary>Views for the rows in sight, recycled ones for rows gone, every view at its row's place.</summary>
    private void Refresh()
    {
        if (Template is null || DataSource is null)
            return;
        var top = _scroll - Margin;
        var bottom = _scroll + ViewportHeight + Margin;
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var (index, view) = _shown[i];
            if (index >= RowCount || _tops[index + 1] <= top || _tops[index] >= bottom)
            {
                Recycle(view);
                _shown.RemoveAt(i);
            }
        }
        var first = FirstRowBelow(top);
        for (var index = first; index < RowCount && _tops[index] < bottom; index++)
        {
            if (IndexOfShown(index) >= 0)
                continue;
            var view = Take();
            _shown.Add((index, view));
            Place(view, index);
            DataSource.FillRow(view, index);
        }
        foreach (var (index, view) in _shown)
            Place(view, index);
    }

    private int FirstRowBelow(float y)
    {
        // the first row whose bottom is below y: binary search over the row tops
        int lo = 0, hi = RowCount;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_tops[mid + 1] <= y)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private int IndexOfShown(int index)
    {
        for (var i = 0; i < _shown.Count; i++)
            if (_shown[i].Index == index)
                return i;
        return -1;
    }

    private void Place(Node view, int index)
    {
        var rt = view.GetComponent<RectTransform>() ?? view.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, _tops[index + 1] - _tops[index]);
        rt.AnchoredPosition = new Vector2(0, -(_tops[index] - _scroll));
    }

    private Node Take()
    {
        Node view;
        if (_pool.Count > 0)
        {
            view = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else
        {
            view = Node.Instantiate(Template!, Node);
            view.Name = Template!.Name;
        }
        view.SetActive(true);
        return view;
    }

    private void Recycle(Node view)
    {
        view.SetActive(false);
        _pool.Add(view);
    }
}

using System.Numerics;

namespace Host.UI;

/// <summary>
/// The rectangle of a UI node, in the units of its parent: anchors (fractions of the parent's rectangle), pivot
/// (fraction of its own), anchored position (pivot's offset from the anchors' reference point) and size delta (size
/// beyond the anchors' span). The node's local position is kept equal to the pivot's position relative to the
/// parent's pivot, so node transforms (position, scale, re-parenting) work on UI nodes; moving the node's local
/// position moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _lastRef;
    private Vector2 _writtenLocal;
    private Node? _lastParent;
    private bool _anchoredSet = true;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Scale of the show/hide animation, around the pivot.</summary>
    internal float AnimScale { get; set; } = 1f;

    /// <summary>Opacity of this node and everything under it (the show/hide animation).</summary>
    internal float GroupAlpha { get; set; } = 1f;

    /// <summary>False while the node fades out: pointers pass through it.</summary>
    internal bool BlocksRaycasts { get; set; } = true;

    public Vector2 AnchoredPosition
    {
        get
        {
            if (NodeLocal() != _writtenLocal || (!_anchoredSet && Node.Parent != _lastParent))
                UiFrame.Of(Node); // the node was moved or re-parented: work the anchored position out again
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            _anchoredSet = true;
            WriteLocal(_lastRef + value);
        }
    }

    /// <summary>Size of the rectangle in its own units (anchor span plus size delta).</summary>
    public Vector2 Size
    {
        get => (_anchorMax - _anchorMin) * ParentSize() + _sizeDelta;
        set => _sizeDelta = value - (_anchorMax - _anchorMin) * ParentSize();
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left), including the canvas scale factor.</summary>
    public UiRect GetScreenRect() => UiFrame.Of(Node).ScreenRect;

    /// <summary>True when the screen point lies in the rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>Pins all four sides to the parent's edges with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    private Vector2 ParentSize()
    {
        if (Node.Parent is null)
            return Vector2.Zero;
        return UiFrame.Of(Node.Parent).Size;
    }

    /// <summary>
    /// Brings the node's local position up to date for the parent's current size and pivot; returns the own size.
    /// A node moved since the last time, or re-parented without a new <see cref="AnchoredPosition"/>, keeps its
    /// local position and the anchored position follows; otherwise the anchored position places the node.
    /// </summary>
    internal Vector2 Sync(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + _anchorMin * parentSize;
        var aMax = parentMin + _anchorMax * parentSize;
        var reference = Vector2.Lerp(aMin, aMax, _pivot);
        var local = NodeLocal();
        var reparented = Node.Parent != _lastParent;
        if (local != _writtenLocal || (reparented && !_anchoredSet))
            _anchoredPosition = local - (reparented ? reference : _lastRef);
        _anchoredSet = false;
        _lastParent = Node.Parent;
        _lastRef = reference;
        local = reference + _anchoredPosition;
        if (local != NodeLocal())
            WriteLocal(local);
        else
            _writtenLocal = local;
        return aMax - aMin + _sizeDelta;
    }

    private Vector2 NodeLocal() => new(Node.LocalPosition.X, Node.LocalPosition.Y);

    private void WriteLocal(Vector2 local)
    {
        _writtenLocal = local;
        var z = Node.LocalPosition.Z;
        Node.LocalPosition = new Vector3(local, z);
    }
}

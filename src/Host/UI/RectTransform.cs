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
            AdoptMovedNode();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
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
    /// </summary>
    internal Vector2 Sync(Vector2 parentSize, Vector2 parentPivot)
    {
        AdoptMovedNode();
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + _anchorMin * parentSize;
        var aMax = parentMin + _anchorMax * parentSize;
        _lastRef = Vector2.Lerp(aMin, aMax, _pivot);
        var local = _lastRef + _anchoredPosition;
        if (local != _writtenLocal)
            WriteLocal(local);
        return aMax - aMin + _sizeDelta;
    }

    /// <summary>Someone moved the node itself: the anchored position follows.</summary>
    private void AdoptMovedNode()
    {
        var p = Node.LocalPosition;
        var local = new Vector2(p.X, p.Y);
        if (local != _writtenLocal)
        {
            _anchoredPosition = local - _lastRef;
            _writtenLocal = local;
        }
    }

    private void WriteLocal(Vector2 local)
    {
        _writtenLocal = local;
        var z = Node.LocalPosition.Z;
        Node.LocalPosition = new Vector3(local, z);
    }
}

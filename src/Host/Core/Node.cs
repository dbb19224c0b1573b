/*
 * Keeps a tree of named nodes whose transforms are stored relative to the parent; world-space
 * values are computed on each read by walking up the parents. Changes of parent, activity or
 * components are passed on to the World, if there is one, which wakes components that have become
 * active. Nodes without a world serve as templates: Instantiate clones the tree, re-points
 * references inside it, and only then attaches the copy to a parent or world.
 */
using System.Numerics;

namespace Host;

/// <summary>
/// A node of the scene graph: a name, a parent, children, an active flag, a transform and components.
/// Templates are nodes outside any world; <see cref="Instantiate"/> deep-clones them.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    /// <summary>
    /// Must agree with the parent's _children list; code that changes one has to change the other
    /// as well.
    /// </summary>
    private Node? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int InstanceId { get; private set; } = InstanceIds.Next();

    /// <summary>The world this node lives in; null for templates and detached nodes.</summary>
    public World? World { get; internal set; }

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy => _activeSelf && (_parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        // An active node under an inactive parent is still inactive, so nothing is woken until the
        // whole chain above is active.
        if (active && ActiveInHierarchy)
            World?.AwakeTree(this);
    }

    // --- transform -----------------------------------------------------------------------------

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }

    /// <summary>
    /// Normalising on each set keeps rounding drift from repeated multiplication out of the stored
    /// rotation.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }

    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => VectorUtil.ToEuler(_localRotation);
        set => _localRotation = VectorUtil.Euler(value);
    }

    /// <summary>Local-to-world matrix (row vectors: scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        // Nothing is cached, so a parent's move shows at once in its descendants, at a cost that
        // grows with depth.
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.LocalToWorld;
        }
    }

    /// <summary>
    /// A zero scale anywhere in the chain makes the matrix singular; identity is returned then.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        // The parent's scale and rotation are undone too: under an unrotated parent at x = 10 with
        // scale 2, setting world x = 14 stores local x = 2.
        set => _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local rotation, then the parent's. The
        // setter reverses this by following the world rotation with the parent's inverse.
        get => _parent is null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        set => _localRotation = _parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation)));
    }

    public Vector3 EulerAngles
    {
        get => VectorUtil.ToEuler(Rotation);
        set => Rotation = VectorUtil.Euler(value);
    }

    /// <summary>Scale of the whole chain, assuming no skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>
    /// The three axes use the rotation alone, so scale does not change their length.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target at the node's own position gives no direction to face, so the rotation is left
        // as it was.
        if (VectorUtil.SafeNormalize(dir) == Vector3.Zero)
            return;
        Rotation = VectorUtil.LookRotation(dir, up);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Unlike TransformPoint, this ignores position and scale, so the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    // --- hierarchy -----------------------------------------------------------------------------

    /// <summary>Moves this node under <paramref name="parent"/> (null: a root of the parent's world).</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        // Walking up from the new parent meets this node if the move would close a loop, which
        // would make the recursive getters endless. The check comes before any change, so a throw
        // leaves the tree intact.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        // These getters go through _parent, so the world values must be read before the parent
        // changes.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var world = parent?.World ?? World;
        _parent?._children.Remove(this);
        // Only a node without a parent is in the world's root list, so this test has to run on the
        // old parent.
        if (_parent is null)
            World?.RemoveRoot(this);
        _parent = parent;
        if (parent is not null)
            parent._children.Add(this);
        else
            world?.AddRoot(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Local scale is the old world scale divided by the parent's: 6 under a parent of 2
            // becomes 3. Without worldPositionStays the local values are kept and the node moves
            // with its new parent.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Within the same world, a move out of an inactive parent can make components active for
        // the first time, hence the AwakeTree call.
        if (world != World)
            world?.Adopt(this);
        else if (ActiveInHierarchy)
            World?.AwakeTree(this);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// The default is the opposite of SetParent's: the child's local transform is kept, not its
    /// place in the world.
    /// </summary>
    public void AddChild(Node child, bool worldPositionStays = false) => child.SetParent(this, worldPositionStays);

    /// <summary>
    /// Roots are counted in the world's root list; a detached node reports 0.
    /// </summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? World?.Roots.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    /// <summary>Moves this node among its siblings to <paramref name="index"/> (clamped), which sets where it draws.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
            return;
        // Removing first makes the index count among the remaining siblings: in A, B, C, D, moving
        // B to 2 gives A, C, B, D, and an index of 9 is clamped to 3, the end.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Child by path "A/B/C" relative to this node, active or not; null when any part is missing.</summary>
    public Node? FindChild(string path)
    {
        // An empty path returns this node. Of siblings with the same name only the first is
        // followed, with no return to the others if the rest of the path fails there.
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children)
            {
                if (!c.IsDestroyed && c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            node = next;
        }
        return node;
    }

    /// <summary>First descendant (depth first, this node included) with the name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name)
            return this;
        foreach (var c in _children)
        {
            var hit = c.FindDeep(name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>Path from the root, "A/B/C".</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    // --- components ----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        // The owner and sequence number must be set before AwakeComponent, since Awake may use the
        // node and the execution order relies on the number.
        component.Node = this;
        component.CreationSeq = World.NextCreationSeq();
        _components.Add(component);
        if (World is not null && ActiveInHierarchy)
            World.AwakeComponent(component);
        return component;
    }

    /// <summary>
    /// T may be an interface as well as a component class; the match added first wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed)
                return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole tree in
    /// one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed)
                into.Add(t);
    }

    /// <summary>First component of the type on this node or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        // Only the flags from this node downwards are tested; an inactive ancestor above it does
        // not matter.
        if (!includeInactive && !_activeSelf)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var c in _children)
        {
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        GetComponents(into);
        foreach (var c in _children)
            c.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this node itself, so its own component wins over an ancestor's.
        for (var n = this; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        // Must come before _parent is cleared, or a child would be taken for a root.
        if (_parent is null)
            World?.RemoveRoot(this);
        _parent = null;
    }

    // --- cloning -------------------------------------------------------------------------------

    /// <summary>
    /// Deep copy of <paramref name="template"/>: nodes and components (fields copied, references to nodes and
    /// components inside the copied tree re-pointed to their copies). The copy is placed under
    /// <paramref name="parent"/> or, without one, becomes a root of <paramref name="world"/> (if given).
    /// </summary>
    public static Node Instantiate(Node template, Node? parent = null, World? world = null)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // components share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        // References may point to any part of the tree, so re-pointing waits until the map is
        // complete. OnCloned runs in a further pass, when each component of the copy already has
        // its final references.
        foreach (var (src, dst) in map)
            if (src is Component)
                Cloning.RepointReferences((Component)dst, map);
        foreach (var dst in map.Values)
            if (dst is Component c)
                c.OnCloned();
        if (parent is not null)
            copy.SetParent(parent, false);
        else
            world?.AddRootAndAdopt(copy);
        return copy;
    }

    private static Node CloneTree(Node src, Dictionary<object, object> map)
    {
        // Sets the fields directly, without going through SetActive. The new node has its own id
        // and no world yet.
        var dst = new Node(src.Name)
        {
            _activeSelf = src._activeSelf,
            _localPosition = src._localPosition,
            _localRotation = src._localRotation,
            _localScale = src._localScale,
        };
        map[src] = dst;
        foreach (var c in src._components)
        {
            if (c.Destroyed)
                continue;
            var cc = Cloning.ShallowCopy(c);
            // The shallow copy still carries the source's owner, id, sequence number and progress
            // flags. Each is replaced, so that the copy does not pass for a component that has
            // already been awoken and started.
            cc.Node = dst;
            cc.InstanceId = InstanceIds.Next();
            cc.CreationSeq = World.NextCreationSeq();
            cc.Awoken = false;
            cc.Started = false;
            dst._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src._children)
        {
            if (child.IsDestroyed)
                continue;
            var cc = CloneTree(child, map);
            // Linked by hand, not through SetParent: the copied local values are already right and
            // there is no world to inform.
            cc._parent = dst;
            dst._children.Add(cc);
        }
        return dst;
    }

    public override string ToString() => Path;
}

namespace Host;

/// <summary>
/// Behaviour attached to a node. The world calls, in its fixed execution order:
/// <see cref="Awake"/> when the component first becomes active in the world, <see cref="Start"/> once before
/// its first update, then <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="OnPostRender"/> every
/// frame, and <see cref="OnDestroy"/> when it is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The node this component belongs to.</summary>
    public Node Node { get; internal set; } = null!;

    public int InstanceId { get; internal set; } = InstanceIds.Next();

    /// <summary>Order of the per-frame calls: lower runs first; equal values run in creation order.</summary>
    public virtual int ExecutionOrder => 0;

    /// <summary>Sequence number of creation, the tie-breaker of the execution order.</summary>
    internal long CreationSeq;
    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>True when enabled and the node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && Node.ActiveInHierarchy;

    /// <summary>The world the node lives in, or null for a template.</summary>
    public World? World => Node.World;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnPostRender() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The app lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The app is about to quit; the world still runs.</summary>
    protected internal virtual void OnApplicationQuit() { }
    protected virtual void OnEnabledChanged() { }

    /// <summary>
    /// Called on the copy after <see cref="Node.Instantiate"/> cloned it field by field and re-pointed references into
    /// the copied hierarchy. Override to deep-copy data the copy must own (a mesh that is rebuilt per object).
    /// </summary>
    protected internal virtual void OnCloned() { }
}

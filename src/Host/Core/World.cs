namespace Host;

/// <summary>
/// The running scene graph and its frame loop. One frame: the clock advances, input is read, pending
/// components start, then updates, late updates, drawing and post-render calls run in execution order,
/// and destroyed nodes are removed. A component's call that throws goes to <see cref="FaultLog"/> and the
/// frame goes on with the next component.
/// </summary>
public sealed class World
{
    private static long s_creationSeq;
    private readonly List<Node> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _frameList = [];
    private readonly List<Node> _destroyQueue = [];
    private bool _orderDirty;

    public World(IClock clock, IInputDevice input, IPlatform platform)
    {
        Clock = clock;
        InputDevice = input;
        Platform = platform;
        Current = this;
    }

    /// <summary>The world most recently created; the app's class-level subsystems reach the engine through it.</summary>
    public static World Current { get; private set; } = null!;

    public IClock Clock { get; }
    public IInputDevice InputDevice { get; }
    public IPlatform Platform { get; }
    public Time Time { get; } = new();
    public Screen Screen { get; } = new();
    public Input Input { get; } = new();

    /// <summary>Draws a frame; null when headless.</summary>
    public IRenderer? Renderer { get; set; }

    public List<Node> Roots => _roots;

    /// <summary>Components alive in this world (awake), in no particular order.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal static long NextCreationSeq() => Interlocked.Increment(ref s_creationSeq);

    /// <summary>Creates an empty active node as a root of this world.</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(name);
        if (parent is not null)
            n.SetParent(parent, false);
        else
            AddRootAndAdopt(n);
        return n;
    }

    /// <summary>Active node by path "A/B/C" from a root; a single name without "/" is searched everywhere.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1)
        {
            foreach (var r in _roots)
            {
                var hit = FindActiveDeep(r, parts[0]);
                if (hit is not null)
                    return hit;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            if (r.Name != parts[0] || !r.ActiveSelf || r.IsDestroyed)
                continue;
            var node = r;
            for (var i = 1; i < parts.Length && node is not null; i++)
            {
                Node? next = null;
                foreach (var c in node.Children)
                {
                    if (c.Name == parts[i] && c.ActiveSelf && !c.IsDestroyed)
                    {
                        next = c;
                        break;
                    }
                }
                node = next;
            }
            if (node is not null)
                return node;
        }
        return null;
    }

    private static Node? FindActiveDeep(Node n, string name)
    {
        if (!n.ActiveSelf || n.IsDestroyed)
            return null;
        if (n.Name == name)
            return n;
        foreach (var c in n.Children)
        {
            var hit = FindActiveDeep(c, name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>First active, enabled component of the type anywhere in the world.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsActiveAndEnabled)
                return t;
        return null;
    }

    /// <summary>Every active, enabled component of the type, in execution order.</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        SortIfDirty();
        foreach (var c in _components)
            if (c is T t && c.IsActiveAndEnabled)
                into.Add(t);
    }

    /// <summary>Destroys the node and its subtree at the end of the frame.</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed)
            return;
        MarkDestroyed(node);
        _destroyQueue.Add(node);
    }

    /// <summary>Destroys the node and its subtree at once.</summary>
    public void DestroyImmediate(Node node)
    {
        if (!node.IsDestroyed)
            MarkDestroyed(node);
        Remove(node);
    }

    private static void MarkDestroyed(Node n)
    {
        n.IsDestroyed = true;
        foreach (var c in n.Children)
            MarkDestroyed(c);
    }

    private void Remove(Node node)
    {
        node.DetachFromParentForDestroy();
        RemoveTree(node);
    }

    private void RemoveTree(Node n)
    {
        foreach (var c in n.Components)
        {
            if (c.Destroyed)
                continue;
            c.Destroyed = true;
            if (c.Awoken)
            {
                try { Call(c, Phase.Destroy); }
                finally { _components.Remove(c); }
            }
        }
        n.World = null;
        foreach (var child in n.Children.ToArray())
            RemoveTree(child);
    }

    /// <summary>Destroys one component at the end of the frame... at once here: it stops receiving calls now.</summary>
    public void Destroy(Component c)
    {
        if (c.Destroyed)
            return;
        c.Destroyed = true;
        if (c.Awoken)
        {
            Call(c, Phase.Destroy);
            _components.Remove(c);
        }
        c.Node.RemoveComponent(c);
    }

    // --- frame loop ----------------------------------------------------------------------------

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Time.Advance(Clock.NextDelta());
        InputDevice.Poll(Input, Screen, Time);
        SortIfDirty();

        _frameList.Clear();
        _frameList.AddRange(_components);
        foreach (var c in _frameList)
        {
            if (!c.Started && c.IsActiveAndEnabled)
            {
                c.Started = true;
                Call(c, Phase.Start);
            }
        }
        RunPhase(Phase.Update);
        RunPhase(Phase.LateUpdate);
        Renderer?.Render(this);
        RunPhase(Phase.PostRender);

        // by index: a destroyed component may destroy what it owns elsewhere (its labels), which joins the queue
        for (var i = 0; i < _destroyQueue.Count; i++)
            Remove(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Tells every live component that the app lost or regained the foreground.</summary>
    public void NotifyPause(bool paused)
    {
        SortIfDirty();
        foreach (var c in _components.ToArray())
            if (c.IsActiveAndEnabled)
                Call(c, paused ? Phase.Pause : Phase.Resume);
    }

    /// <summary>Tells every live component that the app quits.</summary>
    public void NotifyQuit()
    {
        SortIfDirty();
        foreach (var c in _components.ToArray())
            if (!c.Destroyed)
                Call(c, Phase.Quit);
    }

    private enum Phase { Start, Update, LateUpdate, PostRender, Pause, Resume, Quit, Destroy }

    private static readonly string[] s_phaseNames =
        ["Start", "Update", "LateUpdate", "OnPostRender", "OnApplicationPause", "OnApplicationPause", "OnApplicationQuit", "OnDestroy"];

    /// <summary>One call of a component; what it throws is reported and the caller goes on.</summary>
    private static void Call(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Start: c.Start(); break;
                case Phase.Update: c.Update(); break;
                case Phase.LateUpdate: c.LateUpdate(); break;
                case Phase.PostRender: c.OnPostRender(); break;
                case Phase.Pause: c.OnApplicationPause(true); break;
                case Phase.Resume: c.OnApplicationPause(false); break;
                case Phase.Quit: c.OnApplicationQuit(); break;
                default: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!FaultLog.Rethrow)
        {
            FaultLog.Report(c, s_phaseNames[(int)phase], e);
        }
    }

    private void RunPhase(Phase phase)
    {
        SortIfDirty();
        _frameList.Clear();
        _frameList.AddRange(_components);
        foreach (var c in _frameList)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            if (!c.Started)
            {
                // added during this frame: start it now so it never updates unstarted
                c.Started = true;
                Call(c, Phase.Start);
            }
            Call(c, phase);
        }
    }

    private void SortIfDirty()
    {
        if (!_orderDirty)
            return;
        _components.Sort(static (a, b) =>
        {
            var o = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
            return o != 0 ? o : a.CreationSeq.CompareTo(b.CreationSeq);
        });
        _orderDirty = false;
    }

    // --- membership ----------------------------------------------------------------------------

    internal void AddRoot(Node n)
    {
        if (!_roots.Contains(n))
            _roots.Add(n);
    }

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    internal void AddRootAndAdopt(Node n)
    {
        AddRoot(n);
        Adopt(n);
    }

    /// <summary>Brings a detached tree into this world and wakes its active components.</summary>
    internal void Adopt(Node n)
    {
        SetWorld(n);
        if (n.ActiveInHierarchy)
            AwakeTree(n);
    }

    private void SetWorld(Node n)
    {
        n.World = this;
        foreach (var c in n.Children)
            SetWorld(c);
    }

    internal void AwakeTree(Node n)
    {
        if (!n.ActiveSelf || n.IsDestroyed)
            return;
        foreach (var c in n.Components.ToArray())
            AwakeComponent(c);
        foreach (var child in n.Children.ToArray())
            AwakeTree(child);
    }

    internal void AwakeComponent(Component c)
    {
        if (c.Awoken || c.Destroyed)
            return;
        c.Awoken = true;
        _components.Add(c);
        _orderDirty = true;
        c.Awake();
    }
}

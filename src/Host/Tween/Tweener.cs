namespace Host;

/// <summary>
/// Advances the running tweens of a world once per frame by the frame's delta (so a fixed clock makes them
/// deterministic). One lives on a node "Tweener" of each world that uses tweens.
/// </summary>
public sealed class Tweener : Component
{
    private readonly List<Tween> _running = [];

    /// <summary>Tweens still running.</summary>
    public int Count => _running.Count;

    /// <summary>The world's tweener, created on first use.</summary>
    public static Tweener Of(World world)
    {
        var t = world.FindComponent<Tweener>();
        return t ?? world.CreateNode("Tweener").AddComponent<Tweener>();
    }

    /// <summary>Runs the tween: each following update of the tweener advances it.</summary>
    public Tween Play(Tween tween)
    {
        if (tween.IsActive && !_running.Contains(tween))
            _running.Add(tween);
        return tween;
    }

    /// <summary>Stops every running tween bound to <paramref name="target"/>, optionally completing them.</summary>
    public void KillAll(Node target, bool complete = false)
    {
        for (var i = 0; i < _running.Count; i++)
            if (_running[i].Target == target)
                _running[i].Kill(complete);
    }

    protected internal override void Update()
    {
        var dt = World?.Time.DeltaTime ?? 0f;
        // tweens started by a callback during this loop wait for the next frame
        var count = _running.Count;
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var tw = _running[i];
            var alive = i < count ? tw.Advance(dt) : tw.IsActive;
            if (alive)
                _running[kept++] = tw;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}

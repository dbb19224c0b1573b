using System.Numerics;

namespace Host;

/// <summary>
/// Keeps registered objects in view of its camera: every frame a ray runs from the camera to each registered
/// object, and whatever collider it meets on the way has its meshes faded out (the tint's alpha); things that no
/// longer obstruct fade back in and get their own tint back. The fading unit of a hit collider is its nearest
/// node with <see cref="FadeObjectOptions"/>, or the collider's node. Works only while the camera is enabled.
/// Steady frames allocate nothing.
/// </summary>
public sealed class ObstructionFader : Component
{
    /// <summary>The camera looked through; null: the camera on this node.</summary>
    public Camera? Camera;

    public float FadeOutSeconds = 0.25f;
    public float FadeInSeconds = 0.5f;
    public float FinalAlpha = 0.25f;

    /// <summary>
    /// The last stretch of a ray before its target, in world units, where nothing counts as in the way: the ground a
    /// target stands on is met there, and must not fade.
    /// </summary>
    public float TargetMargin = 0.25f;

    private readonly List<Node> _targets = [];
    private readonly List<Fade> _fades = [];
    private readonly Dictionary<Node, Fade> _byUnit = [];
    private readonly List<MeshRenderer> _scratch = [];
    private int _frame;

    private sealed class Fade
    {
        public Node Unit = null!;
        public float Alpha = 1;
        public int LastHit;
        public readonly List<MeshRenderer> Renderers = [];
        public readonly List<Color> Tints = [];
    }

    /// <summary>Runs after everything has moved for the frame.</summary>
    public override int ExecutionOrder => 20000;

    /// <summary>Watches the node: what stands between the camera and it fades out.</summary>
    public void Register(Node node)
    {
        if (!_targets.Contains(node))
            _targets.Add(node);
    }

    public void Unregister(Node node) => _targets.Remove(node);

    /// <summary>The watched nodes, in registration order.</summary>
    public IReadOnlyList<Node> Targets => _targets;

    /// <summary>Current opacity factor of a unit (1 when it is not faded).</summary>
    public float AlphaOf(Node unit) => _byUnit.TryGetValue(unit, out var f) ? f.Alpha : 1;

    protected internal override void LateUpdate()
    {
        _frame++;
        var cam = Camera ?? GetComponent<Camera>();
        var world = World;
        if (world is not null && cam is { IsActiveAndEnabled: true })
            CastRays(world, cam.Node.Position);
        var dt = world?.Time.DeltaTime ?? 0;
        for (var i = _fades.Count - 1; i >= 0; i--)
            Step(_fades[i], i, dt);
    }

    private void CastRays(World world, Vector3 from)
    {
        for (var t = _targets.Count - 1; t >= 0; t--)
        {
            var target = _targets[t];
            if (target.IsDestroyed)
            {
                _targets.RemoveAt(t);
                continue;
            }
            if (!target.ActiveInHierarchy)
                continue;
            var to = target.Position - from;
            var dist = to.Length() - TargetMargin;
            if (dist < 1e-4f)
                continue;
            // every collider on the way counts, in no particular order (a sorted cast would allocate)
            var ray = new Ray(from, to);
            var components = world.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider c || !c.IsActiveAndEnabled || !c.Raycast(ray, dist, out _))
                    continue;
                var node = c.Node;
                if (IsUnder(node, target) || IsUnder(target, node))
                    continue;
                Mark(UnitOf(node));
            }
        }
    }

    private static bool IsUnder(Node node, Node root)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == root)
                return true;
        return false;
    }

    private static Node UnitOf(Node node) => node.GetComponentInParent<FadeObjectOptions>()?.Node ?? node;

    private void Mark(Node unit)
    {
        if (!_byUnit.TryGetValue(unit, out var fade))
        {
            fade = new Fade { Unit = unit };
            _scratch.Clear();
            unit.GetComponentsInChildren(_scratch);
            foreach (var r in _scratch)
            {
                fade.Renderers.Add(r);
                fade.Tints.Add(r.Tint);
            }
            _byUnit[unit] = fade;
            _fades.Add(fade);
        }
        fade.LastHit = _frame;
    }

    private void Step(Fade fade, int index, float dt)
    {
        var opt = fade.Unit.IsDestroyed ? null : fade.Unit.GetComponent<FadeObjectOptions>();
        var final = Math.Clamp(opt is { OverrideFinalAlpha: true } ? opt.FinalAlpha : FinalAlpha, 0, 1);
        var outSec = opt is { OverrideFadeOutSeconds: true } ? opt.FadeOutSeconds : FadeOutSeconds;
        var inSec = opt is { OverrideFadeInSeconds: true } ? opt.FadeInSeconds : FadeInSeconds;
        var span = 1 - final;
        if (fade.LastHit == _frame && !fade.Unit.IsDestroyed)
        {
            fade.Alpha = outSec <= 0 || span <= 0 ? final : MathF.Max(final, fade.Alpha - span * dt / outSec);
        }
        else
        {
            fade.Alpha = inSec <= 0 || span <= 0 ? 1 : MathF.Min(1, fade.Alpha + span * dt / inSec);
        }
        Apply(fade);
        if (fade.Alpha >= 1)
        {
            _fades.RemoveAt(index);
            _byUnit.Remove(fade.Unit);
        }
    }

    private static void Apply(Fade fade)
    {
        for (var i = 0; i < fade.Renderers.Count; i++)
        {
            var r = fade.Renderers[i];
            var tint = fade.Tints[i];
            var c = tint.WithAlpha(tint.A * fade.Alpha);
            if (r.Tint != c)
                r.Tint = c;
        }
    }
}

namespace Host;

/// <summary>Ray casts against the colliders of a world.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest hit of the ray among the world's active, enabled colliders within
    /// <paramref name="maxDistance"/>; false when nothing is hit. Allocates nothing.
    /// </summary>
    public static bool Raycast(World world, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        var components = world.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !c.IsActiveAndEnabled)
                continue;
            if (c.Raycast(ray, best, out var h) && (!found || h.Distance < best))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Every hit of the ray (one per collider) within <paramref name="maxDistance"/>, nearest first, into
    /// <paramref name="hits"/> (cleared first); returns the count.
    /// </summary>
    public static int RaycastAll(World world, Ray ray, List<RaycastHit> hits, float maxDistance = float.PositiveInfinity)
    {
        hits.Clear();
        var components = world.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.IsActiveAndEnabled && c.Raycast(ray, maxDistance, out var h))
                hits.Add(h);
        hits.Sort(ByDistance.Instance);
        return hits.Count;
    }

    private sealed class ByDistance : IComparer<RaycastHit>
    {
        public static readonly ByDistance Instance = new();
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}

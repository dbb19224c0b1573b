namespace Host;

/// <summary>Hands out the unique instance ids of nodes, components and colliders.</summary>
public static class InstanceIds
{
    private static int s_next;

    public static int Next() => Interlocked.Increment(ref s_next);
}

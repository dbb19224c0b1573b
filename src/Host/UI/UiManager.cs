namespace Host.UI;

/// <summary>
/// Shows and hides the UI elements (<see cref="UiView"/>) of a world by category and name, with their
/// animations. Elements are found in the whole tree of every root, shown or hidden.
/// </summary>
public static class UiManager
{
    public const string MainCategory = "Main";

    private static readonly List<UiView> s_views = [];

    /// <summary>Shows every element with the category and name in the current world; false when there is none.</summary>
    public static bool Show(string category, string name) => Show(World.Current, category, name);

    public static bool Hide(string category, string name) => Hide(World.Current, category, name);

    public static bool IsVisible(string category, string name) => IsVisible(World.Current, category, name);

    public static bool Show(World world, string category, string name)
    {
        Collect(world, category, name);
        foreach (var v in s_views)
            v.Show();
        return Done();
    }

    public static bool Hide(World world, string category, string name)
    {
        Collect(world, category, name);
        foreach (var v in s_views)
            v.Hide();
        return Done();
    }

    /// <summary>True when an element with the category and name is shown or being shown.</summary>
    public static bool IsVisible(World world, string category, string name)
    {
        Collect(world, category, name);
        var visible = false;
        foreach (var v in s_views)
            visible |= v.IsVisible;
        s_views.Clear();
        return visible;
    }

    /// <summary>The first element with the category and name, or null.</summary>
    public static UiView? Find(World world, string category, string name)
    {
        Collect(world, category, name);
        var first = s_views.Count > 0 ? s_views[0] : null;
        s_views.Clear();
        return first;
    }

    private static void Collect(World world, string category, string name)
    {
        s_views.Clear();
        foreach (var root in world.Roots)
            root.GetComponentsInChildren(s_views);
        s_views.RemoveAll(v => v.Category != category || v.Name != name || v.Node.IsDestroyed);
    }

    private static bool Done()
    {
        var any = s_views.Count > 0;
        s_views.Clear();
        return any;
    }
}

namespace Host.UI;

/// <summary>
/// Which in-memory pictures UI images show: each picture is counted once per image showing it. When the last one
/// lets go (another picture set, or its node destroyed) the picture is listed as released, and the renderer frees
/// its texture at its next frame. Any thread may ask; the lists are locked.
/// </summary>
public static class UiPictures
{
    private static readonly Dictionary<Image, int> s_uses = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Image> s_released = [];
    private static readonly Lock s_lock = new();

    public static bool IsInUse(Image _picture)
    {
        lock (s_lock)
            return s_uses.ContainsKey(_picture);
    }

    internal static void Use(Image? _picture)
    {
        if (_picture is null)
            return;
        lock (s_lock)
        {
            s_uses[_picture] = s_uses.GetValueOrDefault(_picture) + 1;
            s_released.Remove(_picture);
        }
    }

    internal static void Unuse(Image? _picture)
    {
        if (_picture is null)
            return;
        lock (s_lock)
        {
            if (!s_uses.TryGetValue(_picture, out var n))
                return;
            if (n > 1)
            {
                s_uses[_picture] = n - 1;
                return;
            }
            s_uses.Remove(_picture);
            s_released.Add(_picture);
        }
    }

    /// <summary>Moves the pictures released since the last call into <paramref name="_into"/>.</summary>
    public static void TakeReleased(List<Image> _into)
    {
        lock (s_lock)
        {
            if (s_released.Count == 0)
                return;
            _into.AddRange(s_released);
            s_released.Clear();
        }
    }
}

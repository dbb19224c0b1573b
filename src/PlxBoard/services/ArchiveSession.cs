namespace PlxBoard;

/// <summary>
/// Where the archive is and who is signed in to it. The address is known once the archive is (the setting,
/// --archive, or the archive started in-process); the bearer token is set by the sign-in and only ever sent to that
/// address. Read and written from any thread.
/// </summary>
public static class ArchiveSession
{
    private static readonly Lock ms_lock = new();
    private static Uri? ms_address;
    private static string? ms_token;
    private static Task? ms_starting;

    /// <summary>The archive's base address, or null while none is known.</summary>
    public static Uri? Address
    {
        get { lock (ms_lock) return ms_address; }
        set { lock (ms_lock) ms_address = value; }
    }

    /// <summary>The start of the app's own archive while it runs; its address is set when it ends.</summary>
    public static Task? Starting
    {
        get { lock (ms_lock) return ms_starting; }
        set { lock (ms_lock) ms_starting = value; }
    }

    /// <summary>The address, waiting up to the time-out for an archive that is still starting; null without one.</summary>
    public static async Task<Uri?> AddressAsync(TimeSpan _timeout)
    {
        if (Address is null && Starting is { } starting)
            await Task.WhenAny(starting, Task.Delay(_timeout));
        return Address;
    }

    /// <summary>The bearer token of the signed-in user, or null.</summary>
    public static string? Token
    {
        get { lock (ms_lock) return ms_token; }
    }

    public static bool SignedIn => Token is not null;

    public static void SignIn(string _strToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(_strToken);
        lock (ms_lock)
            ms_token = _strToken;
    }

    public static void SignOut()
    {
        lock (ms_lock)
            ms_token = null;
    }

    public static void Reset()
    {
        lock (ms_lock)
        {
            ms_address = null;
            ms_token = null;
            ms_starting = null;
        }
    }
}

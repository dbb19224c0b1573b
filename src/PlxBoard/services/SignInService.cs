namespace PlxBoard;

/// <summary>The outcome of a sign-in: whether a user is signed in, and the permissions the token grants.</summary>
public sealed record SignInLogin(bool bLoggedIn, IReadOnlyList<string> astrGranted);

/// <summary>The signed-in user's profile.</summary>
public sealed record SignInProfile(string strId, string strName, string strEmail);

/// <summary>
/// The social sign-in: initialise, sign in with read permissions, request the profile, sign out. The callbacks
/// may run on any thread.
/// </summary>
public interface ISignInService : IDisposable
{
    bool Initialized { get; }

    void Init(Action<bool> _fnDone);

    void LogIn(IReadOnlyList<string> _astrPermissions, Action<SignInLogin> _fnDone);

    /// <summary>The profile of the signed-in user, or null with the error's text.</summary>
    void Profile(Action<SignInProfile?, string?> _fnDone);

    void LogOut();
}

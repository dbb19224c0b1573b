/*
 * Runs the headless app with sign-in and push services that answer from other threads, and checks
 * what arrives in the definitions' variables, the log and the note on screen. Each test hands its
 * service to AdManager through SignInApp's callback, which runs after the static state is reset
 * and before the app is built. Answers show only once frames are stepped, so the tests wait with
 * FramesUntil before they assert.
 */
namespace PlxBoard.Tests;

/// <summary>
/// Services that answer from threads of their own: what they report reaches the definitions through the engine's
/// thread-safe queue, in a later frame, and the spec's events and variables come out as the table says.
/// </summary>
public sealed class SignInThreadTests
{
    /// <summary>A sign-in whose every answer comes from a new thread, with the profile it is given.</summary>
    private sealed class ThreadedSignIn(SignInLogin _login, SignInProfile? _profile) : ISignInService
    {
        /// <summary>
        /// Managed ids of the threads that answered, compared at the end with the test's own
        /// thread, which steps the frames.
        /// </summary>
        public readonly List<int> Threads = [];
        public bool Initialized => false;

        private void Later(Action _fn)
        {
            // The callback runs on the new thread, but Join holds the caller until it returns. The
            // answer is thus handed over before LogIn or Profile returns, and a callback that
            // waited for the calling thread would hang.
            var t = new Thread(() =>
            {
                lock (Threads)
                    Threads.Add(Environment.CurrentManagedThreadId);
                _fn();
            });
            t.Start();
            t.Join();
        }

        public void Init(Action<bool> _fnDone) => Later(() => _fnDone(true));
        public void LogIn(IReadOnlyList<string> _astrPermissions, Action<SignInLogin> _fnDone) => Later(() => _fnDone(_login));
        /// <summary>
        /// Exactly one of the two arguments is set: a profile with no error, or no profile with the
        /// error text.
        /// </summary>
        public void Profile(Action<SignInProfile?, string?> _fnDone) => Later(() => _fnDone(_profile, _profile is null ? "graph error" : null));
        public void LogOut() { }
        public void Dispose() { }
    }

    /// <summary>A backend that delivers its token and one message from another thread once started.</summary>
    private sealed class ThreadedPush : IPushService
    {
        /// <summary>
        /// Null until Start has run; kept so that a test can send a message later, from a thread of
        /// its own.
        /// </summary>
        public Action<PushMessage>? Message;
        /// <summary>
        /// Not joined, unlike the token thread below, so the answer may come after this call has
        /// returned.
        /// </summary>
        public void CheckDependencies(Action<int> _fnDone) => new Thread(() => _fnDone(0)).Start();
        public void Start(Action<string> _fnToken, Action<PushMessage> _fnMessage)
        {
            Message = _fnMessage;
            var t = new Thread(() => _fnToken("installation-7"));
            t.Start();
            t.Join();
        }
        public void Dispose() { }
    }

    /// <summary>
    /// The second id is 2^53 + 1, which a double cannot hold: passed through one it would end in
    /// 992 instead of 993. The case shows that the id arrives digit for digit.
    /// </summary>
    [Theory]
    [InlineData(true, "123", "FA_123")]
    [InlineData(true, "9007199254740993", "FA_9007199254740993")]
    public void A_profile_from_another_thread_reaches_the_definitions_with_FA_and_the_id(bool _bLoggedIn, string _strId, string _strExpected)
    {
        var signIn = new ThreadedSignIn(new SignInLogin(_bLoggedIn, ["public_profile", "email"]), new SignInProfile(_strId, "Pia", "pia@club.example"));
        using var app = new SignInApp(null, () => AdManager.ms_fnSignIn = _ => signIn);
        // Already logged here, because SignInApp's constructor steps 16 frames after building the
        // app.
        Assert.True(app.Logged("SnsFacebookInitSuccess in callback"));
        SignInFlow.SignInButton(app);
        Assert.True(app.FramesUntil(() => app.Global("SnsUserID") == _strExpected), string.Join("\n", app.Log.TakeLast(25)));
        Assert.Equal("Pia", app.Global("SnsUserName"));
        Assert.Equal("pia@club.example", app.Global("SnsUserEmail"));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, signIn.Threads);
        Assert.True(app.Logged("Permission: email"));
    }

    [Fact]
    public void No_user_gives_the_denied_event_and_a_failed_profile_request_only_a_log_line()
    {
        // No login: the user is told with the note, and the log names the cancel.
        var denied = new ThreadedSignIn(new SignInLogin(false, []), null);
        using (var app = new SignInApp(null, () => AdManager.ms_fnSignIn = _ => denied))
        {
            SignInFlow.SignInButton(app);
            Assert.True(app.FramesUntil(() => app.Toast() == "Not signed in"));
            Assert.True(app.Logged("User cancelled login"));
        }
        // The login succeeds but the profile is null, so the service reports "graph error" instead
        // of a user.
        var broken = new ThreadedSignIn(new SignInLogin(true, ["public_profile"]), null);
        using (var app = new SignInApp(null, () => AdManager.ms_fnSignIn = _ => broken))
        {
            SignInFlow.SignInButton(app);
            Assert.True(app.FramesUntil(() => app.Logged("graph error")));
            // Further frames give a late event the time to arrive; without them the two checks
            // below could pass too early.
            app.Frames(10);
            Assert.Equal("", app.Global("SnsUserID"));
            Assert.NotEqual("Not signed in", app.Toast());
        }
    }

    [Fact]
    public void A_token_and_a_message_from_another_thread_become_the_token_event_and_a_note()
    {
        var push = new ThreadedPush();
        using var app = new SignInApp(null, () => AdManager.ms_fnPush = _ => push);
        Assert.True(app.FramesUntil(() => app.Global("DeviceTokenId") == "installation-7"));
        Assert.True(app.Logged("SnsFirebaseInitSuccess"));
        // The token reaches the definitions but must not be written to the log.
        Assert.False(app.Logged("installation-7"));
        // Message is set by now, since the token awaited above is only delivered from Start. The
        // scene id travels as extra data: the log shows it, the note does not.
        var t = new Thread(() => push.Message!(new PushMessage("Comment", "Quinn commented on \"Press\"", new Dictionary<string, string> { ["GameListSceneID"] = "4" })));
        t.Start();
        t.Join();
        Assert.True(app.FramesUntil(() => app.Toast() == "Comment: Quinn commented on \"Press\""));
        Assert.True(app.Logged("Received:Quinn commented on \"Press\" {GameListSceneID=4}"));
    }
}

using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The publish panel: title, teams, date, home score and the team that scored, checked as the archive checks them.
/// Publish writes the board with the scene writer (through a temporary file in the data folder, removed at once),
/// takes its thumbnail and sends both off the main thread; the outcome comes back through the engine's inbox as
/// "PublishDone" or "PublishFailed", and the definitions call <see cref="UxPublishResult_nF"/> to show it.
/// </summary>
public sealed class PublishController : Component
{
    public const string DoneEvent = "PublishDone";
    public const string FailedEvent = "PublishFailed";
    public const string StatusColumn = "PublishStatus";

    public const string NoArchive = "There is no archive to publish to";
    public const string Sending = "Publishing...";
    public const string StillSending = "The board is still being published";
    public const string PublishedNote = "Published";

    /// <summary>The panel the layout handlers and the registered functions reach; the last one created.</summary>
    public static PublishController? ms_Current;

    /// <summary>The outcome of the last publishing, set by the sending thread and taken on the main thread.</summary>
    private static PublishOutcome? ms_outcome;
    private static readonly Lock ms_lock = new();

    /// <summary>An outcome waits for the main thread (the sending thread has finished).</summary>
    public static bool OutcomeWaiting
    {
        get { lock (ms_lock) return ms_outcome is not null; }
    }

    /// <summary>A publishing is on its way.</summary>
    public static bool ms_bSending;

    public UiTextInput? inpTitle, inpHome, inpAway, inpDate, inpScore;
    public UiLabel? txtMessage, txtLink;
    private UiImage? m_imgGoalHome, m_imgGoalAway;
    private Node? m_gobSignIn;
    public bool m_bGoalAway;
    private string m_strDateShown = "";

    private static readonly Color s_colChosen = Color.FromBytes(47, 128, 237);
    private static readonly Color s_colOther = Color.FromBytes(45, 74, 92);

    public static UiHandlerRegistry HandlersAdd(UiHandlerRegistry _handlers) => _handlers
        .AddComponent<PublishController>()
        .Add<string>("OnPublishGoal", static team => ms_Current?.GoalSet(team == "away"));

    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("UxPublishFieldsShow_nF", UxPublishFieldsShow_nF);
        StateManager.ProcessReg("UxPublishSignedIn_nIf", UxPublishSignedIn_nIf);
        StateManager.ProcessReg("UxPublishCheck_nIf", UxPublishCheck_nIf);
        StateManager.ProcessReg("UxPublishWindow_nIf", UxPublishWindow_nIf);
        StateManager.ProcessReg("UxPublishStart_nF", UxPublishStart_nF);
        StateManager.ProcessReg("UxPublishResult_nF", UxPublishResult_nF);
    }

    public static void Reset()
    {
        ms_Current = null;
        ms_bSending = false;
        lock (ms_lock)
            ms_outcome = null;
    }

    protected override void Awake()
    {
        inpTitle = Input("InputTitle");
        inpHome = Input("InputHome");
        inpAway = Input("InputAway");
        inpDate = Input("InputDate");
        inpScore = Input("InputScore");
        txtMessage = Node.FindDeep("Message")?.GetComponent<UiLabel>();
        txtLink = Node.FindDeep("Link")?.GetComponent<UiLabel>();
        m_imgGoalHome = Node.FindDeep("GoalHome")?.GetComponent<UiImage>();
        m_imgGoalAway = Node.FindDeep("GoalAway")?.GetComponent<UiImage>();
        m_gobSignIn = Node.FindDeep("SignIn");
        ms_Current = this;
        GoalSet(false);
    }

    protected override void OnDestroy()
    {
        if (ms_Current == this)
            ms_Current = null;
    }

    private UiTextInput? Input(string _strName) => Node.FindDeep(_strName)?.GetComponent<UiTextInput>();

    public void GoalSet(bool _bAway)
    {
        m_bGoalAway = _bAway;
        if (m_imgGoalHome is not null)
            m_imgGoalHome.Color = _bAway ? s_colOther : s_colChosen;
        if (m_imgGoalAway is not null)
            m_imgGoalAway.Color = _bAway ? s_colChosen : s_colOther;
    }

    public PublishForm Form() => new(inpTitle?.Text ?? "", inpHome?.Text ?? "", inpAway?.Text ?? "", inpDate?.Text ?? "",
        PublishForm.Score(inpScore?.Text), m_bGoalAway);

    private void MessageShow(string _strText)
    {
        if (txtMessage is not null)
            txtMessage.Text = StateManager.translate(_strText) ?? _strText;
    }

    private static string Shown(string _strText) => StateManager.translate(_strText) ?? _strText;

    /// <summary>The panel as it opens: the board's name as the title when there is none yet, now as the date unless one was typed, and whether a sign-in is needed.</summary>
    private void FieldsShow()
    {
        if (inpTitle is { Text.Length: 0 } && BoardDocument.ms_strPath is { } path)
            inpTitle.SetTextWithoutNotify(Path.GetFileNameWithoutExtension(path));
        // now, unless a date was typed
        if (inpDate is not null && (inpDate.Text.Length == 0 || inpDate.Text == m_strDateShown))
        {
            m_strDateShown = PublishForm.DateText(DateTime.Now);
            inpDate.SetTextWithoutNotify(m_strDateShown);
        }
        if (inpScore is { Text.Length: 0 })
            inpScore.SetTextWithoutNotify("0");
        SignInShow();
        if (ms_bSending)
            MessageShow(StillSending);
        else if (ArchiveSession.SignedIn)
            MessageShow("");
    }

    /// <summary>"Sign in" shows while nobody is signed in; the message says why publishing waits.</summary>
    private bool SignInShow()
    {
        var signedIn = ArchiveSession.SignedIn;
        m_gobSignIn?.SetActive(!signedIn);
        if (ArchiveSession.Address is null)
            MessageShow(NoArchive);
        else if (!signedIn)
            MessageShow(PublishUpload.NotSignedIn);
        return signedIn && ArchiveSession.Address is not null;
    }

    /// <summary>Starts the publishing; false (with the reason shown) when it cannot start.</summary>
    private bool PublishStart()
    {
        if (ms_bSending)
        {
            MessageShow(StillSending);
            return false;
        }
        var form = Form();
        if (ArchiveSession.Address is not { } address || ArchiveSession.Token is not { } token)
            return Fail(form, ArchiveSession.Address is null ? NoArchive : PublishUpload.NotSignedIn);
        if (SceneBytes() is not { } scene)
            return Fail(form, Scene.MsgSaveFailed);
        ms_bSending = true;
        MessageShow(Sending);
        if (txtLink is not null)
            txtLink.Text = "";
        if (World!.Renderer is { } renderer)
            renderer.ReadNextFrame(frame =>
            {
                Send(address, token, form, scene, PublishThumbnail.FromFrame(frame));
                // the panel is away while the frame is taken; a note says that the board is on its way
                StateManager.event_state_post("UxNotify", "Text", Shown(Sending));
            });
        else
            Send(address, token, form, scene, PublishThumbnail.FromBoard());
        return true;
    }

    /// <summary>The board as the scene writer writes it; the temporary file is gone again before this returns.</summary>
    private byte[]? SceneBytes()
    {
        var temp = Path.Combine(World!.Platform.DataPath, $"publish-{Guid.NewGuid():N}{Scene.SceneExtension}");
        try
        {
            return Scene.FileSave(temp) == 1 ? File.ReadAllBytes(temp) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StateManager.message(0, $"Publish: the board could not be read back: {e.Message}");
            return null;
        }
        finally
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                StateManager.message(0, $"Publish: '{TextEscape.Shown(temp)}' could not be removed: {e.Message}");
            }
        }
    }

    private static void Send(Uri _address, string _strToken, PublishForm _form, byte[] _aScene, Image _thumbnail)
    {
        var thumbnail = PublishThumbnail.Jpeg(_thumbnail);
        StateManager.message(1, $"Publish: '{TextEscape.Shown(_form.Title)}', {_aScene.Length} bytes, thumbnail {thumbnail.Length} bytes");
        Task.Run(async () => Finished(await PublishUpload.Send(_address, _strToken, _form, _aScene, thumbnail, CancellationToken.None)));
    }

    /// <summary>On any thread: keeps the outcome and tells the engine.</summary>
    private static void Finished(PublishOutcome _outcome)
    {
        lock (ms_lock)
            ms_outcome = _outcome;
        StateManager.event_state_post_threadsafe(_outcome.Ok ? DoneEvent : FailedEvent, StatusColumn, _outcome.Status);
    }

    /// <summary>A publishing that could not start ends as one that failed, so the definitions see one way out.</summary>
    private static bool Fail(PublishForm _form, string _strReason)
    {
        Finished(new PublishOutcome(0, _form.Title, _strReason, 0));
        return false;
    }

    /// <summary>On the main thread: the outcome into the panel, a note, and for a new scene its link.</summary>
    private static int ResultShow()
    {
        PublishOutcome? outcome;
        lock (ms_lock)
        {
            outcome = ms_outcome;
            ms_outcome = null;
        }
        if (outcome is null)
            return 0;
        ms_bSending = false;
        var panel = ms_Current;
        if (!outcome.Ok)
        {
            var reason = Shown(outcome.Reason!);
            StateManager.message(1, $"Publish failed ({outcome.Status}): {outcome.Reason}");
            panel?.MessageShow(reason);
            panel?.SignInShow();
            StateManager.event_state_post("UxNotify", "Text", reason);
            return 1;
        }
        var link = SNSBoard.Published(outcome.SceneId);
        StateManager.message(1, $"Published scene {outcome.SceneId}: {link}");
        panel?.MessageShow(PublishedNote);
        if (panel?.txtLink is { } label)
            label.Text = link;
        StateManager.event_state_post("UxNotify", "Text", $"{Shown(PublishedNote)}: {outcome.Title}");
        return 1;
    }

    // --- registered functions --------------------------------------------------------------------

    public static int UxPublishFieldsShow_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ms_Current is not { } panel)
            return 0;
        panel.FieldsShow();
        return 1;
    }

    /// <summary>True when an archive is known and someone is signed in to it; else the panel says which is missing.</summary>
    public static int UxPublishSignedIn_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ms_Current?.SignInShow() ?? false ? 1 : 0;

    /// <summary>True when the fields fit and nothing is on its way; else the panel says why not.</summary>
    public static int UxPublishCheck_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ms_Current is not { } panel)
            return 0;
        if (ms_bSending)
        {
            panel.MessageShow(StillSending);
            return 0;
        }
        if (panel.Form().Problem() is { } problem)
        {
            panel.MessageShow(problem);
            return 0;
        }
        return 1;
    }

    /// <summary>True when there is a window, whose drawn frame becomes the thumbnail.</summary>
    public static int UxPublishWindow_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        World.Current?.Renderer is not null ? 1 : 0;

    /// <summary>Starts publishing the board with the panel's fields; what stops it ends in "PublishFailed" too.</summary>
    public static int UxPublishStart_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ms_Current is { } panel && panel.PublishStart() ? 1 : 0;

    /// <summary>Shows the outcome that "PublishDone" or "PublishFailed" announced.</summary>
    public static int UxPublishResult_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => ResultShow();
}

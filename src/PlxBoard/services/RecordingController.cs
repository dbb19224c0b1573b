using Host;

namespace PlxBoard;

/// <summary>
/// Records the screen while a play is shown and, when recording stops, opens the recording with the system's
/// handler once it is finished. The recorder streams the window's frames to ffmpeg into the data folder's
/// "recordings"; one controller serves the app, reached through <see cref="instance"/>.
/// </summary>
public sealed class RecordingController : Component
{
    public const string FolderName = "recordings";

    /// <summary>The one controller: the first one created.</summary>
    public static RecordingController? instance;

    /// <summary>Opens a finished recording; tests see the call instead of a player starting.</summary>
    public static Func<string, bool> ms_fnOpen = ScreenRecorder.OpenWithSystem;

    /// <summary>The recorder; its ffmpeg is looked up on the PATH when the controller is created.</summary>
    public ScreenRecorder m_recorder = null!;

    private readonly List<PreviewCheck> m_stlVChecks = [];
    private bool m_bSubscribed;

    /// <summary>One preview-check routine: up to <see cref="maxLoop"/> checks, <see cref="delayRate"/> seconds apart.</summary>
    private sealed class PreviewCheck
    {
        public int maxLoop;
        public float delayRate;
        public int m_nLoop;
        public double m_dNext;
    }

    public static void Reset()
    {
        instance = null;
        ms_fnOpen = ScreenRecorder.OpenWithSystem;
    }

    protected override void Awake()
    {
        if (instance is null)
            instance = this;
        else
            StateManager.message(0, "RecordingController: a controller exists already; the first one is kept");
        var folder = Path.Combine(World!.Platform.DataPath, FolderName);
        m_recorder = new ScreenRecorder(folder, Ffmpeg.Find(), file => ms_fnOpen(file));
        if (World.Renderer is { } renderer && instance == this)
            renderer.FrameSink = m_recorder;
        Subscribe(true);
        Initialise();
    }

    protected override void OnEnabledChanged() => Subscribe(Enabled);

    private void Subscribe(bool _bOn)
    {
        if (_bOn == m_bSubscribed)
            return;
        m_bSubscribed = _bOn;
        if (_bOn)
        {
            StateManager.message(1, "RecordingController enabled");
            m_recorder.InitialiseNotified += OnInitialised;
            m_recorder.StateNotified += OnRecordingState;
        }
        else
        {
            m_recorder.InitialiseNotified -= OnInitialised;
            m_recorder.StateNotified -= OnRecordingState;
        }
    }

    private static void OnInitialised(int _nState, string _strMessage)
    {
        StateManager.message(1, $"RecordingController initialise state {_nState}: {_strMessage}");
        StateManager.message(_nState == ScreenRecorder.InitFailed ? 0 : 1, _nState == ScreenRecorder.InitFailed
            ? $"RecordingController initialise failed [{_strMessage}]"
            : "RecordingController initialise succeeded");
    }

    private static void OnRecordingState(int _nState, string _strMessage)
    {
        StateManager.message(1, $"RecordingController recording state {_nState}: {_strMessage}");
        StateManager.message(_nState == ScreenRecorder.StateFailed ? 0 : 1, _nState switch
        {
            ScreenRecorder.StateStarted => "RecordingController recording started",
            ScreenRecorder.StateStopped => "RecordingController recording stopped",
            ScreenRecorder.StateFailed => $"RecordingController recording failed [{_strMessage}]",
            ScreenRecorder.StatePreviewAvailable => "RecordingController recording available for preview",
            _ => "RecordingController Unknown State",
        });
    }

    public void Initialise() => m_recorder.Initialise();

    /// <summary>Starts recording the screen (there is no microphone to leave out).</summary>
    public void StartRecording() => m_recorder.StartRecording();

    /// <summary>Stops, then checks for the preview 5 times, a second apart.</summary>
    public void StopRecording()
    {
        m_recorder.StopRecording();
        m_stlVChecks.Add(new PreviewCheck { maxLoop = 5, delayRate = 1.0f, m_nLoop = 0, m_dNext = World!.Time.TimeSinceStart + 1.0 });
    }

    public void Preview() => StateManager.message(1, "RecordingController Preview " + (m_recorder.Preview() ? "Success" : "Failed"));

    public void Discard() => StateManager.message(1, "RecordingController Discard " + (m_recorder.Discard() ? "Success" : "Failed"));

    /// <summary>ffmpeg was found and there is a window to read the frames from.</summary>
    public bool IsRecordingAPIAvailable()
    {
        var available = m_recorder.IsAvailable && World!.Renderer is not null;
        StateManager.message(1, "RecordingController IsRecordingAPIAvailable " + (available ? "True" : "False"));
        return available;
    }

    public bool IsRecording()
    {
        StateManager.message(1, "RecordingController IsRecording " + (m_recorder.IsRecording ? "True" : "False"));
        return m_recorder.IsRecording;
    }

    public bool IsPreviewAvailable()
    {
        StateManager.message(1, "RecordingController IsPreviewAvailable " + (m_recorder.IsPreviewAvailable ? "True" : "False"));
        return m_recorder.IsPreviewAvailable;
    }

    protected override void Update()
    {
        m_recorder.Dispatch();
        if (m_stlVChecks.Count == 0)
            return;
        var now = World!.Time.TimeSinceStart;
        for (var i = m_stlVChecks.Count - 1; i >= 0; i--)
        {
            var check = m_stlVChecks[i];
            if (now + 1e-6 < check.m_dNext)
                continue;
            check.m_nLoop++;
            check.m_dNext += check.delayRate;
            var available = m_recorder.IsPreviewAvailable;
            StateManager.warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "IEVideoStopedPreviewCheck {0}", available));
            if (available)
                Preview();
            if (available || check.m_nLoop >= check.maxLoop)
                m_stlVChecks.RemoveAt(i);
        }
    }

    protected override void OnApplicationQuit()
    {
        // a recording still running when the app ends is finished, not lost
        if (m_recorder.IsRecording)
            m_recorder.StopRecording();
        m_recorder.WaitFinished();
        m_recorder.Dispatch();
    }

    protected override void OnDestroy()
    {
        Subscribe(false);
        if (World?.Renderer is { } renderer && ReferenceEquals(renderer.FrameSink, m_recorder))
            renderer.FrameSink = null;
        m_recorder.Dispose();
        if (instance == this)
            instance = null;
    }
}

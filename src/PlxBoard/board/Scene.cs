using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The board: the authored object list and timetable, the nodes that show them, the play clock and every
/// board-level setting. All of it is class-level state; the one component in the scene graph only starts the
/// board and drives its per-frame update.
/// </summary>
public sealed partial class Scene : Component
{
    public enum SceneType
    {
        None = 0,
        Ball = 1,
        PlayerHome = 2,
        PlayerAway = 3,
        Ground = 4,
        Primitive = 5,
        Circle = 5,
        Line = 6,
        Text = 7,
        TypeMax = 8,
    }

    public enum PlayType
    {
        Stop = 0,
        Play = 1,
        StepForward = 2,
        StepBackward = 3,
        Reset = 4,
    }

    /// <summary>The board updates after input and before the objects that read its clock.</summary>
    public const int BoardExecutionOrder = 300;

    /// <summary>Board objects update after the board.</summary>
    public const int ObjectExecutionOrder = 400;

    public override int ExecutionOrder => BoardExecutionOrder;

    // authored layer
    public static List<CtrInfo> ms_stlVCtrInfo = [];
    public static List<List<CtrPoint>> ms_stlVstlVtimeTable = [];

    // selection and current step
    public static int ms_nCurTimeStep;
    public static int ms_nSelTimestep;
    public static int ms_nCurID;
    public static int ms_nSelectLastID = 1;
    public static int ms_nSelIndex;
    public static int ms_nIndexCollide;
    public static int ms_nTypeCollide;
    public static int ms_nPlayerNear;
    public static bool ms_bDrawNearCircle;

    public static bool ms_bTimeTableUpdate;
    public static bool ms_bCameraRewind;
    public static bool ms_bSceneHasHighlight;

    // shirt numbers and ids
    public static List<int>[] ms_astlVCurBackNum = [[], []];
    public static int ms_nNumOfTeam = 100;
    public static int ms_nObjectSerial = 1000;
    public static List<int>? ms_stlVIDKeeper;

    // play clock
    public static float ms_fTimeGap = 1;
    public static int ms_nCtrCurrent;
    public static float ms_fTimeCurrent;
    public static int ms_nPlaying = (int)PlayType.Stop;
    public static float ms_fTimeLast;
    public static float ms_fTimeDelta;
    public static float ms_fTimeAccum;
    public static float ms_fAniTermCur;
    public static float ms_fLoop;
    public static float ms_fAniLoopTime = 0.8f;
    public static float ms_fAniTerm = 0.05f;

    // drawing settings
    public static float ms_fPlayerScale = 1.5f;

    /// <summary>The pitch's length (x) and width (z) in metres; the markings, goals, grass and framing follow them.</summary>
    public static float ms_fPitchLength = PitchModels.Length;
    public static float ms_fPitchWidth = PitchModels.Width;
    public static float ms_fPlayerScaleMax = 1.5f;
    public static float ms_fBallScale = 3;
    public static float ms_fLineScale = 0.7f;
    public static float ms_fWidth = 0.1f;
    public static float ms_fPieceLen = 0.5f;
    public static bool ms_bNameHide;
    public static int ms_nInstanceGroundWide;

    // derived layer: one node list per object type
    public static List<Node?> m_stlVSceneBall = [];
    public static List<Node?> m_stlVScenePlayerHome = [];
    public static List<Node?> m_stlVScenePlayerAway = [];
    public static List<Node?> m_stlVSceneCircle = [];
    public static List<Node?> m_stlVSceneLine = [];
    public static List<Node?> m_stlVSceneText = [];

    public static SceneTrajectory? m_FocusMain;
    public static List<SceneTrajectory> m_stlVFocusOthers = [];
    public static ActorStack m_ActorStack = new();

    // interface
    public static Node? ms_objNearCircle;
    public static Node? ms_objSelectedCircle;
    public static Dictionary<string, Node> ms_mHideList = [];
    public static Node? ms_objButtonFrame;
    public static List<Node> ms_stlObjButtonFrames = [];
    public static UiLabel? btnHome;
    public static UiLabel? btnAway;

    // node templates
    public static Node? m_SceneBall;
    public static Node? m_SceneHome;
    public static Node? m_SceneAway;
    public static Node? ms_SceneCircle;
    public static Node? ms_SceneLine;
    public static Node? ms_SceneText;

    protected override void Start()
    {
        BoardStart();
        FrameButtonTemplateFind();
    }

    /// <summary>What the board component's start sets up: pools, empty lists, a new undo stack and the templates.</summary>
    private static void BoardStart()
    {
        ms_astlVCurBackNum = [NewPool(), NewPool()];
        ms_stlVstlVtimeTable = [];
        ms_stlVCtrInfo = [];
        m_stlVSceneBall = [];
        m_stlVScenePlayerHome = [];
        m_stlVScenePlayerAway = [];
        m_stlVSceneCircle = [];
        m_stlVSceneLine = [];
        m_stlVSceneText = [];
        m_stlVFocusOthers = [];
        m_ActorStack = new ActorStack();
        ms_mHideList = [];
        // the templates are taken on first use, so that a start goes on while they are still being built
        m_SceneBall = m_SceneHome = m_SceneAway = ms_SceneCircle = ms_SceneLine = ms_SceneText = ms_SceneNearCircle = null;
    }

    private static List<int> NewPool()
    {
        var pool = new List<int>(ms_nNumOfTeam);
        for (var n = 1; n < ms_nNumOfTeam; n++)
            pool.Add(n);
        return pool;
    }

    /// <summary>Puts the board where its component's start leaves it, every other field at its initial value.</summary>
    public static void Reset()
    {
        ms_nCurTimeStep = 0;
        ms_nSelTimestep = 0;
        ms_nCurID = 0;
        ms_nSelectLastID = 1;
        ms_nSelIndex = 0;
        ms_nIndexCollide = 0;
        ms_nTypeCollide = 0;
        ms_nPlayerNear = 0;
        ms_bDrawNearCircle = false;
        ms_bTimeTableUpdate = false;
        ms_bCameraRewind = false;
        ms_bSceneHasHighlight = false;
        ms_nNumOfTeam = 100;
        ms_nObjectSerial = 1000;
        ms_stlVIDKeeper = null;
        ms_fTimeGap = 1;
        ms_nCtrCurrent = 0;
        ms_fTimeCurrent = 0;
        ms_nPlaying = (int)PlayType.Stop;
        ms_fTimeLast = 0;
        ms_fTimeDelta = 0;
        ms_fTimeAccum = 0;
        s_undecided.Clear();
        ms_fAniTermCur = 0;
        ms_fLoop = 0;
        ms_fAniLoopTime = 0.8f;
        ms_fAniTerm = 0.05f;
        ms_fPlayerScale = 1.5f;
        ms_fPitchLength = PitchModels.Length;
        ms_fPitchWidth = PitchModels.Width;
        ms_fPlayerScaleMax = 1.5f;
        ms_fBallScale = 3;
        ms_fLineScale = 0.7f;
        ms_fWidth = 0.1f;
        ms_fPieceLen = 0.5f;
        ms_bNameHide = false;
        ms_nInstanceGroundWide = 0;
        m_FocusMain = null;
        ms_objNearCircle = null;
        ms_objSelectedCircle = null;
        ms_objButtonFrame = null;
        ms_nFrameStripStep = -1;
        ms_stlObjButtonFrames = [];
        btnHome = null;
        btnAway = null;
        PlaybackReset();
        NodesReset();
        BoardStart();
    }
}

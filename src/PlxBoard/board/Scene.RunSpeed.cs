namespace PlxBoard;

// How fast a player runs to his key point: the board's own pace unless the point asks for a walk, a jog or a
// sprint. The step times follow, since a step lasts as long as its slowest run needs.
public sealed partial class Scene
{
    public enum RunSpeed
    {
        Default = 0,
        Walk = 1,
        Jog = 2,
        Sprint = 3,
    }

    /// <summary>
    /// Metres per second of a walk, a jog and a sprint, as match tracking data bands them: walking below 2 m/s, jogging
    /// about 3.5 m/s, sprinting from 7 m/s (25 km/h). Index 0 stands for the player's own pace and is not read.
    /// </summary>
    public static readonly float[] ms_afRunSpeed = [0, 1.5f, 3.5f, 7f];

    public static bool RunSpeedValid(int _nSpeed) => _nSpeed is >= (int)RunSpeed.Default and <= (int)RunSpeed.Sprint;

    /// <summary>Sets the run speed of an object's entry in a step; the old speed, or −1 when there is no such player entry.</summary>
    public static int TimeTableRunSpeedSet(int _nID, int _nStep, int _nSpeed)
    {
        if (!TimeTableCtrInfoIsPlayer(_nID) || !RunSpeedValid(_nSpeed) || TimeTableCtrGet(_nID, _nStep) is not { } e)
            return -1;
        var old = e.nRunSpeed;
        e.nRunSpeed = _nSpeed;
        scene_update();
        return old;
    }

    /// <summary>
    /// The selected player's run to his point in this frame: 0 his own pace, 1 walk, 2 jog, 3 sprint, −1 the next
    /// of these; 0 when he has no point here or the speed is the one he has.
    /// </summary>
    public static int PlxBoardPlayerRunSpeedSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardPlayerRunSpeedSet_nF), out int v) || v is < -1 or > 3)
            return 0;
        var id = ms_nCurID;
        if (!TimeTableCtrInfoIsPlayer(id) || TimeTableCtrGet(id, ms_nCurTimeStep) is not { } e)
            return 0;
        var speed = v < 0 ? (e.nRunSpeed + 1) % ms_afRunSpeed.Length : v;
        if (speed == e.nRunSpeed)
            return 0;
        var run = new ActorRunSpeed();
        run.init(id, speed);
        m_ActorStack.Do(run);
        return 1;
    }
}

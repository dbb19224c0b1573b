using Host;

namespace PlxBoard;

/// <summary>
/// The animator controller every figure plays. Float parameters "speed" (units per second along the path) and
/// "angle" (degrees from the direction of travel to the ball, clockwise) blend the locomotion clips on a polar
/// plane; the int parameter "motion" starts a one-shot action from locomotion. An action plays to its end and
/// then returns to locomotion; while "motion" still holds its number it waits in a copy of locomotion, so a
/// paused play does not repeat the kick.
/// </summary>
public static class FigureAnimation
{
    public const string ms_strSpeed = "speed";
    public const string ms_strAngle = "angle";
    public const string ms_strMotion = "motion";
    public const string ms_strLocomotion = "Locomotion";

    public const int ms_nMotionPass = 1;
    public const int ms_nMotionShot = 2;
    public const int ms_nMotionHeader = 3;
    public const int ms_nMotionThrowIn = 4;

    private static AnimatorController? s_controller;

    /// <summary>The shared controller, built on first use; animators copy only their parameter values.</summary>
    public static AnimatorController Controller => s_controller ??= Create();

    /// <summary>Name of the state that waits after the action of the motion number has played.</summary>
    public static string AfterState(string _strAction) => ms_strLocomotion + "." + _strAction;

    private static AnimatorController Create()
    {
        var c = new AnimatorController()
            .AddParameter(ms_strSpeed, AnimatorParameterType.Float)
            .AddParameter(ms_strAngle, AnimatorParameterType.Float)
            .AddParameter(ms_strMotion, AnimatorParameterType.Int);
        var tree = Locomotion();
        c.AddState(new AnimatorState(ms_strLocomotion, tree));
        (int Motion, AnimationClip Clip)[] actions =
        [
            (ms_nMotionPass, FigureClips.Pass()),
            (ms_nMotionShot, FigureClips.Shot()),
            (ms_nMotionHeader, FigureClips.Header()),
            (ms_nMotionThrowIn, FigureClips.ThrowIn()),
        ];
        foreach (var (motion, clip) in actions)
        {
            var after = AfterState(clip.Name);
            c.AddState(new AnimatorState(clip.Name, clip, loop: false));
            c.AddState(new AnimatorState(after, tree));
            c.AddTransition(new AnimatorTransition(ms_strLocomotion, clip.Name) { Duration = 0.1f }.When(ms_strMotion, ConditionMode.Equals, motion));
            c.AddTransition(new AnimatorTransition(clip.Name, ms_strLocomotion) { ExitTime = 1, Duration = 0.2f }.When(ms_strMotion, ConditionMode.NotEqual, motion));
            c.AddTransition(new AnimatorTransition(clip.Name, after) { ExitTime = 1, Duration = 0.2f });
            c.AddTransition(new AnimatorTransition(after, ms_strLocomotion) { Duration = 0.2f }.When(ms_strMotion, ConditionMode.NotEqual, motion));
        }
        return c;
    }

    /// <summary>
    /// The locomotion rows placed at (angle, speed): ahead at 0°, the ball to the right at 90° (the figure faces it
    /// and sidesteps left), behind at 180°, to the left at 270°. The cycle lengths are those of the locomotion
    /// table. Fast running turns the body toward the path, so at full speed every direction plays FastForward;
    /// behind the figure a sidestep left just below 180° and right just above it.
    /// </summary>
    private static BlendTree2D Locomotion()
    {
        var idle = FigureClips.Idle(2);
        var slowForward = FigureClips.SlowForward(1);
        var fastForward = FigureClips.FastForward(0.667f);
        var slowLeft = FigureClips.SlowLeft(1);
        var left = FigureClips.Left(0.457f);
        var slowRight = FigureClips.SlowRight(1);
        var right = FigureClips.Right(0.457f);
        var slowBack = FigureClips.SlowBack(1);
        var backward = FigureClips.Backward(0.667f);
        return new BlendTree2D(ms_strAngle, ms_strSpeed) { Polar = true }
            .Add(0, 0, idle)
            .Add(0, 0.6f, slowForward)
            .Add(0, 9, fastForward)
            .Add(90, 0.6f, slowLeft)
            .Add(90, 5, left)
            .Add(90, 9, fastForward)
            .Add(180, 0.6f, slowBack)
            .Add(180, 4, backward)
            .Add(175, 5, left)
            .Add(185, 5, right)
            .Add(180, 9, fastForward)
            .Add(270, 0.6f, slowRight)
            .Add(270, 5, right)
            .Add(270, 9, fastForward);
    }
}

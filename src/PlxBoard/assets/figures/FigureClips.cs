/*
 * Builds animation clips in code for a jointed figure: looping gaits whose length the caller
 * picks, and one-shot actions with fixed key times. A public method starts an empty clip, adds one
 * track per joint and property, and returns it through Done, which sets the length. Cycle makes
 * looping tracks by sampling a function of the phase; Keys makes one-shot tracks from listed times
 * and values. Straight and Side hold the formulas for moving along z and along x, so the named
 * gaits only pass a direction and amplitudes. Calls share no mutable state.
 */
using System.Numerics;
using Host;
using P = PlxBoard.FigurePaths;

namespace PlxBoard;

/// <summary>
/// The figure's procedural clips. Locomotion cycles are sampled from sine-based gaits; the one-shot actions are
/// keyed by hand, with the contact (kick, header, release) 0.3 s in, since the action starts 0.3 s before the
/// ball leaves. Joint angles are Euler degrees: +x swings a hanging limb back and tips the torso forward,
/// +z swings a hanging limb toward +x, +y turns +z toward +x.
/// </summary>
public static class FigureClips
{
    /// <summary>
    /// Hip tracks write the joint's whole position, not an offset, so this has to equal the hip
    /// height FigureFactory gives the joint; otherwise the feet would sink or float while a clip
    /// plays.
    /// </summary>
    private const float ms_fHip = 0.95f;
    /// <summary>
    /// Twelve samples put a key at each 30° of phase, so the peaks of sin(a), cos(a) and cos(2a) at
    /// the quarter cycles fall exactly on keys.
    /// </summary>
    private const int ms_nSamples = 12;

    /// <summary>How a forward or backward cycle moves: degrees of swing and bend, lean, and hip bob in units.</summary>
    private readonly record struct Gait(float Swing, float Knee, float KneeStance, float Arm, float Elbow, float Lean, float Bob, float Twist);

    /// <summary>
    /// Breathing on the spot: the hips move between 0.945 and 0.955, the torso tips between 0.5°
    /// and 3.5°, and the arms spread 4.5° to 7.5° from the body.
    /// </summary>
    public static AnimationClip Idle(float _fLength)
    {
        var c = new AnimationClip("Idle");
        Cycle(c, P.Hips, AnimatedProperty.Position, _fLength, a => new Vector3(0, ms_fHip + 0.005f * MathF.Cos(a), 0));
        Cycle(c, P.Torso, AnimatedProperty.Rotation, _fLength, a => new Vector3(2 + 1.5f * MathF.Sin(a), 0, 0));
        Cycle(c, P.ShoulderL, AnimatedProperty.Rotation, _fLength, a => new Vector3(0, 0, -6 - 1.5f * MathF.Sin(a)));
        Cycle(c, P.ShoulderR, AnimatedProperty.Rotation, _fLength, a => new Vector3(0, 0, 6 + 1.5f * MathF.Sin(a)));
        // The functions that ignore the phase give flat tracks, which hold the elbows, legs and
        // knees in a loose, slightly bent stance.
        Cycle(c, P.ElbowL, AnimatedProperty.Rotation, _fLength, _ => new Vector3(-12, 0, 0));
        Cycle(c, P.ElbowR, AnimatedProperty.Rotation, _fLength, _ => new Vector3(-12, 0, 0));
        Cycle(c, P.LegL, AnimatedProperty.Rotation, _fLength, _ => new Vector3(0, 0, -3));
        Cycle(c, P.LegR, AnimatedProperty.Rotation, _fLength, _ => new Vector3(0, 0, 3));
        Cycle(c, P.KneeL, AnimatedProperty.Rotation, _fLength, _ => new Vector3(4, 0, 0));
        Cycle(c, P.KneeR, AnimatedProperty.Rotation, _fLength, _ => new Vector3(4, 0, 0));
        return Done(c, _fLength);
    }

    public static AnimationClip SlowForward(float _fLength) => Straight("SlowForward", _fLength, 1, new Gait(18, 22, 4, 14, 15, 2, 0.012f, 4));

    /// <summary>
    /// The knee runs from 12° on the standing leg to 12 + 100 = 112° as the leg swings through.
    /// </summary>
    public static AnimationClip FastForward(float _fLength) => Straight("FastForward", _fLength, 1, new Gait(48, 100, 12, 55, 85, 12, 0.05f, 10));

    /// <summary>
    /// Only the swings and the twist change sign with the direction; the lean stays positive, so
    /// the torso still tips forward while moving back.
    /// </summary>
    public static AnimationClip SlowBack(float _fLength) => Straight("SlowBack", _fLength, -1, new Gait(14, 20, 6, 8, 25, 4, 0.01f, 3));

    public static AnimationClip Backward(float _fLength) => Straight("Backward", _fLength, -1, new Gait(30, 60, 15, 20, 60, 6, 0.035f, 5));

    /// <summary>Sidesteps toward the figure's left (−x), facing forward.</summary>
    public static AnimationClip SlowLeft(float _fLength) => Side("SlowLeft", _fLength, -1, 10, 0.01f);

    /// <summary>
    /// The leading leg reaches 24° outward and the trailing one 0.6 × 24 = 14.4°.
    /// </summary>
    public static AnimationClip Left(float _fLength) => Side("Left", _fLength, -1, 24, 0.03f);

    /// <summary>Sidesteps toward the figure's right (+x), facing forward.</summary>
    public static AnimationClip SlowRight(float _fLength) => Side("SlowRight", _fLength, 1, 10, 0.01f);

    public static AnimationClip Right(float _fLength) => Side("Right", _fLength, 1, 24, 0.03f);

    /// <summary>Inside-foot pass with the right foot.</summary>
    public static AnimationClip Pass()
    {
        var c = new AnimationClip("Pass");
        // The leg draws back to +35°, meets the ball at −40° and follows through to −50°. The y
        // angle turns the toe outward at contact, so the inside of the foot faces the ball.
        Keys(c, P.LegR, AnimatedProperty.Rotation, (0, default), (0.15f, new(35, 0, 0)), (0.3f, new(-40, 25, 0)), (0.42f, new(-50, 20, 0)), (0.7f, default));
        Keys(c, P.KneeR, AnimatedProperty.Rotation, (0, default), (0.15f, new(70, 0, 0)), (0.3f, new(10, 0, 0)), (0.42f, new(15, 0, 0)), (0.7f, default));
        Keys(c, P.KneeL, AnimatedProperty.Rotation, (0, default), (0.3f, new(18, 0, 0)), (0.7f, default));
        Keys(c, P.ShoulderL, AnimatedProperty.Rotation, (0, default), (0.3f, new(-30, 0, -35)), (0.7f, default));
        Keys(c, P.ShoulderR, AnimatedProperty.Rotation, (0, default), (0.3f, new(20, 0, 25)), (0.7f, default));
        Keys(c, P.Torso, AnimatedProperty.Rotation, (0, default), (0.15f, new(5, -10, 0)), (0.3f, new(10, 10, 0)), (0.7f, default));
        // The hips dip while the standing knee bends, which keeps that foot near the ground.
        Keys(c, P.Hips, AnimatedProperty.Position, (0, Hip(0)), (0.3f, Hip(-0.04f)), (0.7f, Hip(0)));
        return Done(c, 0.7f);
    }

    /// <summary>Instep drive with the right foot, arms wide.</summary>
    public static AnimationClip Shot()
    {
        var c = new AnimationClip("Shot");
        // The leg covers 115° in the 0.1 s before contact, from +60 to −55, then carries on to
        // −85. Moving the 0.2 s key changes how hard the kick looks.
        Keys(c, P.LegR, AnimatedProperty.Rotation, (0, default), (0.2f, new(60, 0, 0)), (0.3f, new(-55, 0, 0)), (0.45f, new(-85, 0, 0)), (0.85f, default));
        Keys(c, P.KneeR, AnimatedProperty.Rotation, (0, default), (0.2f, new(100, 0, 0)), (0.3f, new(10, 0, 0)), (0.45f, new(20, 0, 0)), (0.85f, default));
        Keys(c, P.KneeL, AnimatedProperty.Rotation, (0, default), (0.3f, new(22, 0, 0)), (0.85f, default));
        Keys(c, P.ShoulderL, AnimatedProperty.Rotation, (0, default), (0.3f, new(-30, 0, -60)), (0.85f, default));
        Keys(c, P.ShoulderR, AnimatedProperty.Rotation, (0, default), (0.3f, new(30, 0, 50)), (0.85f, default));
        Keys(c, P.Torso, AnimatedProperty.Rotation, (0, default), (0.2f, new(-5, -15, 0)), (0.3f, new(15, 10, 0)), (0.45f, new(5, 15, 0)), (0.85f, default));
        Keys(c, P.Hips, AnimatedProperty.Position, (0, Hip(0)), (0.3f, Hip(-0.05f)), (0.45f, Hip(0.02f)), (0.85f, Hip(0)));
        return Done(c, 0.85f);
    }

    /// <summary>Crouch, jump, snap the head through the ball and land.</summary>
    public static AnimationClip Header()
    {
        var c = new AnimationClip("Header");
        // The jump lives in this track alone: the hips go from 0.83 in the crouch to 1.25 at
        // contact and 0.87 on landing, while the figure's root stays where it is.
        Keys(c, P.Hips, AnimatedProperty.Position, (0, Hip(0)), (0.15f, Hip(-0.12f)), (0.3f, Hip(0.3f)), (0.45f, Hip(0.2f)), (0.6f, Hip(-0.08f)), (0.9f, Hip(0)));
        // Both legs take the same keys, so the figure leaves the ground and lands on two feet.
        foreach (var (leg, knee) in new[] { (P.LegL, P.KneeL), (P.LegR, P.KneeR) })
        {
            Keys(c, leg, AnimatedProperty.Rotation, (0, default), (0.15f, new(-30, 0, 0)), (0.3f, new(5, 0, 0)), (0.6f, new(-25, 0, 0)), (0.9f, default));
            Keys(c, knee, AnimatedProperty.Rotation, (0, default), (0.15f, new(60, 0, 0)), (0.3f, new(10, 0, 0)), (0.45f, new(30, 0, 0)), (0.6f, new(50, 0, 0)), (0.9f, default));
        }
        Keys(c, P.Torso, AnimatedProperty.Rotation, (0, default), (0.2f, new(-20, 0, 0)), (0.3f, new(25, 0, 0)), (0.45f, new(10, 0, 0)), (0.9f, default));
        // The neck turns on top of the torso, so the head tips from −20 − 15 = −35° at 0.2 s to 25
        // + 20 = 45° at 0.3 s.
        Keys(c, P.Neck, AnimatedProperty.Rotation, (0, default), (0.2f, new(-15, 0, 0)), (0.3f, new(20, 0, 0)), (0.9f, default));
        Keys(c, P.ShoulderL, AnimatedProperty.Rotation, (0, default), (0.15f, new(-40, 0, -40)), (0.3f, new(-90, 0, -60)), (0.6f, new(-30, 0, -20)), (0.9f, default));
        Keys(c, P.ShoulderR, AnimatedProperty.Rotation, (0, default), (0.15f, new(-40, 0, 40)), (0.3f, new(-90, 0, 60)), (0.6f, new(-30, 0, 20)), (0.9f, default));
        return Done(c, 0.9f);
    }

    /// <summary>Both arms take the ball behind the head and throw it forward.</summary>
    public static AnimationClip ThrowIn()
    {
        var c = new AnimationClip("ThrowIn");
        // The side factor mirrors the z angle, so one set of keys serves both arms.
        foreach (var (shoulder, elbow, side) in new[] { (P.ShoulderL, P.ElbowL, -1f), (P.ShoulderR, P.ElbowR, 1f) })
        {
            Keys(c, shoulder, AnimatedProperty.Rotation, (0, default), (0.2f, new(-180, 0, 10 * side)), (0.3f, new(-160, 0, 10 * side)), (0.4f, new(-90, 0, 5 * side)), (0.55f, new(-60, 0, 0)), (1f, default));
            // The elbow adds to the shoulder: −160 − 110 = −270° at 0.3 s points the forearm back
            // behind the head, and −90 − 20 = −110° at 0.4 s brings it out in front.
            Keys(c, elbow, AnimatedProperty.Rotation, (0, default), (0.2f, new(-100, 0, 0)), (0.3f, new(-110, 0, 0)), (0.4f, new(-20, 0, 0)), (0.55f, new(-10, 0, 0)), (1f, default));
        }
        Keys(c, P.Torso, AnimatedProperty.Rotation, (0, default), (0.2f, new(-15, 0, 0)), (0.4f, new(20, 0, 0)), (0.55f, new(15, 0, 0)), (1f, default));
        // Only the left leg steps forward; the right leg gets no track in this clip.
        Keys(c, P.LegL, AnimatedProperty.Rotation, (0, default), (0.4f, new(-15, 0, 0)), (1f, default));
        Keys(c, P.KneeL, AnimatedProperty.Rotation, (0, default), (0.4f, new(15, 0, 0)), (1f, default));
        return Done(c, 1f);
    }

    /// <summary>A running or walking cycle; _fDir 1 forward, −1 backward (the legs swing the other way).</summary>
    private static AnimationClip Straight(string _strName, float _fLength, float _fDir, Gait _g)
    {
        var c = new AnimationClip(_strName);
        var d = _fDir;
        // Doubling the phase gives one bob per step. The hips are highest, at standing height, as
        // the legs pass each other and lowest, by twice Bob, when they are furthest apart: 0.95 to
        // 0.85 in FastForward.
        Cycle(c, P.Hips, AnimatedProperty.Position, _fLength, a => new Vector3(0, ms_fHip - _g.Bob + _g.Bob * MathF.Cos(2 * a), 0));
        // The twist counters the legs: when the left leg is forward, the right shoulder is turned
        // forward.
        Cycle(c, P.Torso, AnimatedProperty.Rotation, _fLength, a => new Vector3(_g.Lean + 1.5f * MathF.Cos(2 * a), -d * _g.Twist * MathF.Sin(a), 0));
        // At a = π/2 going forward the left leg is at −Swing, its furthest forward; the right leg
        // has the opposite sign and is furthest back.
        Cycle(c, P.LegL, AnimatedProperty.Rotation, _fLength, a => new Vector3(-d * _g.Swing * MathF.Sin(a), 0, 0));
        Cycle(c, P.LegR, AnimatedProperty.Rotation, _fLength, a => new Vector3(d * _g.Swing * MathF.Sin(a), 0, 0));
        // a knee bends most while its leg swings through, which is when cos(a) peaks for the left leg
        Cycle(c, P.KneeL, AnimatedProperty.Rotation, _fLength, a => new Vector3(_g.KneeStance + _g.Knee * Sq(0.5f + 0.5f * MathF.Cos(a)), 0, 0));
        // The minus sign shifts the right knee by half a cycle. Squaring keeps the bend short: the
        // factor is 1 at its peak, 0.25 a quarter cycle away and 0 at half a cycle.
        Cycle(c, P.KneeR, AnimatedProperty.Rotation, _fLength, a => new Vector3(_g.KneeStance + _g.Knee * Sq(0.5f - 0.5f * MathF.Cos(a)), 0, 0));
        // Each arm swings against the leg on its own side; the fixed z angle holds it clear of the
        // body.
        Cycle(c, P.ShoulderL, AnimatedProperty.Rotation, _fLength, a => new Vector3(d * _g.Arm * MathF.Sin(a), 0, -6));
        Cycle(c, P.ShoulderR, AnimatedProperty.Rotation, _fLength, a => new Vector3(-d * _g.Arm * MathF.Sin(a), 0, 6));
        Cycle(c, P.ElbowL, AnimatedProperty.Rotation, _fLength, _ => new Vector3(-_g.Elbow, 0, 0));
        Cycle(c, P.ElbowR, AnimatedProperty.Rotation, _fLength, _ => new Vector3(-_g.Elbow, 0, 0));
        return Done(c, _fLength);
    }

    /// <summary>A side shuffle toward −x (_fDir −1) or +x (1): the leading leg steps out, the trailing one follows.</summary>
    private static AnimationClip Side(string _strName, float _fLength, float _fDir, float _fStride, float _fBob)
    {
        var c = new AnimationClip(_strName);
        // Choosing the legs by direction here lets the formulas below speak of leading and
        // trailing, with _fDir supplying only the sign.
        var (lead, trail) = _fDir < 0 ? (P.LegL, P.LegR) : (P.LegR, P.LegL);
        var (leadKnee, trailKnee) = _fDir < 0 ? (P.KneeL, P.KneeR) : (P.KneeR, P.KneeL);
        Cycle(c, P.Hips, AnimatedProperty.Position, _fLength, a => new Vector3(0, ms_fHip - 0.02f - _fBob + _fBob * MathF.Cos(a), 0));
        // The torso points up from its pivot, so a z angle tips it the opposite way to a hanging
        // limb; the minus sign makes it lean into the movement.
        Cycle(c, P.Torso, AnimatedProperty.Rotation, _fLength, _ => new Vector3(6, 0, -_fDir * 4));
        // The raised cosine is never negative, so the leg goes from upright to full stride at half
        // a cycle and back without crossing inward.
        Cycle(c, lead, AnimatedProperty.Rotation, _fLength, a => new Vector3(0, 0, _fDir * _fStride * (0.5f - 0.5f * MathF.Cos(a))));
        // The trailing leg opens to the other side and peaks a quarter cycle after the leading
        // one, at a = 3π/2.
        Cycle(c, trail, AnimatedProperty.Rotation, _fLength, a => new Vector3(0, 0, -_fDir * 0.6f * _fStride * (0.5f - 0.5f * MathF.Cos(a - MathF.PI / 2))));
        // The knees take turns: the leading one bends from 15° to 35° in the first half of the
        // cycle, the trailing one in the second.
        Cycle(c, leadKnee, AnimatedProperty.Rotation, _fLength, a => new Vector3(15 + 20 * MathF.Max(0, MathF.Sin(a)), 0, 0));
        Cycle(c, trailKnee, AnimatedProperty.Rotation, _fLength, a => new Vector3(15 + 20 * MathF.Max(0, -MathF.Sin(a)), 0, 0));
        Cycle(c, P.ShoulderL, AnimatedProperty.Rotation, _fLength, _ => new Vector3(-10, 0, -14));
        Cycle(c, P.ShoulderR, AnimatedProperty.Rotation, _fLength, _ => new Vector3(-10, 0, 14));
        Cycle(c, P.ElbowL, AnimatedProperty.Rotation, _fLength, _ => new Vector3(-35, 0, 0));
        Cycle(c, P.ElbowR, AnimatedProperty.Rotation, _fLength, _ => new Vector3(-35, 0, 0));
        return Done(c, _fLength);
    }

    /// <summary>
    /// A looping track sampled from a function of the cycle's phase (0 … 2π). One sample beyond each end gives the
    /// smooth curve its slope at the seam, so the loop has no hitch.
    /// </summary>
    private static void Cycle(AnimationClip _clip, string _strPath, AnimatedProperty _prop, float _fLength, Func<float, Vector3> _f)
    {
        var curve = new AnimationCurve(Interpolation.Smooth);
        // Makes 15 keys, from −1/12 to 13/12 of the length; a length of 1.2 gives times −0.1 to
        // 1.3. Multiplying by the float before dividing matters, as i / ms_nSamples alone would be
        // integer division. _f has to repeat after 2π, or the pose jumps at the seam.
        for (var i = -1; i <= ms_nSamples + 1; i++)
            curve.AddKey(_fLength * i / ms_nSamples, _f(MathF.Tau * i / ms_nSamples));
        _clip.Add(_strPath, _prop, curve);
    }

    /// <summary>
    /// Adds the keys in the order given, without sorting. The callers list ascending times and
    /// begin and end at the rest pose, so an action starts and finishes in the same stance.
    /// </summary>
    private static void Keys(AnimationClip _clip, string _strPath, AnimatedProperty _prop, params (float Time, Vector3 Value)[] _keys)
    {
        var curve = new AnimationCurve(Interpolation.Smooth);
        foreach (var (t, v) in _keys)
            curve.AddKey(t, v);
        _clip.Add(_strPath, _prop, curve);
    }

    private static AnimationClip Done(AnimationClip _clip, float _fLength)
    {
        // The length is the end of the cycle, not the last key: a looping track has a key one
        // twelfth beyond it, which must stay outside the loop.
        _clip.Length = _fLength;
        return _clip;
    }

    /// <summary>
    /// A hip position at a height offset from standing. The rest key is Hip(0), since default would
    /// put the hips at the root's origin.
    /// </summary>
    private static Vector3 Hip(float _fDy) => new(0, ms_fHip + _fDy, 0);

    private static float Sq(float _f) => _f * _f;
}

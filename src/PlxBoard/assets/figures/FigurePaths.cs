/*
 * Spells each joint's path by extending its parent's constant, so the constants mirror the node
 * tree FigureFactory.Create builds. The factory finds the bones by these same strings, so renaming
 * or moving a node there means changing it here too.
 */
namespace PlxBoard;

/// <summary>Paths of a figure's joints below its root; the animation clips address them.</summary>
public static class FigurePaths
{
    public const string Hips = "Hips";
    public const string Torso = Hips + "/Torso";
    public const string Neck = Torso + "/Neck";
    public const string Head = Neck + "/Head";
    public const string ShoulderL = Torso + "/ShoulderL";
    public const string ShoulderR = Torso + "/ShoulderR";
    public const string ElbowL = ShoulderL + "/ElbowL";
    public const string ElbowR = ShoulderR + "/ElbowR";
    public const string LegL = Hips + "/LegL";
    public const string LegR = Hips + "/LegR";
    public const string KneeL = LegL + "/KneeL";
    public const string KneeR = LegR + "/KneeR";
    public const string AnkleL = KneeL + "/AnkleL";
    public const string AnkleR = KneeR + "/AnkleR";
}

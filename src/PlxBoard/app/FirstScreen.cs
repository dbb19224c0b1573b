using Host;

namespace PlxBoard;

/// <summary>Builds what the first screen holds: the cameras, the pitch and the app's components.</summary>
public static class FirstScreen
{
    public static void Build(World world)
    {
        PitchView.CreateTopCamera(world);
        PitchView.CreateGround(world);
    }
}

using System.Numerics;
using Host;

namespace PlxBoard.Tests;

/// <summary>The app's first screen in a headless world at a fixed step, with its real definitions, layouts and cameras.</summary>
internal sealed class CameraAppFixture : IDisposable
{
    public readonly string DataPath = Directory.CreateTempSubdirectory("plx-camera").FullName;
    public readonly World World;

    public CameraAppFixture(int _nWidth = 1600, int _nHeight = 900)
    {
        AppState.Reset();
        StateManager.ms_fnFatal = msg => throw new InvalidOperationException(msg);
        var platform = new BridgeTestPlatform(DataPath, AppContext.BaseDirectory);
        World = new World(new FixedClock(0.02f), new NullInputDevice(), platform);
        World.Screen.Width = _nWidth;
        World.Screen.Height = _nHeight;
        FirstScreen.Build(World);
        Frames(2);
    }

    public Camera Main => UxCamera.m_cam!;
    public Camera Cam3D => World.Find(UxCamera.Camera3DName)!.GetComponent<Camera>()!;

    public void Frames(int _n)
    {
        for (var i = 0; i < _n; i++)
            World.Step();
    }

    /// <summary>A home player standing at <paramref name="_v3Pos"/> once the board has rebuilt and moved it.</summary>
    public int Player(Vector3 _v3Pos)
    {
        var id = Scene.TimeTableCreate(_v3Pos, (int)Scene.SceneType.PlayerHome, 0, 0);
        Frames(2);
        return id;
    }

    /// <summary>Moves an object's node as its track would, until the next frame moves it again.</summary>
    public static void Stand(int _nID, Vector3 _v3Pos) => Scene.scene_find_by_id(_nID)!.m_v3CurPos = _v3Pos;

    public static readonly Vector3[] PitchCorners =
        [new(-52.5f, 0, -34), new(-52.5f, 0, 34), new(52.5f, 0, -34), new(52.5f, 0, 34)];

    /// <summary>Whether the point is drawn inside the window by the camera (and in front of it).</summary>
    public bool OnScreen(Camera _cam, Vector3 _v3World)
    {
        var p = _cam.WorldToScreenPoint(_v3World);
        return p.Z > 0 && p.X >= 0 && p.X <= World.Screen.Width && p.Y >= 0 && p.Y <= World.Screen.Height;
    }

    public void Dispose()
    {
        AppState.Reset();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}

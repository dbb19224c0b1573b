using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The settings panel in the real app, driven through its layout and the shipped definitions: each control changes
/// the board at once, the values are kept in the data folder across a restart, and the pitch fields re-lay the pitch.
/// </summary>
public sealed class SettingPanelAppTests : IDisposable
{
    private const string Panel = "Canvas/SettingPanel";

    private readonly string _strData = Directory.CreateTempSubdirectory("plx-settings").FullName;
    private InputRig _rig;

    public SettingPanelAppTests() => _rig = new InputRig(dataPath: _strData);

    public void Dispose()
    {
        _rig.Dispose();
        Directory.Delete(_strData, true);
    }

    private static SettingController Controller => SettingController.ms_Current!;

    private static UiView View => Controller.Node.GetComponent<UiView>()!;

    private void Open()
    {
        _rig.Run("click Canvas/BoardBar/Settings\nwait 20");
        Assert.True(View.IsVisible);
    }

    /// <summary>A drag along a slider from its middle to a point beyond one end.</summary>
    private void SlideTo(UiSlider _slider, bool _bRight)
    {
        var r = _slider.Node.GetComponent<RectTransform>()!.GetScreenRect();
        var y = r.Y + r.Height / 2;
        var from = _rig.At(new Vector3(r.X + r.Width / 2, y, 0));
        var to = _rig.At(new Vector3(_bRight ? r.X + r.Width + 40 : r.X - 40, y, 0));
        _rig.Run($"down {from}\nwait 2\nmove {to}\nwait 2\nup\nwait 5");
    }

    private void Fields(string _strLength, string _strWidth)
    {
        Controller.inpStadiumSize_Width!.Text = _strLength;
        Controller.inpStadiumSize_Height!.Text = _strWidth;
    }

    [Fact]
    public void Each_control_changes_the_board_at_once_and_logs_it()
    {
        var player = Scene.TimeTableCreate(new Vector3(-10, 0, 0), (int)Scene.SceneType.PlayerHome, 0, -1);
        Assert.False(View.IsVisible);
        Open();

        _rig.Run($"click {Panel}/ToggleShowPlayerName\nwait 5");
        Assert.True(Scene.ms_bNameHide);
        Assert.Equal([" : False"], _rig.Info(" : "));
        // the tool bar's toggle and the switch show the same state
        _rig.Run("key N\nwait 5");
        Assert.False(Scene.ms_bNameHide);
        Assert.True(Controller.tlShowPlayerName!.IsOn);

        SlideTo(Controller.slPlayerSize!, true);
        Assert.Equal(SettingValues.PlayerSizeMax, Scene.ms_fPlayerScaleMax);
        Assert.Equal(SettingValues.PlayerSizeMax, Scene.ms_fPlayerScale);
        SlideTo(Controller.slBallSize!, false);
        Assert.Equal(SettingValues.BallSizeMin, Scene.ms_fBallScale);
        Assert.Contains("3", _rig.Info(""));
        Assert.Contains("1", _rig.Info(""));
        Assert.Equal("1.0×", _rig.World.Find($"{Panel}/BallSizeValue")!.GetComponent<UiLabel>()!.Text);

        _rig.Run($"click {Panel}/ChangeTeam\nwait 5");
        Assert.Equal((int)Scene.SceneType.PlayerAway, Scene.TimeTableCtrInfoGet(player)!.nType);
        Assert.IsType<ActorTeamChange>(Scene.m_ActorStack.m_stlVDoStack[^1]);

        _rig.Run("key Escape\nwait 20");
        Assert.False(View.IsVisible);
        Open();
        _rig.Run($"click {Panel}/Close\nwait 20");
        Assert.False(View.IsVisible);
        // the tool bar's button closes it as well
        Open();
        _rig.Run("click Canvas/BoardBar/Settings\nwait 20");
        Assert.False(View.IsVisible);
    }

    [Fact]
    public void The_values_survive_a_restart_and_a_broken_file_gives_the_defaults()
    {
        Open();
        _rig.Run($"click {Panel}/ToggleShowPlayerName\nwait 5");
        SlideTo(Controller.slPlayerSize!, true);
        SlideTo(Controller.slBallSize!, true);
        var file = SettingFile.PathIn(_strData);
        Assert.True(File.Exists(file));

        Restart();
        Assert.True(Scene.ms_bNameHide);
        Assert.Equal(SettingValues.PlayerSizeMax, Scene.ms_fPlayerScaleMax);
        Assert.Equal(SettingValues.BallSizeMax, Scene.ms_fBallScale);
        Open();
        Assert.False(Controller.tlShowPlayerName!.IsOn);
        Assert.Equal(SettingValues.BallSizeMax, Controller.slBallSize!.Value);

        string[] broken =
        [
            "{ not json",
            """{ "version": 2, "namesShown": false, "playerSize": 2, "ballSize": 2 }""",
            """{ "version": 1, "namesShown": false, "playerSize": 9, "ballSize": 2 }""",
            """{ "version": 1, "namesShown": "no", "playerSize": 2, "ballSize": 2 }""",
            "[]",
        ];
        foreach (var text in broken)
        {
            File.WriteAllText(file, text);
            Restart();
            Assert.False(Scene.ms_bNameHide, text);
            Assert.Equal(SettingValues.Default.PlayerSize, Scene.ms_fPlayerScaleMax);
            Assert.Equal(SettingValues.Default.BallSize, Scene.ms_fBallScale);
            Assert.Single(_rig.Log, l => l.StartsWith("[error] Settings: settings.json is not readable"));
        }
    }

    /// <summary>A new app on the same data folder.</summary>
    private void Restart()
    {
        _rig.Dispose();
        _rig = new InputRig(dataPath: _strData);
    }

    [Theory]
    [InlineData("40", "20", "40  20", 40, 20, false)]
    [InlineData("100", "64", "100  64", 100, 64, false)]
    [InlineData("", "", "0  0", 105, 68, true)]
    [InlineData("200", "68", "200  68", 105, 68, true)]
    [InlineData("40", "10", "40  10", 105, 68, true)]
    [InlineData("4x", "20", null, 105, 68, true)]
    public void Apply_sets_a_pitch_inside_the_bounds_and_refuses_the_rest(string _strLength, string _strWidth, string? _strLog,
        float _fLength, float _fWidth, bool _bRefused)
    {
        Open();
        Fields(_strLength, _strWidth);
        _rig.Log.Clear();
        _rig.Run($"click {Panel}/Apply\nwait 20");
        Assert.Equal(_strLog is null ? [] : [_strLog], _rig.Info("").Where(l => l.Contains("  ")));
        Assert.Equal((_fLength, _fWidth), (Scene.ms_fPitchLength, Scene.ms_fPitchWidth));
        // a refusal keeps the panel open and says why; a size that fits closes it
        Assert.Equal(_bRefused, View.IsVisible);
        Assert.Equal(_bRefused, _rig.World.Find("Canvas/NotificationMsg")!.Children.Any(c => c.Name != "Templates"));
        if (_bRefused)
            return;
        Assert.IsType<ActorPitchSize>(Scene.m_ActorStack.m_stlVDoStack[^1]);
        _rig.Run("key Ctrl+Z\nwait 5");
        Assert.Equal((105f, 68f), (Scene.ms_fPitchLength, Scene.ms_fPitchWidth));
        Assert.Equal(105, Scene.ms_fPitchLaidLength);
        // shown again: the fields show the board's size
        Open();
        Assert.Equal(("105", "68"), (Controller.inpStadiumSize_Width!.Text, Controller.inpStadiumSize_Height!.Text));
    }

    [Fact]
    public void Enter_in_a_field_applies()
    {
        Open();
        _rig.Run($"click {Panel}/InputFieldStadiumSize_Width\nkey Backspace\nkey Backspace\nkey Backspace\ntype 90\nkey Return\nwait 20");
        Assert.Equal((90f, 68f), (Scene.ms_fPitchLength, Scene.ms_fPitchWidth));
        Assert.False(View.IsVisible);
    }
}

/// <summary>The pitch laid out for a size in the running app: markings, goals, grass and both cameras follow it.</summary>
public sealed class PitchLayoutAppTests : IDisposable
{
    private readonly InputRig _rig = new();

    public PitchLayoutAppTests() => _rig.Run("wait 5");

    public void Dispose() => _rig.Dispose();

    private List<Node> Roots(string _strName) => [.. _rig.World.Roots.Where(n => n.Name == _strName && n.ActiveInHierarchy)];

    /// <summary>How many of the pitch's corners the camera shows clear of the side strips and the bands.</summary>
    private int CornersClear(Camera _cam, float _fLength, float _fWidth)
    {
        var s = _rig.World.Screen;
        return new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) }
            .Select(c => _cam.WorldToScreenPoint(new Vector3(c.Item1 * _fLength / 2, 0, c.Item2 * _fWidth / 2)))
            .Count(p => p.Z > 0 && p.X >= CameraLens.SideBarWidth - 0.01f && p.X <= s.Width - CameraLens.SideBarWidth + 0.01f
                        && p.Y >= CameraLens.BottomBarHeight - 0.01f && p.Y <= s.Height - CameraLens.BottomBarHeight + 0.01f);
    }

    [Theory]
    [InlineData(40, 20, true)]
    [InlineData(105, 68, true)]
    [InlineData(130, 100, false)] // too large for the 3D view's farthest follow distance
    public void Markings_goals_grass_and_cameras_follow_the_size(float _fLength, float _fWidth, bool _b3DFits)
    {
        // from another size, so that every size here is a change
        Assert.True(Scene.PitchSizeSet(60, 40));
        _rig.Frames(2);
        Assert.True(Scene.PitchSizeSet(_fLength, _fWidth));
        _rig.Frames(2);
        float hx = _fLength / 2, hz = _fWidth / 2, w = Scene.ms_fWidth;

        // the markings of the old size are gone; the new ones lie inside the field, lines on its edges
        var strokes = Roots("SceneLines").Select(n => n.GetComponent<MeshRenderer>()!.Mesh!).ToList();
        Assert.Equal(26, strokes.Count);
        Assert.All(strokes.SelectMany(m => m.Vertices), v =>
        {
            Assert.InRange(MathF.Abs(v.X), 0, hx + w + 1e-3f);
            Assert.InRange(MathF.Abs(v.Z), 0, hz + w + 1e-3f);
        });
        Assert.Equal(-hx, strokes.Min(m => m.Vertices.Min(v => v.X)) + w, 1e-3f);
        Assert.Equal(hz, strokes.Max(m => m.Vertices.Max(v => v.Z)) - w, 1e-3f);
        // the penalty areas keep clear of the centre circle and inside the touchlines
        var k = Scene.PitchMarkScale(_fLength, _fWidth);
        Assert.True(hx - 16.5f * k > 9.15f * k && 20.15f * k < hz, $"{k}");

        // each goal's line stands on a goal line, its posts inside the goal area
        var goals = Roots("Goal");
        Assert.Equal(2, goals.Count);
        var lines = goals.Select(g => g.Position + Vector3.Transform(new Vector3(1.5f * g.LocalScale.X, 0, 0), g.Rotation)).ToList();
        Assert.Equal([hx, -hx], lines.Select(p => MathF.Round(p.X, 3)));
        Assert.All(goals, g => Assert.True(3.66f * g.LocalScale.X < 9.16f * k + 1e-4f));

        // the field's stripes cover the field exactly, the run-off goes round it
        var ground = Scene.m_groundwide!;
        var field = ground.FindChild("GrassLight")!.GetComponent<MeshRenderer>()!.Mesh!.Vertices
            .Concat(ground.FindChild("GrassDark")!.GetComponent<MeshRenderer>()!.Mesh!.Vertices).ToList();
        Assert.Equal(-hx, field.Min(v => v.X), 1e-3f);
        Assert.Equal(hx, field.Max(v => v.X), 1e-3f);
        Assert.Equal((-hz, hz), (field.Min(v => v.Z), field.Max(v => v.Z)));
        Assert.Equal(hx + PitchModels.RunOff, ground.FindChild("GrassRunOff")!.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Max(v => v.X));

        // the top view shows the whole pitch as large as the window allows; so does the 3D one once it is on
        var main = UxCamera.m_cam!;
        Assert.Equal(CameraLens.FitSize2D(_rig.World.Screen.Width, _rig.World.Screen.Height), main.OrthographicSize);
        Assert.Equal(4, CornersClear(main, _fLength, _fWidth));
        // as large as it allows: a pitch a fifth larger would not fit
        Assert.True(CornersClear(main, _fLength * 1.2f + 2 * CameraLens.FitMargin, _fWidth * 1.2f + 2 * CameraLens.FitMargin) < 4);
        if (!_b3DFits)
            return;
        _rig.Run("key Tab\nwait 3");
        Assert.True(UxCamera.ms_b3DMode);
        Assert.True(Scene.PitchSizeSet(_fLength - 10, _fWidth - 5));
        _rig.Frames(2);
        Assert.Equal(4, CornersClear(UxCamera.Camera3DFind()!, _fLength - 10, _fWidth - 5));
    }

    [Fact]
    public void Markings_keep_their_real_sizes_on_a_full_size_pitch_and_shrink_on_a_small_one()
    {
        Assert.Equal(1, Scene.PitchMarkScale(105, 68));
        Assert.Equal(1, Scene.PitchMarkScale(90, 45));
        Assert.Equal(40f / 90, Scene.PitchMarkScale(40, 20), 1e-6f);
        Assert.Equal(20f / 45, Scene.PitchMarkScale(120, 20), 1e-6f);
        // 105 × 68: the markings as they always were
        Assert.Equal(Scene.PitchStrokes(0.1f), Scene.PitchStrokes(0.1f, 105, 68));
        Assert.Equal(new Scene.PitchStroke(-41.5f, 0, 37, 143, 9.15f), Scene.PitchStrokes(0.1f)[12]);
        Assert.Null(Scene.PitchSizeCheck(20, 15));
        Assert.NotNull(Scene.PitchSizeCheck(19, 68));
        Assert.NotNull(Scene.PitchSizeCheck(float.NaN, 68));
        Assert.False(Scene.PitchSizeSet(131, 68));
        Assert.Equal(105, Scene.ms_fPitchLength);
    }
}

using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The picture panel in the real app, headless, through its layout and the shipped definitions: how it opens and
/// closes, what its presets put in the fields, and which sizes Save refuses. Headless there is no renderer, so a
/// size that fits gets the note that a picture needs the window.
/// </summary>
public sealed class PictureAppTests : IDisposable
{
    private const string Panel = "Canvas/PicturePanel";

    // not a preset's size, so the window's preset shows itself
    private readonly InputRig _rig = new(width: 1100, height: 650);

    public void Dispose() => _rig.Dispose();

    private static PictureController Controller => PictureController.ms_Current!;

    private static bool Shown => Controller.Node.GetComponent<UiView>()!.IsVisible;

    private (string, string) Fields() => (Controller.inpWidth!.Text, Controller.inpHeight!.Text);

    private string? Note() => _rig.World.Find("Canvas/NotificationMsg/Toast/Message")?.GetComponent<UiLabel>()!.Text;

    private string PicturesFolder => Path.Combine(_rig.DataPath, PictureName.Folder);

    [Fact]
    public void The_button_and_Ctrl_E_open_it_and_Escape_Cancel_and_the_key_close_it_changing_nothing()
    {
        Assert.False(Shown);
        _rig.Run("click Canvas/NewUI/Contents/Picture\nwait 20");
        Assert.True(Shown);
        // the window's size to begin with
        Assert.Equal(("1100", "650"), Fields());

        foreach (var close in new[] { "key Escape", $"click {Panel}/Cancel", "key Ctrl+E" })
        {
            Assert.True(Shown, close);
            _rig.Run($"click {Panel}/Size3840x2160\nwait 2");
            Assert.Equal(("3840", "2160"), Fields());
            _rig.Run($"{close}\nwait 20");
            Assert.False(Shown, close);
            _rig.Run("key Ctrl+E\nwait 20");
        }
        Assert.False(Directory.Exists(PicturesFolder));
        Assert.Null(Note());
        // what was chosen and not saved is gone at the next opening
        Assert.True(Shown);
        Assert.Equal(("1100", "650"), Fields());
    }

    [Theory]
    [InlineData("SizeWindow", "1100", "650")]
    [InlineData("Size1280x720", "1280", "720")]
    [InlineData("Size1920x1080", "1920", "1080")]
    [InlineData("Size3840x2160", "3840", "2160")]
    public void A_preset_fills_the_fields(string _strPreset, string _strWidth, string _strHeight)
    {
        _rig.Run("key Ctrl+E\nwait 20");
        Controller.inpWidth!.Text = "77";
        Controller.inpHeight!.Text = "";
        _rig.Run($"click {Panel}/{_strPreset}\nwait 2");
        Assert.Equal((_strWidth, _strHeight), Fields());
    }

    [Theory]
    [InlineData("15", "720", false)]
    [InlineData("1280", "15", false)]
    [InlineData("8193", "720", false)]
    [InlineData("1280", "8193", false)]
    [InlineData("", "720", false)]
    [InlineData("0", "0", false)]
    [InlineData("16", "16", true)]
    [InlineData("8192", "8192", true)]
    public void Save_refuses_a_size_outside_16_to_8192_with_a_note(string _strWidth, string _strHeight, bool _bFits)
    {
        _rig.Run("key Ctrl+E\nwait 20");
        Controller.inpWidth!.Text = _strWidth;
        Controller.inpHeight!.Text = _strHeight;
        _rig.Run($"click {Panel}/Save\nwait 5");
        Assert.Equal(_bFits ? "A picture needs the window" : "Sizes from 16 to 8192 pixels", Note());
        // refused either way: the panel stays for another try, no file is written
        Assert.True(Shown);
        Assert.Null(Controller.m_strPending);
        Assert.False(Directory.Exists(PicturesFolder));
    }

    [Fact]
    public void Enter_in_a_field_saves()
    {
        _rig.Run($"key Ctrl+E\nwait 20\nclick {Panel}/InputWidth\nkey Backspace\nkey Backspace\nkey Backspace\nkey Backspace\ntype 9\nkey Return\nwait 5");
        Assert.Equal("9", Controller.inpWidth!.Text);
        Assert.Equal("Sizes from 16 to 8192 pixels", Note());
    }
}

/// <summary>Where a picture goes: the board's name or "board", the time, and a number against a name taken.</summary>
public sealed class PictureNameTests : IDisposable
{
    private readonly string _strData = Directory.CreateTempSubdirectory("plx-picture-name").FullName;

    public void Dispose() => Directory.Delete(_strData, true);

    private static readonly DateTime s_time = new(2025, 3, 9, 15, 4, 5);

    [Theory]
    [InlineData(null, new string[0], "board-20250309-150405.png")]
    [InlineData("/boards/Corner kick.scene", new string[0], "Corner kick-20250309-150405.png")]
    [InlineData("/boards/Corner kick.scene", new[] { "Corner kick-20250309-150405.png" }, "Corner kick-20250309-150405-2.png")]
    [InlineData(null, new[] { "board-20250309-150405.png", "board-20250309-150405-2.png" }, "board-20250309-150405-3.png")]
    // a folder of the name counts as taken, and a gap is filled
    [InlineData(null, new[] { "board-20250309-150405.png/", "board-20250309-150405-3.png" }, "board-20250309-150405-2.png")]
    // another board's picture of the same second takes nothing from this one
    [InlineData("/boards/A.scene", new[] { "board-20250309-150405.png" }, "A-20250309-150405.png")]
    // names no board file could have (opened from anywhere) become "board"
    [InlineData("/tmp/CON.scene", new string[0], "board-20250309-150405.png")]
    [InlineData("/tmp/.scene", new string[0], "board-20250309-150405.png")]
    [InlineData("/tmp/trail..scene", new string[0], "board-20250309-150405.png")]
    public void A_new_name_in_the_pictures_folder(string? _strBoard, string[] _astrTaken, string _strExpected)
    {
        var folder = Path.Combine(_strData, "pictures");
        Directory.CreateDirectory(folder);
        foreach (var taken in _astrTaken)
        {
            if (taken.EndsWith('/'))
                Directory.CreateDirectory(Path.Combine(folder, taken.TrimEnd('/')));
            else
                File.WriteAllText(Path.Combine(folder, taken), "x");
        }
        Assert.Equal(Path.Combine(folder, _strExpected), PictureName.Pick(_strData, _strBoard, s_time));
        // nothing is written or reserved by picking
        Assert.Equal(_astrTaken.Length, Directory.GetFileSystemEntries(folder).Length);
    }
}

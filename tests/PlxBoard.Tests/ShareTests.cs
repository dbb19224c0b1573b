/*
 * Checks the size and writing of the board screenshot, and the share functions that state
 * definitions call through a CosmosRig. A share request is kept in static fields of SNSBoard, and
 * the next frame takes it: ms_strFile holds the requested picture name and ms_message the text
 * waiting for a screenshot. The tests therefore look at those fields straight after _rig.Call and
 * again after _rig.Frames(1). The test framework builds a new instance, and so a new rig, for each
 * test case, and Dispose ends it.
 */
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The screenshot's size and file, and the share functions called from the real definitions (headless).</summary>
public sealed class ShareTests : IDisposable
{
    /// <summary>
    /// The key is the name a test passes to _rig.Call, the value the action lines run for it. In
    /// ShotBack the C# escapes leave two backslashes in the definition text, which a double-quoted
    /// YAML string reads as one.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_cases = new()
    {
        ["Shot"] = ["{ SnsScreenShotMake_strF: \"board.jpg\" }"],
        ["ShotUp"] = ["{ SnsScreenShotMake_strF: \"../board.jpg\" }"],
        ["ShotFolder"] = ["{ SnsScreenShotMake_strF: \"sub/board.jpg\" }"],
        ["ShotBack"] = ["{ SnsScreenShotMake_strF: \"..\\\\board.jpg\" }"],
        ["ShotDots"] = ["{ SnsScreenShotMake_strF: \"..\" }"],
        ["ShotAbsolute"] = ["{ SnsScreenShotMake_strF: \"/tmp/board.jpg\" }"],
        ["ShareShot"] = ["{ SnsFaceBookScreenshotShare_strF: \"Our press {Probe}\" }"],
        ["ShareUrl"] = ["{ SnsFaceBookURLShare_strF: \"https://example.org/s/{Probe}\" }"],
    };

    /// <summary>
    /// Must stay below s_cases: static fields are initialised in the order they are written, so
    /// above it ProbeMachine would be given null. Probe is declared here because the share texts
    /// refer to it as {Probe}.
    /// </summary>
    private static readonly string s_definitions = "variables:\n  CaseResult: 0\n  Probe: \"\"\n" + CosmosRig.ProbeMachine(s_cases);

    private readonly CosmosRig _rig = new(s_definitions, ["CosmosProbe"]);

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(1080, 1920, 910)] // 512 / 1080 × 1920 = 910.2
    [InlineData(1280, 720, 288)]
    [InlineData(512, 512, 512)]
    [InlineData(1366, 768, 287)] // 287.86: cut, not rounded
    [InlineData(4000, 3, 1)] // never an empty picture
    public void The_screenshot_is_512_wide_with_the_screen_s_proportions_cut_to_whole_pixels(int w, int h, int height) =>
        Assert.Equal((512, height), SNSBoard.ScreenshotSize(w, h));

    [Fact]
    public void A_portrait_screen_is_written_as_a_512_by_910_JPEG_the_right_way_up()
    {
        // red above, blue below: a flipped or unscaled picture shows here
        var screen = new Image(1080, 1920);
        // The colours meet at row 960 of 1920, which is row 455 of the 910 written. The rows read
        // below, 100 and 800, lie well inside their halves, so blending at the edge cannot touch
        // them.
        for (var y = 0; y < 1920; y++)
            for (var x = 0; x < 1080; x++)
                screen.SetPixel(x, y, y < 960 ? new Color(1, 0, 0) : new Color(0, 0, 1));
        var path = Path.Combine(_rig.DataPath, "sharefile", "portrait.jpg");
        // An older file under the same name shows that the write replaces it. This line also needs
        // the sharefile folder made at the rig's start, as WriteAllText makes no folders.
        File.WriteAllText(path, "older");

        Assert.True(SNSBoard.ScreenshotWrite(screen, path));

        var jpeg = Imaging.Load(path) ?? throw new InvalidOperationException("no JPEG written");
        Assert.Equal((512, 910), (jpeg.Width, jpeg.Height));
        // JPEG is lossy, so the colours are held to limits instead of exact values.
        Assert.True(jpeg.GetPixel(256, 100) is { R: > 0.8f, B: < 0.2f });
        Assert.True(jpeg.GetPixel(256, 800) is { B: > 0.8f, R: < 0.2f });
        // A folder that does not exist gives false, not an exception.
        Assert.False(SNSBoard.ScreenshotWrite(screen, Path.Combine(_rig.DataPath, "missing", "x.jpg")));
    }

    [Fact]
    public void The_share_folder_is_made_at_start_and_a_screenshot_request_names_a_file_in_it()
    {
        Assert.True(Directory.Exists(Path.Combine(_rig.DataPath, "sharefile")));
        Assert.Equal(1, _rig.Call("Shot"));
        Assert.Equal("board.jpg", SNSBoard.ms_strFile);
        Assert.Equal(_rig.DataPath + "/sharefile/", SNSBoard.SharePath(_rig.DataPath));
        // The frame moves the name from ms_strFile to ms_strFilenameScreen. SharePath follows the
        // latter, so it gives the bare folder before this frame and the folder with board.jpg
        // after it.
        _rig.Frames(1);
        // taken (headless there is no frame to read: nothing is written)
        Assert.Equal("", SNSBoard.ms_strFile);
        Assert.Equal("board.jpg", SNSBoard.ms_strFilenameScreen);
        Assert.Equal(_rig.DataPath + "/sharefile/board.jpg", SNSBoard.SharePath(_rig.DataPath));
        Assert.Empty(Directory.GetFiles(Path.Combine(_rig.DataPath, "sharefile")));
    }

    [Fact]
    public void Missing_parameters_and_names_that_leave_the_share_folder_give_0_and_change_nothing()
    {
        string[] refused = ["ShotUp", "ShotFolder", "ShotBack", "ShotDots", "ShotAbsolute"];
        _rig.Platform.Clipboard = "kept";
        // The case name is passed as the message, so a failure tells which of the five names was
        // accepted.
        foreach (var name in refused)
            Assert.True(_rig.Call(name) == 0, name);
        // the definitions cannot leave a text parameter out: a base record without it
        Assert.Equal(0, SNSBoard.SnsScreenShotMake_strF(0, 0, 0, 0));
        Assert.Equal(0, SNSBoard.SnsFaceBookScreenshotShare_strF(0, 0, 0, 0));
        Assert.Equal(0, SNSBoard.SnsFaceBookURLShare_strF(0, 0, 0, 0));
        Assert.False(SNSBoard.IsShareFileName(""));
        Assert.Equal("", SNSBoard.ms_strFile);
        Assert.Equal("", SNSBoard.ms_message);
        // The clipboard was filled beforehand, so a refused share that cleared or replaced the
        // text would show here.
        Assert.Equal("kept", _rig.Platform.Clipboard);
        Assert.Contains(_rig.Log, l => l.Contains("'../board.jpg' is not a file name"));
    }

    [Fact]
    public void Sharing_puts_the_expanded_text_on_the_clipboard_and_a_screenshot_share_waits_for_the_frame()
    {
        var revealed = new List<string[]>();
        // Answers true as a working file manager would and records each request, so the empty list
        // at the end proves it was not asked.
        _rig.Platform.Revealer = (_, args) => { revealed.Add(args); return true; };
        // Set before the calls, since {Probe} is replaced while the share function runs: the
        // clipboard ends in 7 before any further frame.
        _rig.Globals.set_string("Probe", "7");

        Assert.Equal(1, _rig.Call("ShareUrl"));
        Assert.Equal("https://example.org/s/7", _rig.Platform.Clipboard);
        // An address share leaves nothing waiting, while the screenshot share below keeps its text
        // in ms_message until the frame has run.
        Assert.Equal("", SNSBoard.ms_message);

        Assert.Equal(1, _rig.Call("ShareShot"));
        Assert.Equal("Our press 7", _rig.Platform.Clipboard);
        Assert.Equal("Our press 7", SNSBoard.ms_message);
        Assert.Contains(_rig.Log, l => l.Contains("it's normal"));
        _rig.Frames(1);
        // shared once after the frame; headless no file was written, so the file manager is not asked
        Assert.Equal("", SNSBoard.ms_message);
        Assert.Empty(revealed);
        Assert.Contains(_rig.Log, l => l.Contains("Screenshot send start: 4"));
        Assert.Contains(_rig.Log, l => l.Contains("could not be shown"));
    }
}

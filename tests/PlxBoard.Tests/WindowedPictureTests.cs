using Host;
using Host.Raylib;
using Host.UI;
using PlxBoard;
using Xunit.Abstractions;

namespace PlxBoard.Tests;

/// <summary>
/// The picture panel in a real window (on the display, or on a private Xvfb server; skipped without either): a
/// picture smaller than the window saved through the panel has the size asked for, the window keeps its own, and
/// a picture that cannot be written says why without failing the run.
/// </summary>
[Trait("Category", "Windowed")]
public sealed class WindowedPictureTests(ITestOutputHelper output)
{
    private static readonly string s_shots = Path.Combine(Path.GetTempPath(), "plxboard-shots");

    [WindowedFact(inProcess: true)]
    public void Save_writes_the_view_at_the_size_of_the_fields_and_a_note_names_the_file()
    {
        using var display = VirtualDisplay.Start();
        Directory.CreateDirectory(s_shots);
        var data = Directory.CreateTempSubdirectory("plx-picture").FullName;
        try
        {
            var options = CommandLine.Parse(["--size", "1280x720", "--fixed-dt", "0.016", "--data", data]);
            using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard picture test");
            using var renderer = new RaylibRenderer();
            var script = new ScriptedInputDevice([]);
            var app = new App(options, new WindowScreenDevice(script), script, new DesktopPlatform(data), renderer);
            void Run(string lines)
            {
                foreach (var step in InputScript.Parse(lines))
                    script.Add(step);
                while (!script.Finished)
                    app.World.Step();
            }
            string? Note() => app.World.Find("Canvas/NotificationMsg/Toast/Message")?.GetComponent<UiLabel>()!.Text;
            Run("wait 20"); // the engine answers from the 16th frame on
            Scene.TimeTableCreate(new System.Numerics.Vector3(-10, 0, 5), (int)Scene.SceneType.PlayerHome, 0, -1);

            Run("key Ctrl+E\nwait 20");
            var panel = PictureController.ms_Current!;
            Assert.True(panel.Node.GetComponent<UiView>()!.IsVisible);
            var shot = Path.Combine(s_shots, "picture-panel.png");
            renderer.CaptureNextFrame(shot);
            Run("wait 1");
            output.WriteLine($"screenshot: {shot}");

            panel.inpWidth!.Text = "640";
            panel.inpHeight!.Text = "360";
            Run("click Canvas/PicturePanel/Save\nwait 40");
            var file = Assert.Single(Directory.GetFiles(Path.Combine(data, PictureName.Folder)));
            Assert.Matches(@"^board-\d{8}-\d{6}\.png$", Path.GetFileName(file));
            var picture = Imaging.Load(file) ?? throw new InvalidOperationException($"no readable PNG at {file}");
            Assert.Equal((640, 360), (picture.Width, picture.Height));
            // the panel faded out before the view was drawn: the middle of the picture, where it stood, is grass
            var grass = Enumerable.Range(200, 240).Count(x => picture.GetPixel(x, 120) is var c && c.G > c.R + 0.08f && c.G > c.B + 0.08f);
            Assert.True(grass > 200, $"{grass} of 240 pixels of grass where the panel stood");
            File.Copy(file, Path.Combine(s_shots, "picture-640x360.png"), true);
            output.WriteLine($"picture: {Path.Combine(s_shots, "picture-640x360.png")}");
            Assert.Equal("Picture saved: " + Path.GetFileName(file), Note());
            Assert.False(panel.Node.GetComponent<UiView>()!.IsVisible);
            Assert.Equal((1280, 720), (app.World.Screen.Width, app.World.Screen.Height));
            var noteShot = Path.Combine(s_shots, "picture-note.png");
            renderer.CaptureNextFrame(noteShot);
            Run("wait 1");
            output.WriteLine($"screenshot: {noteShot}");

            // the folder is a file now: nothing can be written there, and the note says why
            Directory.Delete(Path.Combine(data, PictureName.Folder), true);
            File.WriteAllText(Path.Combine(data, PictureName.Folder), "in the way");
            Run("key Ctrl+E\nwait 20\nclick Canvas/PicturePanel/Save\nwait 40");
            Assert.StartsWith("The picture could not be saved: could not write the screenshot", Note());
            Assert.Null(panel.m_strPending);
            // told to the user, not kept as a failure of the run
            Assert.Null(renderer.ScreenshotError);
            // the fields kept the last picture's size
            Run("key Ctrl+E\nwait 20");
            Assert.Equal(("640", "360"), (panel.inpWidth.Text, panel.inpHeight.Text));

            // one picture at a time: a second while the first is being drawn is refused, not drawn at a mixed size
            File.Delete(Path.Combine(data, PictureName.Folder));
            Assert.Equal(1, PictureController.UxPictureSave_nF(0, 0, 0, 0));
            Assert.Equal(0, PictureController.UxPictureSave_nF(0, 0, 0, 0));
            Run("wait 10");
            Assert.Single(Directory.GetFiles(Path.Combine(data, PictureName.Folder)));
            app.Quit();
        }
        finally
        {
            AppState.Reset();
            Directory.Delete(data, true);
        }
    }
}

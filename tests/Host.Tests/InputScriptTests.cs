/*
 * Runs short input scripts through the parser and the scripted device, and checks what Input
 * reports frame by frame. Each Poll stands for one frame, and a key, a click or a wait can take
 * more than one, so the polls in a test must match its script in number and order. Script
 * coordinates count from the top left and Input's from the bottom left, while points from a
 * resolver are used as they come. A step that cannot be resolved throws ScriptException when it
 * runs; malformed text throws it while parsing.
 */
using System.Numerics;
using Host;

namespace Host.Tests;

public class InputScriptTests
{
    /// <summary>
    /// The height of 600 is behind the expected positions: script y = 50 is reported as 600 - 50 =
    /// 550. A malformed script already throws here, before there is a device.
    /// </summary>
    private static (ScriptedInputDevice device, Input input, Screen screen, Time time) Make(string script)
    {
        var device = new ScriptedInputDevice(InputScript.Parse(script));
        return (device, new Input(), new Screen { Width = 800, Height = 600 }, new Time());
    }

    [Fact]
    public void MouseGestureFrameByFrame()
    {
        var (device, input, screen, time) = Make("""
            # a drag with the left button
            down 100 50
            move 120 60
            wait 2
            up
            down 10 10 right
            """);
        device.Poll(input, screen, time);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetButton("Fire1"));
        Assert.Equal(new Vector3(100, 550, 0), input.MousePosition); // top-left script space → bottom-left

        // The press edge lasts one frame: GetMouseButtonDown is false again while GetMouseButton
        // stays true through the move.
        device.Poll(input, screen, time);
        Assert.False(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.Equal(new Vector3(120, 540, 0), input.MousePosition);

        // "wait 2" uses up two polls, and the button stays held through both.
        device.Poll(input, screen, time);
        device.Poll(input, screen, time);
        Assert.True(input.GetMouseButton(0));

        // "up" names no button; it releases the one that is held.
        device.Poll(input, screen, time);
        Assert.False(input.GetMouseButton(0));
        Assert.True(input.GetMouseButtonUp(0));

        device.Poll(input, screen, time);
        Assert.True(input.GetButtonDown("Fire2"));
        Assert.False(input.GetButton("Fire1"));
        // Finished turns true with the poll that runs the last step, even though the right button
        // is still held.
        Assert.True(device.Finished);
    }

    [Fact]
    public void KeysTypingAndClicks()
    {
        var (device, input, screen, time) = Make("key Return\ntype ab c\nclick Canvas/Ok\nkey q");
        // Stands in for the UI: the known path has a place on the screen, and null means there is
        // no such object.
        device.ResolveUiPath = p => p == "Canvas/Ok" ? new Vector2(400, 300) : null;

        device.Poll(input, screen, time);
        Assert.True(input.GetKeyDown(Key.Return));
        Assert.True(input.GetButtonDown("Submit"));
        device.Poll(input, screen, time); // the key goes up before the next step
        Assert.True(input.GetKeyUp(Key.Return));
        Assert.Equal("", input.InputString);
        // The whole text, blank included, arrives in a single frame.
        device.Poll(input, screen, time);
        Assert.Equal("ab c", input.InputString);
        // A click takes two frames, press and then release, so "key q" comes only with the third
        // poll from here.
        device.Poll(input, screen, time);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(400, 300, 0), input.MousePosition);
        device.Poll(input, screen, time);
        Assert.True(input.GetMouseButtonUp(0));
        device.Poll(input, screen, time);
        Assert.True(input.GetKeyDown(Key.Q));
    }

    [Fact]
    public void TouchesBeginMoveAndEnd()
    {
        // Each touch line lists the positions of all fingers as x y pairs, and a finger is known
        // from line to line by its place in the list.
        var (device, input, screen, time) = Make("touch 10 10 20 20\ntouch 10 10 30 20\ntouch 10 10\nrelease\nwait 1");
        device.Poll(input, screen, time);
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], input.Touches.Select(t => t.Phase));
        // The first finger keeps 10 10 and is Stationary; the second goes from x = 20 to 30 and is
        // Moved. Its y of 20 is reported as 600 - 20 = 580.
        device.Poll(input, screen, time);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Moved], input.Touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(30, 580), input.Touches[1].Position);
        // This line has one pair, so the second finger has ended. It stays in the list for this
        // frame to let its Ended phase be seen.
        device.Poll(input, screen, time);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Ended], input.Touches.Select(t => t.Phase));
        // "release" ends the finger that is left; the one that ended a frame ago is gone from the
        // list.
        device.Poll(input, screen, time);
        Assert.Equal([TouchPhase.Ended], input.Touches.Select(t => t.Phase));
        device.Poll(input, screen, time);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void ChordsHoldTheirModifiersInTheKeysFrameAndReleaseThemWithIt()
    {
        var (device, input, screen, time) = Make("key Ctrl+Shift+Z\nkey shift+Delete\nkey Alt+F4");
        device.Poll(input, screen, time);
        Assert.True(input.GetKeyDown(Key.Z));
        Assert.True(input.GetKey(Key.LeftControl) && input.GetKey(Key.LeftShift));
        Assert.True(input.GetKeyDown(Key.LeftControl) && input.GetKeyDown(Key.LeftShift));
        // This poll runs no new step: it lets go of the key and both modifiers together.
        device.Poll(input, screen, time);
        Assert.False(input.GetKey(Key.Z) || input.GetKey(Key.LeftControl) || input.GetKey(Key.LeftShift));
        // "shift" in lower case works as well, and Ctrl from the first chord must not carry over
        // into this one.
        device.Poll(input, screen, time);
        Assert.True(input.GetKeyDown(Key.Delete) && input.GetKey(Key.LeftShift));
        Assert.False(input.GetKey(Key.LeftControl));
        // Two polls, since the first only releases Shift+Delete and the second presses Alt+F4.
        device.Poll(input, screen, time);
        device.Poll(input, screen, time);
        Assert.True(input.GetKeyDown(Key.F4) && input.GetKey(Key.LeftAlt));
    }

    [Fact]
    public void TheWheelTurnsForOneFrame()
    {
        var (device, input, screen, time) = Make("wheel 2.5\nwheel -0.25");
        device.Poll(input, screen, time);
        Assert.Equal(2.5f, input.MouseScrollDelta);
        // The new delta replaces the old one: -0.25, not 2.5 - 0.25 = 2.25.
        device.Poll(input, screen, time);
        Assert.Equal(-0.25f, input.MouseScrollDelta);
        // Polling past the end of the script is allowed, and the wheel falls back to zero.
        device.Poll(input, screen, time);
        Assert.Equal(0, input.MouseScrollDelta);
    }

    [Fact]
    public void PitchPointsGoThroughTheResolverWhenTheStepRuns()
    {
        var (device, input, screen, time) = Make("down @10,5 right\nmove @-3.5,1e1\nmove @0,0");
        var asked = new List<Vector2>();
        // Records each request and shifts the point by (400, 300), so a position can be traced
        // back to its step; null for the origin plays a point that is out of view.
        device.ResolvePitchPoint = p =>
        {
            asked.Add(p);
            return p == Vector2.Zero ? null : new Vector2(400 + p.X, 300 + p.Y);
        };
        device.Poll(input, screen, time);
        Assert.True(input.GetButton("Fire2"));
        // A flipped y would be 600 - 305 = 295.
        Assert.Equal(new Vector3(410, 305, 0), input.MousePosition); // already screen pixels
        // "1e1" is read as 10, so exponents are accepted in pitch points.
        device.Poll(input, screen, time);
        Assert.Equal(new Vector3(396.5f, 310, 0), input.MousePosition);
        // The third point is missing here because its step has not run yet; resolving the points
        // while parsing would have asked for all three.
        Assert.Equal([new Vector2(10, 5), new Vector2(-3.5f, 10)], asked);
        var e = Assert.Throws<ScriptException>(() => device.Poll(input, screen, time));
        Assert.Equal(3, e.Line);
        Assert.Contains("@0,0 is not in view", e.Message);
    }

    [Fact]
    public void ObjectStepsAskWhereTheObjectShowsWhenTheyRun()
    {
        var (device, input, screen, time) = Make("down @#1002 right\nmove @#1\nmove @#7");
        var asked = new List<int>();
        // The id comes back as x, so the mouse position shows which object was asked for.
        device.ResolveObject = id =>
        {
            asked.Add(id);
            return id == 7 ? null : new Vector2(id, 50);
        };
        device.Poll(input, screen, time);
        Assert.True(input.GetButton("Fire2"));
        Assert.Equal(new Vector3(1002, 50, 0), input.MousePosition);
        device.Poll(input, screen, time);
        Assert.Equal(new Vector3(1, 50, 0), input.MousePosition);
        var e = Assert.Throws<ScriptException>(() => device.Poll(input, screen, time));
        Assert.Equal(3, e.Line);
        Assert.Contains("no board object #7", e.Message);
        // Each id is asked for once, in script order, the failing one included.
        Assert.Equal([1002, 1, 7], asked);
    }

    [Fact]
    public void ClickOnMissingObjectNamesTheLine()
    {
        var (device, input, screen, time) = Make("wait 1\nclick Canvas/Nope");
        device.ResolveUiPath = _ => null;
        device.Poll(input, screen, time);
        var e = Assert.Throws<ScriptException>(() => device.Poll(input, screen, time));
        Assert.Equal(2, e.Line);
    }

    [Theory]
    [InlineData("jump 1 2", 1, "unknown step 'jump'")]
    [InlineData("wait 0", 1, "bad frame count")]
    [InlineData("\n\ndown 1", 3, "down expects 2 to 3 arguments")]
    [InlineData("down 1 2 sideways", 1, "unknown button")]
    [InlineData("move a b", 1, "bad position")]
    [InlineData("key Hyper", 1, "unknown key")]
    [InlineData("key 5", 1, "unknown key '5'")]
    [InlineData("key Ctrl+", 1, "unknown key ''")]
    [InlineData("key Meta+Z", 1, "unknown modifier 'Meta'")]
    [InlineData("down @10", 1, "bad pitch point '@10'")]
    [InlineData("down @1,2,3", 1, "bad pitch point")]
    [InlineData("move @a,2", 1, "bad pitch point")]
    [InlineData("down @#abc", 1, "bad object '@#abc'")]
    [InlineData("move @#0", 1, "bad object")]
    [InlineData("down @#5 left extra", 1, "down")]
    [InlineData("move @1,2 3", 1, "move expects 1 argument, got 2")]
    [InlineData("down @1,2 left 3", 1, "down expects 1 to 2 arguments")]
    [InlineData("down @1,2 up", 1, "unknown button")]
    [InlineData("wheel", 1, "wheel expects 1 argument")]
    [InlineData("wheel lots", 1, "bad wheel delta")]
    [InlineData("wheel NaN", 1, "bad wheel delta")]
    [InlineData("touch 1 2 3", 1, "pairs of coordinates")]
    [InlineData("up now", 1, "up expects 0 arguments")]
    public void MalformedLinesNameLineAndProblem(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        // The message repeats the number held in Line, so the text alone is enough to find the
        // spot.
        Assert.StartsWith($"script line {line}:", e.Message);
    }

    [Fact]
    public void WordsMayStandApartByAnyRunOfBlanksAndTabsAndButtonsIgnoreCase()
    {
        var steps = InputScript.Parse("\tdown\t 10 \t\t20   RIGHT \t\nmove\t@3,4\nkey\tctrl+Z\nclick \t Canvas/Bar\nup\t\n");
        Assert.Equal([ScriptCommand.Down, ScriptCommand.Move, ScriptCommand.Key, ScriptCommand.Click, ScriptCommand.Up],
            steps.Select(s => s.Command));
        // RIGHT gives button 1, and y stays 20 as written: parsing keeps script coordinates and
        // leaves the flip to the device.
        Assert.Equal((1, new Vector2(10, 20)), (steps[0].Button, steps[0].Points![0]));
        Assert.Equal(new Vector2(3, 4), steps[1].Points![0]);
        Assert.Equal("Canvas/Bar", steps[3].Text);
        Assert.Equal([0, 1, 2], new[] { "Left", "rIgHt", "MIDDLE" }.Select(b => InputScript.Parse($"down 1 2 {b}")[0].Button));
    }

    /// <summary>
    /// A message may end up in a terminal, where a raw escape sequence would be acted on, so
    /// control characters must appear as text such as \x1b. The last case also shows that a lone \r
    /// or \f neither ends a line nor splits a word.
    /// </summary>
    [Theory]
    [InlineData("jump\u001b[2J\u001b]0;owned\u0007", "unknown step 'jump\\x1b[2J\\x1b]0;owned\\x07'")]
    [InlineData("down 1 2 \u001b[31mred", "unknown button '\\x1b[31mred'")]
    [InlineData("key A\rB\fC", "unknown key 'A\\x0dB\\x0cC'")]
    public void MalformedInputIsEchoedEscaped(string script, string message)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(script));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    [Fact]
    public void AHugeMalformedLineMakesAShortMessage()
    {
        // 300,000 digits are far beyond any integer type and would fill the message if echoed
        // whole. The value is cut short with an ellipsis, while the reason after it stays
        // complete.
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("wait " + new string('9', 300_000)));
        Assert.True(e.Message.Length < 150, $"{e.Message.Length} characters");
        Assert.EndsWith("…': expected a whole number of at least 1", e.Message);
    }

    /// <summary>
    /// Seeded mutations of good steps (cut, doubled, control and odd characters, swapped words): each script
    /// either parses or is refused with one short line that carries no control character.
    /// </summary>
    [Fact]
    public void MutatedScriptsParseOrFailWithOneCleanLine()
    {
        string[] good = ["wait 3", "down 10 20 right", "move @5,6", "up", "click Canvas/Tools/Pen", "key Ctrl+Shift+Z",
            "type hello", "touch 1 2 3 4", "release", "wheel -2", "down @#4", "screenshot a.png"];
        // Mixes blanks, control characters, a line separator, signs that mean something in
        // scripts, and half of a surrogate pair.
        const string odd = "\t\r\f\v\u001b\u0000\u0085\u2028@#,.+-eE9 xX\u00e9\ud83d";
        // The fixed seed makes the same scripts on each run, so the number n in a failure message
        // leads back to its script.
        var random = new Random(11);
        for (var n = 0; n < 300; n++)
        {
            var lines = new List<string>();
            // The upper bound of Next is exclusive: a script has one to five lines, and each line
            // gets zero to three mutations.
            for (var k = random.Next(1, 6); k > 0; k--)
            {
                var chars = good[random.Next(good.Length)].ToList();
                for (var m = random.Next(0, 4); m > 0; m--)
                {
                    var at = random.Next(chars.Count + 1);
                    switch (random.Next(3))
                    {
                        // at may equal chars.Count, which suits an insert at the end but not a
                        // removal; the guard then sends the case on to default.
                        case 0 when chars.Count > 0 && at < chars.Count: chars.RemoveAt(at); break;
                        case 1: chars.Insert(at, odd[random.Next(odd.Length)]); break;
                        // Up to 399 copies of one character, to see that long words do not make
                        // long messages.
                        default: chars.InsertRange(at, Enumerable.Repeat(odd[random.Next(odd.Length)], random.Next(1, 400))); break;
                    }
                }
                lines.Add(new string([.. chars]));
            }
            var script = string.Join('\n', lines);
            // ScriptException is the one type caught, so any other exception from the parser fails
            // the test.
            try
            {
                InputScript.Parse(script);
            }
            catch (ScriptException e)
            {
                // U+2028 is tested by itself because char.IsControl does not count it as a control
                // character, though it can break a line.
                Assert.True(e.Message.Length <= 200 && !e.Message.Any(char.IsControl) && !e.Message.Contains('\u2028'),
                    $"script {n}: {TextEscape.Shown(e.Message, 400)}");
            }
        }
    }
}

using System.Numerics;
using Host;

namespace Host.Tests;

public class InputScriptTests
{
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

        device.Poll(input, screen, time);
        Assert.False(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.Equal(new Vector3(120, 540, 0), input.MousePosition);

        device.Poll(input, screen, time);
        device.Poll(input, screen, time);
        Assert.True(input.GetMouseButton(0));

        device.Poll(input, screen, time);
        Assert.False(input.GetMouseButton(0));
        Assert.True(input.GetMouseButtonUp(0));

        device.Poll(input, screen, time);
        Assert.True(input.GetButtonDown("Fire2"));
        Assert.False(input.GetButton("Fire1"));
        Assert.True(device.Finished);
    }

    [Fact]
    public void KeysTypingAndClicks()
    {
        var (device, input, screen, time) = Make("key Return\ntype ab c\nclick Canvas/Ok\nkey q");
        device.ResolveUiPath = p => p == "Canvas/Ok" ? new Vector2(400, 300) : null;

        device.Poll(input, screen, time);
        Assert.True(input.GetKeyDown(Key.Return));
        Assert.True(input.GetButtonDown("Submit"));
        device.Poll(input, screen, time); // the key goes up before the next step
        Assert.True(input.GetKeyUp(Key.Return));
        Assert.Equal("", input.InputString);
        device.Poll(input, screen, time);
        Assert.Equal("ab c", input.InputString);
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
        var (device, input, screen, time) = Make("touch 10 10 20 20\ntouch 10 10 30 20\ntouch 10 10\nrelease\nwait 1");
        device.Poll(input, screen, time);
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], input.Touches.Select(t => t.Phase));
        device.Poll(input, screen, time);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Moved], input.Touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(30, 580), input.Touches[1].Position);
        device.Poll(input, screen, time);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Ended], input.Touches.Select(t => t.Phase));
        device.Poll(input, screen, time);
        Assert.Equal([TouchPhase.Ended], input.Touches.Select(t => t.Phase));
        device.Poll(input, screen, time);
        Assert.Equal(0, input.TouchCount);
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
    [InlineData("touch 1 2 3", 1, "pairs of coordinates")]
    [InlineData("up now", 1, "up expects 0 arguments")]
    public void MalformedLinesNameLineAndProblem(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"script line {line}:", e.Message);
    }
}

using System.Globalization;
using System.Numerics;

namespace Host;

public enum ScriptCommand { Wait, Down, Move, Up, Click, Key, Type, Screenshot, Touch, Release }

/// <summary>One line of an input script; positions are window pixels with the origin at the top-left.</summary>
public sealed record ScriptStep(int Line, ScriptCommand Command, int Frames = 1, int Button = 0, Vector2[]? Points = null,
    string Text = "", Key Key = Key.None);

/// <summary>A malformed script line, or a step that cannot run (a click on a missing object).</summary>
public sealed class ScriptException(int line, string message) : Exception($"script line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Parses input scripts: one step per line, "#" starts a comment. Steps: wait N, down X Y [left|right|middle],
/// move X Y, up, click PATH, key NAME, type TEXT, screenshot FILE, touch X Y [X Y ...], release.
/// </summary>
public static class InputScript
{
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            steps.Add(ParseLine(i + 1, line));
        }
        return steps;
    }

    public static List<ScriptStep> Load(string path) => Parse(File.ReadAllText(path));

    private static ScriptStep ParseLine(int n, string line)
    {
        var space = line.IndexOf(' ');
        var word = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? [] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (word)
        {
            case "wait":
                Expect(n, word, args, 1, 1);
                return new ScriptStep(n, ScriptCommand.Wait, Frames: PositiveInt(n, args[0], "frame count"));
            case "down":
                Expect(n, word, args, 2, 3);
                return new ScriptStep(n, ScriptCommand.Down, Button: args.Length == 3 ? ButtonOf(n, args[2]) : 0,
                    Points: [Point(n, args[0], args[1])]);
            case "move":
                Expect(n, word, args, 2, 2);
                return new ScriptStep(n, ScriptCommand.Move, Points: [Point(n, args[0], args[1])]);
            case "up":
                Expect(n, word, args, 0, 0);
                return new ScriptStep(n, ScriptCommand.Up);
            case "release":
                Expect(n, word, args, 0, 0);
                return new ScriptStep(n, ScriptCommand.Release);
            case "touch":
                if (args.Length == 0 || args.Length % 2 != 0)
                    throw new ScriptException(n, "touch expects pairs of coordinates: touch X Y [X Y ...]");
                var pts = new Vector2[args.Length / 2];
                for (var k = 0; k < pts.Length; k++)
                    pts[k] = Point(n, args[2 * k], args[2 * k + 1]);
                return new ScriptStep(n, ScriptCommand.Touch, Points: pts);
            case "click":
                if (rest.Length == 0)
                    throw new ScriptException(n, "click expects the path of a UI object");
                return new ScriptStep(n, ScriptCommand.Click, Text: rest);
            case "key":
                Expect(n, word, args, 1, 1);
                if (!Enum.TryParse<Key>(args[0], true, out var key) || key == Key.None)
                    throw new ScriptException(n, $"unknown key '{args[0]}'");
                return new ScriptStep(n, ScriptCommand.Key, Key: key);
            case "type":
                if (rest.Length == 0)
                    throw new ScriptException(n, "type expects a text");
                return new ScriptStep(n, ScriptCommand.Type, Text: rest);
            case "screenshot":
                if (rest.Length == 0)
                    throw new ScriptException(n, "screenshot expects a file name");
                return new ScriptStep(n, ScriptCommand.Screenshot, Text: rest);
            default:
                throw new ScriptException(n, $"unknown step '{word}'");
        }
    }

    private static void Expect(int n, string word, string[] args, int min, int max)
    {
        if (args.Length < min || args.Length > max)
            throw new ScriptException(n, min == max
                ? $"{word} expects {min} argument{(min == 1 ? "" : "s")}, got {args.Length}"
                : $"{word} expects {min} to {max} arguments, got {args.Length}");
    }

    private static int PositiveInt(int n, string s, string what)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 1)
            throw new ScriptException(n, $"bad {what} '{s}': expected a whole number of at least 1");
        return v;
    }

    private static Vector2 Point(int n, string x, string y)
    {
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var fx) || !float.IsFinite(fx) ||
            !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var fy) || !float.IsFinite(fy))
            throw new ScriptException(n, $"bad position '{x} {y}': expected two numbers");
        return new Vector2(fx, fy);
    }

    private static int ButtonOf(int n, string s) => s switch
    {
        "left" => 0,
        "right" => 1,
        "middle" => 2,
        _ => throw new ScriptException(n, $"unknown button '{s}': expected left, right or middle"),
    };
}

using System.Globalization;
using System.Numerics;

namespace Host;

public enum ScriptCommand { Wait, Down, Move, Up, Click, Key, Type, Screenshot, Touch, Release, Wheel }

/// <summary>
/// One line of an input script; positions are window pixels with the origin at the top-left, or, with
/// <see cref="OnPitch"/>, the pitch point (x, z) of the first of <see cref="Points"/>. A key step holds
/// <see cref="Modifiers"/> with its key; a wheel step turns the wheel by <see cref="Amount"/>.
/// </summary>
public sealed record ScriptStep(int Line, ScriptCommand Command, int Frames = 1, int Button = 0, Vector2[]? Points = null,
    string Text = "", Key Key = Key.None, bool OnPitch = false, Key[]? Modifiers = null, float Amount = 0, int ObjectID = 0);

/// <summary>A malformed script line, or a step that cannot run (a click on a missing object).</summary>
public sealed class ScriptException(int line, string message) : Exception($"script line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Parses input scripts: one step per line, its words apart by any run of blanks or tabs, "#" starts a comment.
/// Steps: wait N, down X Y [left|right|middle] (button names in any case), down @X,Z [left|right|middle], move X Y, move @X,Z, up, click PATH, key [Ctrl+][Shift+][Alt+]NAME,
/// type TEXT, screenshot FILE, touch X Y [X Y ...], release, wheel N.
/// </summary>
public static class InputScript
{
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r').Trim(Blanks);
            if (line.Length == 0 || line[0] == '#')
                continue;
            steps.Add(ParseLine(i + 1, line));
        }
        return steps;
    }

    public static List<ScriptStep> Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>What separates the words of a step: any run of blanks and tabs.</summary>
    private static readonly char[] Blanks = [' ', '\t'];

    private static ScriptStep ParseLine(int n, string line)
    {
        var space = line.IndexOfAny(Blanks);
        var word = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim(Blanks);
        var args = rest.Length == 0 ? [] : rest.Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
        switch (word)
        {
            case "wait":
                Expect(n, word, args, 1, 1);
                return new ScriptStep(n, ScriptCommand.Wait, Frames: PositiveInt(n, args[0], "frame count"));
            case "down" when args.Length > 0 && args[0].StartsWith("@#", StringComparison.Ordinal):
                Expect(n, word, args, 1, 2);
                return new ScriptStep(n, ScriptCommand.Down, Button: args.Length == 2 ? ButtonOf(n, args[1]) : 0,
                    Points: [Vector2.Zero], ObjectID: ObjectRef(n, args[0]));
            case "move" when args.Length > 0 && args[0].StartsWith("@#", StringComparison.Ordinal):
                Expect(n, word, args, 1, 1);
                return new ScriptStep(n, ScriptCommand.Move, Points: [Vector2.Zero], ObjectID: ObjectRef(n, args[0]));
            case "down" when args.Length > 0 && args[0].StartsWith('@'):
                Expect(n, word, args, 1, 2);
                return new ScriptStep(n, ScriptCommand.Down, Button: args.Length == 2 ? ButtonOf(n, args[1]) : 0,
                    Points: [PitchPoint(n, args[0])], OnPitch: true);
            case "down":
                Expect(n, word, args, 2, 3);
                return new ScriptStep(n, ScriptCommand.Down, Button: args.Length == 3 ? ButtonOf(n, args[2]) : 0,
                    Points: [Point(n, args[0], args[1])]);
            case "move" when args.Length > 0 && args[0].StartsWith('@'):
                Expect(n, word, args, 1, 1);
                return new ScriptStep(n, ScriptCommand.Move, Points: [PitchPoint(n, args[0])], OnPitch: true);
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
                return Chord(n, args[0]);
            case "wheel":
                Expect(n, word, args, 1, 1);
                if (!Number(args[0], out var amount))
                    throw new ScriptException(n, $"bad wheel delta '{Shown(args[0])}': expected a number");
                return new ScriptStep(n, ScriptCommand.Wheel, Amount: amount);
            case "type":
                if (rest.Length == 0)
                    throw new ScriptException(n, "type expects a text");
                return new ScriptStep(n, ScriptCommand.Type, Text: rest);
            case "screenshot":
                if (rest.Length == 0)
                    throw new ScriptException(n, "screenshot expects a file name");
                return new ScriptStep(n, ScriptCommand.Screenshot, Text: rest);
            default:
                throw new ScriptException(n, $"unknown step '{Shown(word)}'");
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
            throw new ScriptException(n, $"bad {what} '{Shown(s)}': expected a whole number of at least 1");
        return v;
    }

    private static Vector2 Point(int n, string x, string y)
    {
        if (!Number(x, out var fx) || !Number(y, out var fy))
            throw new ScriptException(n, $"bad position '{Shown(x + " " + y)}': expected two numbers");
        return new Vector2(fx, fy);
    }

    /// <summary>A finite number in the invariant culture.</summary>
    private static bool Number(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>"@X,Z": a point of the pitch plane.</summary>
    private static Vector2 PitchPoint(int n, string s)
    {
        var xz = s[1..].Split(',');
        if (xz.Length != 2 || !Number(xz[0], out var x) || !Number(xz[1], out var z))
            throw new ScriptException(n, $"bad pitch point '{Shown(s)}': expected @X,Z with two numbers");
        return new Vector2(x, z);
    }

    /// <summary>"@#ID": where a board object shows now, by its id.</summary>
    private static int ObjectRef(int n, string s) =>
        int.TryParse(s.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0
            ? id
            : throw new ScriptException(n, $"bad object '{Shown(s)}': expected @#ID with a whole number above 0");

    /// <summary>"Ctrl+Shift+Z": the modifiers are held with the key.</summary>
    private static ScriptStep Chord(int n, string s)
    {
        var parts = s.Split('+');
        var modifiers = new Key[parts.Length - 1];
        for (var i = 0; i < modifiers.Length; i++)
            modifiers[i] = parts[i].ToLowerInvariant() switch
            {
                "ctrl" => Key.LeftControl,
                "shift" => Key.LeftShift,
                "alt" => Key.LeftAlt,
                _ => throw new ScriptException(n, $"unknown modifier '{Shown(parts[i])}' in '{Shown(s)}': expected Ctrl, Shift or Alt"),
            };
        return new ScriptStep(n, ScriptCommand.Key, Key: KeyOf(n, parts[^1]), Modifiers: modifiers);
    }

    /// <summary>A key by its name; numbers are not names (they would reach keys that do not exist).</summary>
    private static Key KeyOf(int n, string s)
    {
        if (s.Length == 0 || !char.IsLetter(s[0]) || !Enum.TryParse<Key>(s, true, out var key) || key == Key.None)
            throw new ScriptException(n, $"unknown key '{Shown(s)}'");
        return key;
    }

    private static string Shown(string s) => TextEscape.Shown(s, 60);

    private static int ButtonOf(int n, string s) => s.ToLowerInvariant() switch
    {
        "left" => 0,
        "right" => 1,
        "middle" => 2,
        _ => throw new ScriptException(n, $"unknown button '{Shown(s)}': expected left, right or middle"),
    };
}

/*
 * Saves the board to JSON and loads it again. ToJson gathers the static state of Scene, UxCamera,
 * Overlay and Formation through the Write helpers, and Export puts that text in a file. In the
 * other direction, Read turns a file into a detached BoardData and Import applies it to the scene.
 * Failures of reading and writing files travel as text, with null meaning success. Property names
 * and array layouts written here have to agree with what BoardJsonReader expects.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Host;

namespace PlxBoard;

/// <summary>
/// The board as a versioned JSON file (docs/board-format.md) that other tools can make and check: written from
/// the board as it is, read back through <see cref="BoardJsonReader"/>, which refuses a bad file before anything
/// on the board changes.
/// </summary>
public static class BoardJson
{
    /// <summary>The value of "format" that marks a board file.</summary>
    public const string Format = "PlxBoard board";

    /// <summary>The format version this build writes and the newest it reads.</summary>
    public const int Version = 1;

    /// <summary>
    /// Reads the live state without changing it. The numbers must be finite, since Utf8JsonWriter
    /// throws on NaN and infinity.
    /// </summary>
    public static string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartObject("pitch");
            w.WriteNumber("length", Scene.ms_fPitchLength);
            w.WriteNumber("width", Scene.ms_fPitchWidth);
            w.WriteEndObject();
            w.WriteNumber("currentStep", Scene.ms_nCurTimeStep);
            WriteObjects(w);
            WriteSteps(w);
            w.WriteStartObject("pools");
            // Index 0 is the home pool and index 1 the away pool, the same order BoardData.Apply
            // puts back.
            WriteInts(w, "home", Scene.ms_astlVCurBackNum[0]);
            WriteInts(w, "away", Scene.ms_astlVCurBackNum[1]);
            w.WriteEndObject();
            WriteView(w);
            WritePlayback(w);
            WriteTactics(w);
            w.WriteEndObject();
        }
        // Runs after the inner using has disposed the writer, which flushes its last bytes into
        // the stream.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the board to the file whole or not at all; null when done, else why not.</summary>
    public static string? Export(string _strPath) =>
        AtomicFile.TryWriteAllText(_strPath, ToJson()) is { } why
            ? $"could not write the board '{TextEscape.Shown(_strPath)}': {why}"
            : null;

    /// <summary>Reads and checks a board file; the board itself is not touched. Null with the reason when it is refused.</summary>
    public static BoardData? Read(string _strPath, out string? _strError)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(_strPath);
            // Checks the size first, so an oversized file is refused without being loaded. A
            // missing file passes this test and fails in ReadAllBytes, whose exception becomes the
            // reason below.
            if (info.Exists && info.Length > BoardJsonReader.MaxBytes)
            {
                // 1 << 20 is 1,048,576 bytes; the division is on whole numbers, so a limit that
                // isn't a multiple of it shows rounded down.
                _strError = Refused(_strPath, $"it is larger than {BoardJsonReader.MaxBytes / (1 << 20)} MB");
                return null;
            }
            bytes = File.ReadAllBytes(_strPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only file and path failures arrive here; the filter lets other exceptions through to
            // the caller.
            _strError = Refused(_strPath, TextEscape.Shown(e.Message, 240));
            return null;
        }
        // Relies on Parse giving a reason whenever it returns null.
        var board = BoardJsonReader.Parse(bytes, out var why);
        _strError = board is null ? Refused(_strPath, why!) : null;
        return board;
    }

    /// <summary>Reads the file and, when it passes, replaces the board by it; null when done, else why not (the board unchanged).</summary>
    public static string? Import(string _strPath)
    {
        var board = Read(_strPath, out var error);
        // Apply runs only when Read returned a board, and that is also when the error is null, so
        // a refused file leaves the scene alone.
        board?.Apply();
        return error;
    }

    private static string Refused(string _strPath, string _strWhy) =>
        $"cannot import the board '{TextEscape.Shown(_strPath)}': {_strWhy}";

    private static void WriteObjects(Utf8JsonWriter w)
    {
        w.WriteStartArray("objects");
        foreach (var info in Scene.ms_stlVCtrInfo)
        {
            w.WriteStartObject();
            w.WriteNumber("id", info.nID);
            w.WriteNumber("type", info.nType);
            w.WriteNumber("model", info.nModel);
            w.WriteNumber("number", info.nBacknumber);
            // Null and an empty name are different values on the board, so null is written as
            // such.
            if (info.strName is { } name)
                w.WriteString("name", name);
            else
                w.WriteNull("name");
            w.WriteNumber("firstStep", info.nTimeStepFirst);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes an array of steps, each an array of entries. The order counts: currentStep and
    /// firstStep are indices into it.
    /// </summary>
    private static void WriteSteps(Utf8JsonWriter w)
    {
        w.WriteStartArray("steps");
        foreach (var step in Scene.ms_stlVstlVtimeTable)
        {
            w.WriteStartArray();
            foreach (var e in step)
            {
                w.WriteStartObject();
                w.WriteNumber("id", e.nID);
                w.WriteNumber("x", e.v3Pos.X);
                // Only x and z are kept for positions and extra points; the height doesn't go into
                // the file.
                w.WriteNumber("z", e.v3Pos.Z);
                w.WriteNumber("ball", e.nBall);
                w.WriteNumber("type", e.nType);
                w.WriteBoolean("highlighted", e.bHighlighted);
                w.WriteBoolean("showInfo", e.bShowInfo);
                w.WriteStartArray("extra");
                // A null point array becomes an empty one, so the property is present in each
                // entry.
                foreach (var p in e.av3PosEx ?? [])
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(p.X);
                    w.WriteNumberValue(p.Z);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                if (e.strMsg is { } text)
                    w.WriteString("text", text);
                else
                    w.WriteNull("text");
                // Written only when set, so an entry without runSpeed stands for 0.
                if (e.nRunSpeed != 0)
                    w.WriteNumber("runSpeed", e.nRunSpeed);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    private static void WriteView(Utf8JsonWriter w)
    {
        // The forward vector and offset come from one call, as do the look mode and its id;
        // BoardData.Apply also sets them back in these pairs.
        var forward = UxCamera.Camera3DForwardGet(out var offset);
        var mode = UxCamera.CameraLookModeGet(out var id);
        w.WriteStartObject("view");
        WriteVector(w, "forward", forward);
        WriteVector(w, "position2D", UxCamera.Camera2DPosGet());
        w.WriteNumber("distance", UxCamera.m_fDistCam);
        WriteVector(w, "offset", offset);
        w.WriteNumber("lookMode", mode);
        w.WriteNumber("lookId", id);
        w.WriteEndObject();
    }

    private static void WritePlayback(Utf8JsonWriter w)
    {
        w.WriteStartObject("playback");
        w.WriteBoolean("loop", Scene.ms_bPlayLoop);
        w.WriteNumber("from", Scene.ms_nLoopFrom);
        w.WriteNumber("to", Scene.ms_nLoopTo);
        w.WriteNumber("speed", Scene.PlaySpeedGet());
        w.WriteEndObject();
    }

    private static void WriteTactics(Utf8JsonWriter w)
    {
        w.WriteStartObject("tactics");
        // The names and the switches are matched by index, so a new overlay kind needs its name at
        // the same place in s_astrOverlays.
        for (var i = 0; i < Overlay.Kinds; i++)
            w.WriteBoolean(BoardJsonReader.s_astrOverlays[i], Overlay.ms_abOn[i]);
        for (var team = 0; team < 2; team++)
        {
            var name = team == 0 ? "home" : "away";
            // A team without its own formation gets null, which differs from an empty array for a
            // formation without slots.
            if (Formation.ms_aOwn[team] is not { } shape)
            {
                w.WriteNull(name);
                continue;
            }
            w.WriteStartArray(name);
            foreach (var slot in shape.m_av2Slots)
            {
                w.WriteStartArray();
                w.WriteNumberValue(slot.X);
                w.WriteNumberValue(slot.Y);
                w.WriteEndArray();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Camera vectors keep all three components, in x, y, z order, unlike the positions in the
    /// steps.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string _strName, Vector3 _v3)
    {
        w.WriteStartArray(_strName);
        w.WriteNumberValue(_v3.X);
        w.WriteNumberValue(_v3.Y);
        w.WriteNumberValue(_v3.Z);
        w.WriteEndArray();
    }

    private static void WriteInts(Utf8JsonWriter w, string _strName, List<int> _stlV)
    {
        w.WriteStartArray(_strName);
        foreach (var n in _stlV)
            w.WriteNumberValue(n);
        w.WriteEndArray();
    }
}

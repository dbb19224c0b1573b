/*
 * Turns the scene's play state, objects and steps into one compact JSON string. ToJson walks the
 * static lists of Scene and hands each step entry to WriteEntry. Unlike BoardJson it includes the
 * play time and the y coordinates, and it leaves out the pitch, pools, view and tactics.
 */
using System.Text;
using System.Text.Json;

namespace PlxBoard;

/// <summary>The board's authored layer as JSON, for <c>--dump-board</c>.</summary>
public static class BoardDump
{
    public static string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer has its own buffer, so it must be disposed before the stream is read;
        // otherwise the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("curStep", Scene.ms_nCurTimeStep);
            w.WriteNumber("time", Scene.ms_fTimeCurrent);
            w.WriteNumber("playing", Scene.ms_nPlaying);
            w.WriteStartArray("objects");
            foreach (var info in Scene.ms_stlVCtrInfo)
            {
                w.WriteStartObject();
                w.WriteNumber("id", info.nID);
                w.WriteNumber("type", info.nType);
                w.WriteNumber("backnumber", info.nBacknumber);
                // A null name comes out as JSON null, because WriteString accepts null values.
                w.WriteString("name", info.strName);
                w.WriteNumber("model", info.nModel);
                w.WriteNumber("firstStep", info.nTimeStepFirst);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("steps");
            // The position in the outer array is the step's index, which is what curStep refers
            // to.
            foreach (var step in Scene.ms_stlVstlVtimeTable)
            {
                w.WriteStartArray();
                foreach (var e in step)
                    WriteEntry(w, e);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteEntry(Utf8JsonWriter w, CtrPoint e)
    {
        w.WriteStartObject();
        w.WriteNumber("id", e.nID);
        w.WriteNumber("x", e.v3Pos.X);
        w.WriteNumber("y", e.v3Pos.Y);
        w.WriteNumber("z", e.v3Pos.Z);
        w.WriteNumber("ball", e.nBall);
        w.WriteNumber("type", e.nType);
        w.WriteNumber("time", e.fTime);
        w.WriteString("msg", e.strMsg);
        w.WriteBoolean("highlight", e.bHighlighted);
        w.WriteBoolean("info", e.bShowInfo);
        w.WriteStartArray("ex");
        // A null point array is written as an empty one, so the dump doesn't tell the two apart.
        foreach (var p in e.av3PosEx ?? [])
        {
            w.WriteStartArray();
            w.WriteNumberValue(p.X);
            w.WriteNumberValue(p.Y);
            w.WriteNumberValue(p.Z);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}

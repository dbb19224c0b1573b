using System.Text;
using System.Text.Json;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The board dump in a form where the differences that undo may leave, and that do not change the board,
/// are gone: the current step and play time (where the user browses, not an edit) and the order of the
/// object list and of the entries within a step (restores append at the end). On request also the handle
/// of lines and circles, which their drawing makes anew.
/// </summary>
internal static class HistoryDump
{
    public static string Normalise(string _strJson, bool _bWithoutHandles = false)
    {
        using var doc = JsonDocument.Parse(_strJson);
        var root = doc.RootElement;
        var shapes = new HashSet<int>();
        if (_bWithoutHandles)
            foreach (var o in root.GetProperty("objects").EnumerateArray())
                if (o.GetProperty("type").GetInt32() is (int)Scene.SceneType.Circle or (int)Scene.SceneType.Line)
                    shapes.Add(o.GetProperty("id").GetInt32());

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is "curStep" or "time")
                    continue;
                w.WritePropertyName(p.Name);
                if (p.Name == "objects")
                {
                    SortedWrite(w, p.Value, shapes, false);
                }
                else if (p.Name == "steps")
                {
                    w.WriteStartArray();
                    foreach (var step in p.Value.EnumerateArray())
                        SortedWrite(w, step, shapes, true);
                    w.WriteEndArray();
                }
                else
                {
                    p.Value.WriteTo(w);
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void SortedWrite(Utf8JsonWriter _w, JsonElement _array, HashSet<int> _shapes, bool _bEntries)
    {
        _w.WriteStartArray();
        foreach (var item in _array.EnumerateArray().OrderBy(e => e.GetProperty("id").GetInt32()))
        {
            var id = item.GetProperty("id").GetInt32();
            _w.WriteStartObject();
            foreach (var p in item.EnumerateObject())
            {
                _w.WritePropertyName(p.Name);
                // the handle (second extra point) of a line or circle
                if (_bEntries && p.Name == "ex" && _shapes.Contains(id) && p.Value.GetArrayLength() == 2)
                {
                    _w.WriteStartArray();
                    p.Value[0].WriteTo(_w);
                    _w.WriteEndArray();
                }
                else
                {
                    p.Value.WriteTo(_w);
                }
            }
            _w.WriteEndObject();
        }
        _w.WriteEndArray();
    }
}

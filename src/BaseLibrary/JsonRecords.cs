using System.Text.Json;

namespace BaseLibrary;

/// <summary>One received record: its columns by name, ready for a value record.</summary>
internal sealed class ReceivedRecord
{
    public readonly List<(string Name, Value Value)> Columns = [];
}

/// <summary>
/// JSON into records, off the main thread: a string is a text, a whole number that fits an int is an int, any other
/// number a float, true and false are 1 and 0, a list of numbers an int or float array; null, objects and mixed
/// lists are left out.
/// </summary>
internal static class JsonRecords
{
    public const int MaxRecords = 10_000;

    /// <summary>
    /// A JSON list of objects, or a page of one: an object whose "records" is that list and whose "next" (a text or
    /// null) says where the next page starts. Null with the reason for anything else.
    /// </summary>
    public static List<ReceivedRecord>? ReadList(ReadOnlyMemory<byte> json, out string reason, out string? next)
    {
        reason = "";
        next = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var items = doc.RootElement;
            if (items.ValueKind == JsonValueKind.Object && items.TryGetProperty("records", out var records))
            {
                if (items.TryGetProperty("next", out var n) && n.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                {
                    reason = "the page's \"next\" is neither a text nor null";
                    return null;
                }
                next = items.TryGetProperty("next", out n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                items = records;
            }
            if (items.ValueKind != JsonValueKind.Array)
            {
                reason = "the answer is not a JSON list";
                return null;
            }
            if (items.GetArrayLength() > MaxRecords)
            {
                reason = $"the list has more than {MaxRecords} records";
                return null;
            }
            var list = new List<ReceivedRecord>();
            foreach (var item in items.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    reason = "the list holds something other than records";
                    return null;
                }
                list.Add(Read(item));
            }
            return list;
        }
        catch (JsonException e)
        {
            reason = "the answer is not valid JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>The columns of a JSON object's members; null when the text is not a JSON object.</summary>
    public static ReceivedRecord? ReadObject(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? Read(doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static ReceivedRecord Read(JsonElement obj)
    {
        var r = new ReceivedRecord();
        foreach (var p in obj.EnumerateObject())
        {
            if (ValueOf(p.Value) is { } v)
                r.Columns.Add((p.Name, v));
        }
        return r;
    }

    private static Value? ValueOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => Value.Text(e.GetString()!),
        JsonValueKind.Number => e.TryGetInt32(out var i) ? Value.Int(i) : Value.Float((float)e.GetDouble()),
        JsonValueKind.True => Value.Int(1),
        JsonValueKind.False => Value.Int(0),
        JsonValueKind.Array => ArrayOf(e),
        _ => null,
    };

    private static Value? ArrayOf(JsonElement e)
    {
        var ints = new List<int>();
        var floats = new List<float>();
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number)
                return null;
            if (x.TryGetInt32(out var i))
                ints.Add(i);
            floats.Add((float)x.GetDouble());
        }
        return ints.Count == floats.Count ? Value.IntArray([.. ints]) : Value.FloatArray([.. floats]);
    }
}

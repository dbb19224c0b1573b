using System.Text.Json.Nodes;

namespace PlxBoard.Tests;

/// <summary>
/// The board dump in a form where the differences that undo may leave, and that do not change the board,
/// are gone: the current step and play time (where the user browses, not an edit), the order of the object
/// list and of the entries within a step (restores append at the end), and float noise below 1e-4 (a shape
/// moved by its centre and back).
/// </summary>
internal static class HistoryDump
{
    public static string Normalise(string _strJson)
    {
        var root = JsonNode.Parse(_strJson)!.AsObject();
        root.Remove("curStep");
        root.Remove("time");
        root["objects"] = SortById(root["objects"]!.AsArray());
        var steps = new JsonArray();
        foreach (var step in root["steps"]!.AsArray())
            steps.Add(SortById(step!.AsArray()));
        root["steps"] = steps;
        return Round(root).ToJsonString();
    }

    private static JsonArray SortById(JsonArray _a) =>
        [.. _a.Select(n => n!.DeepClone()).OrderBy(n => (int)n["id"]!)];

    private static JsonNode Round(JsonNode _n)
    {
        switch (_n)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToArray())
                    if (o[key] is { } v)
                        o[key] = Round(v.DeepClone());
                return o;
            case JsonArray a:
                return new JsonArray([.. a.Select(v => v is null ? null : Round(v.DeepClone()))]);
            case JsonValue v when v.TryGetValue<double>(out var d):
                var r = Math.Round(d, 4);
                return JsonValue.Create(r == 0 ? 0 : r);
            default:
                return _n;
        }
    }
}

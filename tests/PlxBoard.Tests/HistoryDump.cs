using System.Text.Json.Nodes;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The board dump in a form where the differences that undo may leave, and that do not change the board,
/// are gone: the current step and play time (where the user browses, not an edit), the order of the object
/// list and of the entries within a step (restores append at the end), and float noise below 1e-4 (a shape
/// moved by its centre and back).
/// </summary>
internal static class HistoryDump
{
    public static string Normalise(string _strJson, bool _bWithoutHandles = false, bool _bWithoutFirstSteps = false)
    {
        var root = JsonNode.Parse(_strJson)!.AsObject();
        if (_bWithoutHandles)
            HandlesRemove(root);
        if (_bWithoutFirstSteps)
            foreach (var o in root["objects"]!.AsArray())
                o!.AsObject().Remove("firstStep");
        root.Remove("curStep");
        root.Remove("time");
        root["objects"] = SortById(root["objects"]!.AsArray());
        var steps = new JsonArray();
        foreach (var step in root["steps"]!.AsArray())
            steps.Add(SortById(step!.AsArray()));
        root["steps"] = steps;
        return Round(root).ToJsonString();
    }

    /// <summary>
    /// Drops the handle (the second extra point) of lines and circles: their drawing derives it at every
    /// rebuild from a width it keeps itself, so an entry put back exactly may get another handle.
    /// </summary>
    private static void HandlesRemove(JsonObject _root)
    {
        var shapes = _root["objects"]!.AsArray()
            .Where(o => (int)o!["type"]! is (int)Scene.SceneType.Circle or (int)Scene.SceneType.Line)
            .Select(o => (int)o!["id"]!).ToHashSet();
        foreach (var step in _root["steps"]!.AsArray())
            foreach (var e in step!.AsArray())
                if (shapes.Contains((int)e!["id"]!) && e["ex"]!.AsArray() is { Count: 2 } ex)
                    ex.RemoveAt(1);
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

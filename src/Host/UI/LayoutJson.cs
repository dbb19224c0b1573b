/*
 * Turns layout text into a tree of values that remember their line, so LayoutLoader can still name
 * the line when it checks a value long after parsing. Parse notes where each line starts, Read
 * walks the tokens recursively into the tree, and LineOf turns a token's byte offset into a line
 * number. Syntax errors leave as LayoutException.
 */
using System.Text;
using System.Text.Json;

namespace Host.UI;

/// <summary>A JSON value of a layout file with the line it starts on.</summary>
internal sealed class LayoutJson
{
    public JsonTokenType Kind;
    public int Line;
    /// <summary>
    /// The decoded string, or a number's characters as written in the layout; null for other kinds.
    /// </summary>
    public string? Text;
    public double Number;
    /// <summary>
    /// A list rather than a dictionary, so properties keep file order and a repeated key stays;
    /// null unless the value is an object.
    /// </summary>
    public List<KeyValuePair<string, LayoutJson>>? Props;
    public List<LayoutJson>? Items;

    public string Describe() => Kind switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => $"the text \"{Text}\"",
        JsonTokenType.Number => "the number " + Text,
        JsonTokenType.True or JsonTokenType.False => Kind.ToString().ToLowerInvariant(),
        _ => "null",
    };

    /// <summary>Parses JSON (comments and trailing commas allowed); a syntax error names its line.</summary>
    public static LayoutJson Parse(string text, string source)
    {
        // The reader reports byte offsets, so line starts are counted in UTF-8 bytes too, not in
        // chars.
        var bytes = Encoding.UTF8.GetBytes(text);
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == '\n')
                lineStarts.Add(i + 1);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        try
        {
            if (!reader.Read())
                throw new LayoutException($"{source}: the layout is empty");
            var value = Read(ref reader, lineStarts);
            if (reader.Read())
                throw new LayoutException($"{source}: line {LineOf(reader.TokenStartIndex, lineStarts)}: text after the end of the layout");
            return value;
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0.
            throw new LayoutException($"{source}: line {(e.LineNumber ?? 0) + 1}: malformed JSON: {FirstSentence(e.Message)}", e);
        }
    }

    private static string FirstSentence(string message)
    {
        var i = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).TrimEnd('.', ' ');
    }

    private static int LineOf(long offset, List<int> lineStarts)
    {
        var i = lineStarts.BinarySearch((int)offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on its last; passed by ref,
    /// since a copy of the struct would not advance the caller's.
    /// </summary>
    private static LayoutJson Read(ref Utf8JsonReader reader, List<int> lineStarts)
    {
        var v = new LayoutJson { Kind = reader.TokenType, Line = LineOf(reader.TokenStartIndex, lineStarts) };
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                v.Props = [];
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    v.Props.Add(new(key, Read(ref reader, lineStarts)));
                }
                break;
            case JsonTokenType.StartArray:
                v.Items = [];
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    v.Items.Add(Read(ref reader, lineStarts));
                break;
            case JsonTokenType.String:
                v.Text = reader.GetString();
                break;
            case JsonTokenType.Number:
                v.Number = reader.GetDouble();
                v.Text = Encoding.UTF8.GetString(reader.ValueSpan);
                break;
        }
        return v;
    }
}

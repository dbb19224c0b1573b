using YamlDotNet.RepresentationModel;

namespace BaseLibrary;

/// <summary>
/// A function of the engine itself. Its arguments are checked at load time against <see cref="Kinds"/>:
/// 'V' a variable to write (Name, ctx.Name, evt.Name), 'I' an int, 'N' a number, 'T' a text, 'E' an event name,
/// 'F' the name of a registered function (checked when the engine starts); 'T', 'I' and 'N' also take "$Name" for
/// a variable's value. With <see cref="Pairs"/> further arguments come
/// as (column, value) pairs.
/// </summary>
internal sealed class Builtin
{
    public required string Name;
    public required string Kinds;
    public bool Pairs;

    /// <summary>The arguments that name events it posts or processes.</summary>
    public int[] Posted = [];
    public required string Doc;
    /// <summary>(manager, the call site's base record, event, context) → result.</summary>
    public required Func<Manager, Record, Record?, Record?, int> Run;

    public Param[] Check(DefinitionLoader loader, YamlNode node)
    {
        var items = node is YamlSequenceNode seq ? seq.Children : (IList<YamlNode>)[node];
        if (items.Count < Kinds.Length || (!Pairs && items.Count > Kinds.Length) || (Pairs && (items.Count - Kinds.Length) % 2 != 0))
            throw loader.Fail(node, $"expected {Usage}");
        var args = new Param[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var kind = i < Kinds.Length ? Kinds[i] : (i - Kinds.Length) % 2 == 0 ? 'V' : '*';
            var p = loader.ParamOf(items[i]);
            var ok = kind switch
            {
                'V' => p.Kind is ParamKind.Text or ParamKind.Var,
                'I' => p.Kind is ParamKind.Int or ParamKind.Var,
                'N' => p.Kind is ParamKind.Int or ParamKind.Float or ParamKind.Var,
                'T' or 'E' => p.Kind is not ParamKind.Var || kind == 'T',
                'F' => p.Kind == ParamKind.Text,
                _ => true,
            };
            if (!ok)
                throw loader.Fail(items[i], $"expected {KindName(kind)} as argument {i + 1} of {Usage}");
            if (kind == 'V' && p.Kind == ParamKind.Text)
                p = Param.Var(p.S);
            args[i] = p;
        }
        return args;
    }

    public string Usage => $"{Name}: [{string.Join(", ", Kinds.Select(KindName))}{(Pairs ? ", column, value ..." : "")}]";

    private static string KindName(char k) => k switch
    {
        'V' => "variable",
        'I' => "int",
        'N' => "number",
        'T' => "text",
        'E' => "event name",
        'F' => "registered function",
        _ => "value",
    };
}

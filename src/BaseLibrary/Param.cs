using System.Globalization;

namespace BaseLibrary;

internal enum ParamKind : byte { Int, Float, Text, Var }

/// <summary>Where a variable reference looks: unqualified names look in the event, the context and the globals, in that order.</summary>
internal enum VarScope : byte { Any, Event, Context, Global }

/// <summary>
/// A literal or a variable reference given at a call site: a positional parameter or a built-in's argument.
/// "$Name" reads a variable ("$ctx.Name", "$evt.Name", "$global.Name" choose where), "#Name" is the hash of Name.
/// </summary>
internal sealed class Param
{
    public ParamKind Kind;
    public int I;
    public float F;
    public string S = "";
    public VarScope Scope;

    /// <summary>Hash of the variable name (Var) or of the text (Text, used for event names); an int ("#Name") is its own hash.</summary>
    public int Hash;

    /// <summary>For a built-in's function argument: the registered function, found when the engine starts.</summary>
    public fnFuncProcessor? Fn;

    public static Param Int(int v) => new() { Kind = ParamKind.Int, I = v, F = v, S = v.ToString(CultureInfo.InvariantCulture), Hash = v };

    public static Param Float(float v) => new() { Kind = ParamKind.Float, F = v, I = (int)v, S = v.ToString(CultureInfo.InvariantCulture) };

    public static Param Text(string v) => new() { Kind = ParamKind.Text, S = v, Hash = NameTable.Add(v) };

    /// <summary>A variable named with an optional "ctx.", "evt." or "global." prefix.</summary>
    public static Param Var(string qualified)
    {
        var scope = VarScope.Any;
        var name = qualified;
        foreach (var (prefix, s) in s_prefixes)
        {
            if (qualified.StartsWith(prefix, StringComparison.Ordinal))
            {
                scope = s;
                name = qualified[prefix.Length..];
                break;
            }
        }
        return new Param { Kind = ParamKind.Var, S = name, Scope = scope, Hash = NameTable.Add(name) };
    }

    private static readonly (string, VarScope)[] s_prefixes =
        [("ctx.", VarScope.Context), ("evt.", VarScope.Event), ("global.", VarScope.Global)];

    /// <summary>The value: a literal, or the variable it names (false when the variable is missing).</summary>
    public bool Resolve(Record? evt, Record? ctx, Record? globals, out Value v)
    {
        switch (Kind)
        {
            case ParamKind.Int: v = Value.Int(I); return true;
            case ParamKind.Float: v = Value.Float(F); return true;
            case ParamKind.Text: v = Value.Text(S); return true;
        }
        v = default;
        return Scope switch
        {
            VarScope.Event => evt is not null && evt.TryGet(Hash, out v),
            VarScope.Context => ctx is not null && ctx.TryGet(Hash, out v),
            VarScope.Global => globals is not null && globals.TryGet(Hash, out v),
            _ => Find(Hash, evt, ctx, globals, out v),
        };
    }

    /// <summary>The variable of an unqualified name: the event's, else the context's, else the global one.</summary>
    public static bool Find(int hash, Record? evt, Record? ctx, Record? globals, out Value v)
    {
        v = default;
        return (evt is not null && evt.TryGet(hash, out v)) || (ctx is not null && ctx.TryGet(hash, out v))
               || (globals is not null && globals.TryGet(hash, out v));
    }

    /// <summary>The record a variable target writes to: unqualified names are global variables.</summary>
    public Record? Target(Record? evt, Record? ctx, Record? globals) => Scope switch
    {
        VarScope.Event => evt,
        VarScope.Context => ctx,
        _ => globals,
    };
}

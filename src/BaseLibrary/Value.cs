/*
 * Holds one value as a kind tag plus one field per representation. The factories set the field
 * that matches the kind and leave the others at their defaults, so readers switch on Kind before
 * touching a field. TryInt and TryFloat convert between kinds, and SameAs builds its mixed-number
 * comparison on TryFloat.
 */
namespace BaseLibrary;

/// <summary>
/// Int is the zero member, so default(Value), as a failed dictionary lookup yields, reads as the
/// int 0.
/// </summary>
internal enum ValueKind : byte { Int, Float, Text, IntArray, FloatArray, Ptr }

/// <summary>One column's value in a record.</summary>
internal readonly struct Value
{
    public readonly ValueKind Kind;
    public readonly int I;
    public readonly float F;
    public readonly nint P;
    public readonly string? S;
    /// <summary>
    /// The caller's array is kept by reference, so later writes to it show through the value.
    /// </summary>
    public readonly int[]? IA;
    public readonly float[]? FA;

    private Value(ValueKind kind, int i = 0, float f = 0, nint p = 0, string? s = null, int[]? ia = null, float[]? fa = null)
    {
        Kind = kind; I = i; F = f; P = p; S = s; IA = ia; FA = fa;
    }

    public static Value Int(int v) => new(ValueKind.Int, i: v);
    public static Value Float(float v) => new(ValueKind.Float, f: v);
    public static Value Text(string v) => new(ValueKind.Text, s: v);
    public static Value IntArray(int[] v) => new(ValueKind.IntArray, ia: v);
    public static Value FloatArray(float[] v) => new(ValueKind.FloatArray, fa: v);
    public static Value Ptr(nint v) => new(ValueKind.Ptr, p: v);

    /// <summary>The value as an int: ints, floats (truncated) and the first of an int array read as ints.</summary>
    public bool TryInt(out int v)
    {
        switch (Kind)
        {
            case ValueKind.Int: v = I; return true;
            case ValueKind.Float: v = (int)F; return true;
            // An empty array fails the guard and falls to default, giving false and 0.
            case ValueKind.IntArray when IA!.Length > 0: v = IA[0]; return true;
            default: v = 0; return false;
        }
    }

    public bool TryFloat(out float v)
    {
        switch (Kind)
        {
            case ValueKind.Float: v = F; return true;
            case ValueKind.Int: v = I; return true;
            case ValueKind.FloatArray when FA!.Length > 0: v = FA[0]; return true;
            default: v = 0; return false;
        }
    }

    /// <summary>The value as text for placeholders and logs.</summary>
    public override string ToString()
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return Kind switch
        {
            ValueKind.Int => I.ToString(c),
            ValueKind.Float => F.ToString(c),
            ValueKind.Text => S!,
            ValueKind.IntArray => string.Join(",", IA!),
            ValueKind.FloatArray => string.Join(",", FA!.Select(x => x.ToString(c))),
            _ => "0x" + P.ToString("x", c),
        };
    }

    /// <summary>
    /// Text equals only identical text, never a number: "1" differs from 1. Pointers and int arrays
    /// have no float reading, so they match nothing, themselves included.
    /// </summary>
    public bool SameAs(Value o)
    {
        if (Kind == ValueKind.Text || o.Kind == ValueKind.Text)
            return Kind == o.Kind && S == o.S;
        // Ints compare exactly, since float would merge 16777216 and 16777217.
        if (Kind == ValueKind.Int && o.Kind == ValueKind.Int)
            return I == o.I;
        // A float array takes part through its first element: [1, 2] matches the int 1.
        return TryFloat(out var a) && o.TryFloat(out var b) && a == b;
    }
}

namespace PlxBoard;

/// <summary>Which tactical overlays are on; they are a way of looking at the board, not part of it.</summary>
public static class Overlay
{
    public const int Offside = 0, Units = 1, Runs = 2, Kinds = 3;

    public static bool[] ms_abOn = new bool[Kinds];

    public static void Reset() => Array.Clear(ms_abOn);

    /// <summary>The switches as bits, overlay i as bit i, the way board files keep them.</summary>
    public static int Bits()
    {
        var bits = 0;
        for (var i = 0; i < Kinds; i++)
            if (ms_abOn[i])
                bits |= 1 << i;
        return bits;
    }

    public static void BitsSet(int _nBits)
    {
        for (var i = 0; i < Kinds; i++)
            ms_abOn[i] = (_nBits & (1 << i)) != 0;
    }
}

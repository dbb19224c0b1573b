namespace PlxBoard;

/// <summary>Which tactical overlays are on; they are a way of looking at the board, not part of it.</summary>
public static class Overlay
{
    public const int Offside = 0, Units = 1, Runs = 2, Kinds = 3;

    public static bool[] ms_abOn = new bool[Kinds];

    public static void Reset() => Array.Clear(ms_abOn);
}

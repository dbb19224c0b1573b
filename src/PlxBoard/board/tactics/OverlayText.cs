using System.Globalization;

namespace PlxBoard;

/// <summary>
/// The overlay's figures as texts made once, in tenths: a label that follows the play takes its text from here
/// every frame without making a new one.
/// </summary>
public static class OverlayText
{
    /// <summary>Tenths the tables hold; larger figures show the largest.</summary>
    public const int TenthsMax = 3000;

    public const int CountMax = 64;

    private static string[]? s_astrMetres, s_astrWidth, s_astrDepth, s_astrSeconds, s_astrOffside;

    /// <summary>Makes the tables; the overlay calls it when it starts.</summary>
    public static void Prepare()
    {
        if (s_astrMetres is not null)
            return;
        s_astrMetres = Table("{0:0.0} m");
        s_astrWidth = Table("width {0:0.0} m");
        s_astrDepth = Table("depth {0:0.0} m");
        s_astrSeconds = Table("{0:0.0} s");
        s_astrOffside = new string[CountMax + 1];
        for (var n = 0; n <= CountMax; n++)
            s_astrOffside[n] = n == 1 ? "1 offside" : string.Format(CultureInfo.InvariantCulture, "{0} offside", n);
    }

    private static string[] Table(string _strFormat)
    {
        var t = new string[TenthsMax + 1];
        for (var i = 0; i <= TenthsMax; i++)
            t[i] = string.Format(CultureInfo.InvariantCulture, _strFormat, i / 10.0);
        return t;
    }

    public static string Metres(float _f) => Pick(s_astrMetres!, _f);

    public static string Width(float _f) => Pick(s_astrWidth!, _f);

    public static string Depth(float _f) => Pick(s_astrDepth!, _f);

    public static string Seconds(float _f) => Pick(s_astrSeconds!, _f);

    public static string Offside(int _n) => s_astrOffside![Math.Clamp(_n, 0, CountMax)];

    private static string Pick(string[] _table, float _f) =>
        _table[float.IsFinite(_f) ? (int)Math.Clamp(MathF.Round(_f * 10), 0, TenthsMax) : 0];
}

using Host;

namespace PlxBoard;

/// <summary>The colours of a player's kit and looks. Gloves default to the skin (outfield players have none).</summary>
public sealed record FigureKit(Color Shirt, Color Shorts, Color Socks, Color Skin, Color Hair, Color Boots, Color? Gloves = null)
{
    private static readonly Color s_skin = new(0.86f, 0.66f, 0.52f);
    private static readonly Color s_hair = new(0.20f, 0.13f, 0.08f);
    private static readonly Color s_black = new(0.07f, 0.07f, 0.08f);
    private static readonly Color s_white = new(0.96f, 0.96f, 0.96f);

    /// <summary>Red shirt, white shorts, red socks.</summary>
    public static readonly FigureKit Home = new(new Color(0.86f, 0.08f, 0.10f), s_white, new Color(0.86f, 0.08f, 0.10f), s_skin, s_hair, s_black);

    /// <summary>Blue shirt, navy shorts, white socks.</summary>
    public static readonly FigureKit Away = new(new Color(0.10f, 0.32f, 0.90f), new Color(0.05f, 0.07f, 0.22f), s_white, s_skin, s_hair, s_black);

    /// <summary>Yellow shirt and socks, black shorts, white gloves.</summary>
    public static readonly FigureKit HomeKeeper = new(new Color(1.00f, 0.86f, 0.10f), s_black, new Color(1.00f, 0.86f, 0.10f), s_skin, s_hair, s_black, s_white);

    /// <summary>Pink shirt, black shorts and socks, white gloves.</summary>
    public static readonly FigureKit AwayKeeper = new(new Color(0.95f, 0.25f, 0.65f), s_black, s_black, s_skin, s_hair, s_white, s_white);
}

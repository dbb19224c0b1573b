using Host;

namespace PlxBoard;

/// <summary>
/// The archive's small picture of a board: a square JPEG of <see cref="Side"/> pixels. From the drawn frame it is the
/// middle square scaled down; without a window the board is drawn from above (grass, lines, the objects where
/// they stand now in team colours).
/// </summary>
public static class PublishThumbnail
{
    public const int Side = 64;

    /// <summary>Half the pitch, length and width, in metres.</summary>
    private const float HalfLength = 52.5f, HalfWidth = 34f;

    private static readonly Color s_colGrass = Color.FromBytes(46, 125, 50);
    private static readonly Color s_colMargin = Color.FromBytes(16, 32, 44);
    private static readonly Color s_colHome = Color.FromBytes(208, 32, 32);
    private static readonly Color s_colAway = Color.FromBytes(32, 64, 208);

    /// <summary>The middle square of the frame, scaled to the thumbnail.</summary>
    public static Image FromFrame(Image _frame)
    {
        var side = Math.Min(_frame.Width, _frame.Height);
        int x0 = (_frame.Width - side) / 2, y0 = (_frame.Height - side) / 2;
        var square = new Image(side, side);
        for (var y = 0; y < side; y++)
            Array.Copy(_frame.Pixels, ((y0 + y) * _frame.Width + x0) * 4, square.Pixels, y * side * 4, side * 4);
        return Imaging.Rescale(square, Side, Side);
    }

    /// <summary>The board from above, as it stands at the current time.</summary>
    public static Image FromBoard()
    {
        var img = new Image(Side, Side);
        img.Fill(s_colMargin);
        var scale = Side / (2 * HalfLength);
        var rows = (int)MathF.Round(2 * HalfWidth * scale);
        var top = (Side - rows) / 2;
        Rect(img, 0, top, Side - 1, top + rows - 1, s_colGrass, fill: true);
        Rect(img, 0, top, Side - 1, top + rows - 1, Color.White, fill: false);
        for (var y = top; y < top + rows; y++)
            img.SetPixel(Side / 2, y, Color.White);
        foreach (var info in Scene.ms_stlVCtrInfo)
        {
            var colour = (Scene.SceneType)info.nType switch
            {
                Scene.SceneType.PlayerHome => s_colHome,
                Scene.SceneType.PlayerAway => s_colAway,
                Scene.SceneType.Ball => Color.White,
                _ => (Color?)null,
            };
            if (colour is not { } c || Scene.scene_find_by_id(info.nID) is not { } obj)
                continue;
            var p = obj.PosCurrent();
            // screen up is +z in the view from above
            var x = (int)MathF.Round((p.X + HalfLength) * scale);
            var y = top + (int)MathF.Round((HalfWidth - p.Z) * scale);
            var r = info.nType == (int)Scene.SceneType.Ball ? 0 : 1;
            Rect(img, x - r, y - r, x + r, y + r, c, fill: true);
        }
        return img;
    }

    public static byte[] Jpeg(Image _thumbnail) => Imaging.EncodeJpeg(_thumbnail, 85);

    private static void Rect(Image _img, int _x0, int _y0, int _x1, int _y1, Color _c, bool fill)
    {
        for (var y = Math.Max(_y0, 0); y <= Math.Min(_y1, _img.Height - 1); y++)
            for (var x = Math.Max(_x0, 0); x <= Math.Min(_x1, _img.Width - 1); x++)
                if (fill || y == _y0 || y == _y1 || x == _x0 || x == _x1)
                    _img.SetPixel(x, y, _c);
    }
}

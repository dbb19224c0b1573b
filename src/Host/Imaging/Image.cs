namespace Host;

/// <summary>
/// An RGBA image, 8 bits per channel. Rows run from the top of the picture down (the order of image files);
/// <see cref="FlipVertically"/> converts from and to bottom-up buffers such as a GL frame read-back.
/// </summary>
public sealed class Image
{
    /// <summary>A transparent black image.</summary>
    public Image(int width, int height)
        : this(width, height, new byte[CheckedSize(width, height)])
    {
    }

    /// <summary>Wraps existing RGBA bytes (top row first); the array must hold exactly width × height × 4 bytes.</summary>
    public Image(int width, int height, byte[] rgba)
    {
        var size = CheckedSize(width, height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != size)
            throw new ArgumentException($"{width}x{height} RGBA needs {size} bytes, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top, left to right.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        Pixels[i] = Color.ToByte(c.R);
        Pixels[i + 1] = Color.ToByte(c.G);
        Pixels[i + 2] = Color.ToByte(c.B);
        Pixels[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                SetPixel(x, y, c);
    }

    /// <summary>Reverses the row order in place.</summary>
    public void FlipVertically()
    {
        var stride = Width * 4;
        var tmp = new byte[stride];
        for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
        {
            var a = Pixels.AsSpan(top * stride, stride);
            var b = Pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    private static int CheckedSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > Imaging.MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is not supported");
        return width * height * 4;
    }
}

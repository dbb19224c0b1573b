/*
 * Takes small generated images through encoding, decoding, files and rescaling, and checks the
 * size rules and the flip of Image itself. Pixels are one flat byte array, four bytes each in the
 * order red, green, blue, alpha, row after row, and the index sums in the tests rest on that.
 * Decode and Load answer null on failure and the save methods answer false, so those tests look at
 * results and not at exceptions.
 */
using Host;

namespace Host.Tests;

public class ImagingTests
{
    /// <summary>
    /// Red rises along x, green along y, blue is constant and alpha falls by one per column, so
    /// swapped rows, columns or channels show up in a comparison. Math.Max(1, ...) keeps a side of
    /// one pixel from dividing by zero.
    /// </summary>
    private static Image Gradient(int w, int h)
    {
        var img = new Image(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                img.SetPixel(x, y, Color.FromBytes((byte)(x * 255 / Math.Max(1, w - 1)), (byte)(y * 255 / Math.Max(1, h - 1)), 77, (byte)(255 - x)));
        return img;
    }

    [Fact]
    public void PngRoundTripIsExactAndKeepsRowOrderAndAlpha()
    {
        var img = Gradient(37, 21);
        var back = Imaging.Decode(Imaging.EncodePng(img));
        Assert.NotNull(back);
        Assert.Equal((37, 21), (back.Width, back.Height));
        Assert.Equal(img.Pixels, back.Pixels);
    }

    [Fact]
    public void JpegRoundTripIsClose()
    {
        var img = Gradient(64, 48);
        var jpeg = Imaging.EncodeJpeg(img, 95);
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        var back = Imaging.Decode(jpeg)!;
        Assert.Equal((64, 48), (back.Width, back.Height));
        // JPEG is lossy, so the test bounds the largest error over the colour bytes instead of
        // asking for equality. Bytes with i % 4 == 3 are alpha and are left out.
        var maxDiff = 0;
        for (var i = 0; i < img.Pixels.Length; i++)
            if (i % 4 != 3)
                maxDiff = Math.Max(maxDiff, Math.Abs(img.Pixels[i] - back.Pixels[i]));
        Assert.InRange(maxDiff, 0, 24);
        Assert.Equal(255, back.Pixels[3]); // alpha is dropped
        // the top-left corner stays top-left: red 0, green 0
        Assert.InRange(back.Pixels[0], 0, 12);
        Assert.InRange(back.Pixels[1], 0, 12);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })] // PNG signature, then cut off
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 })]                                // JPEG start, then cut off
    public void BrokenDataDecodesToNull(byte[] data) => Assert.Null(Imaging.Decode(data));

    [Fact]
    public void CutOffAndCorruptedFilesDecodeToNullNotGarbage()
    {
        var png = Imaging.EncodePng(Gradient(16, 16));
        var jpeg = Imaging.EncodeJpeg(Gradient(16, 16));
        // A cut at 20 ends inside the header chunk: 8 signature bytes, 8 bytes of length and type,
        // then 4 of the 13 data bytes. The cut at Length - 1 loses a single byte at the very end,
        // and even that must be refused.
        foreach (var cut in new[] { 20, png.Length / 2, png.Length - 1 })
            Assert.Null(Imaging.Decode(png[..cut]));
        foreach (var cut in new[] { 20, jpeg.Length / 2, jpeg.Length - 1 })
            Assert.Null(Imaging.Decode(jpeg[..cut]));
        // The bit is flipped in a copy because png itself is decoded again at the end. The length
        // stays the same, so only a check of the content can notice the change.
        var flipped = (byte[])png.Clone();
        flipped[png.Length / 2] ^= 0x40;
        Assert.Null(Imaging.Decode(flipped));
        // other formats the decoder would guess at (here a plausible TGA header) are not accepted
        Assert.Null(Imaging.Decode([0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 0, 2, 0, 32, 0, .. new byte[16]]));
        Assert.Null(Imaging.Decode(null));
        // A new GUID gives a path where no file exists; a missing file answers null just as broken
        // data does.
        Assert.Null(Imaging.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".png")));
        // complete files still decode
        Assert.NotNull(Imaging.Decode(png));
        Assert.NotNull(Imaging.Decode(jpeg));
    }

    [Fact]
    public void FilesSaveAndLoadReplacingOlderOnes()
    {
        var dir = Directory.CreateTempSubdirectory("plx-img").FullName;
        var path = Path.Combine(dir, "shot.jpg");
        File.WriteAllText(path, "old");
        Assert.True(Imaging.SaveJpeg(Gradient(8, 8), path));
        Assert.Equal((8, 8), (Imaging.Load(path)!.Width, Imaging.Load(path)!.Height));
        // PNG data under a .jpg name still loads, so the format is told by the content and not by
        // the extension.
        Assert.True(Imaging.SavePng(Gradient(5, 3), path));
        Assert.Equal(5, Imaging.Load(path)!.Width);
        // A single entry shows that both saves replaced the file and left nothing else beside it.
        Assert.Single(Directory.GetFiles(dir));
        Assert.False(Imaging.SavePng(Gradient(2, 2), Path.Combine(dir, "missing", "x.png")));
    }

    [Fact]
    public void BilinearRescaleValues()
    {
        // two pixels black and white, stretched to four: centres map onto centres, edges clamp
        var src = new Image(2, 1, [0, 0, 0, 255, 200, 100, 40, 255]);
        // Target pixel x samples the source at (x + 0.5) * 2 / 4 - 0.5, which gives -0.25, 0.25,
        // 0.75 and 1.25. The outer two clamp to the end pixels; red at 0.25 is 200 * 0.25 = 50 and
        // at 0.75 it is 150.
        var wide = Imaging.Rescale(src, 4, 1);
        Assert.Equal(new byte[] { 0, 0, 0, 255, 50, 25, 10, 255, 150, 75, 30, 255, 200, 100, 40, 255 }, wide.Pixels);
        // shrinking 4 → 2 averages neighbours; 1×1 gives the mean of the middle
        var four = new Image(4, 1, [0, 0, 0, 0, 100, 100, 100, 100, 200, 200, 200, 200, 255, 255, 255, 255]);
        // The samples fall at 0.5 and 2.5: (0 + 100) / 2 = 50, and (200 + 255) / 2 = 227.5, which
        // rounds up to 228.
        Assert.Equal(new byte[] { 50, 50, 50, 50, 228, 228, 228, 228 }, Imaging.Rescale(four, 2, 1).Pixels);
        // the same size is an equal copy; a flat colour stays flat at any size
        var g = Gradient(9, 7);
        Assert.Equal(g.Pixels, Imaging.Rescale(g, 9, 7).Pixels);
        var flat = new Image(5, 3);
        flat.Fill(new Color(0.2f, 0.4f, 0.6f, 1));
        // 5 to 512 and 3 to 307 are uneven ratios, so the blend weights are not round numbers and
        // a rounding slip would show as a value off by one.
        var big = Imaging.Rescale(flat, 512, 307);
        Assert.All(Enumerable.Range(0, 512 * 307), i => Assert.Equal(flat.Pixels[..4], big.Pixels[(i * 4)..(i * 4 + 4)]));
        // vertical: rows keep their order
        var rows = new Image(1, 2, [255, 0, 0, 255, 0, 0, 255, 255]);
        var tall = Imaging.Rescale(rows, 1, 4);
        Assert.Equal(255, tall.Pixels[0]);
        // Byte 14 is the blue of the fourth row (3 * 4 + 2); with the rows swapped it would come
        // from the red pixel and be 0.
        Assert.Equal(255, tall.Pixels[14]);
    }

    [Fact]
    public void ImagesCheckTheirSizeAndFlip()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(0, 5));
        // 2 by 2 pixels need 16 bytes, so an array of 15 does not fit the size.
        Assert.Throws<ArgumentException>(() => new Image(2, 2, new byte[15]));
        var img = new Image(1, 3, [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3]);
        img.FlipVertically();
        Assert.Equal(new byte[] { 3, 3, 3, 3, 2, 2, 2, 2, 1, 1, 1, 1 }, img.Pixels);
        Assert.Throws<ArgumentOutOfRangeException>(() => img.GetPixel(1, 0));
    }
}

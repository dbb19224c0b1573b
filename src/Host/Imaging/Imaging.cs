using StbImageSharp;
using StbImageWriteSharp;

namespace Host;

/// <summary>
/// Rescaling, encoding and decoding of <see cref="Image"/>s. Decoding and loading give null for data that is not a
/// complete, readable PNG or JPEG (other formats, cut-off or corrupted files, pictures larger than
/// <see cref="MaxPixels"/>); saving gives false when the file cannot be written. Nothing half-decoded is returned.
/// </summary>
public static class Imaging
{
    /// <summary>Largest picture accepted, in pixels (2^26, e.g. 8192 × 8192).</summary>
    public const long MaxPixels = 1L << 26;

    /// <summary>
    /// Bilinear rescale to <paramref name="width"/> × <paramref name="height"/>: pixel centres map onto pixel
    /// centres, edges clamp, so a flat colour stays flat and the same size returns an equal copy.
    /// </summary>
    public static Image Rescale(Image src, int width, int height)
    {
        var dst = new Image(width, height);
        var sp = src.Pixels;
        var dp = dst.Pixels;
        float sx = (float)src.Width / width, sy = (float)src.Height / height;
        for (var y = 0; y < height; y++)
        {
            var fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0, src.Height - 1);
            var y0 = (int)fy;
            var y1 = Math.Min(y0 + 1, src.Height - 1);
            var ty = fy - y0;
            for (var x = 0; x < width; x++)
            {
                var fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0, src.Width - 1);
                var x0 = (int)fx;
                var x1 = Math.Min(x0 + 1, src.Width - 1);
                var tx = fx - x0;
                int i00 = (y0 * src.Width + x0) * 4, i10 = (y0 * src.Width + x1) * 4;
                int i01 = (y1 * src.Width + x0) * 4, i11 = (y1 * src.Width + x1) * 4;
                var o = (y * width + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    var top = sp[i00 + c] + (sp[i10 + c] - sp[i00 + c]) * tx;
                    var bottom = sp[i01 + c] + (sp[i11 + c] - sp[i01 + c]) * tx;
                    dp[o + c] = (byte)Math.Clamp((int)MathF.Round(top + (bottom - top) * ty), 0, 255);
                }
            }
        }
        return dst;
    }

    /// <summary>PNG bytes of the image (with alpha).</summary>
    public static byte[] EncodePng(Image image)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>JPEG bytes of the image (alpha dropped); <paramref name="quality"/> 1..100.</summary>
    public static byte[] EncodeJpeg(Image image, int quality = 90)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms,
            Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    /// <summary>Decodes PNG or JPEG bytes to RGBA; null when they are not a readable picture.</summary>
    public static Image? Decode(byte[]? data)
    {
        if (data is null || data.Length == 0)
            return null;
        try
        {
            if (!ImageFormatCheck.IsComplete(data, out var w, out var h) || (long)w * h > MaxPixels)
                return null;
            var result = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (result?.Data is null || result.Width != w || result.Height != h ||
                result.Data.Length != result.Width * result.Height * 4)
                return null;
            return new Image(result.Width, result.Height, result.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder reports broken data with plain exceptions
            return null;
        }
    }

    /// <summary>Reads and decodes a PNG or JPEG file; null when it is missing or unreadable.</summary>
    public static Image? Load(string path)
    {
        try
        {
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the image as PNG, replacing any older file; false when it cannot be written.</summary>
    public static bool SavePng(Image image, string path) => Save(EncodePng(image), path);

    /// <summary>Writes the image as JPEG, replacing any older file; false when it cannot be written.</summary>
    public static bool SaveJpeg(Image image, string path, int quality = 90) => Save(EncodeJpeg(image, quality), path);

    private static bool Save(byte[] bytes, string path)
    {
        var tmp = path + ".tmp";
        try
        {
            // write beside and move over, so a failed write never leaves a truncated picture
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}

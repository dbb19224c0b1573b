/*
 * Gives the reason a thumbnail is refused, or null when it passes three checks, cheapest first:
 * the leading JPEG bytes, the size in the header, then a full decode.
 */
using StbImageSharp;

namespace PlxArchive;

/// <summary>A thumbnail must be a JPEG no larger than the side on each edge and decode whole.</summary>
public static class ThumbnailCheck
{
    public static string? Problem(byte[] _aBytes, int _nSide)
    {
        if (_aBytes is not [0xFF, 0xD8, 0xFF, ..])
            return "the thumbnail is not a JPEG";
        try
        {
            // Reads only the header, so an oversized picture is refused before its pixels are
            // decoded.
            var info = ImageInfo.FromStream(new MemoryStream(_aBytes));
            if (info is not { } i || i.Width < 1 || i.Height < 1 || i.Width > _nSide || i.Height > _nSide)
                return $"the thumbnail must be at most {_nSide} x {_nSide} pixels";
            // The pixels are dropped; only a decoding exception matters.
            ImageResult.FromMemory(_aBytes, ColorComponents.RedGreenBlue);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
        {
            return "the thumbnail does not decode";
        }
    }
}

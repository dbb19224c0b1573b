/*
 * Checks the publishing form's validation and the thumbnail code on plain values, without a
 * running world or server. PublishForm.Problem gives null for acceptable fields or the message to
 * show, and PublishForm.Score turns typed text into the number it judges. The thumbnail test
 * follows a frame through cropping, scaling and JPEG encoding.
 */
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The panel's fields checked as the archive checks them, and the thumbnail taken from a drawn frame.</summary>
public sealed class PublishFormTests
{
    /// <summary>
    /// Rows sit on both sides of each limit, such as 100 and 101 characters for the title.
    /// 2019-02-30 has the right shape but is no real day, so it is refused; seconds are optional.
    /// </summary>
    [Theory]
    [InlineData(100, 60, "2019-03-14 18:30", 99, null)]
    [InlineData(1, 1, "2019-03-14 18:30:05", 0, null)]
    [InlineData(101, 5, "2019-03-14 18:30", 1, "The title needs 1 to 100 characters")]
    [InlineData(0, 5, "2019-03-14 18:30", 1, "The title needs 1 to 100 characters")]
    [InlineData(5, 61, "2019-03-14 18:30", 1, "Each team needs a name of 1 to 60 characters")]
    [InlineData(5, 5, "2019-02-30 18:30", 1, "The date is written like 2019-03-14 18:30")]
    [InlineData(5, 5, "", 1, "The date is written like 2019-03-14 18:30")]
    [InlineData(5, 5, "2019-03-14 18:30", 100, "The home score is a number from 0 to 99")]
    [InlineData(5, 5, "2019-03-14 18:30", -1, "The home score is a number from 0 to 99")]
    public void The_fields_are_refused_where_the_archive_would(int _nTitle, int _nTeam, string _strDate, int _nScore, string? _strProblem) =>
        Assert.Equal(_strProblem, new PublishForm(new string('t', _nTitle), new string('h', _nTeam), "Away", _strDate, _nScore, false).Problem());

    /// <summary>
    /// Unreadable text becomes -1, which Problem refuses as outside 0 to 99. "-3" also gives -1,
    /// not -3.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData(" 12 ", 12)]
    [InlineData("", -1)]
    [InlineData("1e2", -1)]
    [InlineData("-3", -1)]
    public void The_score_field_reads_whole_numbers_only(string _strText, int _nScore) => Assert.Equal(_nScore, PublishForm.Score(_strText));

    [Theory]
    [InlineData(200, 100)]
    [InlineData(100, 300)]
    [InlineData(64, 64)]
    public void The_thumbnail_of_a_frame_is_its_middle_square_at_64_pixels(int _nWidth, int _nHeight)
    {
        // blue outside the middle square, green inside it
        var side = Math.Min(_nWidth, _nHeight);
        // For 200 by 100 the green square covers columns 50 to 149, so a thumbnail squeezed from
        // the whole frame would show blue at its sides.
        var frame = new Image(_nWidth, _nHeight);
        frame.Fill(new Color(0, 0, 1));
        for (var y = (_nHeight - side) / 2; y < (_nHeight + side) / 2; y++)
            for (var x = (_nWidth - side) / 2; x < (_nWidth + side) / 2; x++)
                frame.SetPixel(x, y, new Color(0, 1, 0));
        var thumb = PublishThumbnail.FromFrame(frame);
        Assert.Equal((64, 64), (thumb.Width, thumb.Height));
        // The corners would be the first to pick up blue from a misplaced crop.
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63), (32, 32) })
            Assert.Equal(new Color(0, 1, 0), thumb.GetPixel(x, y));
        // A JPEG stream starts with FF D8. Only the size is compared after decoding, because the
        // compression is lossy.
        var jpeg = PublishThumbnail.Jpeg(thumb);
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        Assert.Equal((64, 64), (Imaging.Decode(jpeg)!.Width, Imaging.Decode(jpeg)!.Height));
    }
}

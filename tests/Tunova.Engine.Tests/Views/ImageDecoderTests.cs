/*
 * Checks that ImageDecoder.TryDecode answers null and a reason for bytes it cannot decode, and
 * RGBA pixels for a small uncompressed picture.
 */
using Tunova.Engine.Graphics;

namespace Tunova.Engine.Tests.Views;

public class ImageDecoderTests
{
    /// <summary>
    /// Empty input has a message of its own, and the other cases share one. The test compares only
    /// the start, so details may follow the reason.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "the picture is empty")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 }, "the picture could not be decoded")]
    [InlineData(new byte[] { 60, 104, 116, 109, 108, 62 }, "the picture could not be decoded")]
    public void BrokenPicturesGiveAReasonInsteadOfThrowing(byte[] bytes, string reason)
    {
        var image = ImageDecoder.TryDecode(bytes, out var error);

        Assert.Null(image);
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void AnUncompressedPictureDecodesToRgba()
    {
        // A 2×1 24-bit BMP: one red and one blue pixel (rows are stored bottom-up, BGR).
        byte[] bmp =
        [
            0x42, 0x4D, 62, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0,
            40, 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 1, 0, 24, 0, 0, 0, 0, 0, 8, 0, 0, 0, 0x13, 0x0B, 0, 0, 0x13, 0x0B, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 255, 255, 0, 0, 0, 0,
        ];

        var image = ImageDecoder.TryDecode(bmp, out _);

        Assert.NotNull(image);
        Assert.Equal((2, 1), (image.Width, image.Height));
        // Two pixels of four bytes each, red first. The 24-bit source carries no alpha, so the
        // decoder fills in 255.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, image.Pixels);
    }
}

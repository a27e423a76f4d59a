/*
 * Checks how encoded picture bytes become RGBA pixels through Texture.FromImageBytes and then
 * GpuTexture.Decode. A small PNG and JPEG of the same two-colour picture must come back with the
 * right size and colours, and bytes that are no picture must give a magenta pixel and a logged
 * error instead of an exception. The texts are base64, so the tests need no picture files.
 */
using Roadwise.Engine.Tests;
using Roadwise.Engine;

namespace Roadwise.Desktop.Tests;

public class TextureDecodeTests
{
    // 16x8 pictures made for this test: the left half red (230, 30, 30), the right half blue (20, 60, 220).
    private const string Png = "iVBORw0KGgoAAAANSUhEUgAAABAAAAAICAYAAADwdn+XAAAAGklEQVR4nGN4Jif3Hx8WsbmDFzOMGjAcDAAAwNITEAzpkRUAAAAASUVORK5CYII=";

    private const string Jpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wCEAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRQBAwQEBQQFCQUFCRQNCw0UFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFP/AABEIAAgAEAMBEQACEQEDEQH/xAGiAAABBQEBAQEBAQAAAAAAAAAAAQIDBAUGBwgJCgsQAAIBAwMCBAMFBQQEAAABfQECAwAEEQUSITFBBhNRYQcicRQygZGhCCNCscEVUtHwJDNicoIJChYXGBkaJSYnKCkqNDU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6g4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2drh4uPk5ebn6Onq8fLz9PX29/j5+gEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoLEQACAQIEBAMEBwUEBAABAncAAQIDEQQFITEGEkFRB2FxEyIygQgUQpGhscEJIzNS8BVictEKFiQ04SXxFxgZGiYnKCkqNTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqCg4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2dri4+Tl5ufo6ery8/T19vf4+fr/2gAMAwEAAhEDEQA/APGq/JD/AELPP6/1DP8AJw//2Q==";

    [Theory]
    [InlineData(Png, 2)]
    [InlineData(Jpeg, 24)]
    public void Pictures_decode_to_rgba_with_their_size(string base64, int tolerance)
    {
        var texture = Texture.FromImageBytes("picture", Convert.FromBase64String(base64));

        var (pixels, width, height) = GpuTexture.Decode(texture);

        Assert.Equal((16, 8), (width, height));
        Assert.Equal((16, 8), (texture.Width, texture.Height));
        Assert.Equal(16 * 8 * 4, pixels.Length);
        // Offsets are column * 4 + row * 16 * 4. Column 2 of row 3 starts at byte 8 + 192 = 200,
        // inside the red half (columns 0 to 7); column 13 of row 5 starts at 52 + 320 = 372,
        // inside the blue half.
        AssertPixel(pixels, 2 * 4 + 16 * 4 * 3, (230, 30, 30), tolerance);
        AssertPixel(pixels, 13 * 4 + 16 * 4 * 5, (20, 60, 220), tolerance);
    }

    [Fact]
    public void Bytes_that_are_no_picture_show_magenta_and_are_logged()
    {
        // Opened before the two calls, so the error is caught whichever of them logs it.
        using var log = new LogCapture();
        var texture = Texture.FromImageBytes("broken download", "<html>not found</html>"u8.ToArray());
        var (pixels, width, height) = GpuTexture.Decode(texture);

        Assert.Equal((1, 1), (width, height));
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, pixels);
        Assert.Contains(log.Containing("'broken download'"), line => line.Level == LogLevel.Error && line.Tag == "render");
    }

    /// <summary>
    /// The tolerance is per channel and inclusive: with 24, an expected 30 accepts 6 to 54. JPEG is
    /// lossy, so it gets the wider range.
    /// </summary>
    private static void AssertPixel(byte[] rgba, int offset, (int R, int G, int B) expected, int tolerance)
    {
        Assert.InRange(rgba[offset], expected.R - tolerance, expected.R + tolerance);
        Assert.InRange(rgba[offset + 1], expected.G - tolerance, expected.G + tolerance);
        Assert.InRange(rgba[offset + 2], expected.B - tolerance, expected.B + tolerance);
        // Alpha has no tolerance: JPEG stores none, so decoding has to fill in 255.
        Assert.Equal(255, rgba[offset + 3]);
    }
}

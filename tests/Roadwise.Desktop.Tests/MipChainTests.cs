namespace Roadwise.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(64, 64, 7)]
    [InlineData(16, 8, 5)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 9, 4)]
    public void Every_level_down_to_one_pixel_follows_the_first(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out var count);

        Assert.Equal(levels, count);
        var bytes = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += w * h * 4;
        }
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void A_smaller_pixel_is_the_mean_of_the_four_above_it()
    {
        // 3x2: a 2x2 block and an odd third column.
        byte[] pixels =
        [
            0, 0, 0, 255, 200, 100, 40, 255, 9, 9, 9, 9,
            100, 20, 0, 255, 100, 0, 60, 255, 9, 9, 9, 9,
        ];

        var chain = MipChain.Build(pixels, 3, 2, out var levels);

        Assert.Equal(2, levels);
        Assert.Equal(pixels, chain[..pixels.Length]);
        // Level 1 is 1x1: the mean of the first 2x2 block; the third column is dropped as GL drops it.
        Assert.Equal(new byte[] { 100, 30, 25, 255 }, chain[pixels.Length..]);
    }

    [Fact]
    public void Pixels_too_few_for_the_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, out _));
    }
}

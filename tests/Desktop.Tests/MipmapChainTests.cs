using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

/// <summary>The smaller levels the font atlas and the rounded corners are uploaded with, worked out on the CPU.</summary>
public sealed class MipmapChainTests
{
    // width, height, bytes a pixel; the pixels; every level after the first as the GL takes them
    public static TheoryData<int, int, int, byte[], byte[]> Cases => new()
    {
        // 4 × 2 grey: each pair of columns averaged, rounded to the nearest (1.5 → 2), then the last level (3.5 → 4).
        { 4, 2, 1, [0, 2, 4, 6, 2, 2, 5, 5], [2, 5, /* 1 × 1 */ 4] },
        // Two channels kept apart: grey stays 255 while the coverage falls off.
        { 2, 2, 2, [255, 0, 255, 100, 255, 200, 255, 255], [255, 139] },
        // An odd side: 3 wide halves to 1, the square over columns 0 and 1; the third column does not count.
        { 3, 1, 1, [10, 30, 250], [20] },
        // A side already 1 wide stays 1 while the other halves: its one column taken twice.
        { 1, 4, 1, [0, 100, 200, 200], [50, 200, /* 1 × 1 */ 125] },
        // Four channels (the rounded corners' texture): a white corner pixel fading out.
        { 2, 2, 4, [255, 255, 255, 255, 255, 255, 255, 0, 255, 255, 255, 0, 255, 255, 255, 0], [255, 255, 255, 64] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_level_is_the_rounded_average_of_the_squares_above_it(int width, int height, int bytesPerPixel, byte[] pixels, byte[] smaller)
    {
        var levels = MipmapChain.Levels(pixels, width, height, bytesPerPixel);

        Assert.Equal(pixels, levels[..pixels.Length]);
        Assert.Equal(smaller, levels[pixels.Length..]);
    }

    [Theory]
    [InlineData(2048, 1024, 12)]   // the font atlas: down to 1 × 1
    [InlineData(134, 134, 8)]      // the corners: 67, 33, 16, 8, 4, 2, 1
    [InlineData(1, 1, 1)]
    [InlineData(5, 300, 9)]
    public void The_chain_runs_down_to_one_pixel(int width, int height, int count)
    {
        Assert.Equal(count, MipmapChain.LevelCount(width, height));
        var levels = MipmapChain.Levels(new byte[width * height], width, height, 1);
        var expected = 0;
        for (int i = 0, w = width, h = height; i < count; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            expected += w * h;
            if (i == count - 1) Assert.Equal((1, 1), (w, h));
        }
        Assert.Equal(expected, levels.Length);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipmapChain.Levels(new byte[7], 2, 2, 2));
        Assert.Throws<ArgumentException>(() => MipmapChain.BytesPerPixel(Raylib_cs.PixelFormat.CompressedDxt1Rgb));
    }
}

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The mip levels made on upload: every level the box-filtered half of the one above, laid out one after another down to 1x1.</summary>
public sealed class MipChainTests
{
    static byte[] Picture(int w, int h, Func<int, int, int, byte> value)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++) px[(y * w + x) * 4 + c] = value(x, y, c);
        return px;
    }

    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(8, 2, 4, (16 + 4 + 2 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(512, 512, 10, 349525 * 4)]
    public void Has_a_level_for_every_halving_down_to_one_pixel(int w, int h, int levels, int bytes)
    {
        var chain = GpuCache.MipChain(new byte[w * h * 4], w, h, out int n);
        Assert.Equal(levels, n);
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_level_averages_the_four_pixels_above_it_and_the_picture_comes_first_unchanged()
    {
        // Columns alternate 0 and 200 in red, rows alternate 0 and 100 in green; blue and alpha are flat.
        var px = Picture(4, 4, (x, y, c) => c switch { 0 => (byte)(x % 2 * 200), 1 => (byte)(y % 2 * 100), 2 => 37, _ => 255 });
        var chain = GpuCache.MipChain(px, 4, 4, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(px, chain[..64]);
        for (int i = 0; i < 4; i++)
            Assert.Equal(new byte[] { 100, 50, 37, 255 }, chain[(64 + i * 4)..(64 + i * 4 + 4)]);
        Assert.Equal(new byte[] { 100, 50, 37, 255 }, chain[80..84]);
    }

    [Fact]
    public void An_odd_edge_rounds_down_as_the_levels_of_GL_do()
    {
        // 3x2 halves to 1x1, as GL sizes levels: the right column does not reach it; the left pair is averaged.
        var px = Picture(3, 2, (x, y, c) => c == 3 ? (byte)255 : x == 2 ? (byte)240 : x == 1 ? (byte)80 : (byte)0);
        var chain = GpuCache.MipChain(px, 3, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(24 + 4, chain.Length);
        Assert.Equal(new byte[] { 40, 40, 40, 255 }, chain[24..28]);
    }
}

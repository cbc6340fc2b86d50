using Nestbreaker.Content.Icon;
using Nestbreaker.Engine;
using StbImageSharp;

namespace Nestbreaker.Content.Tests.Icon;

/// <summary>The shipped icon is the one the icon code draws (tools/IconMaker writes it), and reads as an icon.</summary>
public sealed class GameIconTests
{
    static ImageResult Shipped(string file)
    {
        string path = Path.Combine(Font.ContentRoot, file);
        Assert.True(File.Exists(path), $"no icon at {path}");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    public static TheoryData<string, int> ShippedIcons()
    {
        var icons = new TheoryData<string, int> { { GameIcon.ContentPath, GameIcon.ShippedSize } };
        foreach (int size in GameIcon.ThemeSizes) icons.Add(GameIcon.ThemePath(size), size);
        return icons;
    }

    [Theory]
    [MemberData(nameof(ShippedIcons))]
    public void Each_shipped_icon_is_what_the_icon_code_draws_today(string file, int size)
    {
        var shipped = Shipped(file);
        Assert.Equal((size, size), (shipped.Width, shipped.Height));
        var drawn = GameIcon.Draw(size);
        int worst = 0, at = -1;
        for (int i = 0; i < drawn.Length; i++)
        {
            int d = Math.Abs(drawn[i] - shipped.Data[i]);
            if (d > worst) { worst = d; at = i; }
        }
        // A channel may round differently on another machine's floating point; a redrawn icon differs by far more.
        Assert.True(worst <= 2, $"the shipped icon is stale (channel {at % 4} of pixel {at / 4} differs by {worst}); run: dotnet run --project tools/IconMaker");
    }

    [Fact]
    public void The_corners_are_clear_and_the_middle_is_opaque_and_lit()
    {
        var px = GameIcon.Draw(64);
        byte Alpha(int x, int y) => px[(y * 64 + x) * 4 + 3];
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63) })
            Assert.Equal(0, Alpha(x, y));
        for (int y = 8; y < 56; y++)
            for (int x = 8; x < 56; x++)
                Assert.Equal(255, Alpha(x, y));
        // The egg in the middle is green and brighter than the dark plate at the edge.
        int mid = (32 * 64 + 30) * 4, edge = (58 * 64 + 6) * 4; // the plate near a corner, away from the ticks and the glow
        Assert.True(px[mid + 1] > px[mid] && px[mid + 1] > px[mid + 2], "the egg is green");
        Assert.True(px[mid + 1] > px[edge + 1] + 80, "the egg stands out from the plate");
    }
}

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The screen effects in the real window: bright pixels glow into their surroundings, dim ones do not.</summary>
public sealed class BloomWindowTests : IClassFixture<XvfbFixture>
{
    const int Row = 360;
    readonly XvfbFixture _x;

    public BloomWindowTests(XvfbFixture x) => _x = x;

    /// <summary>The first black pixel right of a block on the middle row, searching from its inside.</summary>
    static int RightEdge(Picture p, int inside)
    {
        for (int x = inside; x < p.Width; x++)
            if (p.At(x, Row).R == 0) return x;
        throw new InvalidOperationException("no edge");
    }

    [WindowFact]
    public void Bright_pixels_glow_into_the_dark_around_them_and_dim_ones_do_not()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        var off = Probe.Render(_x, "glow", "--post", "off");
        var on = Probe.Render(_x, "glow", "--post", "on");
        // Without effects the white lamp (left) and the grey block (right) end sharply on black.
        Assert.True(off.At(470, Row).R > 240, $"lamp without effects: {off.At(470, Row)}");
        Assert.InRange(off.At(800, Row).R, 110, 145);
        int lamp = RightEdge(off, 470), grey = RightEdge(off, 800);
        for (int d = 0; d < 10; d++)
        {
            Assert.Equal(0, off.At(lamp + d, Row).R);
            Assert.Equal(0, off.At(grey + d, Row).R);
        }

        // With them the lamp has a glow just outside it, fading out within a few dozen pixels.
        for (int d = 0; d < 4; d++)
            Assert.True(on.At(lamp + d, Row).R >= 8, $"{d} px right of the lamp: {on.At(lamp + d, Row)}");
        Assert.True(on.At(lamp + 1, Row).R > on.At(lamp + 6, Row).R, $"the glow fades: {on.At(lamp + 1, Row)} then {on.At(lamp + 6, Row)}");
        Assert.True(on.At(lamp + 60, Row).R <= 2, $"60 px away: {on.At(lamp + 60, Row)}");
        // The grey block is under the threshold: nothing around it.
        for (int d = 0; d < 10; d++)
            Assert.True(on.At(grey + d, Row).R <= 2, $"{d} px right of the grey block: {on.At(grey + d, Row)}");

        // A low threshold and a strong bloom: a wide glow falling off steadily with the distance.
        var strong = Probe.Render(_x, "glow", "--post", "on", "--bloom", "0.3,1.5");
        int near = strong.At(lamp + 2, Row).R, mid = strong.At(lamp + 8, Row).R, far = strong.At(lamp + 14, Row).R;
        Assert.True(near >= 60 && near > mid && mid > far && far > 5, $"strong glow at 2, 8 and 14 px: {near}, {mid}, {far}");
        Assert.True(strong.At(lamp + 60, Row).R <= 2, $"strong glow 60 px away: {strong.At(lamp + 60, Row)}");
    }
}

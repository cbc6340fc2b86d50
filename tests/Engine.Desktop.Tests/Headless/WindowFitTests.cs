namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The window's first size against the display's work area.</summary>
public sealed class WindowFitTests
{
    [Theory]
    // asked, work area, opens at
    [InlineData(1280, 720, 1920, 1050, 1280, 720)] // fits: as asked
    [InlineData(1280, 720, 1280, 720, 1280, 720)] // exactly fits
    [InlineData(1280, 720, 1024, 600, 1024, 576)] // narrower: the width decides
    [InlineData(1280, 720, 1366, 700, 1244, 700)] // a wide screen less a panel: the height decides
    [InlineData(1280, 720, 800, 1280, 800, 450)] // a portrait display
    [InlineData(1280, 720, 200, 100, 320, 180)] // never under the smallest window
    [InlineData(1280, 720, 0, 0, 1280, 720)] // unknown area: as asked
    [InlineData(1280, 720, -5, 600, 1280, 720)]
    public void The_asked_size_where_it_fits_else_the_largest_of_its_shape_that_does(int w, int h, int areaW, int areaH, int wantW, int wantH)
    {
        var (gotW, gotH) = WindowFit.Fit(w, h, areaW, areaH);
        Assert.Equal((wantW, wantH), (gotW, gotH));
        if (areaW >= WindowFit.MinWidth && areaH >= WindowFit.MinHeight)
        {
            Assert.True(gotW <= Math.Max(areaW, w) && gotH <= Math.Max(areaH, h));
            Assert.InRange(gotW / (double)gotH, 16.0 / 9.0 - 0.01, 16.0 / 9.0 + 0.01);
        }
    }
}

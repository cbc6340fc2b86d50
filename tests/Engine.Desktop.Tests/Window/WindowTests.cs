namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The real window under Xvfb: screenshots of known scenes have the expected colours in the expected places.</summary>
public sealed class WindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public WindowTests(XvfbFixture x) => _x = x;

    void RequireDisplay() => Assert.True(_x.SkipReason == null, _x.SkipReason);

    static void AssertNear((int R, int G, int B) actual, (int R, int G, int B) expected, int tolerance, string where)
    {
        bool ok = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(ok, $"{where}: expected about {expected}, got {actual}");
    }

    [WindowFact]
    public void Known_scene_has_left_red_right_green_and_nothing_from_behind_the_camera()
    {
        RequireDisplay();
        var p = Probe.Render(_x, "sides", "--post", "off");
        Assert.Equal(1280, p.Width);
        Assert.Equal(720, p.Height);
        // Boxes at x = -2 and +2, six units ahead, 60 degree view: their centres are about 269 px either side of the middle.
        AssertNear(p.At(640 - 270, 360), (255, 0, 0), 8, "left box");
        AssertNear(p.At(640 + 270, 360), (0, 255, 0), 8, "right box");
        AssertNear(p.At(640, 360), (0, 0, 255), 8, "centre, between the boxes");
        AssertNear(p.At(5, 5), (0, 0, 255), 8, "top-left corner");
        AssertNear(p.At(1275, 715), (0, 0, 255), 8, "bottom-right corner");
    }

    [WindowFact]
    public void A_camera_draws_its_in_front_layers_over_the_world()
    {
        RequireDisplay();
        var plain = Probe.Render(_x, "in-front-plain", "--post", "off");
        var inFront = Probe.Render(_x, "in-front", "--post", "off");
        // The wall hides the box behind it, unless the box's layer is drawn in front.
        AssertNear(plain.At(640, 360), (0, 255, 0), 8, "centre without the in-front layer");
        AssertNear(inFront.At(640, 360), (255, 0, 0), 8, "centre with the in-front layer");
        // Beside the box the wall is seen either way, and the background beyond it.
        AssertNear(inFront.At(640 + 200, 360), (0, 255, 0), 8, "wall beside the box");
        AssertNear(inFront.At(5, 5), (0, 0, 255), 8, "top-left corner");
    }

    [WindowFact]
    public void Post_processing_switch_changes_the_picture()
    {
        RequireDisplay();
        var off = Probe.Render(_x, "sides", "--post", "off");
        var on = Probe.Render(_x, "sides", "--post", "on");
        // The vignette darkens the corners; grading and bloom change the rest.
        var cornerOff = off.At(8, 8);
        var cornerOn = on.At(8, 8);
        Assert.True(cornerOn.B < cornerOff.B - 20, $"vignette should darken the corner: off {cornerOff}, on {cornerOn}");
        Assert.True(on.DifferenceFrom(off) > 0.5, $"post-processing should change the picture (diff {on.DifferenceFrom(off):0.00})");
        // The middle of the red box stays red.
        Assert.True(on.At(370, 360).R > 200 && on.At(370, 360).G < 60, $"red box under post-processing: {on.At(370, 360)}");
    }

    [WindowFact]
    public void Instanced_and_merged_crowds_look_like_the_one_draw_per_object_crowd()
    {
        RequireDisplay();
        var plain = Probe.Render(_x, "crowd", out var plainOut, "--instancing", "off");
        var instanced = Probe.Render(_x, "crowd", out var instancedOut, "--instancing", "on");
        var merged = Probe.Render(_x, "crowd-merged", out var mergedOut, "--instancing", "off");
        // The crowd is there: orange lit crates in the middle of the picture, blue glowing balls above them.
        int cratePixels = plain.Count(400, 280, 880, 430, c => c.R > 120 && c.R > c.B + 50);
        int ballPixels = plain.Count(400, 240, 880, 310, c => c.B > 180 && c.G > 120 && c.B > c.R + 60);
        Assert.True(cratePixels > 5000, $"orange crate pixels in the middle: {cratePixels}");
        Assert.True(ballPixels > 2000, $"blue ball pixels above them: {ballPixels}");
        // The same pixels within a rounding tolerance, from far fewer GPU draws.
        Assert.True(instanced.DifferenceFrom(plain) < 0.5, $"instanced vs plain differ by {instanced.DifferenceFrom(plain):0.000}");
        Assert.True(merged.DifferenceFrom(plain) < 0.5, $"merged vs plain differ by {merged.DifferenceFrom(plain):0.000}");
        int plainCalls = Probe.Figure(plainOut, "calls"), instancedCalls = Probe.Figure(instancedOut, "calls");
        Assert.Equal(33, plainCalls); // floor, 24 crates, 8 balls
        Assert.Equal(3, instancedCalls); // floor, one draw of crates, one of balls
        Assert.Equal(3, Probe.Figure(mergedOut, "calls"));
        // The same triangles however they are grouped into draws.
        int plainTriangles = Probe.Figure(plainOut, "triangles");
        Assert.True(plainTriangles >= 24 * 12, $"triangles of the plain crowd: {plainTriangles}");
        Assert.Equal(plainTriangles, Probe.Figure(instancedOut, "triangles"));
        Assert.Equal(plainTriangles, Probe.Figure(mergedOut, "triangles"));

        // With shadows, the depth pass draws the same groups instanced first; the lit picture after it must not change.
        var shadowedPlain = Probe.Render(_x, "crowd", "--instancing", "off", "--quality", "3");
        var shadowedInstanced = Probe.Render(_x, "crowd", "--instancing", "on", "--quality", "3");
        Assert.True(shadowedInstanced.DifferenceFrom(shadowedPlain) < 0.5, $"instanced vs plain with shadows differ by {shadowedInstanced.DifferenceFrom(shadowedPlain):0.000}");
    }

    [WindowFact]
    public void Quality_levels_change_the_picture_and_only_the_top_one_has_shadows()
    {
        RequireDisplay();
        var pictures = new Picture[4];
        var casters = new int[4];
        for (int level = 0; level <= 3; level++)
        {
            pictures[level] = Probe.Render(_x, "tiers", out var output, "--quality", level.ToString());
            casters[level] = Probe.Figure(output, "casters");
        }
        Assert.Equal(new[] { 0, 0, 0, 2 }, casters); // floor and pillar go into the shadow map at the top level only

        // Levels 0 and 1 differ only in anisotropic filtering, which llvmpipe accepts and samples as
        // before; level 2 lifts the texture limit, so the striped floor changes.
        Assert.True(pictures[2].DifferenceFrom(pictures[1]) > 1, $"level 2 vs 1: {pictures[2].DifferenceFrom(pictures[1]):0.00}");

        // The top level darkens a patch of floor right of the pillar, where the low key light from the
        // left is blocked, and leaves the rest of the picture alone.
        int darker = 0, darkerRight = 0, brighter = 0;
        for (int y = 0; y < 720; y++)
            for (int x = 0; x < 1280; x++)
            {
                int top = Luma(pictures[3].At(x, y)), below = Luma(pictures[2].At(x, y));
                if (top < below * 0.7) { darker++; if (x > 680) darkerRight++; }
                else if (top > below + 12) brighter++;
            }
        Assert.True(darker > 5000, $"shadowed pixels: {darker}");
        Assert.True(darkerRight > darker * 0.9, $"shadowed pixels right of the pillar: {darkerRight} of {darker}");
        Assert.True(brighter < 1000, $"pixels brighter with shadows on: {brighter}");
    }

    static int Luma((int R, int G, int B) c) => (2 * c.R + 7 * c.G + c.B) / 10;

    [WindowFact]
    public void Texture_limit_changes_the_picture()
    {
        // Anisotropic filtering is applied too, but Mesa 22's llvmpipe accepts the level and samples
        // as before, so under Xvfb only the resolution limit can be seen in the picture.
        RequireDisplay();
        var full = Probe.Render(_x, "checker", "--limit", "0");
        var half = Probe.Render(_x, "checker", "--limit", "1");
        Assert.True(half.DifferenceFrom(full) > 1, $"one level down should change the floor (diff {half.DifferenceFrom(full):0.00})");
    }

    [WindowFact]
    public void A_wall_close_up_shows_its_grain_and_one_far_off_stays_plain()
    {
        RequireDisplay();
        var grain = Probe.Render(_x, "grain", "--post", "off");
        var plain = Probe.Render(_x, "grain-none", "--post", "off");
        // The near wall fills the left half; the far one stands on the right.
        float Spread(Picture p, int x0) => p.Spread(x0, 200, x0 + 200, 520);
        Assert.True(Spread(plain, 200) < 2f, $"without grain the near wall is plain (spread {Spread(plain, 200):0.0})");
        Assert.True(Spread(grain, 200) > 6f, $"with grain the near wall shows a fine pattern (spread {Spread(grain, 200):0.0})");
        Assert.True(Spread(grain, 900) < 2f, $"the far wall stays plain (spread {Spread(grain, 900):0.0})");
        // On average the grain leaves the wall as bright as it was.
        Assert.True(MathF.Abs(grain.MeanGrey(200, 200, 400, 520) - plain.MeanGrey(200, 200, 400, 520)) < 12f);
    }

    [WindowFact]
    public void Point_light_lights_the_facing_surface_red_and_fades_with_distance()
    {
        RequireDisplay();
        var p = Probe.Render(_x, "lit", "--post", "off");
        var centre = p.At(640, 360);
        Assert.True(centre.R > 120 && centre.G < 20 && centre.B < 20, $"lit centre: {centre}");
        // Farther from the lamp (towards the box edge) is darker.
        var edge = p.At(640 + 200, 360);
        Assert.True(edge.R < centre.R - 15, $"edge {edge} should be darker than the centre {centre}");
    }

    [WindowFact]
    public void Showcase_screenshot_from_the_game_is_a_lit_picture()
    {
        RequireDisplay();
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-showcase-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        var r = Probe.Run(Probe.AppDll, _x.Display, "--scene", "Showcase", "--frames", "30", "--fixed-step", "--data-dir", data, "--screenshot", png);
        Assert.True(r.ExitCode == 0, $"app exited {r.ExitCode}: {r.Output}\n{r.Error}");
        try
        {
            var p = Picture.Load(png);
            Assert.Equal(1280, p.Width);
            Assert.True(p.DistinctColours() > 2000, $"a textured, lit room has many colours, got {p.DistinctColours()}");
            // The wall screen glows cyan above the middle of the picture.
            var screen = p.At(560, 300);
            Assert.True(screen.B > 150 && screen.G > 120 && screen.R < screen.B, $"wall screen should be bright cyan: {screen}");
        }
        finally
        {
            File.Delete(png);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

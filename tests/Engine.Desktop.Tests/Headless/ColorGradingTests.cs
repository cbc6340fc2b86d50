using System.Numerics;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The colour grading folded into one affine map gives what its steps give one after another.</summary>
public sealed class ColorGradingTests
{
    // The steps as the screen effects describe them, one at a time.
    static Vector3 StepByStep(PostProcessSettings pp, Vector3 c)
    {
        if (!pp.ColorGrading) return c;
        c *= pp.Exposure;
        c = (c - new Vector3(0.5f)) * pp.Contrast + new Vector3(0.5f);
        float l = Vector3.Dot(c, new Vector3(0.2126f, 0.7152f, 0.0722f));
        c = Vector3.Lerp(new Vector3(l), c, pp.Saturation);
        return c * new Vector3(pp.Tint.R, pp.Tint.G, pp.Tint.B);
    }

    public static TheoryData<float, float, float, float, float, float, bool> Settings => new()
    {
        { 1f, 1.05f, 1.1f, 1f, 1f, 1f, true },      // the defaults
        { 1f, 1f, 1f, 1f, 1f, 1f, true },           // neutral
        { 1.4f, 0.8f, 0.3f, 1f, 0.9f, 0.7f, true }, // bright, flat, washed out, warm
        { 0.6f, 1.6f, 1.8f, 0.5f, 1f, 1.2f, true }, // dark, punchy, vivid, cold
        { 1f, 1f, 0f, 1f, 1f, 1f, true },           // grey
        { 2f, 2f, 2f, 0.3f, 0.3f, 0.3f, false },    // switched off: nothing changes
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_folded_map_matches_the_steps_one_after_another(float exposure, float contrast, float saturation, float r, float g, float b, bool on)
    {
        var pp = new PostProcessSettings { Exposure = exposure, Contrast = contrast, Saturation = saturation, Tint = new Color(r, g, b), ColorGrading = on };
        var map = ColorGrading.From(pp);
        var rnd = new Random(3);
        var colours = new List<Vector3> { Vector3.Zero, Vector3.One, new(0.5f), new(1, 0, 0), new(0, 0.2f, 0.9f), new(1.6f, 1.2f, 0.4f) };
        for (int i = 0; i < 50; i++) colours.Add(new Vector3(rnd.NextSingle() * 1.5f, rnd.NextSingle() * 1.5f, rnd.NextSingle() * 1.5f));
        foreach (var c in colours)
        {
            var expected = StepByStep(pp, c);
            var actual = map.Apply(c);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{c}: steps give {expected}, the map gives {actual}");
        }
    }
}

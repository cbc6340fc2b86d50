/*
 * Tests the camera path of LevelIntro, which turns a time in seconds into a position between given
 * shots. Shots flagged as a cut begin a new take, and the total time is shared out among the takes
 * by their length. The first tests use straight flights built with S, where the expected positions
 * can be worked out by hand. The last one builds the shipped Station level and checks that its
 * intro was read.
 */
using System.Numerics;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;

namespace Nestbreaker.Content.Tests.Levels;

/// <summary>The intro flight of a level file: where the camera is when, through takes and cuts.</summary>
public sealed class LevelIntroTests
{
    /// <summary>
    /// A shot at height 2 that looks at a point 10 units further along z, so the look point is
    /// never the camera's own position.
    /// </summary>
    static LevelShot S(float x, float z, bool cut = false) => new(new Vector3(x, 2, z), new Vector3(x, 2, z + 10), cut);

    [Fact]
    public void The_flight_starts_and_ends_on_its_first_and_last_positions_and_passes_through_the_middle_ones()
    {
        var intro = new LevelIntro(10f, [S(0, 0), S(0, 10), S(0, 20)], S(5, 5), 60f);
        Assert.Equal(new Vector3(0, 2, 0), intro.At(0f).At);
        Assert.Equal(new Vector3(0, 2, 20), intro.At(10f).At);
        // Times outside the flight are held at its ends: 99 gives the last position and -1 the
        // first.
        Assert.Equal(new Vector3(0, 2, 20), intro.At(99f).At);
        Assert.Equal(new Vector3(0, 2, 0), intro.At(-1f).At);
        // Equal lengths: halfway in time is the middle position.
        Assert.True(Vector3.Distance(intro.At(5f).At, new Vector3(0, 2, 10)) < 1e-3f, $"{intro.At(5f).At}");
    }

    [Fact]
    public void The_camera_moves_at_an_even_speed_in_the_middle_and_gently_at_the_ends()
    {
        var intro = new LevelIntro(10f, [S(0, 0), S(0, 100)], S(0, 0), 60f);
        // The distance covered in a tenth of a second from t, which stands for the speed there.
        float Step(float t) => intro.At(t + 0.1f).At.Z - intro.At(t).At.Z;
        Assert.Equal(Step(3f), Step(6f), 2);
        Assert.True(Step(0f) < Step(5f) / 4f, $"start {Step(0f)} vs middle {Step(5f)}");
        Assert.True(Step(9.9f) < Step(5f) / 4f, $"end {Step(9.9f)} vs middle {Step(5f)}");
    }

    [Fact]
    public void A_cut_jumps_to_the_next_take_whose_share_of_the_time_follows_its_length()
    {
        // Take one is 30 long, take two 10: the cut comes at three quarters of the time.
        var intro = new LevelIntro(8f, [S(0, 0), S(0, 30), S(50, 0, cut: true), S(50, 10)], S(0, 0), 60f);
        Assert.Equal(2, intro.Takes);
        // The cut falls at 8 * 30 / (30 + 10) = 6 seconds, so 5.9 is still in take one, at x = 0.
        Assert.True(intro.At(5.9f).At.X < 1f, $"{intro.At(5.9f).At}");
        // A hundredth of a second into take two the camera has barely left its start, hence the
        // small tolerance.
        Assert.True(Vector3.Distance(intro.At(6.01f).At, new Vector3(50, 2, 0)) < 0.05f, $"{intro.At(6.01f).At}");
        // Nothing of take one leaks into take two.
        for (float t = 6.01f; t <= 8f; t += 0.1f) Assert.Equal(50f, intro.At(t).At.X, 3);
        Assert.Equal(new Vector3(50, 2, 10), intro.At(8f).At);
    }

    [Fact]
    public void The_station_has_an_intro_in_its_level_file()
    {
        string text = File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, "Station.yaml"));
        using var host = Engine.HeadlessHost.ForTests();
        var build = LevelLoader.BuildText(text, "levels/Station.yaml");
        Assert.NotNull(build.Intro);
        Assert.InRange(build.Intro!.Seconds, 8f, 30f);
        Assert.True(build.Intro.Takes >= 1);
    }
}

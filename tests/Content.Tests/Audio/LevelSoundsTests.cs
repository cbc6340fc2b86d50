/*
 * Checks that each sound LevelSounds lists can be made, is shared between calls and holds usable
 * samples, and that an unlisted name yields null.
 */
using Nestbreaker.Content.Audio;

namespace Nestbreaker.Content.Tests.Audio;

/// <summary>The sounds level files name, made in code.</summary>
public sealed class LevelSoundsTests
{
    public static TheoryData<string> Names => new(LevelSounds.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_named_sound_is_audible_finite_and_never_clips(string name)
    {
        var clip = LevelSounds.Get(name);
        Assert.NotNull(clip);
        Assert.Same(clip, LevelSounds.Get(name)); // made once and shared
        var samples = clip.Samples;
        double sum = 0;
        foreach (float s in samples)
        {
            Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
            Assert.InRange(s, -1f, 1f);
            sum += s * (double)s;
        }
        // Root mean square, summed in double to limit rounding over many samples. A clip
        // alternating between 0.1 and -0.1 gives 0.1; an empty one gives 0/0, NaN, which fails the
        // comparison below.
        double rms = Math.Sqrt(sum / samples.Length);
        Assert.True(rms > 0.005, $"{name} is all but silent (rms {rms:0.0000})");
    }

    [Fact]
    public void An_unknown_name_gives_no_clip()
    {
        Assert.False(LevelSounds.Exists("no-such-sound"));
        Assert.Null(LevelSounds.Get("no-such-sound"));
    }
}

/*
 * Checks that a recorded level visit can be replayed exactly, using LevelReplayRun for both
 * halves. Record plays the level with seeded dice and returns the file's path; Play then opens
 * that file in a new host and steps it to its end. Recording has to come first, since it also
 * fills LastPlay and LastShots, which show whether the visit was eventful enough to prove
 * anything.
 */
using Nestbreaker.Engine;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Replays;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Replays;

/// <summary>
/// Every level, played with random input through the real keyboard and mouse path (walking, looking,
/// firing, switching weapons, pausing, the shop over the level) and recorded, plays back in a fresh run
/// to the same state at every checkpoint and to the same end.
/// </summary>
public sealed class LevelReplayTests : IDisposable
{
    readonly LevelReplayRun _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("Station", RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple, 1, false)]
    [InlineData("Station", RunChoices.Difficulty.Hard, RunChoices.ControlMode.Advanced, 2, true)]
    [InlineData("PlanetDunesa", RunChoices.Difficulty.Medium, RunChoices.ControlMode.Advanced, 3, false)]
    [InlineData("PlanetDunesa", RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple, 4, true)]
    [InlineData("DomeCity", RunChoices.Difficulty.Hard, RunChoices.ControlMode.Simple, 5, false)]
    [InlineData("DomeCity", RunChoices.Difficulty.Easy, RunChoices.ControlMode.Advanced, 6, true)]
    [InlineData("Astro", RunChoices.Difficulty.Easy, RunChoices.ControlMode.Advanced, 7, false)]
    [InlineData("Astro", RunChoices.Difficulty.Hard, RunChoices.ControlMode.Simple, 8, true)]
    [InlineData("Nest", RunChoices.Difficulty.Medium, RunChoices.ControlMode.Simple, 9, false)]
    [InlineData("Nest", RunChoices.Difficulty.Hard, RunChoices.ControlMode.Advanced, 10, true)]
    public void A_visit_played_with_random_input_plays_back_matching_the_recording(string level, RunChoices.Difficulty difficulty,
        RunChoices.ControlMode control, int seed, bool unevenFrames)
    {
        // The 60 seconds are a ceiling: a win or loss ends the visit sooner, apart from 90
        // trailing frames.
        string path = _run.Record(level, difficulty, control, seed, seconds: 60, unevenFrames);
        var play = _run.LastPlay!;
        // A seed that never pauses, shops or switches weapons fails here, because a match would
        // then leave those paths untested.
        Assert.True(play.Paused > 0 && play.ShopVisits > 0 && play.WeaponKeys > 0, $"paused {play.Paused}, shop {play.ShopVisits}, weapon keys {play.WeaponKeys}");
        if (control == RunChoices.ControlMode.Advanced) Assert.True(_run.LastShots > 0, "the random play fired no shot");

        var playback = _run.Play(path);

        Assert.True(playback.Matches, playback.ResultLine);
        Assert.Matches($"^replay: {level} (won in|lost at|undecided after) \\d+\\.\\d s \\(matches the recording\\)$", playback.ResultLine);
        double played = playback.Subject.Outcome == VisitOutcome.Undecided ? 60 : playback.Subject.OutcomeSeconds;
        // Even frames give 60 a second; uneven ones average about 0.028 s, or 35 a second, so 30
        // leaves room for both.
        Assert.True(playback.File.WholeFrames > played * 30, $"{playback.File.WholeFrames} frames");
        // Play receives only the path, not the difficulty or control mode.
        Assert.Equal(difficulty, RunChoices.CurrentDifficulty);
        Assert.Equal(control, RunChoices.CurrentControlMode);
    }
}

using Nestbreaker.Engine;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Aliens;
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
    [InlineData("Station", PanelLevels.Difficulty.Easy, PanelLevels.ControlMode.Simple, 1, false)]
    [InlineData("Station", PanelLevels.Difficulty.Hard, PanelLevels.ControlMode.Advanced, 2, true)]
    [InlineData("PlanetDunesa", PanelLevels.Difficulty.Medium, PanelLevels.ControlMode.Advanced, 3, false)]
    [InlineData("PlanetDunesa", PanelLevels.Difficulty.Easy, PanelLevels.ControlMode.Simple, 4, true)]
    [InlineData("DomeCity", PanelLevels.Difficulty.Hard, PanelLevels.ControlMode.Simple, 5, false)]
    [InlineData("DomeCity", PanelLevels.Difficulty.Easy, PanelLevels.ControlMode.Advanced, 6, true)]
    [InlineData("Astro", PanelLevels.Difficulty.Easy, PanelLevels.ControlMode.Advanced, 7, false)]
    [InlineData("Astro", PanelLevels.Difficulty.Hard, PanelLevels.ControlMode.Simple, 8, true)]
    [InlineData("Nest", PanelLevels.Difficulty.Medium, PanelLevels.ControlMode.Simple, 9, false)]
    [InlineData("Nest", PanelLevels.Difficulty.Hard, PanelLevels.ControlMode.Advanced, 10, true)]
    public void A_visit_played_with_random_input_plays_back_matching_the_recording(string level, PanelLevels.Difficulty difficulty,
        PanelLevels.ControlMode control, int seed, bool unevenFrames)
    {
        string path = _run.Record(level, difficulty, control, seed, seconds: 60, unevenFrames);
        var play = _run.LastPlay!;
        Assert.True(play.Paused > 0 && play.ShopVisits > 0 && play.WeaponKeys > 0, $"paused {play.Paused}, shop {play.ShopVisits}, weapon keys {play.WeaponKeys}");
        if (control == PanelLevels.ControlMode.Advanced) Assert.True(_run.LastShots > 0, "the random play fired no shot");

        var playback = _run.Play(path);

        Assert.True(playback.Matches, playback.ResultLine);
        Assert.Matches($"^replay: {level} (won in|lost at|undecided after) \\d+\\.\\d s \\(matches the recording\\)$", playback.ResultLine);
        double played = playback.Subject.Outcome == VisitOutcome.Undecided ? 60 : playback.Subject.OutcomeSeconds;
        Assert.True(playback.File.WholeFrames > played * 30, $"{playback.File.WholeFrames} frames");
        Assert.Equal(difficulty, PanelLevels.CurrentDifficulty);
        Assert.Equal(control, PanelLevels.CurrentControlMode);
    }
}

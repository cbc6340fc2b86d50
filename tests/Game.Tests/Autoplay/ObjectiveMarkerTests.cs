/*
 * Samples the objective marker after each frame while the bot plays a level, and reduces what it
 * showed to a list of places that must equal the expected one exactly. The mission panel's texts
 * are searched for the same names once the level is won. A second test enters the Station on Hard
 * without playing it out and switches the marker on through the desktop setting.
 */
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>
/// The objective marker through a whole level played by the bot on Easy, in the scene built from the level
/// file: it shows the mission's places one after the other, in the mission's order, and the mission panel
/// names every place it shows.
/// </summary>
public sealed class ObjectiveMarkerTests : LevelAutoplayTest
{
    /// <summary>
    /// Each row lists the places in the order they must appear; a missing, extra or swapped place
    /// fails the comparison.
    /// </summary>
    [Theory]
    [InlineData("Station", new[] { "KEY CARD", "ELEVATOR COMPUTER", "ELEVATOR DOORS", "ELEVATOR", "SHELTER", "REACTOR CORE" })]
    [InlineData("PlanetDunesa", new[] { "OUTPOST KEY", "OUTPOST DOOR", "LINK PLUG", "COMMS COMPUTER" })]
    [InlineData("DomeCity", new[] { "TOWER COMPUTER" })]
    [InlineData("Astro", new[] { "WRENCH", "CRANE SWITCH", "CODE DOOR", "LIFT", "DATA COMPUTER" })]
    [InlineData("Nest", new[] { "RED CRYSTAL", "ALIEN" })]
    public void The_marker_shows_the_missions_places_in_order_and_the_panel_names_them(string level, string[] places)
    {
        Enter(level, RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple);
        var marker = SceneObject.FindObjectOfType<ObjectiveMarker>()!;
        var shown = new List<string>();
        bool sawArrow = false, sawMark = false;
        PlayUntilDecided(eachFrame: () =>
        {
            // Frames without a goal are skipped and add nothing to the list.
            if (marker.Shown is not { } goal) return;
            // Only repeats in a row are merged, so a place shown for hundreds of frames counts
            // once, while one that came back after another would be listed again and fail the
            // test.
            if (shown.Count == 0 || shown[^1] != goal.Place) shown.Add(goal.Place);
            if (marker.ShownInView) sawMark = true;
            else sawArrow = true;
        });

        Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
        Assert.Equal(places, shown);
        Assert.True(sawMark && sawArrow, "the place shows both in view and off it");
        // Inactive texts are included because the panel may already be closed when the level ends.
        var panel = SceneObject.FindObjectsOfType<Text>(includeInactive: true)
            .Where(t => t.SceneObject.Path.Contains("Mission panel", StringComparison.Ordinal))
            .Select(t => t.TextValue).ToList();
        Assert.NotEmpty(panel);
        string text = string.Join(" ", panel);
        Assert.All(places, p => Assert.Contains(p, text, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void On_hard_the_marker_stays_off_until_the_player_turns_it_on()
    {
        Enter("Station", RunChoices.Difficulty.Hard, RunChoices.ControlMode.Simple);
        var marker = SceneObject.FindObjectOfType<ObjectiveMarker>()!;
        // At 1/60 s a frame this is about 3.3 s of play, so the marker has had time to appear if
        // it were going to.
        Host.Frames(200);
        Assert.Null(marker.Shown);
        Assert.False(marker.label!.SceneObject.ActiveSelf);
        DesktopSettings.ObjectiveMarker.Set(true);
        // The marker takes up the changed setting during a frame, so one must run before it is
        // read.
        Host.Frame();
        Assert.Equal("KEY CARD", marker.Shown?.Place);
        Assert.True(marker.label.SceneObject.ActiveSelf);
        Assert.StartsWith("KEY CARD  ", marker.label.TextValue);
    }
}

using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>
/// The campaign director on a lost level, with the start-up services of a real run (so a restart
/// brings its interstitial advert): the first Station is lost on purpose (the bot fires at the core
/// from outside the shelter), and what the director does next is watched through the presses that
/// reach the screen.
/// </summary>
public sealed class CampaignDirectorTests : LevelAutoplayTest
{
    public CampaignDirectorTests()
    {
        ServiceSettings.Current = new ServiceSettings { AnswerDelaySeconds = 0.01 };
        GameContent.WithServices = true;
    }

    /// <summary>Starts the campaign in Station with the first try's route cut short of the shelter, so the blast loses it.</summary>
    CampaignDirector StartInStationToLose(int attempts)
    {
        var campaign = CampaignDirector.Create(Registers.Levels, RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple, attempts);
        SceneManager.LoadScene("Station");
        Host.Frame();
        var route = SceneObject.FindObjectOfType<AutoplayRoute>()!;
        int fire = route.steps.FindIndex(st => st is HoldFireAt);
        Assert.True(fire > 0 && route.steps[fire - 1] is WalkTo);
        route.steps.RemoveAt(fire - 1);
        return campaign;
    }

    /// <summary>Where a shown button is on the screen, or null.</summary>
    static Rect? Place(Button? button) =>
        button.IsAlive() && button!.SceneObject.ActiveInHierarchy ? button.SceneObject.GetComponent<RectTransform>()!.ScreenRect : null;

    static bool Inside(Rect? rect, Vector2 point) => rect is Rect r && r.Contains(point);

    [Fact]
    public void A_lost_level_is_restarted_from_its_panel_the_advert_closed_by_its_close_button_and_played_again_to_a_win()
    {
        using var log = Log.Capture();
        var campaign = StartInStationToLose(attempts: 3);
        var firstUi = GameUIManager.Instance!;
        bool restartPressed = false, advertClosePressed = false, advertSeen = false, continuePressed = false;

        for (int frame = 0; frame < 60 * 400 && !continuePressed && !campaign.IsOver; frame++)
        {
            // A press made now lands in the next frame, on what is on the screen now.
            var ui = GameUIManager.Instance;
            var restart = Place(firstUi.IsAlive() ? firstUi.buttonMissionFailedRestart : null);
            var advertClose = Place(ScreenControls.AdvertCloseButton());
            var next = Place(ui.IsAlive() && !ReferenceEquals(ui, firstUi) ? ui!.buttonMissionCompleteContinue : null);
            Host.Frame();
            if (frame % 8 == 0) Thread.Sleep(1); // the advert service answers on a worker thread
            advertSeen |= ScreenControls.AdvertShown;
            foreach (var t in Input.Touches)
            {
                if (t.Phase != TouchPhase.Began) continue;
                restartPressed |= Inside(restart, t.Position);
                advertClosePressed |= Inside(advertClose, t.Position);
                continuePressed |= Inside(next, t.Position);
            }
        }

        Assert.True(log.Contains("autoplay: Station lost at "), "the first try is lost");
        Assert.True(restartPressed, "restart is pressed on the mission-failed panel");
        Assert.True(advertSeen, "the restart brings an interstitial");
        Assert.True(advertClosePressed, "the advert is closed by a press on its close button");
        Assert.True(continuePressed, $"the second try is won and continue is pressed; {CampaignDirector.ResultLine}");
        Assert.False(campaign.IsOver);
        Assert.Equal(["Station"], campaign.Plan.Won);
        Assert.False(ScreenControls.AdvertShown);
        Assert.True(log.Contains("autoplay: campaign plays Station again (try 2 of 3)"));
    }

    [Fact]
    public void With_its_tries_used_up_the_campaign_stops_at_the_level_and_says_why()
    {
        var campaign = StartInStationToLose(attempts: 1);
        var ui = GameUIManager.Instance;
        for (int frame = 0; frame < 60 * 300 && !campaign.IsOver; frame++) Host.Frame();

        Assert.True(campaign.IsOver);
        Assert.False(campaign.IsWon);
        Assert.Matches(@"^autoplay: campaign stopped at Station: the mission was lost at \d+\.\d s$", CampaignDirector.ResultLine);
        Assert.True(App.IsQuitRequested, "the run is asked to end");
        Host.Frames(120);
        Assert.Same(ui, GameUIManager.Instance); // nothing was pressed after giving up: the level was not restarted
        Assert.True(ui!.panelMissionFailed!.ActiveSelf);
    }
}

/*
 * Runs the game's scenes with their services on and follows analytics, consent and adverts from
 * start-up to a closed advert. StartRun loads a scene and waits until the advert manager has
 * started; the interstitial and rewarded tests go on from there through HouseAdOverlay. The dialog
 * tests switch the consent rules on and load the scene themselves, because the manager starts only
 * after an answer. Much of the state is static (GameContent, ServiceSettings,
 * AdsManagerMediation), so settings must be in place before the scene loads.
 */
using System.Diagnostics;
using Nestbreaker.Content;
using Nestbreaker.Content.Services;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Services.Consent;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Services;

/// <summary>The start-up services as a real run places them, with the shipped house adverts and our consent dialog, headless.</summary>
public sealed class ServicesContentTests : IDisposable
{
    readonly HeadlessHost _host;

    public ServicesContentTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        // A new object for each test, so ConsentRulesApply switched on in one does not carry into
        // the next. The short delay keeps the waits for service answers to few frames.
        ServiceSettings.Current = new ServiceSettings { AnswerDelaySeconds = 0.01 };
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// A missing object and an object without a button both end in a failure that gives the name,
    /// instead of a null reference at the call.
    /// </summary>
    static Button ButtonNamed(string name) => SceneObject.Find(name)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no button {name}");

    /// <summary>
    /// Only for runs where consent settles without the player: with a dialog open the manager does
    /// not start and the wait at the end would run out.
    /// </summary>
    AdsManagerMediation StartRun(string scene)
    {
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
        SceneManager.LoadScene(scene);
        _host.Frame();
        // The manager may exist before it has started, so the wait goes on until both hold and
        // then hands back that instance.
        return Frames.UntilValue(_host, () => AdsManagerMediation.Instance is { Started: true } m ? m : null);
    }

    [Fact]
    public void The_shipped_advert_list_has_pictures_and_videos_for_every_format_and_every_file_exists()
    {
        var list = HouseAdCatalogue.Load(StartupServices.AdvertsFolder);
        foreach (var format in Enum.GetValues<AdFormat>()) Assert.Contains(list, c => c.Format == format);
        Assert.Contains(list, c => c.IsVideo && c.Format == AdFormat.Rewarded);
        Assert.Contains(list, c => !c.IsVideo);
        Assert.All(list, c => Assert.True(File.Exists(c.File), c.File));
        Assert.All(list, c => Assert.False(string.IsNullOrWhiteSpace(c.Title)));

        // Every level has its own video advert between levels, and an advert names only real levels.
        var scenes = Content.Data.Registers.Levels.levels.Select(l => l.sceneName).ToList();
        // An advert with an empty Level belongs to no level and is left out; any other must name a
        // scene in the register, so a misspelt level fails here.
        Assert.All(list.Where(c => c.Level.Length > 0), c => Assert.Contains(c.Level, scenes));
        foreach (var scene in scenes) Assert.Contains(list, c => c.Level == scene && c.IsVideo && c.Format == AdFormat.Interstitial);
    }

    [Theory]
    [InlineData("Arena")]
    [InlineData("Widgets")]
    public void Whichever_scene_a_run_starts_in_brings_up_analytics_consent_and_adverts_once(string scene)
    {
        var ads = StartRun(scene);
        Frames.Until(_host, () => AnalyticsController.Instance is { analyticsInitialized: true });
        Assert.True(ConsentController.Instance.IsAlive());
        // Nobody has answered anything: with ConsentRulesApply left as it is by default, consent
        // comes out as accepted on its own.
        Assert.Equal(AdsManagerMediation.ConsentStatus.Accepted, AdsManagerMediation.consentStatus);
        Frames.Until(_host, () => ads.interstitialAd != null && ads.rewardedAd != null && ads.appOpenAd != null);

        SceneManager.LoadScene("Showcase");
        _host.Frames(3);
        // The second scene brings its own start-up, so the manager must be the very same object
        // and not an equal new one.
        Assert.Same(ads, AdsManagerMediation.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<AnalyticsController>());
        // Inactive objects are counted too, or a second manager waiting switched off would go
        // unseen.
        Assert.Single(SceneObject.FindObjectsOfType<AdsManagerMediation>(includeInactive: true));
        // The consent controller stays for the run, for the settings panel's privacy button.
        Assert.Same(ConsentController.Instance, Assert.Single(SceneObject.FindObjectsOfType<ConsentController>()));
    }

    [Fact]
    public void A_dialog_open_when_the_scene_changes_stays_up_alone_and_its_answer_starts_the_adverts()
    {
        ServiceSettings.Current.ConsentRulesApply = true;
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
        SceneManager.LoadScene("Widgets");
        // A fixed number of frames, since waiting for a started manager would never end while the
        // dialog is unanswered.
        _host.Frames(5);
        var dialog = SceneObject.Find("Consent dialog")!;

        SceneManager.LoadScene("Arena");
        _host.Frames(5);
        Assert.True(dialog.IsAlive());
        Assert.Single(SceneObject.FindObjectsOfType<ConsentController>());
        Assert.Single(SceneObject.FindObjectsOfType<AdsManagerMediation>(includeInactive: true));
        // Together with the line above: a manager is in the scene, but it has not become the
        // Instance, because consent is still open.
        Assert.False(AdsManagerMediation.Instance.IsAlive());

        ButtonNamed("AcceptButton").Press();
        _host.Frames(3);
        Assert.False(dialog.IsAlive());
        Assert.Null(SceneObject.Find("Consent dialog"));
        Assert.Equal(AdsManagerMediation.ConsentStatus.Accepted, AdsManagerMediation.consentStatus);
        Frames.Until(_host, () => AdsManagerMediation.Instance is { Started: true });
    }

    [Fact]
    public void An_interstitial_covers_the_game_with_its_close_button_after_five_seconds_and_closing_reloads()
    {
        var ads = StartRun("Arena");
        Frames.Until(_host, () => ads.interstitialAd != null);
        // Capture begins once the first advert is loaded, so the "Requesting" line checked at the
        // end can only be from the reload after closing.
        using var log = Log.Capture();
        Assert.True(ads.ShowInterstitial());
        var overlay = HouseAdOverlay.Current;
        Assert.NotNull(overlay);
        _host.Seconds(1);
        Assert.False(overlay.closeButton!.SceneObject.ActiveSelf);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        // With the second before it this makes 5.1 s, just past the five at which the button
        // appears.
        _host.Seconds(4.1);
        Assert.True(overlay.closeButton.SceneObject.ActiveSelf);
        Frames.Until(_host, () => log.Contains("Interstitial ad opening."));

        overlay.closeButton.Press();
        _host.Frame();
        Assert.False(overlay.IsAlive());
        Frames.Until(_host, () => ads.lastInterstitialTime > 0 && ads.interstitialAd != null);
        Assert.True(log.Contains("Interstitial ad closed."));
        Assert.True(log.Contains("Requesting Interstitial ad."));
    }

    [Fact]
    public void The_shipped_skip_window_is_off_so_an_interstitial_right_after_the_last_one_shows()
    {
        // The start-up scene of a real run sets nothing on the manager: its defaults are what players get.
        var ads = StartRun(GameContent.StartScene);
        Assert.True(ads.doNotSkipInterstitial);
        Assert.Equal(90f, ads.interstitialSkipTime);
        // Starting at -90 puts the last advert a full 90 s before time zero, so even the first
        // moment of a run is outside a skip window of that length.
        Assert.Equal(-90f, ads.lastInterstitialTime);

        ShowAndClose(ads);
        // The time is negative until an advert has closed, so a positive value shows that the
        // close has been recorded; it is read only after that.
        Frames.Until(_host, () => ads.lastInterstitialTime > 0);
        float closedAt = ads.lastInterstitialTime;
        Frames.Until(_host, () => ads.interstitialAd is { } ad && ad.CanShowAd());
        Assert.InRange(Time.RealtimeSinceStartup - closedAt, 0, 30); // well inside the 90 s a skip window would hold
        ShowAndClose(ads);
    }

    /// <summary>
    /// Shows one interstitial from start to finish and returns only when it is off the screen, so
    /// calls can follow each other. It first waits for an advert that can be shown, as the next one
    /// is still loading after a close.
    /// </summary>
    void ShowAndClose(AdsManagerMediation ads)
    {
        Frames.Until(_host, () => ads.interstitialAd is { } ad && ad.CanShowAd());
        Assert.True(ads.ShowInterstitial());
        var overlay = HouseAdOverlay.Current!;
        // 600 frames of 0.02 s are 12 s, comfortably more than the five seconds the button takes.
        Frames.Until(_host, () => overlay.Closable, maxFrames: 60 * 10);
        overlay.Close();
        Frames.Until(_host, () => !ads.AdvertOnShow);
    }

    [Fact]
    public void The_interstitials_close_button_comes_on_the_frame_that_makes_five_seconds()
    {
        var ads = StartRun("Arena");
        Frames.Until(_host, () => ads.interstitialAd != null);
        Assert.True(ads.ShowInterstitial());
        var overlay = HouseAdOverlay.Current!;
        // Stops at the first frame that has added to ShownFor, which is why the count below starts
        // at 1 and not 0.
        Frames.Until(_host, () => overlay.ShownFor > 0);
        int frames = 1; // the overlay's first frame
        // The limit of 400 frames, 8 s, ends the loop if the button never comes; the count then
        // fails the check instead of hanging the run.
        while (!overlay.closeButton!.SceneObject.ActiveSelf && frames < 400)
        {
            _host.Frame();
            frames++;
        }
        Assert.Equal(250, frames); // 5 s of 0.02 s frames
    }

    [Fact]
    public void A_rewarded_video_can_be_closed_only_after_it_ends_and_then_pays_the_handler_once()
    {
        var ads = StartRun("Arena");
        Frames.Until(_host, () => ads.rewardedAd != null);
        var rewards = new List<bool>();
        AdsManagerMediation.OnRewardedVideoFinish = rewards.Add;
        using var log = Log.Capture();
        Assert.True(AdsManagerMediation.ShowRewardedVideo());
        var overlay = HouseAdOverlay.Current!;
        Assert.NotNull(overlay.video);
        _host.Seconds(3);
        Assert.False(overlay.Closable);
        Assert.NotNull(overlay.picture!.Texture); // the video's pictures are on the screen
        Assert.Empty(rewards);

        Frames.Until(_host, () => overlay.Closable, maxFrames: 60 * 15);
        // The reward is due when the video ends, before the close button is pressed. Ten frames
        // after the press the list must still hold a single true, so closing neither pays again
        // nor adds a refusal.
        Frames.Until(_host, () => rewards.Count == 1);
        overlay.closeButton!.Press();
        _host.Frames(10);
        Assert.Equal([true], rewards);
        Assert.False(overlay.IsAlive());
        Frames.Until(_host, () => log.Contains("Requesting Rewarded ad.")); // closed, and the next one asked for
        _host.Frames(5);
        Assert.Equal(1, log.Count("Rewarded ad granted a reward: 1")); // one line for one reward
        Assert.Equal(1, log.Count("Rewarded ad closed."));
    }

    [Fact]
    public void With_the_rules_on_the_dialog_waits_for_the_player_its_switch_starts_off_and_its_links_open_safely()
    {
        ServiceSettings.Current.ConsentRulesApply = true;
        var opened = new List<ProcessStartInfo>();
        // Stands in for the launch, so no browser opens, and keeps the start info for the checks
        // below. Returning true reports the launch as done.
        App.UrlLauncher = psi => { opened.Add(psi); return true; };
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
        SceneManager.LoadScene("Arena");
        _host.Frames(5);

        Assert.NotNull(SceneObject.Find("Consent dialog"));
        var toggle = SceneObject.Find("Switch")!.GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);
        Assert.False(AdsManagerMediation.Instance.IsAlive());

        ButtonNamed("PrivacyLink").Press();
        var link = Assert.Single(opened);
        Assert.False(link.UseShellExecute);
        // The address has to be the one and only argument in the list, with no shell in between to
        // read it as a command line.
        Assert.Equal([ServiceSettings.Current.AdvertsPrivacyUrl], link.ArgumentList);

        // Save stores what the switch says. Turned on it means consent; the same button with the
        // switch left off counts as a refusal, as the cases of the next test show.
        toggle.IsOn = true;
        ButtonNamed("SaveButton").Press();
        _host.Frames(3);
        Assert.Null(SceneObject.Find("Consent dialog"));
        Assert.Equal(AdsManagerMediation.ConsentStatus.Accepted, AdsManagerMediation.consentStatus);
        // A new package with a new view has no memory of this dialog, so the answer must come from
        // what was stored.
        Assert.Equal(ConsentState.Yes, new LocalConsentPackage(new ConsentDialogView()).GetConsentState("Ads"));
        Frames.Until(_host, () => AdsManagerMediation.Instance is { Started: true });
    }

    [Theory]
    [InlineData("AcceptButton", AdsManagerMediation.ConsentStatus.Accepted, ConsentState.Yes)]
    [InlineData("RefuseButton", AdsManagerMediation.ConsentStatus.Denied, ConsentState.No)]
    [InlineData("SaveButton", AdsManagerMediation.ConsentStatus.Denied, ConsentState.No)]
    [InlineData("CloseButton", AdsManagerMediation.ConsentStatus.Denied, ConsentState.Unknown)]
    public void Each_answer_of_the_dialog_settles_consent(string button, AdsManagerMediation.ConsentStatus status, ConsentState stored)
    {
        // Status and stored answer are separate results: closing the dialog denies consent for
        // this run but stores Unknown, whereas refusing, or saving with the switch off, stores No.
        ServiceSettings.Current.ConsentRulesApply = true;
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
        SceneManager.LoadScene("Widgets");
        _host.Frames(5);
        var dialog = SceneObject.Find("Consent dialog")!;
        ButtonNamed(button).Press();
        _host.Frames(3);
        Assert.False(dialog.IsAlive());
        Assert.Equal(status, AdsManagerMediation.consentStatus);
        Assert.Equal(stored, new LocalConsentPackage(new ConsentDialogView()).GetConsentState("Ads"));
        // The manager starts after a refusal too: an answer is what it waits for, not a yes.
        Frames.Until(_host, () => AdsManagerMediation.Instance is { Started: true });
    }
}

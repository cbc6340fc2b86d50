/*
 * Checks how the ad manager requests, shows, retries and reports adverts, and how it hands the
 * player's consent on, with the test answering for both the advertising service and the device.
 * Most tests start a manager with Running, turn an open request into a held advert with Loaded,
 * show it, and then have the scripted advert close, pay or fail. Those answers reach the manager
 * only while later frames run, so the tests step the host before looking at results. Device,
 * consent, test mode and the finish handlers are static members reached through the static import,
 * while held adverts and retry waits belong to the manager instance.
 */
using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Services.Adverts.Networks;
using Nestbreaker.Game.Ui;
using static Nestbreaker.Game.Services.AdsManagerMediation;

namespace Nestbreaker.Game.Tests.Services;

public sealed class AdsManagerMediationTests : IDisposable
{
    /// <summary>
    /// Created anew for each test by xUnit; its constructor also makes the scripted device the
    /// manager's static Device.
    /// </summary>
    readonly AdsManagerFixture _f = new();
    readonly HeadlessHost _host;
    readonly ScriptedAdvertService _service;
    readonly ScriptedDevice _device;
    readonly AdsManagerFixture.ManualClock _clock;

    /// <summary>
    /// Field initialisers run before this body, so _f is ready. The fields name the fixture's own
    /// objects, so a change to _device or _clock here is what the manager sees.
    /// </summary>
    public AdsManagerMediationTests() => (_host, _service, _device, _clock) = (_f.Host, _f.Service, _f.Device, _f.Clock);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The manager comes back inactive and not started, for tests that need to set it up or wake it
    /// themselves.
    /// </summary>
    AdsManagerMediation Place(string name = "AdsManager") => _f.Place(name);

    /// <summary>
    /// After this, one request of each format is open and unanswered, which is why load counts in
    /// the tests start from 1.
    /// </summary>
    AdsManagerMediation Running() => _f.Running();

    /// <summary>
    /// Answers the newest request and runs frames until the manager holds the advert, so it needs
    /// an open request of that format.
    /// </summary>
    ScriptedAdvert Loaded(AdsManagerMediation manager, AdFormat format) => _f.Loaded(manager, format);

    /// <summary>
    /// Measured on the engine's clock by stepping frames, and it fails if no request comes within
    /// 24000 frames.
    /// </summary>
    double SecondsUntilNextLoad(AdFormat format) => _f.SecondsUntilNextLoad(format);

    /// <summary>
    /// The match is whole and case-sensitive: "amazon" and "Amazon EC2" fall to Google Play, as do
    /// an empty and a null manufacturer.
    /// </summary>
    [Theory]
    [InlineData("Amazon", MobilePlatform.Amazon)]
    [InlineData("amazon", MobilePlatform.GooglePlay)]
    [InlineData("Amazon EC2", MobilePlatform.GooglePlay)]
    [InlineData("", MobilePlatform.GooglePlay)]
    [InlineData(null, MobilePlatform.GooglePlay)]
    public void The_store_is_told_by_the_exact_manufacturer_and_asked_again_on_every_read(string? maker, MobilePlatform expected)
    {
        _device.Manufacturer = maker;
        Assert.Equal(expected, mobilePlatform);
        _device.Manufacturer = "Amazon";
        Assert.Equal(MobilePlatform.Amazon, GetPlatform());
        // One read for mobilePlatform and one for GetPlatform: a remembered answer would leave the
        // count at 1 and miss the change made in between.
        Assert.Equal(2, _device.ManufacturerReads);
    }

    [Theory]
    [InlineData("", MobilePlatform.GooglePlay)]
    [InlineData("Amazon", MobilePlatform.Amazon)]
    public void On_the_desktop_the_manufacturer_comes_from_the_settings_or_the_machine(string setting, MobilePlatform expected)
    {
        // Set before the bridge is created, so the setting is in place whenever the bridge looks
        // at it.
        ServiceSettings.Current = new ServiceSettings { Manufacturer = setting };
        Device = new DesktopDeviceBridge();
        // A desktop machine's firmware vendor is never exactly "Amazon", so only the setting picks that store.
        Assert.Equal(expected, GetPlatform());
    }

    [Fact]
    public void An_amazon_device_takes_the_amazon_ids_and_never_asks_the_test_lab_setting()
    {
        // Must come before Running, because the unit ids are already used in the requests made at
        // start-up.
        _device.Manufacturer = "Amazon";
        var manager = Running();
        Assert.Equal(AmazonInterstitialId, manager.Interstitial_Id);
        Assert.Equal(AmazonRewardedId, manager.Rewarded_Id);
        Assert.Equal(AmazonOpenAdId, manager.OpenAd_Id);
        Assert.Equal([AmazonInterstitialId, AmazonRewardedId, AmazonOpenAdId], _service.Loads.Select(l => l.UnitId));
        Assert.False(manager.IsTestLab());
        // The test lab answer above was given without reading the device setting at all.
        Assert.Equal(0, _device.SettingReads);
    }

    [Fact]
    public void Start_configures_the_service_and_after_start_up_requests_one_advert_of_each_format_in_order()
    {
        var manager = Running();
        // The whole list is compared, so the configuration calls must come before "init" and
        // nothing else may be called.
        Assert.Equal(["pause:True", "devices:SIMULATOR", "init"], _service.Calls);
        Assert.Equal([AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen], _service.Loads.Select(l => l.Format));
        Assert.Equal([AndroidInterstitialId, AndroidRewardedId, AndroidOpenAdId], _service.Loads.Select(l => l.UnitId));
        Assert.Equal(AdOrientation.Landscape, _service.LastLoad(AdFormat.AppOpen).Orientation);
        Assert.True(manager.Started);
    }

    /// <summary>
    /// An undecided player is treated like a refusal where a network knows only yes or no: "npa" is
    /// "1", Orbit gets "false" and Quasar false. Nova has a third state for it, and Pulsar gets no
    /// consent string. Pulsar's GDPR flag follows rulesApply, not the choice itself.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Accepted, 1, "0", "true", NovaExchangeAdapter.Consent.Accepted, "1", true)]
    [InlineData(ConsentStatus.Denied, 1, "1", "false", NovaExchangeAdapter.Consent.Denied, "0", false)]
    [InlineData(ConsentStatus.Undefined, 0, "1", "false", NovaExchangeAdapter.Consent.Undetermined, null, false)]
    public void Consent_reaches_every_request_and_each_network_in_its_own_form(
        ConsentStatus consent, int rulesApply, string npa, string orbit, NovaExchangeAdapter.Consent nova, string? pulsarString, bool quasar)
    {
        // Both values are stored before the manager starts, since the start-up requests checked
        // below already carry them.
        Prefs.SetInt(GdprApplicableKey, rulesApply);
        consentStatus = consent;
        Running();
        Assert.All(_service.Loads, l => Assert.Equal(npa, l.Request.Extra("npa")));
        var n = _service.Networks;
        Assert.Equal(orbit, n.Orbit.MetaData(OrbitAdsAdapter.ConsentKey));
        Assert.Equal(nova, n.Nova.ConsentStatus);
        Assert.Equal(rulesApply == 1, n.Pulsar.GdprRequired);
        Assert.Equal(pulsarString, n.Pulsar.GdprConsentString);
        Assert.Equal(quasar, n.Quasar.HasUserConsent);
    }

    [Fact]
    public void A_consent_change_later_in_the_run_reaches_the_networks_and_the_next_request()
    {
        Prefs.SetInt(GdprApplicableKey, 1);
        consentStatus = ConsentStatus.Accepted;
        var manager = Running();
        Assert.True(_service.Networks.Quasar.HasUserConsent);

        // The assignment itself passes the choice on: no frame runs and no method is called before
        // the networks are checked.
        consentStatus = ConsentStatus.Denied; // the player turned personalised adverts off in the settings
        var n = _service.Networks;
        Assert.Equal("false", n.Orbit.MetaData(OrbitAdsAdapter.ConsentKey));
        Assert.Equal(NovaExchangeAdapter.Consent.Denied, n.Nova.ConsentStatus);
        Assert.Equal("0", n.Pulsar.GdprConsentString);
        Assert.False(n.Quasar.HasUserConsent);
        // Consent is written into a request when it is made, so a new load is needed to see the
        // changed value.
        manager.RequestAndLoadRewardedAd();
        Assert.Equal("1", _service.LastLoad(AdFormat.Rewarded).Request.Extra("npa"));
    }

    /// <summary>
    /// Each failure in a row adds 60 seconds to the next wait. The times are compared to one
    /// decimal place, which leaves room for the frames on which a wait begins and ends.
    /// </summary>
    [Fact]
    public void Failed_loads_wait_60_120_and_180_seconds_and_a_closed_interstitial_resets_the_wait()
    {
        var manager = Running();
        using var log = Log.Capture();
        _service.Fail(AdFormat.Interstitial);
        Assert.Equal(60, SecondsUntilNextLoad(AdFormat.Interstitial), 1);
        // An answer with neither advert nor error counts as a failure too and continues the same
        // series; it logs the line that ends in "load." with no reason.
        _service.NoFill(AdFormat.Interstitial);
        Assert.Equal(120, SecondsUntilNextLoad(AdFormat.Interstitial), 1);
        _service.Fail(AdFormat.Interstitial, "timeout");
        Assert.Equal(180, SecondsUntilNextLoad(AdFormat.Interstitial), 1);
        Assert.True(log.Contains("Interstitial ad failed to load with error: no network"));
        Assert.True(log.Contains("Interstitial ad failed to load."));
        Assert.True(log.Contains("Retry Interstitial: 180"));

        var ad = Loaded(manager, AdFormat.Interstitial);
        Assert.True(manager.ShowInterstitial());
        ad.Close();
        // Counted after the close but before any frame has handled it, so the reload is not yet
        // included.
        int before = _service.LoadsOf(AdFormat.Interstitial).Count;
        Frames.Until(_host, () => _service.LoadsOf(AdFormat.Interstitial).Count > before); // reload after close, at once
        _service.Fail(AdFormat.Interstitial);
        // Had the close not reset the wait, this fourth failure would have waited 240 seconds.
        Assert.Equal(60, SecondsUntilNextLoad(AdFormat.Interstitial), 1);
    }

    [Fact]
    public void A_granted_reward_resets_the_rewarded_wait_and_a_successful_load_does_not()
    {
        var manager = Running();
        _service.Fail(AdFormat.Rewarded);
        Assert.Equal(60, SecondsUntilNextLoad(AdFormat.Rewarded), 1);
        var ad = Loaded(manager, AdFormat.Rewarded);
        // The one failure above used the 60 second wait and raised the next to 120.
        Assert.Equal(120f, manager.rewardedRetryTime); // the load did not reset it
        OnRewardedVideoFinish = _ => { };
        Assert.True(ShowRewardedVideo());
        // The advert is paid but not closed, so the reset seen below comes from the reward alone.
        ad.Grant(1);
        Frames.Until(_host, () => manager.rewardedRetryTime == 60f);
    }

    [Fact]
    public void The_game_holds_still_while_an_advert_is_on_the_screen_and_goes_on_once_it_is_gone()
    {
        var manager = Running();
        var inter = Loaded(manager, AdFormat.Interstitial);
        Assert.False(PanelSettings.IsGamePaused);
        Assert.True(manager.ShowInterstitial());
        Assert.True(PanelSettings.IsGamePaused); // also in a scene without a settings panel
        // The panel is created while the advert is already up and must take over the pause that
        // began before it existed.
        var settings = new SceneObject("Settings").AddComponent<PanelSettings>();
        _host.Frame();
        Assert.True(settings.GamePaused);
        inter.Close();
        Frames.Until(_host, () => !PanelSettings.IsGamePaused);
        Assert.False(settings.GamePaused);

        // A video that cannot be shown does not leave the game held.
        var video = Loaded(manager, AdFormat.Rewarded);
        Assert.True(ShowRewardedVideo());
        Assert.True(PanelSettings.IsGamePaused);
        // A failed show never brings a close, so this path has to release the pause by itself.
        video.FailToShow("busy");
        Frames.Until(_host, () => !PanelSettings.IsGamePaused);
    }

    [Fact]
    public void A_failed_app_open_show_retries_after_the_wait_and_a_failed_interstitial_show_reloads_at_once()
    {
        var manager = Running();
        var open = Loaded(manager, AdFormat.AppOpen);
        // Coming to the foreground is what shows an app-open advert; the test does not call a show
        // method.
        _service.RaiseAppState(AppState.Foreground);
        Frames.Until(_host, () => open.Shows == 1);
        open.FailToShow("busy");
        Assert.Equal(60, SecondsUntilNextLoad(AdFormat.AppOpen), 1);

        var inter = Loaded(manager, AdFormat.Interstitial);
        Assert.True(manager.ShowInterstitial());
        int before = _service.LoadsOf(AdFormat.Interstitial).Count;
        inter.FailToShow("busy");
        // Three frames are far less than the 60 second wait, so a request within them was made at
        // once; the exact count also rules out a second one.
        _host.Frames(3);
        Assert.Equal(before + 1, _service.LoadsOf(AdFormat.Interstitial).Count);
    }

    /// <summary>
    /// The two rows lie on either side of the window: 30 seconds after the last interstitial closed
    /// is too soon, 91 is late enough.
    /// </summary>
    [Theory]
    [InlineData(30.0, false)]
    [InlineData(91.0, true)]
    public void With_the_skip_window_on_an_interstitial_soon_after_the_last_is_refused_silently(double after, bool shown)
    {
        var manager = Running();
        manager.doNotSkipInterstitial = false;
        var first = Loaded(manager, AdFormat.Interstitial);
        Assert.True(manager.ShowInterstitial()); // the initial -90 lets the first through
        first.Close();
        // The time starts at -90 and is written when the close is handled, so a positive value
        // shows that the frame loop has got that far.
        Frames.Until(_host, () => manager.lastInterstitialTime > 0);
        float closedAt = manager.lastInterstitialTime;
        var second = Loaded(manager, AdFormat.Interstitial);
        while (Time.RealtimeSinceStartup - closedAt < after) _host.Frame();

        using var log = Log.Capture();
        Assert.Equal(shown, manager.ShowInterstitial());
        Assert.Equal(shown ? 1 : 0, second.Shows);
        // The second advert is loaded, so a refusal must not be logged as a missing one.
        Assert.False(log.Contains("Interstitial ad is not ready yet."));
    }

    [Fact]
    public void Test_mode_and_test_lab_devices_show_no_interstitial_and_grant_rewards_at_once()
    {
        var manager = Running();
        var inter = Loaded(manager, AdFormat.Interstitial);
        int calls = 0;
        OnRewardedVideoFinish = ok => { if (ok) calls++; };

        testAds = true;
        Assert.False(manager.ShowInterstitial());
        // No rewarded advert was loaded and no frame runs before the count is checked: the reward
        // is paid inside the call.
        Assert.True(ShowRewardedVideo());
        Assert.Equal(1, calls);
        // Test mode is static, so it is switched off before the lab check, which is to rest on the
        // device's answer.
        testAds = false;

        _device.TestLab = "true";
        var lab = Place("Lab manager"); // a fresh manager asks the device once
        Assert.True(lab.IsTestLab());
        _device.TestLab = "false";
        // The device now says otherwise, but the manager keeps the first answer it got.
        Assert.True(lab.IsTestLab());
        Assert.Equal(0, inter.Shows);
    }

    [Fact]
    public void Without_a_live_manager_a_rewarded_video_pays_at_once_and_without_an_advert_nothing_is_called()
    {
        var results = new List<bool>();
        OnRewardedVideoFinish = results.Add;
        // With no manager the call itself reports success and pays, before any frame has run.
        Assert.True(ShowRewardedVideo());
        Assert.Equal([true], results);

        // Now a manager exists but its rewarded request is unanswered, so the call is refused and
        // the handler stays silent; the list still holds only the earlier payment.
        Running();
        using var log = Log.Capture();
        Assert.False(ShowRewardedVideo());
        _host.Frames(5);
        Assert.Equal([true], results);
        Assert.True(log.Contains("Rewarded ad is not ready yet."));
    }

    [Fact]
    public void Every_callback_reaches_the_game_on_the_main_thread_during_a_later_frame()
    {
        // The test's own thread steps the host's frames, which makes it the main thread here.
        int main = Environment.CurrentManagedThreadId;
        var manager = Running();
        var threads = new List<int>();
        OnInterstitialFinish = () => threads.Add(Environment.CurrentManagedThreadId);
        OnRewardedVideoFinish = _ => threads.Add(Environment.CurrentManagedThreadId);

        var inter = Loaded(manager, AdFormat.Interstitial);
        var rewarded = Loaded(manager, AdFormat.Rewarded);
        Assert.True(manager.ShowInterstitial());
        inter.Close();
        Assert.Empty(threads); // nothing runs on the service's thread
        Assert.True(ShowRewardedVideo());
        rewarded.Grant(5);
        rewarded.Close();
        Assert.Empty(threads);
        // Two entries are expected in all: one for the interstitial, and one for the rewarded
        // video, whose reward and close together make a single call.
        Frames.Until(_host, () => threads.Count == 2);
        Assert.All(threads, id => Assert.Equal(main, id));
    }

    [Fact]
    public void The_reward_handler_hears_true_for_a_reward_false_for_none_and_nothing_for_an_early_close()
    {
        var manager = Running();
        var results = new List<bool>();
        OnRewardedVideoFinish = results.Add;

        var paid = Loaded(manager, AdFormat.Rewarded);
        Assert.True(ShowRewardedVideo());
        paid.Grant(1);
        paid.Grant(1); // a second reward for the same video is ignored
        paid.Close();
        // The second request is the reload that follows the close, so waiting for it shows that
        // the close was handled before the next advert is filled.
        Frames.Until(_host, () => _service.LoadsOf(AdFormat.Rewarded).Count == 2);

        var empty = Loaded(manager, AdFormat.Rewarded);
        Assert.True(ShowRewardedVideo());
        // An amount of zero counts as no reward, and the handler hears false.
        empty.Grant(0);
        empty.Close();
        Frames.Until(_host, () => _service.LoadsOf(AdFormat.Rewarded).Count == 3);

        var closedEarly = Loaded(manager, AdFormat.Rewarded);
        Assert.True(ShowRewardedVideo());
        closedEarly.Close();
        Frames.Until(_host, () => _service.LoadsOf(AdFormat.Rewarded).Count == 4);
        // Gives a late call for the early close the chance to turn up before the list is compared.
        _host.Frames(3);
        Assert.Equal([true, false], results);
    }

    [Fact]
    public void A_shown_rewarded_advert_is_not_offered_again_before_its_replacement_arrives()
    {
        var manager = Running();
        var ad = Loaded(manager, AdFormat.Rewarded);
        OnRewardedVideoFinish = _ => { };
        Assert.True(ShowRewardedVideo());
        ad.Close();
        Frames.Until(_host, () => _service.LoadsOf(AdFormat.Rewarded).Count == 2);
        // With the reload failed, the next attempt is at least 60 seconds away, so no replacement
        // can arrive during the three frames below.
        _service.Fail(AdFormat.Rewarded); // and the reload keeps failing
        _host.Frames(3);

        Assert.False(manager.IsRewardedVideoReady());
        Assert.False(ShowRewardedVideo());
        Assert.Equal(1, ad.Shows);
    }

    [Fact]
    public void A_rewarded_advert_the_service_can_no_longer_show_is_not_offered()
    {
        var manager = Running();
        var ad = Loaded(manager, AdFormat.Rewarded);
        // The manager still holds the advert, so the refusal must come from asking it again at the
        // time of the show.
        ad.Showable = false; // expired on the service's side
        Assert.False(ShowRewardedVideo());
        Assert.Equal(0, ad.Shows);
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_answers_no_reward_once_and_retries_the_load()
    {
        var manager = Running();
        var results = new List<bool>();
        OnRewardedVideoFinish = results.Add;
        var ad = Loaded(manager, AdFormat.Rewarded);
        Assert.True(ShowRewardedVideo());
        ad.FailToShow("renderer lost");
        Frames.Until(_host, () => results.Count == 1);
        Assert.Equal([false], results);
        // Unlike an interstitial, which reloads at once after a failed show, a rewarded video
        // waits out the retry time.
        Assert.Equal(60, SecondsUntilNextLoad(AdFormat.Rewarded), 1);
        // Checked again after the wait, so that a second answer given along with the reload would
        // be caught.
        Assert.Equal([false], results);
    }

    [Fact]
    public void An_interstitial_destroyed_for_its_reload_is_never_shown_while_the_reload_is_pending()
    {
        var manager = Running();
        var old = Loaded(manager, AdFormat.Interstitial);
        // The old advert is destroyed and let go inside this call; no frame runs before the
        // checks, so there is no moment in which it could still be shown.
        manager.RequestAndLoadInterstitialAd(); // reload before the old one was shown
        Assert.True(old.Destroyed);
        Assert.Null(manager.interstitialAd);
        Assert.False(manager.ShowInterstitial());
        Assert.Equal(0, old.Shows);

        var fresh = Loaded(manager, AdFormat.Interstitial);
        Assert.True(manager.ShowInterstitial());
        Assert.Equal(1, fresh.Shows);
    }

    [Fact]
    public void A_loaded_advert_is_stored_only_on_the_main_thread()
    {
        var manager = Running();
        // Fill is called directly because Loaded would run frames and hide the moment between the
        // answer and the storing.
        var ad = _service.Fill(AdFormat.Interstitial); // answered and joined on a worker thread
        Assert.Null(manager.interstitialAd);
        _host.Frame();
        Assert.Same(ad, manager.interstitialAd);
    }

    [Fact]
    public void The_app_open_advert_shows_on_return_to_the_foreground_until_it_expires_and_an_expired_one_is_replaced()
    {
        var manager = Running();
        var ad = Loaded(manager, AdFormat.AppOpen);
        // The lifetime is four hours from the load on the manual clock, whose local zone is UTC,
        // so local and universal time agree here.
        Assert.Equal(_clock.Now.DateTime + TimeSpan.FromHours(4), manager.appOpenExpireTime);
        Assert.True(manager.IsAppOpenAdAvailable);
        _host.Frames(5);
        Assert.Equal(0, ad.Shows); // nothing at a cold start

        // One second past the lifetime. Only the manual clock jumps; the engine's time, which the
        // retry waits use, stays where it is.
        _clock.Now += TimeSpan.FromHours(4) + TimeSpan.FromSeconds(1);
        using var log = Log.Capture();
        _service.RaiseAppState(AppState.Background);
        _service.RaiseAppState(AppState.Foreground);
        // The first request was the one at start-up; the second replaces the expired advert, which
        // is found out on the return to the foreground.
        Frames.Until(_host, () => _service.LoadsOf(AdFormat.AppOpen).Count == 2);
        Assert.Equal(0, ad.Shows);
        Assert.True(ad.Destroyed);
        Assert.True(log.Contains("App State is Background"));
        Assert.True(log.Contains("App State is Foreground"));

        var fresh = Loaded(manager, AdFormat.AppOpen);
        _service.RaiseAppState(AppState.Foreground);
        Frames.Until(_host, () => fresh.Shows == 1);
    }

    [Fact]
    public void Every_status_line_is_written_once_and_one_reward_is_told_once()
    {
        var manager = Running();
        // Capture begins after start-up, so the single "Requesting Rewarded ad." counted below is
        // the reload after the close, not the first request.
        using var log = Log.Capture();
        var ad = Loaded(manager, AdFormat.Interstitial);
        ad.Paid();
        var video = Loaded(manager, AdFormat.Rewarded);
        OnRewardedVideoFinish = _ => { };
        Assert.True(ShowRewardedVideo());
        video.Grant(1);
        video.Close();
        Frames.Until(_host, () => _service.LoadsOf(AdFormat.Rewarded).Count == 2);
        // Extra frames let a repeated line appear before the counts are taken.
        _host.Frames(3);

        Assert.Equal(1, log.Count("Interstitial ad loaded."));
        Assert.Equal(1, log.Count("Interstitial ad received a paid event. (currency: USD, value: 120)"));
        Assert.Equal(1, log.Count("Rewarded ad loaded."));
        Assert.Equal(1, log.Count("Rewarded ad granted a reward: 1"));
        Assert.Equal(1, log.Count("Rewarded ad closed."));
        Assert.Equal(1, log.Count("Requesting Rewarded ad."));
    }

    [Fact]
    public void A_second_manager_destroys_itself_on_creation_and_never_starts()
    {
        var first = Running();
        var second = Place("Later copy");
        // Its own service keeps anything this copy might request apart from the first manager's.
        second.advertService = new ScriptedAdvertService();
        // Place leaves the object inactive, so the manager wakes here, finds the first one in
        // Instance and gives way to it.
        second.SceneObject.SetActive(true);
        _host.Frames(3);
        Assert.False(second.IsAlive());
        Assert.False(second.Started);
        Assert.Same(first, Instance);
    }
}

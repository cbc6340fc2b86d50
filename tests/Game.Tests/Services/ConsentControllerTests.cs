/*
 * Checks how ConsentController settles the player's consent, from a stored answer, from whether
 * the rules apply or from a dialog, and when it lets the ad manager start. Scene builds a
 * switched-off ad manager and a controller that refers to it; stepping frames then runs the flow.
 * Dialogs end up in RecordingPresenter, where the test answers or closes them. The bare names
 * consentStatus and Instance are static members of AdsManagerMediation, reached through the using
 * static line, while stored answers live in Prefs. Settings, device and stored values have to be
 * in place before the frames run.
 */
using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Consent;
using static Nestbreaker.Game.Services.AdsManagerMediation;

namespace Nestbreaker.Game.Tests.Services;

public sealed class ConsentControllerTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly ScriptedDevice _device = new();
    readonly RecordingPresenter _presenter = new();

    public ConsentControllerTests()
    {
        _host = HeadlessHost.ForTests();
        // The scripted device lets a test choose the manufacturer the code under test sees.
        Device = _device;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>Shows nothing; keeps each dialog so the test can answer or close it.</summary>
    sealed class RecordingPresenter : IConsentDialogPresenter
    {
        /// <summary>
        /// Entries stay after a dialog is closed, so the count is the number of dialogs presented
        /// so far in the test.
        /// </summary>
        public readonly List<(ConsentDialog Dialog, Action<IReadOnlyDictionary<string, bool>?> Close)> Shown = new();

        public void Present(ConsentDialog dialog, Action<IReadOnlyDictionary<string, bool>?> onClosed) => Shown.Add((dialog, onClosed));

        /// <summary>
        /// Answers the newest dialog and throws if none was presented. Switching adverts off is
        /// still an answer, unlike the null passed by CloseWithoutAnswer.
        /// </summary>
        public void Answer(bool adsOn) => Shown[^1].Close(new Dictionary<string, bool> { [ConsentController.ADS_PERSONALIZATION_CONSENT] = adsOn });

        public void CloseWithoutAnswer() => Shown[^1].Close(null);
    }

    /// <summary>
    /// Answers null, meaning unknown, to whether the rules apply and passes the rest to a real
    /// local package. A dialog opened by mistake would therefore still reach the presenter and be
    /// noticed.
    /// </summary>
    sealed class FailingRulesPackage(IConsentDialogPresenter presenter) : IConsentPackage
    {
        readonly LocalConsentPackage _inner = new(presenter);
        public ConsentState GetConsentState(string id) => _inner.GetConsentState(id);
        public void SetConsentState(string id, ConsentState state) => _inner.SetConsentState(id, state);
        public bool? IsGdprApplicable() => null;
        public bool IsDialogVisible => _inner.IsDialogVisible;
        public ConsentDialog CreateDialog() => _inner.CreateDialog();
    }

    (ConsentController Controller, AdsManagerMediation Ads) Scene(IConsentPackage? package = null)
    {
        var adsObject = new SceneObject("AdsManager");
        // The object is switched off before the component is added, so the ad manager cannot start
        // until the consent controller switches it on.
        adsObject.SetActive(false);
        var ads = adsObject.AddComponent<AdsManagerMediation>();
        ads.advertService = new ScriptedAdvertService();
        var controller = new SceneObject("Consent").AddComponent<ConsentController>();
        controller.adsManager = ads;
        controller.consentPackage = package ?? new LocalConsentPackage(_presenter);
        return (controller, ads);
    }

    /// <summary>
    /// A fresh package can read the answer because it is kept in Prefs and not in the package
    /// object; its presenter is never used.
    /// </summary>
    static ConsentState StoredAds() => new LocalConsentPackage(new RecordingPresenter()).GetConsentState("Ads");

    [Theory]
    [InlineData(ConsentState.Yes, false, ConsentStatus.Accepted)]
    [InlineData(ConsentState.No, false, ConsentStatus.Denied)]
    [InlineData(ConsentState.Yes, true, ConsentStatus.Accepted)]
    [InlineData(ConsentState.No, true, ConsentStatus.Denied)]
    public void A_stored_answer_is_used_without_a_dialog(ConsentState stored, bool rulesApply, ConsentStatus expected)
    {
        ServiceSettings.Current = new ServiceSettings { ConsentRulesApply = rulesApply };
        // Writing the preference directly stands for an answer given in an earlier run. The key is
        // the prefix plus the consent id, the value the enum's number.
        Prefs.SetInt(LocalConsentPackage.KeyPrefix + "Ads", (int)stored);
        var (_, ads) = Scene();
        _host.Frames(3);
        Assert.Equal(expected, consentStatus);
        Assert.Empty(_presenter.Shown);
        Assert.True(ads.SceneObject.ActiveSelf);
        Assert.True(ads.Started);
    }

    [Fact]
    public void Where_the_rules_do_not_apply_consent_holds_for_this_run_and_nothing_is_stored_for_good()
    {
        // No settings are assigned here, so the test relies on the rules not applying by default.
        var (_, ads) = Scene();
        _host.Frames(3);
        Assert.Equal(ConsentStatus.Accepted, consentStatus);
        Assert.Empty(_presenter.Shown);
        Assert.True(ads.Started);
        // Consent is Accepted in memory while the store still says Unknown, so a later run does
        // not mistake it for the player's own answer.
        Assert.Equal(ConsentState.Unknown, StoredAds());
        Assert.False(Prefs.HasKey(GdprApplicableKey));
    }

    [Fact]
    public void A_failed_rules_check_runs_without_personalisation_and_stores_nothing()
    {
        var (_, ads) = Scene(new FailingRulesPackage(_presenter));
        using var log = Log.Capture();
        _host.Frames(3);
        // Unknown rules lead to Denied, where rules known not to apply lead to Accepted.
        Assert.Equal(ConsentStatus.Denied, consentStatus);
        Assert.Empty(_presenter.Shown);
        Assert.True(ads.Started);
        Assert.Equal(ConsentState.Unknown, StoredAds());
        Assert.True(log.Contains("Whether the data-protection rules apply is unknown"));
    }

    [Theory]
    [InlineData(true, ConsentStatus.Accepted, ConsentState.Yes)]
    [InlineData(false, ConsentStatus.Denied, ConsentState.No)]
    public void Where_the_rules_apply_the_dialog_asks_and_the_ad_manager_waits_for_the_answer(bool switchOn, ConsentStatus expected, ConsentState stored)
    {
        ServiceSettings.Current = new ServiceSettings { ConsentRulesApply = true };
        var (_, ads) = Scene();
        // Ten frames, where other tests need three, show that the ad manager waits for the answer
        // and not just for a few frames to pass.
        _host.Frames(10);

        var (dialog, _) = Assert.Single(_presenter.Shown);
        var section = Assert.Single(dialog.Sections);
        Assert.Equal(("Ads", "Ads Personalization"), (section.Id, section.Title));
        Assert.Equal(ConsentController.SectionText, section.Text);
        Assert.False(section.InitiallyOn); // nothing is ticked for the player
        Assert.Equal([ServiceSettings.Current.AdvertsPrivacyUrl, App.PrivacyPolicyUrl], dialog.PrivacyPolicyLinks);
        // That the rules apply is stored before the player answers, so it is kept even if the
        // dialog is closed without one.
        Assert.Equal(1, Prefs.GetInt(GdprApplicableKey));
        Assert.False(ads.SceneObject.ActiveSelf);
        Assert.False(ads.Started);
        // The ad manager has not been active yet, so it has not registered itself as the instance.
        Assert.Null(Instance);

        _presenter.Answer(switchOn);
        // The answer switches the ad manager's object on, and the frames give its start-up time to
        // run.
        _host.Frames(2);
        Assert.Equal(expected, consentStatus);
        Assert.Equal(stored, StoredAds());
        Assert.True(ads.Started);
    }

    [Fact]
    public void A_dialog_closed_without_an_answer_counts_as_refused_and_asks_again_next_run()
    {
        ServiceSettings.Current = new ServiceSettings { ConsentRulesApply = true };
        var (_, ads) = Scene();
        _host.Frames(3);
        _presenter.CloseWithoutAnswer();
        _host.Frames(2);
        Assert.Equal(ConsentStatus.Denied, consentStatus);
        Assert.True(ads.Started);
        Assert.Equal(ConsentState.Unknown, StoredAds());

        // The next run: the rules are stored as applying (the setting is off again) and no answer is kept.
        ServiceSettings.Current = new ServiceSettings();
        // Static state outlives a scene within one process, so a new run is imitated by clearing
        // the instance and destroying the old ad manager by hand.
        Instance = null;
        ads.SceneObject.SetActive(false);
        SceneObject.Destroy(ads.SceneObject);
        _host.Frames(1);
        var (_, again) = Scene();
        _host.Frames(3);
        // One dialog from the first run and one from the second, which comes from the stored flag
        // because the new settings no longer switch the rules on.
        Assert.Equal(2, _presenter.Shown.Count);
        Assert.False(again.Started);
    }

    [Fact]
    public void On_an_amazon_device_no_dialog_shows_and_consent_stays_undefined()
    {
        _device.Manufacturer = "Amazon";
        ServiceSettings.Current = new ServiceSettings { ConsentRulesApply = true };
        // Both the setting and the stored flag say the rules apply, so the manufacturer is what
        // keeps the dialog away.
        Prefs.SetInt(GdprApplicableKey, 1);
        var (_, ads) = Scene();
        _host.Frames(3);
        Assert.Empty(_presenter.Shown);
        Assert.Equal(ConsentStatus.Undefined, consentStatus);
        // Undefined consent does not hold the ad manager back on this device.
        Assert.True(ads.Started);
        Assert.True(ConsentController.IsNotGDPRApplicable);
    }

    [Fact]
    public void Reopening_the_dialog_later_changes_consent_and_a_second_open_while_shown_is_ignored()
    {
        ServiceSettings.Current = new ServiceSettings { ConsentRulesApply = true };
        var (controller, _) = Scene();
        _host.Frames(3);
        _presenter.Answer(true);
        _host.Frames(2);
        Assert.Equal(ConsentStatus.Accepted, consentStatus);
        Assert.True(ConsentController.IsGDPRApplicable);
        Assert.False(ConsentController.IsNotGDPRApplicable);

        controller.ShowDialog();
        controller.ShowDialog();
        // The first dialog came at start-up; the two calls above added one between them.
        Assert.Equal(2, _presenter.Shown.Count);
        _presenter.Answer(false);
        // No frame is stepped after the answer, so the new status must be set within the close
        // callback itself.
        Assert.Equal(ConsentStatus.Denied, consentStatus);
        Assert.Equal(ConsentState.No, StoredAds());
    }

    [Fact]
    public void A_consent_controller_in_a_later_scene_destroys_itself_once_the_ad_manager_runs()
    {
        var (first, ads) = Scene();
        _host.Frames(3);
        Assert.True(ads.Started);
        // This controller gets no ad manager of its own; the one already running is what makes it
        // superfluous.
        var later = new SceneObject("Later consent").AddComponent<ConsentController>();
        later.consentPackage = new LocalConsentPackage(_presenter);
        _host.Frames(2);
        Assert.False(later.IsAlive());
        Assert.Same(first, ConsentController.Instance);
    }
}

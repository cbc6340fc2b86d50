using Nestbreaker.Engine;
using Nestbreaker.Game.Services.Consent;

namespace Nestbreaker.Game.Services;

/// <summary>
/// Settles once per app run, before any advert is requested, whether the player agreed to
/// personalised adverts: the stored answer, or the consent dialog where the data-protection rules
/// apply, or (where they do not) consent for this run. Writes the outcome into the ad manager's
/// consent status and only then activates the ad manager's object. The settings panel reopens the
/// dialog through <see cref="ShowDialog"/>.
/// </summary>
[RunsWhilePaused]
public class ConsentController : Behaviour
{
    /// <summary>The one consent section.</summary>
    public const string ADS_PERSONALIZATION_CONSENT = "Ads";

    public const string SectionTitle = "Ads Personalization";

    public const string SectionText = "When enabled, you'll see ads that are more relevant to you. Otherwise, you will still receive ads, but they will no longer be tailored toward you.";

    /// <summary>The ad manager whose object starts inactive and is activated here.</summary>
    public AdsManagerMediation? adsManager;

    /// <summary>The consent package; set by the scene content.</summary>
    public IConsentPackage? consentPackage;

    /// <summary>The live controller.</summary>
    public static ConsentController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<ConsentController> InstanceSlot = new(ServiceLifetime.Scene);

    [NonSerialized] bool _duplicate;

    /// <summary>
    /// The consent dialog is up. It covers whatever scene is running and wants a click, so it holds the
    /// game's pause while it is up and a level leaves the cursor free.
    /// </summary>
    public static bool DialogOnScreen => Instance.IsAlive() && Instance!.consentPackage is { IsDialogVisible: true };

    /// <summary>The stored rules-apply answer is 1.</summary>
    public static bool IsGDPRApplicable => Prefs.GetInt(AdsManagerMediation.GdprApplicableKey, 0) == 1;

    /// <summary>True on Amazon devices, otherwise while the rules are not stored as applying.</summary>
    public static bool IsNotGDPRApplicable =>
        AdsManagerMediation.mobilePlatform == AdsManagerMediation.MobilePlatform.Amazon
        || Prefs.GetInt(AdsManagerMediation.GdprApplicableKey, 0) == 0;

    protected override void Awake()
    {
        // Consent was settled earlier in this run when the ad manager is already live.
        if (AdsManagerMediation.Instance.IsAlive())
        {
            _duplicate = true;
            Enabled = false;
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        GamePause.HoldWhile(this, () => consentPackage is { IsDialogVisible: true });
    }

    protected override void Start()
    {
        if (_duplicate) return;
        var package = consentPackage;
        if (package == null)
        {
            Log.Error($"ConsentController on '{SceneObject.Path}' has no consent package; adverts run without personalisation.");
            AdsManagerMediation.consentStatus = AdsManagerMediation.ConsentStatus.Denied;
            ActivateAdsManager();
            return;
        }
        if (AdsManagerMediation.mobilePlatform == AdsManagerMediation.MobilePlatform.Amazon)
        {
            ActivateAdsManager();
            return;
        }
        switch (package.GetConsentState(ADS_PERSONALIZATION_CONSENT))
        {
            case ConsentState.Yes:
                AdsManagerMediation.consentStatus = AdsManagerMediation.ConsentStatus.Accepted;
                ActivateAdsManager();
                return;
            case ConsentState.No:
                AdsManagerMediation.consentStatus = AdsManagerMediation.ConsentStatus.Denied;
                ActivateAdsManager();
                return;
        }
        if (IsGDPRApplicable)
        {
            ShowGdpr();
            return;
        }
        switch (package.IsGdprApplicable())
        {
            case true:
                Prefs.SetInt(AdsManagerMediation.GdprApplicableKey, 1);
                ShowGdpr();
                return;
            case false:
                // Consent for this run only: recorded for good, it would outlive a later change of the
                // rules and the dialog would never be asked.
                AdsManagerMediation.consentStatus = AdsManagerMediation.ConsentStatus.Accepted;
                break;
            case null:
                Log.Warning("Whether the data-protection rules apply is unknown; adverts run without personalisation in this run.");
                AdsManagerMediation.consentStatus = AdsManagerMediation.ConsentStatus.Denied;
                break;
        }
        ActivateAdsManager();
    }

    /// <summary>Uses the stored answer when there is one, else opens the dialog.</summary>
    public void ShowGdpr()
    {
        switch (consentPackage?.GetConsentState(ADS_PERSONALIZATION_CONSENT) ?? ConsentState.Unknown)
        {
            case ConsentState.No:
                AdsManagerMediation.consentStatus = AdsManagerMediation.ConsentStatus.Denied;
                ActivateAdsManager();
                break;
            case ConsentState.Yes:
                AdsManagerMediation.consentStatus = AdsManagerMediation.ConsentStatus.Accepted;
                ActivateAdsManager();
                break;
            default:
                ShowDialog();
                break;
        }
    }

    /// <summary>Opens the consent dialog, its switch off until the player turns it on; nothing when it is already open.</summary>
    public void ShowDialog()
    {
        var package = consentPackage;
        if (package == null || package.IsDialogVisible) return;
        package.CreateDialog()
            .AddSectionWithToggle(ADS_PERSONALIZATION_CONSENT, SectionTitle, SectionText, initiallyOn: false)
            .AddPrivacyPolicies(ServiceSettings.Current.AdvertsPrivacyUrl, App.PrivacyPolicyUrl)
            .Show(OnGdprDialogClosed);
    }

    /// <summary>The dialog closed: an answer of yes is consent, anything else is not.</summary>
    public void OnGdprDialogClosed()
    {
        var state = consentPackage?.GetConsentState(ADS_PERSONALIZATION_CONSENT) ?? ConsentState.Unknown;
        AdsManagerMediation.consentStatus = state == ConsentState.Yes
            ? AdsManagerMediation.ConsentStatus.Accepted
            : AdsManagerMediation.ConsentStatus.Denied;
        ActivateAdsManager();
    }

    void ActivateAdsManager()
    {
        var manager = adsManager;
        if (manager.IsAlive()) manager.SceneObject.SetActive(true);
    }
}

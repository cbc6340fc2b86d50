using Nestbreaker.Content.Services;
using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Services;

/// <summary>
/// A house advert whose video does not open, with the real presenter and video reader: it never
/// comes on the screen, it is one failed show (for a rewarded video: no reward), and the advert
/// served next is another one.
/// </summary>
public sealed class BrokenAdvertTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public BrokenAdvertTests()
    {
        Directory.CreateDirectory(_folder);
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        ServiceSettings.Current = new ServiceSettings { AnswerDelaySeconds = 0.01 };
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    public enum Damage { Garbage, Empty, HeadersOnly, PicturesOverwritten }

    static string ShippedVideo => Path.Combine(StartupServices.AdvertsFolder, "advert-t1000.mkv");

    void WriteBroken(string path, Damage damage)
    {
        var real = File.ReadAllBytes(ShippedVideo);
        var random = new Random(7);
        byte[] bytes = new byte[damage == Damage.Empty ? 0 : damage == Damage.HeadersOnly ? 1500 : 200_000];
        random.NextBytes(bytes);
        if (damage is Damage.HeadersOnly or Damage.PicturesOverwritten) real.AsSpan(0, 1500).CopyTo(bytes);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The broken advert first in the list, then a good one, for the one format.</summary>
    AdsManagerMediation Manager(AdFormat format, Damage damage)
    {
        WriteBroken(Path.Combine(_folder, "broken.mkv"), damage);
        File.Copy(ShippedVideo, Path.Combine(_folder, "good.mkv"));
        string kind = format switch { AdFormat.Interstitial => "interstitial", AdFormat.Rewarded => "rewarded", _ => "app-open" };
        File.WriteAllText(Path.Combine(_folder, HouseAdCatalogue.FileName), $$"""
            { "adverts": [
              { "id": "broken", "format": "{{kind}}", "file": "broken.mkv", "title": "Broken", "line": "never seen" },
              { "id": "good", "format": "{{kind}}", "file": "good.mkv", "title": "Good", "line": "the next one" }
            ] }
            """);
        var obj = new SceneObject("AdsManager");
        obj.SetActive(false);
        var ads = obj.AddComponent<AdsManagerMediation>();
        ads.advertService = new HouseAdService(HouseAdCatalogue.Load(_folder), new HouseAdPresenter(), ServiceSettings.Current);
        AdsManagerMediation.consentStatus = AdsManagerMediation.ConsentStatus.Accepted;
        obj.SetActive(true);
        return ads;
    }

    static HouseAdvert? HeldAdvert(AdsManagerMediation ads, AdFormat format) => (format switch
    {
        AdFormat.Interstitial => ads.interstitialAd,
        AdFormat.Rewarded => ads.rewardedAd,
        _ => ads.appOpenAd,
    }) as HouseAdvert;

    static string? Held(AdsManagerMediation ads, AdFormat format) => HeldAdvert(ads, format)?.Creative.Id;

    static void RequestAgain(AdsManagerMediation ads, AdFormat format)
    {
        if (format == AdFormat.Interstitial) ads.RequestAndLoadInterstitialAd();
        else if (format == AdFormat.Rewarded) ads.RequestAndLoadRewardedAd();
        else ads.RequestAndLoadAppOpenAd();
    }

    void Show(AdsManagerMediation ads, AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                Assert.True(ads.ShowInterstitial());
                break;
            case AdFormat.Rewarded:
                Assert.True(AdsManagerMediation.ShowRewardedVideo());
                break;
            default:
                // The window minimised and restored: the background and the foreground the app-open advert keys on.
                App.SetBackground(true);
                App.SetBackground(false);
                break;
        }
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, Damage.Garbage)]
    [InlineData(AdFormat.Rewarded, Damage.Empty)]
    [InlineData(AdFormat.Rewarded, Damage.HeadersOnly)]
    [InlineData(AdFormat.Rewarded, Damage.PicturesOverwritten)]
    [InlineData(AdFormat.Interstitial, Damage.Garbage)]
    [InlineData(AdFormat.AppOpen, Damage.Garbage)]
    public void A_video_that_does_not_open_is_one_failed_show_never_on_the_screen_and_the_next_advert_is_another(AdFormat format, Damage damage)
    {
        var ads = Manager(format, damage);
        Frames.Until(_host, () => Held(ads, format) == "broken");
        var rewards = new List<bool>();
        AdsManagerMediation.OnRewardedVideoFinish = rewards.Add;

        using var log = Log.Capture();
        Show(ads, format);
        string failed = AdvertStatusText(format);
        for (int i = 0; i < 300 && !log.Contains(failed); i++)
        {
            _host.Frame();
            Assert.Null(HouseAdOverlay.Current); // no black advert, not even for a frame
            Thread.Sleep(1);
        }
        Assert.True(log.Contains(failed), $"no \"{failed}\" line");
        _host.Frames(5);
        Assert.Equal(1, log.Count("broken.mkv")); // the one line, naming the file
        Assert.DoesNotContain(log.Lines, l => l.Contains("opening") || l.Contains("opened") || l.Contains("impression") || l.Contains("paid event"));
        Assert.False(ads.AdvertOnShow);
        Assert.Equal(format == AdFormat.Rewarded ? [false] : [], rewards); // the "no reward" answer

        // The next advert served (at once for an interstitial, after the wait for the others) is the good one, and so is the one after it.
        Frames.Until(_host, () => Held(ads, format) == "good", maxFrames: 60 * 80);
        var served = HeldAdvert(ads, format);
        RequestAgain(ads, format);
        Frames.Until(_host, () => HeldAdvert(ads, format) is { } next && next != served);
        Assert.Equal("good", Held(ads, format));
    }

    static string AdvertStatusText(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial ad failed to show with error: ",
        AdFormat.Rewarded => "Rewarded ad failed to show with error: ",
        _ => "App open ad failed to show with error: ",
    };
}

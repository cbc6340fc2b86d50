using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Tests.Services;

/// <summary>
/// An ad manager over a scripted advertising service and device, headless with a fixed clock and a
/// clock of its own for the app-open advert's lifetime: the test plays the service's answers.
/// </summary>
internal sealed class AdsManagerFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScriptedAdvertService Service = new();
    public readonly ScriptedDevice Device = new();
    public readonly ManualClock Clock = new(new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero));

    public AdsManagerFixture()
    {
        Host = HeadlessHost.ForTests();
        AdsManagerMediation.Device = Device;
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    public sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>A manager on an inactive object, as the start-up scene holds it.</summary>
    public AdsManagerMediation Place(string name = "AdsManager")
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var manager = obj.AddComponent<AdsManagerMediation>();
        manager.advertService = Service;
        manager.clock = Clock;
        return manager;
    }

    /// <summary>A started manager whose service has completed start-up and asked for the three adverts.</summary>
    public AdsManagerMediation Running() => Service.StartManager(Host, m => m.clock = Clock);

    /// <summary>Answers the format's newest load with an advert and waits until the manager holds it.</summary>
    public ScriptedAdvert Loaded(AdsManagerMediation manager, AdFormat format)
    {
        var ad = Service.Fill(format);
        Frames.Until(Host, () => format switch
        {
            AdFormat.Interstitial => manager.interstitialAd == ad,
            AdFormat.Rewarded => manager.rewardedAd == ad,
            _ => manager.appOpenAd == ad,
        });
        return ad;
    }

    /// <summary>Frames until the format's load count grows; returns the seconds it took.</summary>
    public double SecondsUntilNextLoad(AdFormat format)
    {
        int before = Service.LoadsOf(format).Count;
        double start = Time.RealtimeSinceStartup;
        for (int i = 0; i < 60 * 400 && Service.LoadsOf(format).Count == before; i++) Host.Frame();
        Assert.True(Service.LoadsOf(format).Count > before, $"no new {format} request");
        return Time.RealtimeSinceStartup - start;
    }
}

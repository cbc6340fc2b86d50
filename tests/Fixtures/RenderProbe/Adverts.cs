using Nestbreaker.Content;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.RenderProbe;

/// <summary>
/// RenderProbe adverts OUT.png [--shows N]: the main menu with the services of a real run, and N house
/// adverts shown there one after another, each watched until it may be closed and then closed (the
/// rewarded videos and the interstitials, pictures and videos, in turn). Prints the renderer's live
/// GPU resources once the menu is up and while and after each advert: `menu: ...`, `shown K: ...`,
/// `closed K: ...` (see <see cref="GpuResourceCounts"/>).
/// </summary>
internal static class Adverts
{
    public static int Run(string output, string[] args)
    {
        int shows = 4;
        for (int i = 0; i + 1 < args.Length; i += 2)
            if (args[i] == "--shows") shows = int.Parse(args[i + 1]);
        var options = new HostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-probe", Guid.NewGuid().ToString("N")),
            FixedFrameSeconds = 1.0 / 20.0, // a video's seconds in fewer frames: only what stays counts here
            LogToFile = false,
        };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null) { Console.Error.WriteLine("no window: " + error); return 3; }
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
        SceneManager.LoadScene(MainScene.Name);
        host.Run(40);

        // The advert service answers on a worker thread: frames until the adverts of both kinds are in.
        bool Until(Func<bool> done, int frames = 60 * 60)
        {
            for (int f = 0; f < frames && !done(); f++)
            {
                host.Frame();
                Thread.Sleep(1);
            }
            return done();
        }
        var ads = AdsManagerMediation.Instance;
        if (!Until(() => ads.IsAlive() && ads!.IsRewardedVideoReady() && InterstitialReady(ads)))
        {
            Console.Error.WriteLine("the adverts never loaded");
            return 1;
        }
        Console.WriteLine($"menu: {host.GpuResources}");
        for (int k = 0; k < shows; k++)
        {
            var manager = AdsManagerMediation.Instance!;
            manager.doNotSkipInterstitial = true; // one after another, not once in the skip window
            if (!Until(() => k % 2 == 0 ? manager.IsRewardedVideoReady() : InterstitialReady(manager)))
            {
                Console.Error.WriteLine($"advert {k} never loaded");
                return 1;
            }
            bool started = k % 2 == 0 ? AdsManagerMediation.ShowRewardedVideo() : manager.ShowInterstitial();
            if (!started || !Until(() => HouseAdOverlay.Current.IsAlive() && HouseAdOverlay.Current!.Closable))
            {
                Console.Error.WriteLine($"advert {k} did not come up and become closable");
                return 1;
            }
            Console.WriteLine($"shown {k}: {host.GpuResources}");
            HouseAdOverlay.Current!.Close();
            host.Run(10);
            Console.WriteLine($"closed {k}: {host.GpuResources}");
        }
        return host.SaveScreenshot(output) ? 0 : 1;
    }

    static bool InterstitialReady(AdsManagerMediation manager) => manager.interstitialAd is { IsDestroyed: false } ad && ad.CanShowAd();
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Content.Services;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Bench.Game;

/// <summary>
/// A house advert on the screen while the Arena with its aliens runs behind it, one frame of 1/60 s
/// per operation: the bare Arena frame as the baseline, a picture interstitial counting down to its
/// close button, and a rewarded video being decoded onto the screen. The video starts again before
/// each iteration (not measured) and an iteration of 300 frames stays within its 7 seconds.
/// Bytes allocated per frame must be 0 in all three; the advert's screen is built once when it is
/// shown, in the setup, and not measured here. No ad manager runs, so the level is not held still
/// behind the advert as it is in the game: the worse case. The allocation column counts every
/// thread, the video's decode worker included.
/// </summary>
[MemoryDiagnoser]
public class AdvertBenchmarks
{
    HeadlessHost _host = null!;
    HouseAdService _service = null!;
    HouseAdOverlay? _overlay;

    public enum Showing { Nothing, Picture, Video }

    [Params(Showing.Nothing, Showing.Picture, Showing.Video)]
    public Showing Advert;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1920, 1080);
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        _host.Frame();
        var creatives = HouseAdCatalogue.Load(StartupServices.AdvertsFolder);
        _service = new HouseAdService(creatives, new HouseAdPresenter(), new ServiceSettings { AnswerDelaySeconds = 0, InterstitialCloseDelaySeconds = 5 });
        _service.Initialize(_ => { });
        if (Advert != Showing.Nothing)
        {
            var ad = LoadWhere(Advert == Showing.Picture ? AdFormat.Interstitial : AdFormat.Rewarded, c => c.IsVideo == (Advert == Showing.Video));
            if (Advert == Showing.Picture) ad.Show(); else ad.Show(_ => { });
            _overlay = HouseAdOverlay.Current ?? throw new InvalidOperationException("the advert did not come up");
        }
        for (int i = 0; i < 400; i++) Frame(); // past the countdown: pictures decoded, buffers pooled, lists grown, close button up
        if (Advert != Showing.Nothing && HouseAdOverlay.Current?.picture?.Texture == null)
            throw new InvalidOperationException("the advert shows no picture");
    }

    HouseAdvert LoadWhere(AdFormat format, Func<HouseCreative, bool> wanted)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var answer = new TaskCompletionSource<Advert?>();
            _service.Load(format, "bench", new AdRequest(), AdOrientation.Landscape, (ad, _) => answer.SetResult(ad));
            if (answer.Task.Wait(5000) && answer.Task.Result is HouseAdvert house && wanted(house.Creative)) return house;
        }
        throw new InvalidOperationException($"no {format} advert of the wanted kind");
    }

    void Frame()
    {
        var player = PlayerController.Instance;
        if (player != null) player.health = 100f; // the aliens never end the run
        _host.Input.MoveMouse(new Vector2(960, 540), Vector2.Zero);
        _host.Frame();
    }

    [IterationSetup]
    public void RestartVideo()
    {
        var video = _overlay?.video;
        if (video == null) return;
        video.Stop();
        video.Play();
        for (int i = 0; i < 4; i++) Frame(); // the first pictures fill the pool and the texture
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark, InvocationCount(300)]
    public void ArenaFrame() => Frame();
}

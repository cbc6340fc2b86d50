using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Tests.Progression;

/// <summary>
/// The interstitial after a lost mission's restart, in the real level scenes with the shipped house
/// adverts: each restart shows another advert than the last, and never one of the level being played.
/// </summary>
public sealed class RestartAdvertTests : IDisposable
{
    readonly HeadlessHost _host;

    public RestartAdvertTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        Screen.SetSize(1280, 720);
        ServiceSettings.Current = new ServiceSettings { AnswerDelaySeconds = 0.01, InterstitialCloseDelaySeconds = 1 };
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Theory]
    [InlineData("Station")]
    [InlineData("PlanetDunesa")]
    [InlineData("Nest")]
    public void Every_restart_after_a_loss_shows_another_advert_than_the_last_and_none_of_this_level(string level)
    {
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
        SceneManager.LoadScene(level);
        _host.Frame();
        var ads = Frames.UntilValue(_host, () => AdsManagerMediation.Instance is { Started: true } m ? m : null);
        var shown = new List<string>();
        int restarts = HouseAdCatalogue.Load(Content.Services.StartupServices.AdvertsFolder).Count(c => c.Format == AdFormat.Interstitial) + 1; // a whole turn and one more
        for (int restart = 0; restart < restarts; restart++)
        {
            Frames.Until(_host, () => ads.interstitialAd is { } ad && ad.CanShowAd());
            var ui = SceneObject.FindObjectOfType<GameUIManager>()!;
            ui.ShowMissionFailed(System.Numerics.Vector3.UnitZ);
            ui.buttonMissionFailedRestart!.Press();
            _host.Frame();
            Assert.Equal(level, SceneManager.ActiveSceneName);
            var overlay = HouseAdOverlay.Current;
            Assert.NotNull(overlay);
            shown.Add(overlay.Transform.Find("Title")!.SceneObject.GetComponent<Engine.Interface.Text>()!.TextValue);
            Frames.Until(_host, () => overlay.Closable, maxFrames: 60 * 10);
            overlay.Close();
            Frames.Until(_host, () => !ads.AdvertOnShow);
        }

        Assert.DoesNotContain(AdvertTitleOf(level), shown);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i - 1] != shown[i], string.Join(", ", shown));
    }

    /// <summary>The title the shipped list gives the advert of a level.</summary>
    static string AdvertTitleOf(string level) => HouseAdCatalogue.Load(Content.Services.StartupServices.AdvertsFolder)
        .First(c => c.Level == level && c.Format == AdFormat.Interstitial).Title;
}

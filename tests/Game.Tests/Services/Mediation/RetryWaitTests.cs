using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Tests.Services.Mediation;

/// <summary>The waits before a failed advert is asked for again, the same for the three kinds.</summary>
public sealed class RetryWaitTests : IDisposable
{
    readonly AdsManagerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// What brings a kind's wait back to its first length: a closed interstitial, a rewarded video's
    /// granted reward (then closed), a closed app-open advert (shown on return to the foreground).
    /// </summary>
    void Finish(AdsManagerMediation manager, AdFormat format, ScriptedAdvert ad)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                Assert.True(manager.ShowInterstitial());
                break;
            case AdFormat.Rewarded:
                AdsManagerMediation.OnRewardedVideoFinish = _ => { };
                Assert.True(AdsManagerMediation.ShowRewardedVideo());
                ad.Grant(1);
                break;
            default:
                _f.Service.RaiseAppState(AppState.Foreground);
                Frames.Until(_f.Host, () => ad.Shows == 1);
                break;
        }
        int before = _f.Service.LoadsOf(format).Count;
        ad.Close();
        Frames.Until(_f.Host, () => _f.Service.LoadsOf(format).Count > before); // the replacement is asked for at once
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.AppOpen)]
    public void Failed_loads_wait_60_120_then_180_seconds_and_a_finished_advert_brings_the_wait_back_to_60(AdFormat format)
    {
        var manager = _f.Running();
        _f.Service.Fail(format);
        Assert.Equal(60, _f.SecondsUntilNextLoad(format), 1);
        _f.Service.NoFill(format);
        Assert.Equal(120, _f.SecondsUntilNextLoad(format), 1);
        _f.Service.Fail(format);
        Assert.Equal(180, _f.SecondsUntilNextLoad(format), 1);

        Finish(manager, format, _f.Loaded(manager, format));
        _f.Service.Fail(format);
        Assert.Equal(60, _f.SecondsUntilNextLoad(format), 1);
    }
}

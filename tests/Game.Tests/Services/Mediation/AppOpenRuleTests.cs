/*
 * Drives an ad manager through returns to the foreground and counts how often its loaded app-open
 * advert is shown. Each case first sets up one obstacle, then checks that a return shows nothing
 * more, and, except on a test lab device, that a later return works once the obstacle is gone.
 */
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Tests.Services.Mediation;

/// <summary>When a return to the foreground may put the app-open advert up, and when it may not.</summary>
public sealed class AppOpenRuleTests : IDisposable
{
    readonly AdsManagerFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Up { Interstitial, RewardedVideo, AppOpenAdvert, TestLabDevice }

    /// <summary>
    /// The fixture's service raises both states from a worker thread; the frames then give the
    /// manager time to act on them.
    /// </summary>
    void ReturnToTheForeground()
    {
        _f.Service.RaiseAppState(AppState.Background);
        _f.Service.RaiseAppState(AppState.Foreground);
        _f.Host.Frames(3);
    }

    [Theory]
    [InlineData(Up.Interstitial)]
    [InlineData(Up.RewardedVideo)]
    [InlineData(Up.AppOpenAdvert)]
    [InlineData(Up.TestLabDevice)]
    public void The_app_open_advert_never_opens_over_another_advert_a_second_time_or_on_a_test_lab_device(Up up)
    {
        // Set before Running, so the answer is in place when the manager starts.
        if (up == Up.TestLabDevice) _f.Device.TestLab = "true";
        var manager = _f.Running();
        var open = _f.Loaded(manager, AdFormat.AppOpen);
        ScriptedAdvert? other = null;
        switch (up)
        {
            case Up.Interstitial:
                other = _f.Loaded(manager, AdFormat.Interstitial);
                Assert.True(manager.ShowInterstitial());
                break;
            case Up.RewardedVideo:
                other = _f.Loaded(manager, AdFormat.Rewarded);
                AdsManagerMediation.OnRewardedVideoFinish = _ => { };
                Assert.True(AdsManagerMediation.ShowRewardedVideo());
                break;
            case Up.AppOpenAdvert:
                // The first return shows the advert legitimately; the second, below, must leave
                // the count at 1.
                ReturnToTheForeground();
                Assert.Equal(1, open.Shows);
                break;
        }

        ReturnToTheForeground();
        Assert.Equal(up == Up.AppOpenAdvert ? 1 : 0, open.Shows);
        if (up == Up.TestLabDevice) return;

        // Once the other advert has gone, the next return shows the app-open advert (it was held back, not lost).
        (other ?? open).Close();
        // A closed app-open advert is used up, so the variable moves to a new one whose count
        // starts at 0. That lets the last assertion expect 1 in every case.
        if (other == null) open = _f.Loaded(manager, AdFormat.AppOpen); // its replacement
        else Frames.Until(_f.Host, () => !manager.AdvertOnShow);
        ReturnToTheForeground();
        Assert.Equal(1, open.Shows);
    }
}

namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// A loaded full-screen advert of the advertising service: ask whether it can be shown, show it,
/// destroy it. Its events may be raised on any thread; handlers hand game work to the main thread.
/// </summary>
public abstract class Advert
{
    protected Advert(AdFormat format, string unitId)
    {
        Format = format;
        UnitId = unitId;
    }

    public AdFormat Format { get; }

    /// <summary>The ad unit the advert was loaded for.</summary>
    public string UnitId { get; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;

    /// <summary>Whether the advert is loaded, not shown yet and not destroyed.</summary>
    public abstract bool CanShowAd();

    /// <summary>Shows an interstitial or app-open advert over the game.</summary>
    public abstract void Show();

    /// <summary>Shows a rewarded advert; <paramref name="onReward"/> is called (on any thread) once it has been watched.</summary>
    public abstract void Show(Action<Reward> onReward);

    /// <summary>Releases the advert; it can no longer be shown.</summary>
    public abstract void Destroy();

    public abstract bool IsDestroyed { get; }

    protected void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    protected void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    protected void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    protected void RaiseClicked() => OnAdClicked?.Invoke();
    protected void RaiseFailedToShow(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);
    protected void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
}

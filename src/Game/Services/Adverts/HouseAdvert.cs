/*
 * Carries one loaded advert from show to close. Both Show overloads go through Begin, which claims
 * the advert by moving _state from Loaded to OnShow, consults the service's fault switch and
 * rotation, then hands the creative to the presenter with this object as its viewer. The
 * presenter's callbacks, and failures on the way, become events passed to the service's Answer. A
 * failed show uses the advert up as well.
 */
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// A loaded house advert. It can be shown once; its events and reward are raised on the service's
/// worker thread, as a phone's advertising service would.
/// </summary>
public sealed class HouseAdvert : Advert, IAdvertViewer
{
    const int Loaded = 0, OnShow = 1, Done = 2, Gone = 3;

    readonly HouseAdService _service;
    int _state;
    Action<Reward>? _onReward;
    bool _watched;

    internal HouseAdvert(HouseAdService service, AdFormat format, string unitId, HouseCreative creative) : base(format, unitId)
    {
        _service = service;
        Creative = creative;
    }

    /// <summary>The advert served: the one loaded, or the one shown in its place over its own level.</summary>
    public HouseCreative Creative { get; private set; }

    public override bool CanShowAd() => Volatile.Read(ref _state) == Loaded;

    public override bool IsDestroyed => Volatile.Read(ref _state) == Gone;

    public override void Show() => Begin(null);

    public override void Show(Action<Reward> onReward) => Begin(onReward);

    /// <summary>Releases the advert; one on the screen stays until the player closes it, and its events still come.</summary>
    public override void Destroy() => Volatile.Write(ref _state, Gone);

    void Begin(Action<Reward>? onReward)
    {
        // Test and claim are one atomic step, so of two overlapping calls only one gets Loaded
        // back; the other is answered with a failure.
        int was = Interlocked.CompareExchange(ref _state, OnShow, Loaded);
        if (was != Loaded)
        {
            string why = was == Gone ? "The advert was destroyed." : "The advert has already been shown.";
            _service.Answer(() => RaiseFailedToShow(new AdError(why)));
            return;
        }
        if (_service.TakeFault(_service.Faults.ShowError, Format, HouseAdService.FaultKind.Show))
        {
            Volatile.Write(ref _state, Done);
            _service.Answer(() => RaiseFailedToShow(new AdError("The house advert could not be shown (show failures are switched on).")));
            return;
        }
        // Stored before Present, because Watched reads it and may be called from then on.
        _onReward = onReward;
        if (_service.Rotation.ForShow(Creative) is not { } shown)
        {
            Volatile.Write(ref _state, Done);
            _service.Answer(() => RaiseFailedToShow(new AdError($"House advert \"{Creative.Id}\" advertises the level being played, and no other advert of its kind is there.")));
            return;
        }
        if (shown != Creative)
        {
            Log.Info($"House adverts: {shown.Id} is shown in place of {Creative.Id}, which advertises the level being played.");
            // Must precede Present: the reward amount and any SetAside are taken from Creative, so
            // they follow the advert really shown.
            Creative = shown;
        }
        AdvertRefusal? refusal;
        try { refusal = _service.Presenter.Present(Creative, Format, _service.CloseDelayFor(Format), this); }
        catch (Exception e) { refusal = new AdvertRefusal(e.Message); }
        if (refusal != null)
        {
            Volatile.Write(ref _state, Done);
            string reason = refusal.Reason;
            if (refusal.CreativeBroken)
            {
                _service.Rotation.SetAside(Creative);
                reason = $"House advert \"{Creative.Id}\" is skipped and served no more: {reason}";
            }
            _service.Answer(() => RaiseFailedToShow(new AdError(reason)));
        }
    }

    void IAdvertViewer.Shown() => _service.Answer(() =>
    {
        RaiseOpened();
        RaiseImpression();
        RaisePaid(new AdValue("USD", 0));
    });

    void IAdvertViewer.Clicked() => _service.Answer(RaiseClicked);

    void IAdvertViewer.Watched()
    {
        // A repeated report grants nothing more; the reward is paid at most once.
        if (_watched) return;
        _watched = true;
        var onReward = _onReward;
        double amount = Creative.RewardAmount;
        if (onReward != null) _service.Answer(() => onReward(new Reward("coins", amount)));
    }

    void IAdvertViewer.Closed()
    {
        // Moves on to Done only from OnShow. If Destroy ran while the advert was up, _state is 3,
        // the exchange does nothing and IsDestroyed stays true.
        Interlocked.CompareExchange(ref _state, Done, OnShow);
        _service.Answer(RaiseClosed);
    }
}

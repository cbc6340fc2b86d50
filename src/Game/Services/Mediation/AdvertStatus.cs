using Nestbreaker.Engine;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Services.Mediation;

/// <summary>What happened to an advert of a format, as the ad manager's status lines tell it.</summary>
internal enum AdvertEvent
{
    Request,
    LoadError,
    NothingLoaded,
    Loaded,
    Opened,
    Closed,
    Impression,
    Click,
    ShowError,
    Paid,
    NotReady,
}

/// <summary>
/// The ad manager's status lines: one text per format and event, each written to the log once, on
/// the thread that saw the event (so its place in the log is where it happened).
/// </summary>
internal static class AdvertStatus
{
    // In the order of AdvertEvent. The app-open advert has no "not ready" line: nothing asks for it.
    static readonly string[] Interstitial =
    [
        "Requesting Interstitial ad.",
        "Interstitial ad failed to load with error: ",
        "Interstitial ad failed to load.",
        "Interstitial ad loaded.",
        "Interstitial ad opening.",
        "Interstitial ad closed.",
        "Interstitial ad recorded an impression.",
        "Interstitial ad recorded a click.",
        "Interstitial ad failed to show with error: ",
        "Interstitial ad received a paid event.",
        "Interstitial ad is not ready yet.",
    ];

    static readonly string[] Rewarded =
    [
        "Requesting Rewarded ad.",
        "Rewarded ad failed to load with error: ",
        "Rewarded ad failed to load.",
        "Rewarded ad loaded.",
        "Rewarded ad opening.",
        "Rewarded ad closed.",
        "Rewarded ad recorded an impression.",
        "Rewarded ad recorded a click.",
        "Rewarded ad failed to show with error: ",
        "Rewarded ad received a paid event.",
        "Rewarded ad is not ready yet.",
    ];

    static readonly string[] AppOpen =
    [
        "Requesting App Open ad.",
        "App open ad failed to load with error: ",
        "App open ad failed to load.",
        "App Open ad loaded. Please background the app and return.",
        "App open ad opened.",
        "App open ad closed.",
        "App open ad recorded an impression.",
        "App open ad recorded a click.",
        "App open ad failed to show with error: ",
        "App open ad received a paid event.",
        "",
    ];

    /// <summary>The status text of an event of a format.</summary>
    public static string Text(AdFormat format, AdvertEvent e) => format switch
    {
        AdFormat.Interstitial => Interstitial[(int)e],
        AdFormat.Rewarded => Rewarded[(int)e],
        _ => AppOpen[(int)e],
    };

    /// <summary>The start of the line that says when a format's next load is tried.</summary>
    public static string RetryText(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Retry Interstitial: ",
        AdFormat.Rewarded => "Retry Rewarded: ",
        _ => "Retry OpenAd: ",
    };

    /// <summary>Writes a status line to the log, once.</summary>
    public static void Write(string line) => Log.Info(line);

    /// <summary>Writes the status line of an event of a format, with what follows it (an error's message, a value).</summary>
    public static void Write(AdFormat format, AdvertEvent e, string more = "") => Log.Info(Text(format, e) + more);
}

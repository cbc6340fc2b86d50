using Nestbreaker.Engine;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The links the game opens (its privacy pages, its pages in the stores) and the rule that a link goes
/// only to a host that the game's own settings name: the privacy policy, the advertising service's
/// privacy page, and the two stores' forms of the game's and the publisher's pages.
/// </summary>
public static class GameLinks
{
    /// <summary>The addresses the game's settings name now; a link may go to their hosts only.</summary>
    public static IReadOnlyList<string> Addresses() =>
    [
        App.PrivacyPolicyUrl,
        ServiceSettings.Current.AdvertsPrivacyUrl,
        StoreLinks.GamePage(App.PackageId, amazon: false),
        StoreLinks.GamePage(App.PackageId, amazon: true),
        StoreLinks.PublisherPage(App.PackageId, App.Publisher, amazon: false),
        StoreLinks.PublisherPage(App.PackageId, App.Publisher, amazon: true),
    ];

    /// <summary>Opens the link with the desktop's handler when it goes to one of the game's own hosts; false (with a log line) otherwise.</summary>
    public static bool Open(string url) => App.OpenUrl(url, Addresses());
}

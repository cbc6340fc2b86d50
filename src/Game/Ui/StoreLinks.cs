namespace Nestbreaker.Game.Ui;

/// <summary>Deep links into the app stores: the game's own page and the publisher's other games.</summary>
public static class StoreLinks
{
    /// <summary>The game's page: amzn://apps/android?p=ID on the Amazon appstore, market://details?id=ID otherwise.</summary>
    public static string GamePage(string packageId, bool amazon) =>
        amazon ? "amzn://apps/android?p=" + Uri.EscapeDataString(packageId)
               : "market://details?id=" + Uri.EscapeDataString(packageId);

    /// <summary>All the publisher's games: the Amazon page with showAll=1, or a store search for "pub:" and the publisher.</summary>
    public static string PublisherPage(string packageId, string publisher, bool amazon) =>
        amazon ? GamePage(packageId, true) + "&showAll=1"
               : "market://search?q=" + Uri.EscapeDataString("pub:" + publisher);
}

namespace Nestbreaker.Game.Services.Adverts;

/// <summary>Puts a house advert on the screen over the game, with its close button; called on the main thread.</summary>
public interface IAdvertPresenter
{
    /// <summary>
    /// Shows <paramref name="creative"/> for <paramref name="format"/>; the close button appears after
    /// <paramref name="closeAfterSeconds"/> (interstitials), after the video (rewarded adverts) or at
    /// once (app-open adverts). Returns null when it is on the screen, else why it could not be shown;
    /// nothing is on the screen then, not even for a frame.
    /// </summary>
    AdvertRefusal? Present(HouseCreative creative, AdFormat format, double closeAfterSeconds, IAdvertViewer viewer);
}

/// <summary>What the presenter reports back about an advert on the screen; called on the main thread.</summary>
public interface IAdvertViewer
{
    /// <summary>The advert is on the screen.</summary>
    void Shown();

    /// <summary>The player pressed the advert itself.</summary>
    void Clicked();

    /// <summary>The player saw the whole advert (the end of the video, or a picture's time).</summary>
    void Watched();

    /// <summary>The player closed the advert.</summary>
    void Closed();
}

namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// Which house advert comes next: the adverts of a format in turn, in the order of their list, so two
/// in a row differ whenever the format has more than one. Left out: an advert whose own file does not
/// open (for the rest of the run), and an advert of the level being played, which the player does
/// not need to be sent to. Safe from any thread.
/// </summary>
internal sealed class HouseAdRotation(IReadOnlyList<HouseCreative> creatives, Func<string> levelBeingPlayed)
{
    readonly int[] _last = [-1, -1, -1];
    readonly HashSet<HouseCreative> _setAside = new();
    readonly Lock _gate = new();

    /// <summary>The advert after the last one served of the format that may be served now, or null when there is none.</summary>
    public HouseCreative? Next(AdFormat format)
    {
        string playing = levelBeingPlayed();
        lock (_gate)
        {
            int n = creatives.Count;
            for (int step = 1; step <= n; step++)
            {
                int i = ((_last[(int)format] + step) % n + n) % n;
                var c = creatives[i];
                if (c.Format != format || _setAside.Contains(c) || Advertises(c, playing)) continue;
                _last[(int)format] = i;
                return c;
            }
            return null;
        }
    }

    /// <summary>
    /// What to show for an advert loaded earlier: itself, or, when it advertises the level the player
    /// is in now, the next one in turn that does not (null when there is none).
    /// </summary>
    public HouseCreative? ForShow(HouseCreative loaded) => Advertises(loaded, levelBeingPlayed()) ? Next(loaded.Format) : loaded;

    /// <summary>An advert whose own file does not open is served no more this run; the others of its format take its turns.</summary>
    public void SetAside(HouseCreative creative)
    {
        lock (_gate) _setAside.Add(creative);
    }

    static bool Advertises(HouseCreative c, string level) => c.Level.Length > 0 && string.Equals(c.Level, level, StringComparison.Ordinal);
}

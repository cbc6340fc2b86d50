namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// A person's finger on the fire control: short bursts, each held for a drawn time once the aim looks close
/// enough, with a drawn pause before the next (the profile's burst and pause lengths). A burst once begun is
/// held to its end even when the aim slips off, as a finger is.
/// </summary>
public sealed class FireBursts
{
    readonly PlayerProfile _profile;
    float _left, _pause;
    bool _holding;

    public FireBursts(in PlayerProfile profile) => _profile = profile;

    /// <summary>The fire control is held now.</summary>
    public bool Holding => _holding;

    /// <summary>One frame: whether to hold the fire control, given whether the aim looks close enough.</summary>
    public bool Step(bool aimClose, float dt, Random rng)
    {
        if (_holding)
        {
            _left -= dt;
            if (_left > 0f) return true;
            _holding = false;
            _pause = Between(_profile.BurstGapMin, _profile.BurstGapMax, rng);
            return false;
        }
        _pause -= dt;
        if (_pause > 0f || !aimClose) return false;
        _holding = true;
        _left = Between(_profile.BurstMin, _profile.BurstMax, rng);
        return true;
    }

    /// <summary>Lets go at once (no target).</summary>
    public void Release()
    {
        if (_holding) _pause = _profile.BurstGapMin;
        _holding = false;
    }

    static float Between(float min, float max, Random rng) => min + (float)rng.NextDouble() * (max - min);
}

namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// Where a person's aim is off the target they hold on: a hand that wanders round the target, its spread
/// (the standard deviation of the offset, degrees) at the profile's starting error when a new target is
/// taken and shrinking towards its floor the longer it holds (halving above the floor every settle time).
/// The wander drifts rather than jumps: each frame the offset is pulled back towards the target and pushed
/// by a random kick, so it crosses the target now and then and stays off it for a while between. Up and
/// down the hand wanders less than across.
/// </summary>
public sealed class AimError
{
    /// <summary>Seconds the hand's offset takes to come back towards the target (how slowly it wanders).</summary>
    public const float WanderSeconds = 0.3f;

    /// <summary>Share of the spread across that the spread up and down has.</summary>
    public const float UpDown = 0.6f;

    readonly float _start, _floor, _settle;
    float _held, _x, _y;

    public AimError(in PlayerProfile profile)
    {
        _start = profile.AimErrorStart;
        _floor = profile.AimErrorFloor;
        _settle = MathF.Max(0.01f, profile.AimSettleSeconds);
    }

    /// <summary>The spread of the offset now, in degrees.</summary>
    public float Spread => _floor + (_start - _floor) * MathF.Pow(0.5f, _held / _settle);

    /// <summary>A new target: the spread starts over and the hand lands off it by a fresh draw.</summary>
    public void NewTarget(Random rng)
    {
        _held = 0f;
        _x = Gauss(rng);
        _y = Gauss(rng);
    }

    /// <summary>One frame of holding on the target; the offset to add to the target's heading and pitch.</summary>
    public (float Yaw, float Pitch) Step(float dt, Random rng)
    {
        _held += dt;
        // A unit random walk pulled back to the middle: it keeps a spread of one whatever the frame time.
        float pull = MathF.Min(1f, dt / WanderSeconds);
        float kick = MathF.Sqrt(pull * (2f - pull));
        _x = _x * (1f - pull) + Gauss(rng) * kick;
        _y = _y * (1f - pull) + Gauss(rng) * kick;
        float spread = Spread;
        return (_x * spread, _y * spread * UpDown);
    }

    static float Gauss(Random rng)
    {
        double u = 1.0 - rng.NextDouble(), v = rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}

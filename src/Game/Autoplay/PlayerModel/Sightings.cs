using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// What the player model knows of the aliens: only those it has seen (<see cref="PlayerSight"/>) or heard.
/// Each sighting draws its reaction time when the alien first comes into view; until that has passed the
/// model does not act on it. An alien out of view is remembered where it was last seen for a moment, then
/// forgotten; coming back into view after that is a new sighting with a new reaction time. An alien's voice
/// (its cry on spotting the player, on losing it, its attack) heard within range gives a rough place to
/// turn to.
/// </summary>
public sealed class Sightings
{
    /// <summary>Seconds an alien out of view is still remembered where it was last seen.</summary>
    public const float MemorySeconds = 2f;

    /// <summary>Metres a heard voice's place may be off its alien.</summary>
    public const float HearingError = 2f;

    /// <summary>One alien seen: when the model may act on it, when and where it was seen last.</summary>
    public struct Sighting
    {
        public Alien Alien;
        public float FirstSeen, ReactAt, LastSeen;
        public Vector3 LastPoint;
        public bool InView;
    }

    readonly List<Sighting> _seen = new();
    readonly List<Alien> _heard = new();

    /// <summary>The aliens seen lately, in the order they were first seen.</summary>
    public IReadOnlyList<Sighting> Seen => _seen;

    /// <summary>Where a voice was last heard from (roughly), and when; the time is -infinity before the first.</summary>
    public Vector3 NoiseAt { get; private set; }

    public float NoiseTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Forgets everything (a new level).</summary>
    public void Clear()
    {
        _seen.Clear();
        _heard.Clear();
        NoiseTime = float.NegativeInfinity;
    }

    /// <summary>One frame of looking and listening at <paramref name="now"/> seconds.</summary>
    public void Update(IReadOnlyList<Alien> aliens, PlayerSight sight, float now, in PlayerProfile profile, Random rng)
    {
        for (int i = _seen.Count - 1; i >= 0; i--)
        {
            var s = _seen[i];
            if (!Alive(s.Alien) || now - s.LastSeen > MemorySeconds)
            {
                _seen.RemoveAt(i);
                continue;
            }
            s.InView = false;
            _seen[i] = s;
        }
        for (int i = 0; i < aliens.Count; i++)
        {
            var alien = aliens[i];
            if (!Alive(alien)) continue;
            if (sight.Sees(alien.SceneObject, out var point))
            {
                int at = IndexOf(alien);
                if (at < 0)
                {
                    float reaction = profile.ReactionMin + (float)rng.NextDouble() * (profile.ReactionMax - profile.ReactionMin);
                    _seen.Add(new Sighting { Alien = alien, FirstSeen = now, ReactAt = now + reaction, LastSeen = now, LastPoint = point, InView = true });
                }
                else
                {
                    var s = _seen[at];
                    s.LastSeen = now;
                    s.LastPoint = point;
                    s.InView = true;
                    _seen[at] = s;
                }
            }
            Listen(alien, sight.Eye, now, profile.HearingRange, rng);
        }
    }

    // A voice that starts within range is heard once, at a rough place near its alien.
    void Listen(Alien alien, Vector3 ear, float now, float range, Random rng)
    {
        bool speaking = Playing(alien._spottedSound) || Playing(alien._unspottedSound) || Playing(alien._attackSound);
        bool inRange = Vector3.DistanceSquared(alien.Transform.Position, ear) <= range * range;
        int at = _heard.IndexOf(alien);
        if (!speaking || !inRange)
        {
            if (at >= 0) _heard.RemoveAt(at);
            return;
        }
        if (at >= 0) return;
        _heard.Add(alien);
        float angle = (float)rng.NextDouble() * MathF.Tau;
        float off = (float)rng.NextDouble() * HearingError;
        NoiseAt = alien.Transform.Position + new Vector3(MathF.Cos(angle) * off, 0.5f, MathF.Sin(angle) * off);
        NoiseTime = now;
    }

    int IndexOf(Alien alien)
    {
        for (int i = 0; i < _seen.Count; i++)
            if (_seen[i].Alien == alien) return i;
        return -1;
    }

    static bool Playing(SoundSource? s) => s.IsAlive() && s!.IsPlaying;

    /// <summary>A live alien or egg that is in the level and not broken.</summary>
    public static bool Alive(Alien? a) => a.IsAlive() && a!.health > 0f && a.SceneObject.ActiveInHierarchy;
}

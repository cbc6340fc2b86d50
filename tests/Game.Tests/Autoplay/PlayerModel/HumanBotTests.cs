/*
 * Tests the player model at three depths on the ModelRange floor. Whole-bot tests place a crawler,
 * add the bot and step the host frame by frame, reading what it sees, what it fights and where the
 * camera points. One test drives Sightings and PlayerSight directly to sample reaction times, and
 * the last steps ViewTurn alone, without a bot or a scene. Bots here use Steady profiles, so that
 * pauses to look round do not disturb the timing.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay.PlayerModel;

namespace Nestbreaker.Game.Tests.Autoplay.PlayerModel;

/// <summary>
/// The player model with the game's own player: it acts only on what it sees, only after its reaction time,
/// and turns the view no faster than its profile's hand, aiming closer the longer it holds on a target.
/// </summary>
public sealed class HumanBotTests : IDisposable
{
    /// <summary>
    /// Built anew for each test case; it resets the static slots both when created and when
    /// disposed, so no player or setting carries over.
    /// </summary>
    readonly ModelRange _range = new();

    public void Dispose() => _range.Dispose();

    [Fact]
    public void An_alien_behind_a_wall_is_never_seen_nor_fought()
    {
        var crawler = _range.Crawler(new Vector3(0f, 0f, 10f));
        // The wall stands halfway to the crawler, 6 wide and 3 high, and so covers it from the
        // player's eye.
        _range.Wall(new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 0.4f));
        var bot = _range.Bot(ModelRange.Steady(PlayerProfiles.NewPlayer));
        // 180 frames are 3 s, well past the new player's longest reaction of 0.6 s, so a late
        // reaction cannot explain the absence of a fight.
        for (int i = 0; i < 180; i++)
        {
            _range.Host.Frame();
            Assert.DoesNotContain(bot.Sightings.Seen, s => s.Alien == crawler);
            Assert.Null(bot.Fighting);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_alien_on_the_screen_is_seen_at_once_and_fought_only_once_its_reaction_time_has_passed(int seed)
    {
        var profile = ModelRange.Steady(PlayerProfiles.NewPlayer);
        var crawler = _range.Crawler(new Vector3(1f, 0f, 12f));
        var bot = _range.Bot(profile, seed);
        _range.Host.Frames(2);
        var sighting = Assert.Single(bot.Sightings.Seen, s => s.Alien == crawler);
        float reaction = sighting.ReactAt - sighting.FirstSeen;
        Assert.InRange(reaction, profile.ReactionMin, profile.ReactionMax);
        // The small margin absorbs float rounding, so the loop does not demand an idle bot on a
        // frame that already falls on ReactAt. The frame after the loop then carries the clock
        // past it.
        while (Time.TimeSinceLevelLoad < sighting.ReactAt - 1e-4f)
        {
            Assert.Null(bot.Fighting);
            _range.Host.Frame();
        }
        _range.Host.Frame();
        Assert.Same(crawler, bot.Fighting);
    }

    [Fact]
    public void The_reaction_times_of_a_profile_spread_over_its_range()
    {
        var times = new List<float>();
        var sightings = new Sightings();
        var sight = new PlayerSight();
        var crawler = _range.Crawler(new Vector3(0f, 0f, 8f), still: true);
        var rng = new Random(5);
        _range.Host.Frames(2);
        for (int i = 0; i < 200; i++)
        {
            // Clearing makes the same crawler a new sighting each round, so a new reaction is
            // drawn. With the time given as 0, ReactAt is the reaction itself.
            sightings.Clear();
            sight.Begin(_range.Camera, 40f);
            sightings.Update([crawler], sight, 0f, PlayerProfiles.NewPlayer, rng);
            times.Add(Assert.Single(sightings.Seen).ReactAt);
        }
        Assert.All(times, t => Assert.InRange(t, 0.25f, 0.6f));
        // The range check alone would pass if each draw were the same; this asks for draws within
        // 0.05 s of both ends. The fixed random seed keeps the 200 draws repeatable.
        Assert.True(times.Min() < 0.3f && times.Max() > 0.55f, $"{times.Min():0.00} to {times.Max():0.00}");
    }

    [Theory]
    [InlineData("new")]
    [InlineData("expert")]
    public void A_recorded_turn_never_exceeds_the_profiles_speed_and_the_aim_closes_in_while_it_holds(string key)
    {
        var profile = ModelRange.Steady(PlayerProfiles.Find(key)!.Value);
        // A crawler that stays put far off to the right, too tough to fall: the view must swing to it and hold.
        var crawler = _range.Crawler(new Vector3(7f, 0f, 7f), still: true, health: 100_000f);
        var bot = _range.Bot(profile, seed: 4);
        var eye = _range.Camera.Transform;
        _range.Host.Frame();
        var last = eye.Forward;
        float fastest = 0f, early = 0f, late = 0f;
        int earlyFrames = 0, lateFrames = 0;
        float reactedAt = float.NaN;
        for (int i = 0; i < 60 * 8; i++)
        {
            _range.Host.Frame();
            var now = eye.Forward;
            // The clamp matters because rounding can lift the dot product of two unit vectors just
            // above 1, where Acos gives NaN. As an example of the speed below, 2 degrees in a 1/60
            // s frame are 120 degrees a second.
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(last, now), -1f, 1f)) * Mathf.Rad2Deg;
            fastest = MathF.Max(fastest, degrees / Time.DeltaTime);
            last = now;
            // The turn speed is recorded before this check, so the limit also covers frames
            // without a fight; only the aim error is limited to the fight.
            if (bot.Fighting == null) continue;
            if (float.IsNaN(reactedAt)) reactedAt = Time.TimeSinceLevelLoad;
            float since = Time.TimeSinceLevelLoad - reactedAt;
            var aim = crawler.SceneObject.GetComponent<Collider>()!.Bounds.Center - eye.Position;
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(aim), now), -1f, 1f)) * Mathf.Rad2Deg;
            // Two windows after the first fighting frame are averaged: 0.6 to 1.2 s for the early
            // aim, and from 5 s to the end of the run for the settled aim.
            if (since > 0.6f && since < 1.2f) { early += off; earlyFrames++; }
            if (since > 5f) { late += off; lateFrames++; }
        }
        Assert.False(float.IsNaN(reactedAt), "the crawler was never fought");
        Assert.True(fastest <= profile.TurnSpeed * 1.001f, $"turned at {fastest:0} degrees a second, the {profile.Name} at most {profile.TurnSpeed:0}");
        // The lower bound keeps the speed limit from passing merely because the view hardly moved.
        // The crawler at x 7, z 7 is 45 degrees to the right.
        Assert.True(fastest > profile.TurnSpeed * 0.5f, $"the swing to a target 45 degrees off peaked at only {fastest:0} degrees a second");
        Assert.True(bot.FastestTurn <= profile.TurnSpeed * 1.001f);
        // If a window collected no frames, 0 divided by 0 gives NaN and the comparison below
        // fails, so an interrupted fight cannot pass unnoticed.
        early /= earlyFrames;
        late /= lateFrames;
        Assert.True(late < early, $"off by {early:0.0} degrees early in the hold and {late:0.0} late");
        Assert.True(late < profile.AimErrorFloor * 2f, $"off by {late:0.0} degrees after five seconds, the floor's spread is {profile.AimErrorFloor}");
    }

    [Fact]
    public void A_turn_swings_past_its_goal_by_about_the_profiles_overshoot_at_about_its_peak_time()
    {
        foreach (var profile in PlayerProfiles.All)
        {
            var turn = new ViewTurn(profile);
            float dt = 1f / 60f, angle = 0f, most = 0f, peakAt = 0f;
            const float goal = 10f; // short enough to stay under the turn speed
            for (int i = 0; i < 120; i++)
            {
                // Each step receives the angle still to go and its yaw is added on, so after an
                // overshoot the remainder turns negative and brings the view back.
                angle += turn.Step(goal - angle, 0f, dt).Yaw;
                if (angle > most) { most = angle; peakAt = (i + 1) * dt; }
            }
            // A peak of 11 degrees on a goal of 10 gives an overshoot of 0.1.
            float overshoot = most / goal - 1f;
            Assert.InRange(overshoot, profile.Overshoot * 0.6f, profile.Overshoot * 1.6f);
            Assert.InRange(peakAt, profile.TurnPeakSeconds * 0.7f, profile.TurnPeakSeconds * 1.3f);
            Assert.InRange(angle, goal - 0.2f, goal + 0.2f); // and it settles on the goal
        }
    }
}

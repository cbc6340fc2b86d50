using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Aliens;

/// <summary>
/// Attack, chase and height keeping with the alien and the player well away from the world origin and
/// the terrain away from height 0, where a sum and a difference of coordinates give different answers;
/// and the killing blow on every difficulty.
/// </summary>
public sealed class AlienAwayFromOriginTests
{
    /// <summary>Physics steps that hold <paramref name="hits"/> attacks of an alien standing in reach: one at once, then one a second.</summary>
    static int StepsForHits(int hits) => 1 + (hits - 1) * 51 + 10;

    [Theory]
    [InlineData(RunChoices.Difficulty.Easy, 2)]
    [InlineData(RunChoices.Difficulty.Medium, 3)]
    [InlineData(RunChoices.Difficulty.Hard, 4)]
    public void The_blow_that_leaves_exactly_zero_health_fails_the_mission(RunChoices.Difficulty difficulty, int hits)
    {
        // A start health of exactly that many of the difficulty's blows.
        float startHealth = hits * DifficultyTable.For(difficulty).AlienDamage;
        using var scene = new AlienScene(new Vector3(12f, 1f, -7.2f));
        PanelLevels.CurrentDifficulty = difficulty;
        scene.Player.health = startHealth;
        var alien = scene.AddAlien(new Vector3(12f, 1f, -8f), moveSpeed: 0f);
        var other = scene.AddAlien(new Vector3(12f, 1f, -3f), moveSpeed: 0f);

        scene.Step(StepsForHits(hits - 1));
        Assert.True(scene.Player.health > 0f, $"health {scene.Player.health} before the last blow");
        Assert.False(scene.Ui.panelMissionFailed!.ActiveSelf);

        scene.Step(StepsForHits(hits) - StepsForHits(hits - 1));
        Assert.Equal(0f, scene.Player.health);
        Assert.True(scene.Ui.panelMissionFailed.ActiveSelf, "the player is dead but the mission-failed panel is hidden");
        Assert.Equal("Idle", AlienScene.State(alien));
        Assert.Equal("Idle", AlienScene.State(other));
    }

    [Theory]
    // alien at (x, y, z); player offset from it (dx, dy, dz)
    [InlineData(7f, 4f, -5f, 0.9f, 0f, 0f, true)]
    [InlineData(7f, 4f, -5f, -0.9f, 0f, 0f, true)]
    [InlineData(-6f, 2f, 9f, 0f, 0f, 0.9f, true)]
    [InlineData(-6f, 2f, 9f, 0f, 0f, -0.9f, true)]
    [InlineData(-6f, 2f, 9f, 0.6f, 1.5f, -0.6f, true)]
    [InlineData(-0.5f, 1f, -0.5f, 1.1f, 0f, 0f, false)] // 1.1 across: just out of reach
    [InlineData(-0.5f, 1f, -0.5f, 0f, 0f, 1.1f, false)]
    [InlineData(9f, 1f, 9f, 0.8f, 0f, 0.8f, false)] // 1.13 across on the diagonal
    public void Reach_is_measured_between_the_alien_and_the_player_wherever_they_stand(float x, float y, float z, float dx, float dy, float dz, bool attacked)
    {
        var at = new Vector3(x, y, z);
        using var scene = new AlienScene(at + new Vector3(dx, dy, dz));
        var alien = scene.AddAlien(at, moveSpeed: 0f);
        scene.Step();
        Assert.True(alien.SpottedFirstTime);
        Assert.Equal(attacked ? 100f - DifficultyTable.For(RunChoices.Difficulty.Easy).AlienDamage : 100f, scene.Player.health);
    }

    [Theory]
    [InlineData(5f, -3f, 1f, -6f)]
    [InlineData(-4f, 6f, -4f, 12f)]
    [InlineData(-8f, -8f, 2f, -8f)]
    [InlineData(10f, 10f, 4f, 14f)]
    public void A_chasing_alien_walks_and_faces_towards_the_player(float x, float z, float px, float pz)
    {
        var at = new Vector3(x, 1f, z);
        var playerAt = new Vector3(px, 1f, pz);
        using var scene = new AlienScene(playerAt);
        var alien = scene.AddAlien(at);
        scene.Step(2); // two moves of 3 units a second over 0.02 s
        var moved = alien.Transform.Position - at;
        var towards = Vector3.Normalize(playerAt - at);
        Assert.Equal(0.12f, moved.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), towards) > 0.999f, $"moved {moved}, the player lies {towards}");
        Assert.True(Vector3.Dot(alien.Transform.Forward, towards) > 0.99f, $"faces {alien.Transform.Forward}");
    }

    [Theory]
    [InlineData(20f, 30f, 0.9f, 0f)] // the alien east of the player: the body falls west
    [InlineData(20f, 30f, -0.9f, 0f)]
    [InlineData(20f, 30f, 0f, 0.9f)]
    [InlineData(-15f, -25f, 0f, -0.9f)]
    [InlineData(-15f, -25f, 0.6f, 0.6f)]
    public void The_killing_blow_throws_the_body_over_away_from_the_alien(float px, float pz, float dx, float dz)
    {
        var playerAt = new Vector3(px, 1f, pz);
        using var scene = new AlienScene(playerAt);
        var rb = scene.Body.GetComponent<RigidBody>()!;
        rb.IsKinematic = false;
        rb.Mass = 10f;
        rb.FreezeRotation = true;
        scene.Player.health = 10f;
        var alien = scene.AddAlien(playerAt + new Vector3(dx, 0f, dz), moveSpeed: 0f);
        scene.Step();
        Assert.True(scene.Ui.panelMissionFailed!.ActiveSelf);

        scene.Step(200);
        var up = scene.Body.Transform.Up;
        var away = Vector3.Normalize(new Vector3(-dx, 0f, -dz));
        Assert.True(up.Y < 0.5f, $"the body still stands: up {up}");
        Assert.True(Vector3.Dot(up, away) > 0.3f, $"the body fell the wrong way: up {up}, away from the alien {away}");
        GC.KeepAlive(alien);
    }

    [Theory]
    // terrain the alien starts on (top height), the alien's height above it, and the terrain it walks onto
    [InlineData(3f, 1f, 4.5f)]
    [InlineData(3f, 1f, 2f)]
    [InlineData(1.5f, 0.5f, 2.2f)]
    public void Over_raised_terrain_the_alien_keeps_its_height_above_the_ground(float startTop, float above, float nextTop)
    {
        var playerAt = new Vector3(16f, MathF.Max(startTop, nextTop) + 3f, -4f); // seen over both blocks
        using var scene = new AlienScene(playerAt);
        Terrain(new Vector3(4f, 0f, -4f), startTop, 8f);
        Terrain(new Vector3(12f, 0f, -4f), nextTop, 8f);
        var alien = scene.AddAlien(new Vector3(2f, startTop + above, -4f));
        scene.Step(3);
        Assert.Equal(startTop + above, alien.Transform.Position.Y, 3);
        scene.Step(150);
        var p = alien.Transform.Position;
        Assert.True(p.X > 9f, $"the alien did not reach the second terrain: {p}");
        Assert.Equal(nextTop + above, p.Y, 3);
    }

    /// <summary>A terrain block of width <paramref name="size"/> centred at <paramref name="centre"/> (x, z) with its top at <paramref name="top"/>.</summary>
    static void Terrain(Vector3 centre, float top, float size)
    {
        const float depth = 4f;
        var block = new SceneObject("Block") { Tag = Tags.Terrain };
        block.Transform.Position = new Vector3(centre.X, top - depth / 2f, centre.Z);
        block.AddComponent<BoxCollider>().Size = new Vector3(size, depth, size);
    }

    [Fact]
    public void The_spotted_sound_plays_once_when_the_alien_first_sees_the_player_not_every_step()
    {
        using var scene = new AlienScene(new Vector3(-9f, 1f, 14f));
        var alien = scene.AddAlien(new Vector3(-9f, 1f, 8f), moveSpeed: 0f);
        scene.Step();
        Assert.True(alien._spottedSound!.IsPlaying);
        scene.Step(10); // the 0.1 s clip is over; the player is still in sight
        Assert.True(alien.SpottedFirstTime);
        Assert.False(alien._spottedSound.IsPlaying, "the spotted sound was started again while the player stayed in sight");
        Assert.False(alien._unspottedSound!.IsPlaying);
    }
}

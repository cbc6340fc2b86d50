using System.Numerics;
using Nestbreaker.Content.Templates;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Autoplay.PlayerModel;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Autoplay.PlayerModel;

/// <summary>
/// A flat floor with the game's own player (its template: body, camera, look, gun, display) standing at the
/// origin facing north, for the player model's tests on fixed 1/60 s frames; aliens are the game's templates,
/// walls are plain boxes of the level's layer. No route: the model only fights what it sees.
/// </summary>
internal sealed class ModelRange : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Player;

    public ModelRange(RunChoices.ControlMode control = RunChoices.ControlMode.Simple)
    {
        StaticSlots.ResetAll();
        Host = HeadlessHost.ForTests(frameSeconds: 1.0 / 60.0);
        Screen.SetSize(1280, 720);
        RunChoices.CurrentDifficulty = RunChoices.Difficulty.Easy;
        RunChoices.CurrentControlMode = control;
        var floor = new SceneObject("Floor") { Tag = Tags.Terrain };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Player = PlayerTemplate.Spawn(Vector3.Zero, 0f);
    }

    public void Dispose()
    {
        Host.Dispose();
        StaticSlots.ResetAll();
    }

    /// <summary>A profile without the moments a person stops to look round, so a test sees only what it asks about.</summary>
    public static PlayerProfile Steady(PlayerProfile p) => p with { LookAround = 0f, WalkSpell = 0f };

    public Camera Camera => Camera.Main!;

    public RigidbodyFirstPersonController Body => RigidbodyFirstPersonController.Instance!;

    /// <summary>A crawler of the game's template standing at the point, facing the player; one that stays put when <paramref name="still"/>.</summary>
    public Alien Crawler(Vector3 at, bool still = false, float health = 0f)
    {
        var o = SceneObject.Instantiate(AlienTemplates.Shared.Crawler);
        o.Name = "Crawler";
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-at.X, -at.Z));
        var alien = o.GetComponent<Alien>()!;
        if (still) alien.moveSpeed = 0f;
        if (health > 0f) alien.defaultHealth = health;
        return alien;
    }

    /// <summary>A solid box of the level.</summary>
    public SceneObject Wall(Vector3 at, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>The player model on the player, as autoplay puts it there.</summary>
    public HumanBot Bot(PlayerProfile profile, int seed = 1)
    {
        var bot = Player.AddComponent<HumanBot>();
        bot.profile = profile;
        bot.seed = seed;
        return bot;
    }
}

using Nestbreaker.Engine;
using Nestbreaker.Game.Demos;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The Arena in the simple control mode with a hand on the player's view: the view is kept on the
/// nearest alien, so the gun fires by itself, alien after alien. For trying out and screenshotting
/// the shooting; not one of the levels.
/// </summary>
public static class ArenaFiringScene
{
    public const string Name = "ArenaFiring";

    public static void Build()
    {
        RunChoices.CurrentControlMode = RunChoices.ControlMode.Simple;
        ArenaScene.Build();
        new SceneObject("Firing driver").AddComponent<ArenaFiringDriver>();
    }
}

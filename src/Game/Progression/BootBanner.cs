using Nestbreaker.Engine;

namespace Nestbreaker.Game.Progression;

/// <summary>Logs one line when the boot scene runs, so a headless start shows where it is.</summary>
[RunsWhilePaused]
public sealed class BootBanner : Behaviour
{
    protected override void Start() => Log.Info($"{App.GameName} started in scene \"{SceneManager.ActiveSceneName}\".");
}

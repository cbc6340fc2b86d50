using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Levels;

/// <summary>The last step of a mission script: the win, unless the player went down in the seconds before.</summary>
public static class MissionOutcome
{
    /// <summary>Shows the scene's mission-complete panel; a dead player gets no win after the failed panel.</summary>
    public static bool CompleteIfAlive(SceneObject from)
    {
        var player = PlayerController.Instance;
        if (player.IsAlive() && player.health <= 0f)
        {
            Log.Info($"Mission of '{from.Path}' not completed: the player died before the win came.");
            return false;
        }
        var ui = SceneObject.FindObjectOfType<GameUIManager>();
        if (!ui.IsAlive())
        {
            Log.Warning($"Mission of '{from.Path}' complete, but the scene has no GameUIManager to show it.");
            return false;
        }
        ui.ShowMissionComplete();
        return true;
    }

    /// <summary>True while an alien of <paramref name="required"/> lives; an egg's own behaviour goes when it hatches.</summary>
    public static bool AnyAlive(Alien?[]? required)
    {
        if (required == null) return false;
        for (int i = 0; i < required.Length; i++)
            if (required[i].IsAlive()) return true;
        return false;
    }
}

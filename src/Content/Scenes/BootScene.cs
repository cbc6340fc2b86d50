using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Content.Scenes;

/// <summary>The first scene of a run until the menus exist: an empty room that says the game is starting.</summary>
public static class BootScene
{
    public static void Build()
    {
        var root = new SceneObject("Boot");
        root.AddComponent<BootBanner>();
    }
}

using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Content.Scenes;

/// <summary>The first scene of the build list: an empty room whose banner logs the scene the game started in.</summary>
public static class BootScene
{
    public static void Build()
    {
        var root = new SceneObject("Boot");
        root.AddComponent<BootBanner>();
    }
}

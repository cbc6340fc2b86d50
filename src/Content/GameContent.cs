using Nestbreaker.Engine;

namespace Nestbreaker.Content;

/// <summary>The build's content: registers every scene of the build list in order.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens.</summary>
    public const string StartScene = "Boot";

    public static void RegisterScenes()
    {
        SceneManager.Register(StartScene, Scenes.BootScene.Build);
        SceneManager.Register(Scenes.ShowcaseScene.Name, Scenes.ShowcaseScene.Build);
        SceneManager.Register(Scenes.VideoTestScene.Name, Scenes.VideoTestScene.Build);
        SceneManager.Register(Scenes.WidgetsScene.Name, Scenes.WidgetsScene.Build);
    }
}

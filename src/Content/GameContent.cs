using Nestbreaker.Engine;

namespace Nestbreaker.Content;

/// <summary>The build's content: registers every scene of the build list in order.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens: the loader, which plays the game's intro and then opens the menu.</summary>
    public const string StartScene = Scenes.IntroScene.Name;

    public static void RegisterScenes()
    {
        SceneManager.Register("Boot", Scenes.BootScene.Build);
        SceneManager.Register(Scenes.ShowcaseScene.Name, Scenes.ShowcaseScene.Build);
        SceneManager.Register(Scenes.VideoTestScene.Name, Scenes.VideoTestScene.Build);
        SceneManager.Register(Scenes.WidgetsScene.Name, Scenes.WidgetsScene.Build);
        SceneManager.Register(Scenes.IntroScene.Name, Scenes.IntroScene.Build);
        SceneManager.Register(Scenes.MainScene.Name, Scenes.MainScene.Build);
        // The loader run at app start, before any level was picked, leads into the menu.
        Game.Progression.Intro.TargetSceneName = Scenes.MainScene.Name;
        SceneManager.Register(Scenes.ArmouryScene.Name, Scenes.ArmouryScene.Build);
        SceneManager.Register(Scenes.ArenaScene.Name, Scenes.ArenaScene.Build);
        SceneManager.Register(Scenes.ArenaFiringScene.Name, Scenes.ArenaFiringScene.Build);

        // Levels of the catalogue without a scene of their own yet are played in the Arena, so the road
        // from the menu through the loader into a level and on to the next one can be walked.
        foreach (var level in Data.Registers.Levels.levels)
            if (level != null && level.sceneName.Length > 0 && !SceneManager.HasScene(level.sceneName))
                SceneManager.Register(level.sceneName, Scenes.ArenaScene.Build);
    }
}

using Nestbreaker.Engine;

namespace Nestbreaker.Content;

/// <summary>The build's content: registers every scene of the build list in order.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens: the loader, which plays the game's intro and then opens the menu.</summary>
    public const string StartScene = Scenes.IntroScene.Name;

    /// <summary>
    /// When set (a real run of the game), every scene also holds the start-up services: analytics,
    /// the ad manager and the consent controller. Whichever scene a run starts in brings them up;
    /// in later scenes the copies find them running and remove themselves. Tests leave it off.
    /// </summary>
    public static bool WithServices { get => WithServicesSlot.Value; set => WithServicesSlot.Value = value; }
    static readonly StaticSlot<bool> WithServicesSlot = new(default);

    public static void RegisterScenes()
    {
        Register("Boot", Scenes.BootScene.Build);
        Register(Scenes.ShowcaseScene.Name, Scenes.ShowcaseScene.Build);
        Register(Scenes.VideoTestScene.Name, Scenes.VideoTestScene.Build);
        Register(Scenes.WidgetsScene.Name, Scenes.WidgetsScene.Build);
        Register(Scenes.IntroScene.Name, Scenes.IntroScene.Build);
        Register(Scenes.MainScene.Name, Scenes.MainScene.Build);
        // The loader run at app start, before any level was picked, leads into the menu.
        Game.Progression.Intro.TargetSceneName = Scenes.MainScene.Name;
        Register(Scenes.ArmouryScene.Name, Scenes.ArmouryScene.Build);
        Register(Scenes.ArenaScene.Name, Scenes.ArenaScene.Build);
        Register(Scenes.ArenaFiringScene.Name, Scenes.ArenaFiringScene.Build);

        // Every catalogue level is built from its level file; a missing file is a load error naming it,
        // never another level in its place. Only the names are needed here: the catalogue itself (with its
        // pictures to decode) is made on first use, once the run's log is open to hear of a broken one.
        foreach (string scene in Data.Registers.PlayingOrder())
        {
            if (SceneManager.HasScene(scene))
            {
                Log.Error($"The level catalogue names \"{scene}\", which is a scene of the game's own; that level cannot be played until it is renamed.");
                continue;
            }
            Register(scene, () => Levels.LevelLoader.Build(scene));
        }
    }

    /// <summary>
    /// Adds a scene to the build list; in a real run it also places the start-up services, and every
    /// button of the scene gets the interface click.
    /// </summary>
    internal static void Register(string name, Action build) => SceneManager.Register(name, () =>
    {
        if (WithServices) Services.StartupServices.Place();
        build();
        var scene = SceneManager.SceneInPreparation;
        if (scene == null) return;
        Building.InterfaceClicks.GiveEveryButton(scene);
        if (HasButtons(scene)) Building.InterfaceClicks.EnsureRegistry();
    });

    static bool HasButtons(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.GetComponentInChildren<Engine.Interface.Button>(includeInactive: true) != null) return true;
        return false;
    }
}

/*
 * Walks through the game's registered scenes from end to end, with the shared level register in
 * place of a small test one. The constructor starts a host, clears the active level and registers
 * the scenes, in that order. The tests then load a scene, run frames until the expected one is
 * active and press the interface's own buttons. The manager belongs to its scene, so
 * GameUIManager.Instance has to be read again after each change of level.
 */
using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests.Ui;

namespace Nestbreaker.Game.Tests.Progression;

/// <summary>
/// The road through the build's own scenes: the menu's Play, the loader, a level, winning and going on
/// to the next level, losing, restarting and going back to the menu.
/// </summary>
public sealed class LevelLoopTests : IDisposable
{
    readonly HeadlessHost _host;

    public LevelLoopTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        // The register is static and shared between tests, so an active level left by an earlier
        // one could otherwise change which level is recovered, unlocked or loaded next.
        Registers.Levels.ActiveLevel = null; // the catalogue looks for the levels' videos where this host reads them
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Stops as soon as the scene is active and fails on the name if the limit runs out. The
    /// default of 60 frames is 1.2 s, enough for a plain or background load but not for a loader
    /// with a video.
    /// </summary>
    void RunUntilScene(string name, int maxFrames = 60)
    {
        for (int i = 0; i < maxFrames && SceneManager.ActiveSceneName != name; i++) _host.Frame();
        Assert.Equal(name, SceneManager.ActiveSceneName);
        _host.Frame(); // the scene's first frame
    }

    [Fact]
    public void A_won_level_unlocks_the_next_pays_500_and_continue_enters_it_through_the_loader()
    {
        SceneManager.LoadScene(MainScene.Name);
        RunUntilScene("Main");
        MenuRoad.PlayFurthestLevel(_host);
        RunUntilScene("Intro");
        Assert.Equal("Station", Intro.TargetSceneName);
        // The Station's own intro video plays first (16 seconds), then the level takes over.
        Assert.Equal("Station Intro.mkv", Intro.VideoName);
        // At 0.02 s a frame, 16 seconds of video take 800 frames. The limit of 1200 allows 24
        // seconds, which leaves room for the load.
        RunUntilScene("Station", maxFrames: 1200);

        var levels = Registers.Levels;
        Assert.Same(levels.levels[0], levels.ActiveLevel);
        var ui = GameUIManager.Instance!;
        Assert.True(ui.IsAlive());
        Assert.False(ui.panelMissionComplete!.ActiveSelf);
        Assert.False(ui.panelMissionFailed!.ActiveSelf);

        ui.ShowMissionComplete();
        Assert.True(ui.panelMissionComplete.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("PlanetDunesa", 0));
        Assert.Equal(0, Prefs.GetInt("DomeCity", 0));
        // An empty store counts as a balance of 500, and the win adds 500.
        Assert.Equal(1000, Prefs.GetInt("CrystalCoins", 0));

        ui.buttonMissionCompleteContinue!.Press();
        RunUntilScene("Intro");
        Assert.Equal("PlanetDunesa", Intro.TargetSceneName);
        Assert.Equal("PlanetDunesa Intro.mkv", Intro.VideoName);
        RunUntilScene("PlanetDunesa", maxFrames: 1200);
        Assert.Same(levels.levels[1], levels.ActiveLevel);
        Assert.NotSame(ui, GameUIManager.Instance);
    }

    [Fact]
    public void A_lost_level_tips_the_body_restarts_in_place_and_the_menu_button_goes_back_to_Main()
    {
        // Loaded directly, without menu or loader, so no active level is set. The restart must
        // therefore work from the scene index alone.
        SceneManager.LoadScene(ArenaScene.Name);
        RunUntilScene(ArenaScene.Name);
        int index = SceneManager.ActiveSceneIndex;
        var ui = GameUIManager.Instance!;
        var body = RigidbodyFirstPersonController.Instance!;
        Assert.Null(Registers.Levels.ActiveLevel); // the Arena is not in the catalogue

        ui.ShowMissionFailed(new Vector3(0f, 0f, 1f));
        Assert.True(ui.panelMissionFailed!.ActiveSelf);
        Assert.False(body.Enabled);
        _host.Seconds(2.0);
        // Below 0.7 means the body leans by more than about 45 degrees after two seconds.
        Assert.True(body.Transform.Up.Y < 0.7f, $"the body still stands: up {body.Transform.Up}");

        ui.buttonMissionFailedRestart!.Press();
        _host.Frame();
        Assert.Equal(index, SceneManager.ActiveSceneIndex);
        var again = GameUIManager.Instance!;
        Assert.NotSame(ui, again);
        Assert.False(again.panelMissionFailed!.ActiveSelf);

        // The second loss goes through the new manager, which shows that the restarted level can
        // be lost and left again.
        again.ShowMissionFailed(Vector3.UnitX);
        again.buttonMissionFailedMainMenu!.Press();
        RunUntilScene("Main");
    }
}

using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Tests.Services;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>
/// The build's own scenes on a headless host with a recording analytics service, the store's data in a
/// folder of the test's own; <see cref="OpenMenu"/> enters "Main" as the player would.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public HeadlessHost Host { get; private set; }
    public readonly FakeAnalyticsService Analytics = FakeAnalyticsService.Completed(DependencyStatus.Available);
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));

    public MenuFixture(bool analytics = true, Action? beforeStart = null, Action? setUp = null)
    {
        setUp?.Invoke(); // before anything reads the content: where the catalogue and the level files are
        Host = HeadlessHost.ForTests(DataDir);
        Screen.SetSize(1280, 720);
        GameContent.RegisterScenes();
        beforeStart?.Invoke();
        if (!analytics) return;
        var services = new SceneObject("Services");
        var controller = services.AddComponent<AnalyticsController>();
        controller.analyticsService = Analytics;
        SceneObject.DontDestroyOnLoad(services);
        Frames.Until(Host, () => controller.analyticsInitialized);
    }

    /// <summary>Ends this app run and starts the next one on the same data: class-wide state starts over.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = HeadlessHost.ForTests(DataDir);
        Screen.SetSize(1280, 720);
        GameContent.RegisterScenes();
    }

    /// <summary>Ends this app run and starts the next one on a preference file of <paramref name="prefsJson"/>, as another build left it.</summary>
    public void RestartOn(string prefsJson)
    {
        Host.Dispose();
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), prefsJson);
        Host = HeadlessHost.ForTests(DataDir);
        Screen.SetSize(1280, 720);
        GameContent.RegisterScenes();
    }

    /// <summary>
    /// A level's settings panel as the player template builds it, over a camera at 45 degrees (a field of
    /// view no setting gives it), after one frame.
    /// </summary>
    public PanelSettings SettingsPanel(out Camera camera)
    {
        var level = new SceneObject("Level");
        camera = new SceneObject("Camera", level.Transform).AddComponent<Camera>();
        camera.FieldOfView = 45f;
        var settings = Content.Templates.Progression.SettingsPanelTemplate.Build(level.Transform, camera);
        Host.Frame();
        return settings;
    }

    public MainMenu OpenMenu()
    {
        SceneManager.LoadScene(MainScene.Name);
        Host.Frames(2);
        var menu = SceneObject.FindObjectOfType<MainMenu>();
        Assert.NotNull(menu);
        return menu!;
    }

    public void Dispose()
    {
        MainScene.Autoplay = null;
        App.UrlLauncher = null;
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

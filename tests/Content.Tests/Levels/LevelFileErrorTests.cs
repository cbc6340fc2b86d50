using Nestbreaker.Content;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Levels;

/// <summary>Broken level files: each mistake is one error naming the file, the line and column, and the reason.</summary>
public sealed class LevelFileErrorTests : IDisposable
{
    const string File = "levels/Test.yaml";

    /// <summary>A small valid level; the cases below break one thing in it (lines from 1). It ends in the object list, so a case may add an object.</summary>
    const string Base =
        "materials:\n" +                                                          // 1
        "  grey: { color: [0.5, 0.5, 0.5] }\n" +                                  // 2
        "player: { at: [0, 0, 0] }\n" +                                           // 3
        "geometry:\n" +                                                           // 4
        "  - solid: { at: [0, -0.5, 0], size: [10, 1, 10], material: grey }\n" +  // 5
        "objects:\n" +                                                            // 6
        "  - { id: crate, at: [2, 0, 2], collider: [1, 1, 1] }\n";               // 7

    readonly HeadlessHost _host;

    public LevelFileErrorTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void The_base_level_builds()
    {
        var build = LevelLoader.BuildText(Base, File);
        Assert.Equal(1, build.Geometry.Transform.ChildCount);
        Assert.NotNull(build.Player.GetComponentInChildren<Nestbreaker.Game.Player.RigidbodyFirstPersonController>());
    }

    [Theory]
    [InlineData("geometry:\n  - solid: { at: [0, 0, 0], size: [1, 1, 1], material: grey\n", "10:1", "While parsing a flow mapping")]
    [InlineData("weather: rain\n", "8:1", "unknown key \"weather\" in the level")]
    [InlineData("lamp: [1, 2\n# a note\nlights: []\n", "8:9", "a bracket, brace or quote left open")]
    [InlineData("lights:\n  - point: { at: [0, 3, 0], colour: [1, 1, 1] }\n", "9:29", "unknown key \"colour\"")]
    [InlineData("zones:\n  - { at: [0, 2, 0], size: big, chains: [] }\n", "9:28", "size must be a list of 3 numbers")]
    [InlineData("aliens:\n  - { kind: crawler, at: [0, zero, 4] }\n", "9:30", "at item 2 must be a number, not \"zero\"")]
    [InlineData("aliens:\n  - { kind: dragon, at: [0, 0, 4] }\n", "9:13", "unknown alien kind \"dragon\"")]
    [InlineData("aliens:\n  - { kind: crawler, at: [0, 0, 4], rangeOverride: 3 }\n", "9:37", "belongs to eggs only")]
    [InlineData("  - { id: lamp, parts: [ { visual: { size: [1, 1, 1], material: gold } } ] }\n", "8:65", "unknown material \"gold\"")]
    [InlineData("  - { id: lamp, parts: [ { cube: { size: [1, 1, 1], material: grey } } ] }\n", "8:26", "unknown piece \"cube\"")]
    [InlineData("  - id: door\n    behaviours:\n      Teleporter:\n", "10:7", "unknown behaviour \"Teleporter\"")]
    [InlineData("  - id: door\n    behaviours:\n      Doors: { colour: red }\n", "10:16", "Doors has no field \"colour\"")]
    [InlineData("  - id: door\n    behaviours:\n      Doors:\n        updateTime: soon\n", "11:21", "updateTime must be a number, not \"soon\"")]
    [InlineData("  - id: door\n    behaviours:\n      Doors:\n        aliens: [crate, ghost]\n", "11:25", "no object has the id \"ghost\"")]
    [InlineData("  - id: door\n    behaviours:\n      Map1Explosion: { zone: door }\n", "10:30", "needs a BoxCollider, and \"door\" has none")]
    [InlineData("  - id: door\n    behaviours:\n      Map1ElevatorTrigger: { elevatorPlane: crate/lid }\n", "10:45", "\"crate\" has no child \"lid\"")]
    [InlineData("  - { id: horn, sound: { clip: kazoo } }\n", "8:32", "unknown sound \"kazoo\"")]
    [InlineData("  - { id: crate }\n", "8:11", "id \"crate\" is used twice")]
    [InlineData("  - { id: box, hidden: maybe }\n", "8:24", "hidden must be true or false")]
    [InlineData("route:\n  - walk: [0, 0, 5]\n  - teleport: [0, 0, 9]\n", "10:5", "unknown route step \"teleport\"")]
    [InlineData("route:\n  - waitOpen: crate\n", "9:15", "waitOpen needs a door")]
    [InlineData("route:\n  - clear: [crate]\n", "9:13", "\"crate\" is not an alien or an egg")]
    [InlineData("route:\n  - jump: 3\n", "9:11", "jump takes no value")]
    [InlineData("route:\n  - walk: { to: [0, 0, 5], radius: 0 }\n", "9:36", "radius must be above 0")]
    [InlineData("materials:\n  gold: { color: [1, 0.8, 0.2] }\n", "8:1", "Duplicate key")]
    [InlineData("atmosphere:\n  fog: { color: [0, 0, 0], start: near }\n", "9:35", "start must be a number")]
    [InlineData("intro:\n  seconds: 10\n  flight:\n    - { at: [0, 2, 0], look: [0, 2, 5] }\n", "11:5", "flight needs at least two positions")]
    [InlineData("intro:\n  seconds: 10\n  flight:\n    - { at: [0, 2, 0], look: [0, 2, 5] }\n    - { at: [0, 2, 3], look: [0, 2, 5], cut: true }\n", "12:7", "a cut must come after a take of at least two positions")]
    [InlineData("intro:\n  seconds: 10\n  flight:\n    - { at: [0, 2, 0], look: [0, 2, 5] }\n    - { at: [0, 2, 3], look: [0, 2, 3] }\n", "12:7", "look must be a point away from at")]
    [InlineData("intro:\n  seconds: 0\n  flight: []\n", "9:12", "seconds must be above 0")]
    [InlineData("intro:\n  seconds: 5\n  fligth: []\n", "9:3", "intro needs a \"flight\"")]
    public void A_broken_file_names_the_line_the_column_and_the_reason(string addition, string lineAndColumn, string reason)
    {
        var error = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(Base + addition, File));
        Assert.StartsWith($"{File}:{lineAndColumn}: ", error.Message);
        Assert.Contains(reason, error.Message);
        Assert.DoesNotContain("\n", error.Message);
    }

    [Theory]
    [InlineData("materials: {}\n", "the level needs a \"player\"")]
    [InlineData("", "the level file is empty")]
    [InlineData("- just\n- a list\n", "the level must be a map of keys")]
    public void A_file_without_its_player_or_its_map_is_reported_at_its_start(string text, string reason)
    {
        var error = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(text, File));
        Assert.StartsWith($"{File}:1:1: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void The_column_points_at_the_offending_value()
    {
        var error = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(Base + "aliens:\n  - { kind: crawler, at: [0, zero, 4] }\n", File));
        Assert.StartsWith($"{File}:9:30: ", error.Message);
    }

    [Fact]
    public void A_broken_level_file_is_reported_once_and_the_loader_falls_back_to_the_menu()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(Path.Combine(folder, "Station.yaml"), Base + "  - id: door\n    behaviours:\n      Teleporter:\n");
        LevelLoader.Folder = folder;
        GameContent.RegisterScenes();
        Intro.VideoName = "";
        Intro.TargetSceneName = "Station";
        using var log = Log.Capture();
        SceneManager.LoadScene("Intro");
        for (int i = 0; i < 120 && SceneManager.ActiveSceneName != LevelsRegister.MenuScene; i++) _host.Frame();
        Assert.Equal(LevelsRegister.MenuScene, SceneManager.ActiveSceneName);
        var errors = log.Lines.Where(l => l.Contains("levels/Station.yaml:")).ToList();
        var only = Assert.Single(errors);
        Assert.Contains("levels/Station.yaml:10:7: unknown behaviour \"Teleporter\"", only);
        Assert.DoesNotContain(" at Nestbreaker.", only); // no stack trace
    }
}

/*
 * Feeds broken level texts to LevelLoader.BuildText and checks the position and reason of the
 * errors in the SceneBuildException. Cases are made by adding lines to a small valid level, so
 * their line numbers follow from its seven lines; WithAddition handles materials, which must join
 * the existing block. Single mistakes, several in one file, values out of bounds and files too
 * large are covered in turn. The last test goes through the scene loader instead, where the same
 * error must end up as one log line and a return to the menu.
 */
using Nestbreaker.Content;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Levels;

/// <summary>Broken level files: each mistake is one error naming the file, the line and column, and the reason.</summary>
public sealed class LevelFileErrorTests : IDisposable
{
    /// <summary>
    /// Only a label for error messages: BuildText gets the text itself and nothing is read from
    /// this path. The constant hides System.IO.File in this class, so the one test that writes to
    /// disk uses the full name.
    /// </summary>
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
        // A fixed step of 0.02 seconds per frame makes the frame loop in the last test independent
        // of the machine's speed.
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Guards the other tests: if the base were broken itself, the cases built on it would report
    /// its error and not their own.
    /// </summary>
    [Fact]
    public void The_base_level_builds()
    {
        var build = LevelLoader.BuildText(Base, File);
        // The one piece, and beside it its merged mesh (the geometry is merged as the level is built).
        Assert.Equal(2, build.Geometry.Transform.ChildCount);
        // The merged mesh is added after the piece it was made from, so it is child 1 and the
        // piece child 0.
        Assert.StartsWith(Nestbreaker.Game.Tools.MeshCombine.MergedPrefix, build.Geometry.Transform.GetChild(1).SceneObject.Name);
        Assert.NotNull(build.Player.GetComponentInChildren<Nestbreaker.Game.Player.RigidbodyFirstPersonController>());
    }

    [Theory]
    [InlineData("geometry:\n  - solid: { at: [0, 0, 0], size: [1, 1, 1], material: grey\n", "10:1", "While parsing a flow mapping")]
    [InlineData("weather: rain\n", "8:1", "unknown key \"weather\" in the level")]
    [InlineData("lamp: [1, 2\n# a note\nlights: []\n", "8:9", "a bracket, brace or quote left open")]
    [InlineData("lights:\n  - point: { at: [0, 3, 0], colour: [1, 1, 1] }\n", "9:29", "unknown key \"colour\"")]
    [InlineData("zones:\n  - { at: [0, 2, 0], size: big, chains: [] }\n", "9:28", "size must be a list of 3 numbers")]
    [InlineData("areas:\n  - { name: Hall, at: [0, 2, 0], size: [4, 0, 4] }\n", "9:40", "an area's size must be above 0 each way")]
    [InlineData("areas:\n  - { at: [0, 2, 0], size: [4, 4, 4] }\n", "9:5", "needs a \"name\"")]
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
        // One mistake has to read as one line, so that it stays a single entry in the log.
        Assert.DoesNotContain("\n", error.Message);
    }

    [Fact]
    public void Every_mistake_of_a_file_is_found_in_one_pass_without_the_ones_that_follow_from_them()
    {
        string text = Base +
            "  - { id: door, open: { move: [0, 3, 0] }, sound: { clip: kazoo } }\n" +              // 8: unknown sound
            "  - { id: lamp, parts: [ { cube: { size: [1, 1, 1], material: grey } } ] }\n" +    // 9: unknown piece
            "  - { id: box, tag: Gold, colour: red, glowing: true }\n" +                         // 10: a tag and two keys
            "aliens:\n" +
            "  - { id: a1, kind: dragon, at: [0, 0, 4] }\n" +                                     // 12: unknown kind
            "  - { id: a2, kind: crawler, at: [0, 0, 6] }\n" +
            "route:\n" +
            "  - clear: [a1, a2]\n" +                                                              // a1 is broken: nothing more
            "  - waitOpen: door\n" +                                                               // so is the door
            "  - walk: [0, 0, zero]\n";                                                            // 17: not a number
        // The route steps that clear a1 and wait for the door refer to broken objects. They must
        // add nothing, because those errors would vanish once the objects are mended. The valid a2
        // in the same list shows that a step may mix both.
        var error = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(text, File));
        Assert.Equal(
        [
            ("8:59", "unknown sound \"kazoo\""),
            ("9:26", "unknown piece \"cube\""),
            ("10:21", "unknown tag \"Gold\""),
            ("10:27", "unknown key \"colour\""),
            ("10:40", "unknown key \"glowing\""),
            ("12:21", "unknown alien kind \"dragon\""),
            ("17:18", "walk item 3 must be a number"),
        ], error.Errors.Select(e => (Position(e), Reason(e))).ToArray(), new PositionAndReason());
    }

    /// <summary>
    /// Cuts the error at its colons and joins the second and third pieces: "levels/Test.yaml:8:59:
    /// unknown sound" gives "8:59". It relies on the file label having no colon of its own.
    /// </summary>
    static string Position(string error) => error.Split(':')[1] + ":" + error.Split(':')[2];

    /// <summary>
    /// Takes what follows the first colon with a space after it. The colons inside the position
    /// have no space, so the first match is the one that ends the position, and later colons stay
    /// in the reason.
    /// </summary>
    static string Reason(string error) => error[(error.IndexOf(": ", StringComparison.Ordinal) + 2)..];

    /// <summary>The same position, and a reason that contains the expected words.</summary>
    sealed class PositionAndReason : IEqualityComparer<(string, string)>
    {
        /// <summary>
        /// Containment is tested both ways because the comparer is not told which side holds the
        /// short expected words and which the full message.
        /// </summary>
        public bool Equals((string, string) x, (string, string) y) => x.Item1 == y.Item1 && (x.Item2.Contains(y.Item2) || y.Item2.Contains(x.Item2));
        /// <summary>
        /// Hashes the position alone. Two pairs that count as equal may have different reason
        /// texts, and equal items must have equal hashes.
        /// </summary>
        public int GetHashCode((string, string) obj) => obj.Item1.GetHashCode();
    }

    /// <summary>Numbers and texts that parse but would break the game: each is one error at its value, found at once.</summary>
    [Theory]
    [InlineData("materials:\n  rock: { texture: { noise: { size: 256, octaves: 100000000 } } }\n", "3:51", "octaves must be from 1 to 8, not \"100000000\"")]
    [InlineData("aliens:\n  - { kind: crawler, at: [1e30, 0, 5] }\n", "9:27", "at item 1 must be from -10000 to 10000, not \"1e30\"")]
    [InlineData("  - { id: wall, parts: [ { solid: { size: [1e30, 1, 1], material: grey } } ] }\n", "8:43", "size must be above 0 and at most 2000 on every axis, not [1e30, 1, 1]")]
    [InlineData("  - { id: box, trigger: [3, 1e9, 3] }\n", "8:25", "trigger must be above 0 and at most 2000")]
    [InlineData("zones:\n  - { at: [0, 0, 0], size: [-4, 3, 4], chains: [] }\n", "9:28", "size must be above 0")]
    [InlineData("materials:\n  rock: { texture: { panels: { size: 9000 } } }\n", "3:38", "size must be from 8 to 2048")]
    [InlineData("materials:\n  rock: { color: [-1, 0, 0] }\n", "3:19", "color item 1 must be from 0 to 16")]
    [InlineData("lights:\n  - point: { at: [0, 3, 0], intensity: 1e6 }\n", "9:40", "intensity must be from 0 to 100")]
    [InlineData("  - { id: horn, sound: { clip: explosion, volume: 900 } }\n", "8:51", "volume must be from 0 to 4")]
    [InlineData("  - { id: pipe, parts: [ { cylinder: { radius: 1, length: 2, segments: 100000, material: grey } } ] }\n", "8:72", "segments must be from 3 to 64")]
    [InlineData("  - { id: door, open: { move: [0, 5e8, 0] } }\n", "8:35", "move item 2 must be from -2000 to 2000")]
    [InlineData("aliens:\n  - { kind: brute, at: [0, 0, 5], health: 1e9 }\n", "9:43", "health must be above 0 and at most 100000")]
    [InlineData("route:\n  - wait: 1e12\n", "9:11", "wait must be from 0 to 3600 seconds")]
    [InlineData("  - { id: crate2, behaviours: { Doors: { updateTime: 1e20 } } }\n", "8:54", "updateTime must be from -100000 to 100000")]
    [InlineData("  - { id: sign, panel: { title: LONGTITLE } }\n", "8:33", "panel.title is 201 characters long; at most 200 fit")]
    public void A_number_or_text_past_its_bounds_is_one_error_at_its_value(string addition, string lineAndColumn, string reason)
    {
        // Attribute arguments must be constants, so the long title is written as a placeholder and
        // filled in here. At 201 characters it is one past the limit of 200.
        var error = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(WithAddition(addition.Replace("LONGTITLE", new string('A', 201))), File));
        // The value is both wrong and refused at once: no second error may follow from building
        // with it.
        var only = Assert.Single(error.Errors);
        Assert.StartsWith($"{File}:{lineAndColumn}: ", only);
        Assert.Contains(reason, only);
    }

    /// <summary>The base with an addition at its end, or, for "materials:", with the materials added to the base's own (from line 3 on).</summary>
    static string WithAddition(string addition)
    {
        if (!addition.StartsWith("materials:\n", StringComparison.Ordinal)) return Base + addition;
        int afterGrey = Base.IndexOf('\n', Base.IndexOf("grey", StringComparison.Ordinal)) + 1;
        return Base[..afterGrey] + addition["materials:\n".Length..] + Base[afterGrey..];
    }

    [Fact]
    public void A_file_of_ten_million_characters_is_refused_before_it_is_read()
    {
        // Ten million characters and the short base come to just over 9765 KB at 1024 bytes each,
        // rounded down in the message.
        string text = Base + "  - { id: sign, panel: { title: \"" + new string('A', 10_000_000) + "\" } }\n";
        var error = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(text, File));
        // The title is also far past its 200 characters, but only the size is reported, so the
        // size check comes before the content is looked at. The error concerns the whole file and
        // so points at 1:1.
        Assert.StartsWith($"{File}:1:1: the level file is 9765 KB; a level file is at most 4096 KB", Assert.Single(error.Errors));
    }

    [Fact]
    public void Textures_past_the_files_budget_are_an_error_at_the_one_that_goes_over()
    {
        // At 2048 by 2048 pixels each, 16 textures make 67,108,864 pixels, which is exactly 64
        // times 1,048,576 and must still fit. The seventeenth goes over.
        var materials = string.Concat(Enumerable.Range(0, 17).Select(i => $"  m{i}: {{ texture: {{ glow: {{ size: 2048 }} }} }}\n"));
        var error = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(WithAddition("materials:\n" + materials), File));
        Assert.StartsWith($"{File}:19:19: the file's textures take more than 64 million pixels together", Assert.Single(error.Errors));
    }

    /// <summary>
    /// These texts stand alone, without the base, because the mistake is in the file as a whole.
    /// With no value to point at, the position is the start of the file.
    /// </summary>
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
        // The folder is set before the scenes are registered, so that Station comes from the
        // broken file and not from the shipped one.
        LevelLoader.Folder = folder;
        GameContent.RegisterScenes();
        Intro.VideoName = "";
        Intro.TargetSceneName = "Station";
        using var log = Log.Capture();
        SceneManager.LoadScene("Intro");
        // Loading runs over several frames, so the host is stepped until the menu is active. The
        // limit of 120 frames, 2.4 seconds of game time, keeps a failed fallback from looping
        // forever; the assertion after it tells the two endings apart.
        for (int i = 0; i < 120 && SceneManager.ActiveSceneName != LevelsRegister.MenuScene; i++) _host.Frame();
        Assert.Equal(LevelsRegister.MenuScene, SceneManager.ActiveSceneName);
        var errors = log.Lines.Where(l => l.Contains("levels/Station.yaml:")).ToList();
        // A second line would mean that the loader tried the broken file again or reported it at
        // two levels.
        var only = Assert.Single(errors);
        Assert.Contains("levels/Station.yaml:10:7: unknown behaviour \"Teleporter\"", only);
        Assert.DoesNotContain(" at Nestbreaker.", only); // no stack trace
    }
}

/*
 * Writes small level files, loads them as real scenes and plays their missions to a win or a loss.
 * Enter turns a text into the active scene; the tests then wait for the mission panel, close it,
 * kill aliens or move the body, and read the win and fail panels. The panel opens half a second in
 * and holds the game while it is open, so a test closes it before it plays on. A win comes two
 * seconds after the goal is met, hence the waits of 2.1 s for a win and 3 s to show there is none.
 * The last test builds faulty texts directly and reads the errors.
 */
using System.Numerics;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// The two ready missions of a level file's <c>mission</c> section, in the real scene built from a file:
/// "eliminate every alien" (eggs and hatchlings too) and "reach the exit", each won and lost, with the
/// panel's texts from the file.
/// </summary>
public sealed class ReadyMissionsTests : IDisposable
{
    /// <summary>
    /// A fresh folder name for each test object keeps runs from sharing files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "missions-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    /// <summary>A floor, the player at the origin facing north; the cases add aliens, objects and the mission.</summary>
    const string Floor =
        "materials:\n  grey: {}\n" +
        "geometry:\n  - solid: { at: [0, -0.5, 0], size: [80, 1, 80], material: grey, tag: Terrain }\n" +
        "player: { at: [0, 0, 0] }\n";

    public ReadyMissionsTests()
    {
        Directory.CreateDirectory(_dir);
        // The host's data goes inside the test's own folder, so Dispose removes both together.
        _host = HeadlessHost.ForTests(Path.Combine(_dir, "data"));
    }

    public void Dispose()
    {
        _host.Dispose();
        // A folder that is still locked is left behind, so that a failed clean-up does not fail a
        // test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Writes the text to a file, registers it as a scene and loads it. It can be called again in
    /// the same test: the file is overwritten and the name registered anew, which gives a new
    /// scene. The second argument to BuildFile is the name the level goes by, apart from the real
    /// path.
    /// </summary>
    void Enter(string text)
    {
        string path = Path.Combine(_dir, "mission.yaml");
        File.WriteAllText(path, text);
        SceneManager.Register("Mission test", () => LevelLoader.BuildFile(path, "levels/mission.yaml"));
        SceneManager.LoadScene("Mission test");
        _host.Frames(2);
        Assert.Equal("Mission test", SceneManager.ActiveSceneName);
    }

    static GameUIManager Ui => SceneObject.FindObjectOfType<GameUIManager>()!;

    static bool Won => Ui.panelMissionComplete!.ActiveSelf;

    static bool Lost => Ui.panelMissionFailed!.ActiveSelf;

    /// <summary>
    /// Found through its close button, hidden objects included, so it can be read before it opens
    /// and after it closes. The scene must have exactly one such button.
    /// </summary>
    static SceneObject Panel => SceneObject.FindObjectsOfType<ClosePanelButton>(includeInactive: true).Single().panel!;

    /// <summary>
    /// Looks the text up by object name under the panel's canvas; a missing name fails the test.
    /// </summary>
    static string PanelText(string name) => Panel.Transform.Find("canvas")!.Find(name)!.SceneObject.GetComponent<Engine.Interface.Text>()!.TextValue;

    /// <summary>
    /// Presses the real button, so the game goes on the way it does for a player.
    /// </summary>
    void ClosePanel()
    {
        SceneObject.FindObjectsOfType<ClosePanelButton>(includeInactive: true).Single().GetComponent<Engine.Interface.Button>()!.Press();
        _host.Frames(2);
    }

    [Fact]
    public void Eliminate_is_won_only_once_every_alien_is_dead_hatchlings_included_with_the_files_panel()
    {
        Enter(Floor +
            "aliens:\n" +
            "  - { id: a, kind: crawler, at: [-20, 0, 30], spottingRange: 1 }\n" +
            "  - { id: b, kind: brute, at: [20, 0, 30], spottingRange: 1 }\n" +
            "  - { id: egg, kind: egg, at: [0, 0, 35], trigger: off }\n" +
            "mission: { goal: eliminate, title: CLEAR THE DOCK, text: Every last one of them., task: Eliminate the dock's aliens }\n");
        var mission = SceneObject.FindObjectOfType<EliminateAliensMission>()!;
        // The crawler, the brute and the unhatched egg each count as one.
        Assert.Equal(3, mission.aliensCount);
        _host.Seconds(0.6);
        Assert.True(Panel.ActiveSelf);
        Assert.Equal("CLEAR THE DOCK", PanelText("Title"));
        Assert.Equal("Every last one of them.", PanelText("Text"));
        Assert.Equal("Eliminate the dock's aliens", PanelText("Task 1"));
        ClosePanel();

        // Copied to an array before the kills change the scene. The egg is left out, so the count
        // goes from 3 to 1.
        foreach (var alien in SceneObject.FindObjectsOfType<Alien>().Where(a => a is not AlienEgg).ToArray()) alien.DestroyAlien();
        _host.Frames(2);
        Assert.Equal(1, mission.aliensCount);
        SceneObject.FindObjectOfType<AlienEgg>()!.DestroyAlien(); // it hatches: its hatchling is one more to kill
        // Longer than the wait before a win, so a hatching taken for the last kill would show as
        // one.
        _host.Seconds(3);
        Assert.Equal(1, mission.aliensCount);
        Assert.False(mission.taskCompleted!.ActiveSelf);
        Assert.False(Won);

        SceneObject.FindObjectsOfType<Alien>().Single(a => a is not AlienEgg).DestroyAlien();
        _host.Frames(2);
        Assert.Equal(0, mission.aliensCount);
        Assert.True(mission.taskCompleted.ActiveSelf);
        Assert.False(Won); // two seconds later
        _host.Seconds(2.1);
        Assert.True(Won);
    }

    [Fact]
    public void Eliminate_is_lost_to_the_alien_that_kills_the_player_and_a_later_last_kill_brings_no_win()
    {
        // The brute stands 1.6 units north of the player and faces south, straight at them, so the
        // fight starts without any help from the test.
        Enter(Floor + "aliens:\n  - { kind: brute, at: [0, 0, 1.6], facing: 180 }\nmission: { goal: eliminate }\n");
        _host.Seconds(0.6);
        ClosePanel();
        // Stops at the loss, or after 7200 frames, so a brute that never kills ends in a failed
        // check and not in an endless loop.
        for (int i = 0; i < 60 * 120 && !Lost; i++) _host.Frame();
        Assert.True(Lost);
        Assert.Equal(0f, PlayerController.Instance!.health);

        // The last alien dies after the loss, which meets the goal, but the dead player must not
        // win.
        SceneObject.FindObjectOfType<Alien>()!.DestroyAlien();
        _host.Seconds(3);
        Assert.False(Won);
    }

    [Fact]
    public void A_level_with_no_alien_to_eliminate_is_won_once_its_panel_is_read()
    {
        Enter(Floor + "mission: { goal: eliminate }\n");
        // With no aliens the goal is met from the start. Without the pause the win would already
        // be due, so its absence shows that the open panel stops the wait.
        _host.Seconds(2.5);
        Assert.False(Won); // the mission panel holds the game while it is open
        ClosePanel();
        _host.Seconds(2.1);
        Assert.True(Won);
    }

    [Fact]
    public void Reach_is_won_by_walking_into_the_exit_and_not_by_a_player_who_died_first()
    {
        // The exit is a box 2 units wide around z = 12, so it begins at z = 11. The file names no
        // task, which leaves the panel with its own "Reach the exit".
        const string level = Floor +
            "objects:\n  - { id: exit, at: [0, 0, 12], trigger: { size: [2, 2, 2], center: [0, 1, 0] } }\n" +
            "mission: { goal: reach, exit: exit, title: GET OUT, text: The door is north. }\n";
        Enter(level);
        _host.Seconds(0.6);
        Assert.Equal("GET OUT", PanelText("Title"));
        Assert.Equal("Reach the exit", PanelText("Task 1"));
        ClosePanel();
        var exit = SceneObject.FindObjectOfType<ReachExitMission>()!;
        var body = RigidbodyFirstPersonController.Instance!.GetComponent<RigidBody>()!;
        // Stops 5 units before the exit, to show that coming closer is not enough.
        body.MovePosition(new Vector3(0, 0.9f, 6));
        _host.Seconds(1);
        Assert.False(exit.Reached);
        body.MovePosition(new Vector3(0, 0.9f, 12));
        _host.Frames(3);
        Assert.True(exit.Reached);
        Assert.True(exit.taskCompleted!.ActiveSelf);
        _host.Seconds(2.1);
        Assert.True(Won);

        // Again, dying on the way in: the exit is reached by a body that is already down.
        Enter(level);
        _host.Seconds(0.6);
        ClosePanel();
        // The death is staged by hand: health at zero and the failed panel shown, before the body
        // gets to the exit.
        PlayerController.Instance!.health = 0f;
        Ui.ShowMissionFailed(Vector3.UnitZ);
        // The body is looked up again because the second Enter built a new scene with a new
        // player.
        RigidbodyFirstPersonController.Instance!.GetComponent<RigidBody>()!.MovePosition(new Vector3(0, 0.9f, 12));
        _host.Seconds(3);
        Assert.True(Lost);
        Assert.False(Won);
    }

    /// <summary>
    /// Each row adds one mistake to a floor that is otherwise valid, and names a part of the
    /// message it must give.
    /// </summary>
    [Theory]
    [InlineData("mission: { goal: survive }\n", "unknown goal \"survive\"")]
    [InlineData("mission: { goal: reach }\n", "needs an \"exit\"")]
    [InlineData("mission: { goal: eliminate, exit: door }\n", "\"exit\" belongs to the goal reach")]
    [InlineData("objects:\n  - { id: door, at: [0, 0, 5] }\nmission: { goal: reach, exit: door }\n", "the exit must be a trigger volume")]
    [InlineData("mission: { goal: reach, exit: nowhere }\n", "no object has the id \"nowhere\"")]
    [InlineData("mission: { goal: eliminate, sound: kazoo }\n", "unknown sound \"kazoo\"")]
    public void A_wrong_mission_is_an_error_at_its_place(string mission, string reason)
    {
        var e = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(Floor + mission, "levels/mission.yaml"));
        // One mistake must give exactly one error, with no further errors following from it.
        Assert.Contains(reason, Assert.Single(e.Errors));
        // The error begins with the name given to BuildText, so a level's author can see which
        // file to open.
        Assert.StartsWith("levels/mission.yaml:", e.Errors[0]);
    }
}

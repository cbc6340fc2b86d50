/*
 * Runs a small level from a real file in a temporary folder, changes that file or the player's
 * state, and reloads it by F5 or by the file watch. References taken before the reload tell the
 * outcome: an old mission that is no longer alive means the level was rebuilt, one still alive
 * means it was kept. The file has to be written before the scene is loaded, since the registered
 * builder reads it from disk. Each test gets its own folder and host, and both go away in Dispose.
 */
using System.Numerics;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// Live reload of a level built from its file: F5 (and saving the file with the watch on) builds it again
/// in place, the player carried over where their spot is free, aliens and mission fresh; a mistake keeps
/// the running level and shows itself over it.
/// </summary>
public sealed class LevelReloadTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps tests that run at the same time from writing to each other's level
    /// file.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "reload-" + Guid.NewGuid().ToString("N"));
    readonly string _file;
    readonly HeadlessHost _host;

    const string Level =
        "materials:\n  grey: {}\n" +
        "geometry:\n" +
        "  - solid: { at: [0, -0.5, 0], size: [60, 1, 60], material: grey, tag: Terrain }\n" +
        "  - solid: { name: Wall, at: [10, 2, 0], size: [1, 4, 6], material: grey }\n" +
        "player: { at: [0, 0, 0] }\n" +
        "aliens:\n  - { id: far, kind: crawler, at: [0, 0, 40], spottingRange: 1 }\n" +
        "mission: { goal: eliminate }\n";

    public LevelReloadTests()
    {
        Directory.CreateDirectory(_dir);
        _file = Path.Combine(_dir, "reload.yaml");
        File.WriteAllText(_file, Level);
        _host = HeadlessHost.ForTests(Path.Combine(_dir, "data"));
        // The builder runs on each build of the scene, so it picks up whatever the file holds by
        // then. The second argument is the name that error messages show in place of the temporary
        // path.
        SceneManager.Register("Reload test", () => LevelLoader.BuildFile(_file, "reload.yaml"));
        SceneManager.LoadScene("Reload test");
        _host.Frames(2);
    }

    public void Dispose()
    {
        _host.Dispose();
        // The host goes first. A folder that still cannot be deleted is left behind, so that
        // cleaning up does not fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static RigidbodyFirstPersonController Body => RigidbodyFirstPersonController.Instance!;

    static Vector3 BodyAt => Body.Transform.Position;

    void PressF5()
    {
        _host.Input.TapKey(Key.F5);
        _host.Frames(3);
    }

    /// <summary>The player walked to (x, z), turned and looked down a little, and was hurt.</summary>
    void MovePlayer(float x, float z)
    {
        // The height of 0.9 is that of a body standing on the floor, whose top is at 0 (centre
        // -0.5, height 1). The frames below let the move and the new view take effect before a
        // test records them.
        Body.GetComponent<RigidBody>()!.MovePosition(new Vector3(x, 0.9f, z));
        Body.mouseLook.m_CharacterTargetRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        Body.mouseLook.m_CameraTargetRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        _host.Frames(10);
        PlayerController.Instance!.health = 62f;
    }

    [Fact]
    public void F5_builds_the_level_again_with_the_player_where_they_stood_and_aliens_and_mission_fresh()
    {
        var oldAlien = SceneObject.FindObjectOfType<Alien>()!;
        // The wound makes the health check below meaningful: a surviving alien would still be
        // short of its maximum.
        oldAlien.TakeHealth(5f, default, null!);
        var oldMission = SceneObject.FindObjectOfType<EliminateAliensMission>()!;
        MovePlayer(3f, 5f);
        var at = BodyAt;
        var look = Body.Transform.Rotation;
        var pitch = Body.cam!.Transform.LocalRotation;

        PressF5();

        Assert.False(oldMission.IsAlive());
        var alien = SceneObject.FindObjectOfType<Alien>()!;
        Assert.NotSame(oldAlien, alien);
        Assert.Equal(alien.maxHealth, alien.health);
        Assert.Equal(1, SceneObject.FindObjectOfType<EliminateAliensMission>()!.aliensCount);
        Assert.True(Vector3.Distance(at, BodyAt) < 0.1f, $"the body is at {BodyAt}, not {at}");
        // A dot product of 0.999 allows a turn of about 5 degrees between the two rotations, since
        // it is the cosine of half the angle.
        Assert.True(Quaternion.Dot(look, Body.Transform.Rotation) > 0.999f);
        Assert.True(Quaternion.Dot(pitch, Body.cam!.Transform.LocalRotation) > 0.999f);
        Assert.Equal(62f, PlayerController.Instance!.health);
    }

    [Fact]
    public void A_player_who_stayed_at_the_start_keeps_the_view_there_and_is_not_in_their_own_way()
    {
        Body.mouseLook.m_CharacterTargetRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.8f);
        _host.Frames(5);
        var look = Body.Transform.Rotation;
        var at = BodyAt;
        // Capturing starts before the key press, so a complaint logged during the rebuild is
        // caught. The body stands on the very spot where the new level puts its player, which must
        // not count as an obstacle.
        using var log = Log.Capture();

        PressF5();

        Assert.DoesNotContain(log.Lines, l => l.Contains("spot is taken"));
        Assert.True(Vector3.Distance(at, BodyAt) < 0.1f, $"the body is at {BodyAt}, not {at}");
        Assert.True(Quaternion.Dot(look, Body.Transform.Rotation) > 0.999f);
    }

    [Fact]
    public void F5_rebuilds_the_level_while_its_mission_panel_holds_the_game_paused()
    {
        _host.Seconds(0.7); // the mission panel is up: the game is paused until it is closed
        var panel = SceneObject.FindObjectsOfType<ClosePanelButton>(includeInactive: true).Single().panel!;
        Assert.True(panel.ActiveSelf);
        var mission = SceneObject.FindObjectOfType<EliminateAliensMission>()!;

        // The key has to work although the game is paused, otherwise a level could not be reloaded
        // while its briefing is open.
        PressF5();

        Assert.False(mission.IsAlive());
        Assert.NotNull(SceneObject.FindObjectOfType<EliminateAliensMission>());
    }

    [Fact]
    public void A_spot_taken_in_the_new_level_sends_the_player_to_the_files_start()
    {
        MovePlayer(3f, 5f);
        // The crate covers x 2 to 4, y 0 to 2 and z 4 to 6, so it encloses the player's spot at
        // (3, 0.9, 5). The wall's line is matched only to add the crate after it.
        File.WriteAllText(_file, Level.Replace("size: [1, 4, 6], material: grey }", "size: [1, 4, 6], material: grey }\n  - solid: { name: Crate, at: [3, 1, 5], size: [2, 2, 2], material: grey }"));

        PressF5();

        Assert.NotNull(SceneObject.Find("Crate"));
        Assert.True(Vector3.Distance(new Vector3(0, 0.9f, 0), BodyAt) < 0.2f, $"the body is at {BodyAt}");
    }

    [Fact]
    public void A_mistake_leaves_the_running_level_and_shows_itself_over_it_for_a_few_seconds()
    {
        var level = SceneObject.FindObjectOfType<EliminateAliensMission>()!;
        MovePlayer(3f, 5f);
        File.WriteAllText(_file, Level.Replace("kind: crawler", "kind: dragon") + "weather: rain\n");

        PressF5();

        Assert.True(level.IsAlive()); // the same level runs on
        Assert.Equal(62f, PlayerController.Instance!.health);
        var reloader = SceneObject.FindObjectOfType<LevelReloader>()!;
        Assert.True(reloader.errorPanel!.ActiveSelf);
        Assert.StartsWith("reload.yaml:8:", reloader.errorText!.TextValue);
        Assert.Contains("unknown alien kind \"dragon\"", reloader.errorText.TextValue);
        Assert.Contains("(and 1 more: nestbreaker --check-level reload.yaml)", reloader.errorText.TextValue);
        _host.Seconds(LevelReloader.ErrorSeconds + 0.1);
        Assert.False(reloader.errorPanel.ActiveSelf);

        // Mended, the next F5 takes it.
        File.WriteAllText(_file, Level);
        PressF5();
        Assert.False(level.IsAlive());
    }

    [Fact]
    public void With_the_watch_on_saving_the_file_moves_the_wall()
    {
        // The watch is switched on before the scene is loaded again, so the level under test
        // starts with it. No key is pressed in this test.
        LevelReloader.WatchFiles = true;
        SceneManager.LoadScene("Reload test");
        _host.Frames(2);
        Assert.Equal(10f, SceneObject.Find("Wall")!.Transform.Position.X, 3);

        File.WriteAllText(_file, Level.Replace("name: Wall, at: [10, 2, 0]", "name: Wall, at: [14, 2, 0]"));
        // The watcher's word comes on another thread: frames go on (in real time) until the level took it.
        var until = DateTime.UtcNow.AddSeconds(5);
        // The limit of 12 lies between the old place of the wall at 10 and the new one at 14. If
        // the change does not arrive within five seconds the loop ends and the assertion after it
        // fails, so the test cannot hang.
        while (DateTime.UtcNow < until && SceneObject.Find("Wall")!.Transform.Position.X < 12f)
        {
            _host.Frame();
            Thread.Sleep(10);
        }
        Assert.Equal(14f, SceneObject.Find("Wall")!.Transform.Position.X, 3);
    }
}

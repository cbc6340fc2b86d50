/*
 * Puts the test rig in the player's place inside the arena scene and drives it on a headless host.
 * The constructor registers the scene, asks for the replacement, loads the scene and runs 30
 * frames, so a test starts with the rig already standing. Tests then feed keys and mouse through
 * the host, step frames and read the transforms.
 */
using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Tools;

namespace Nestbreaker.Game.Tests.Tools;

public sealed class TestFpsTests : IDisposable
{
    readonly HeadlessHost _host;

    public TestFpsTests()
    {
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1280, 720);
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        // Asked for before the load, so that the player of the scene loaded next is already
        // covered.
        TestFps.ReplacePlayerInEveryScene();
        SceneManager.LoadScene(ArenaScene.Name);
        _host.Frames(30);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static TestFps Rig => SceneObject.FindObjectOfType<TestFps>()!;

    [Fact]
    public void The_rig_takes_the_players_place_standing_where_the_player_stood()
    {
        Assert.False(RigidbodyFirstPersonController.Instance.IsAlive());
        Assert.Null(SceneObject.FindObjectOfType<PlayerController>());
        var rig = Rig;
        Assert.NotNull(rig);
        Assert.Same(rig.SceneObject.GetComponentInChildren<Camera>(), Camera.Main);
        // The rig's position is taken to lie 0.9 above its feet.
        var feet = rig.Transform.Position - new Vector3(0, 0.9f, 0);
        Assert.True(Vector3.Distance(feet, ArenaScene.SpawnPoint) < 0.3f, $"feet at {feet}");
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
    }

    [Fact]
    public void With_no_input_nothing_moves_or_turns()
    {
        var t = Rig.Transform;
        var cam = Camera.Main!.Transform;
        var (pos, rot, camRot) = (t.Position, t.Rotation, cam.LocalRotation);
        _host.Frames(60);
        Assert.True(Vector3.Distance(pos, t.Position) < 1e-3f, $"moved to {t.Position}");
        Assert.Equal(rot, t.Rotation);
        Assert.Equal(camRot, cam.LocalRotation);
    }

    [Fact]
    public void Keys_walk_along_the_rigs_own_axes_at_the_move_speed_and_the_mouse_turns_body_and_camera()
    {
        var rig = Rig;
        var t = rig.Transform;
        var start = t.Position;
        _host.Input.SetKey(Key.W, true);
        _host.Frames(120); // two seconds; the key axis ramps up in the first third of a second
        _host.Input.SetKey(Key.W, false);
        var moved = t.Position - start;
        // Full speed for two seconds would give 2 x MoveSpeed. A linear ramp over a third of a
        // second costs about 0.17 s, leaving some 1.83, inside these bounds.
        Assert.InRange(moved.Z, rig.MoveSpeed * 1.6f, rig.MoveSpeed * 2.01f); // facing +Z
        Assert.True(MathF.Abs(moved.X) < 0.05f, $"moved {moved}");

        var yaw = t.Forward;
        _host.Input.MoveMouse(default, new Vector2(100, 0)); // 100 px * 0.1 = 10 units of "Mouse X"
        _host.Frame();
        // Angles are measured from +Z towards +X, so a turn to the right comes out positive.
        float turned = MathF.Atan2(t.Forward.X, t.Forward.Z) - MathF.Atan2(yaw.X, yaw.Z);
        Assert.Equal(10f * rig.MouseSensitivity, turned * Mathf.Rad2Deg, 2);

        _host.Input.MoveMouse(default, new Vector2(0, 50)); // mouse up looks up
        _host.Frame();
        // The Y of a unit forward vector is the sine of the pitch.
        float pitch = MathF.Asin(Camera.Main!.Transform.Forward.Y) * Mathf.Rad2Deg;
        Assert.Equal(5f * rig.MouseSensitivity, pitch, 2);
    }
}

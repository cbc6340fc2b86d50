/*
 * Opens and closes the settings with Escape taps and compares the body's pose or position around
 * them. OpenSettings and CloseSettings also assert the pause, so a test cannot go on in the wrong
 * state. Hold feeds one kind of input, and is called again for each frame because mouse motion
 * does not last. The constructor leaves the cursor alone, so its locking and freeing here are the
 * game's own work.
 */
using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Player;

/// <summary>
/// In the Arena, behind the open settings panel the player's body stops with the world: held keys do
/// not walk it and neither the mouse nor the pad's sticks turn it; the cursor is still freed for the
/// panel and locked again when it closes, and the body walks again from then on.
/// </summary>
public sealed class PausedBodyTests : IDisposable
{
    readonly HeadlessHost _host;

    public PausedBodyTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        Screen.SetSize(1920, 1080);
        PanelLevels.CurrentControlMode = RunChoices.ControlMode.Advanced;
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        _host.Frames(2);
        SceneObject.Destroy(SceneObject.Find("Aliens")!);
        _host.Frames(30); // the body settles on the floor
    }

    public void Dispose() => _host.Dispose();

    static RigidbodyFirstPersonController Body => RigidbodyFirstPersonController.Instance!;

    /// <summary>
    /// The camera's rotation is taken relative to the body, so a turn of the body and a tilt of the
    /// view show up separately.
    /// </summary>
    static (Vector3 Position, Quaternion Body, Quaternion Camera) Pose() =>
        (Body.Transform.Position, Body.Transform.Rotation, Body.cam!.Transform.LocalRotation);

    void OpenSettings()
    {
        _host.Input.TapKey(Key.Escape);
        // Two frames cover the press and the release of the tap.
        _host.Frames(2);
        Assert.True(PanelSettings.Instance!.panelSettings!.ActiveSelf, "Escape opens the settings panel");
        Assert.True(GamePause.IsPaused);
    }

    void CloseSettings()
    {
        // The same key opens and closes the panel, so this only closes it when it is already open.
        _host.Input.TapKey(Key.Escape);
        _host.Frames(2);
        Assert.False(GamePause.IsPaused);
    }

    /// <summary>
    /// Keys and sticks stay as set until released; the mouse has nothing to release, so it ignores
    /// false. The name has to match a case, since any other sends no input.
    /// </summary>
    void Hold(string input, bool down)
    {
        switch (input)
        {
            case "keys":
                _host.Input.SetKey(Key.W, down);
                _host.Input.SetKey(Key.D, down);
                break;
            case "sticks":
                _host.Input.ConnectPad();
                _host.Input.SetSticks(down ? new Vector2(0.8f, 0.9f) : Vector2.Zero, down ? new Vector2(1f, 0.6f) : Vector2.Zero);
                break;
            case "mouse":
                if (down) _host.Input.MoveMouse(new Vector2(960, 540), new Vector2(40, 25));
                break;
        }
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("sticks")]
    [InlineData("mouse")]
    public void Input_held_behind_the_open_settings_panel_neither_walks_nor_turns_the_body(string input)
    {
        OpenSettings();
        var before = Pose();
        // Sixty frames are 1.2 seconds, in which the mouse alone sends 2400 units across and 1500
        // up.
        for (int i = 0; i < 60; i++)
        {
            Hold(input, true);
            _host.Frame();
        }
        var after = Pose();

        // The position may differ by up to a centimetre of physics settling, while the rotations
        // must stay exactly equal.
        Assert.True(Vector3.Distance(before.Position, after.Position) < 0.01f, $"the body moved {Vector3.Distance(before.Position, after.Position)} m behind the panel");
        Assert.Equal(before.Body, after.Body);
        Assert.Equal(before.Camera, after.Camera);
        Hold(input, false);
    }

    [Fact]
    public void The_cursor_is_freed_for_the_panel_and_locked_again_after_it_and_the_body_walks_again()
    {
        _host.Frame();
        // Nothing in the test has locked the cursor, so the player's own look code must have done
        // it.
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);

        OpenSettings();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);

        CloseSettings();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(Cursor.Visible);

        // Taken after the panel has closed, so only walking from here on counts.
        var start = Body.Transform.Position;
        _host.Input.SetKey(Key.W, true);
        _host.Frames(30);
        _host.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(start, Body.Transform.Position) > 0.5f, "the body walks once the panel is closed");
    }
}

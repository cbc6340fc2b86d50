using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Tests.Ui;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// The keypad of the Astro scene built from its level file, shown by walking into the volume before the
/// code-locked door: an open panel (the game paused, the cursor free, clicks fire nothing), the number
/// row and the number pad type into it and never switch weapons, Backspace clears, Enter submits, and
/// Escape closes the keypad only.
/// </summary>
public sealed class AstroKeypadTests : IDisposable
{
    readonly MenuFixture _f = new(analytics: false);

    public void Dispose() => _f.Dispose();

    Map4Pin OpenKeypad()
    {
        // Every gun owned, so the number keys would have weapons to switch to.
        foreach (var gun in new[] { "L250", "M400", "S35", "T1000" }) Prefs.SetInt(gun, 1);
        Registers.Levels.ActiveLevel = Registers.Levels.levels.First(l => l.sceneName == "Astro");
        SceneManager.LoadScene("Astro");
        _f.Host.Frames(2);
        Assert.Equal("Astro", SceneManager.ActiveSceneName);
        Frames.Until(_f.Host, () => SceneObject.FindObjectsOfType<ClosePanelButton>().Count > 0);
        foreach (var close in SceneObject.FindObjectsOfType<ClosePanelButton>()) close.Close(); // the mission panel
        Cursor.LockState = CursorLockMode.Locked;
        _f.Host.Frames(10);
        Assert.False(PanelSettings.Instance!.GamePaused);

        // The player walks (is put) into the volume before the door.
        var trigger = SceneObject.FindObjectOfType<Map4PinTrigger>()!;
        var body = RigidbodyFirstPersonController.Instance!.GetComponent<RigidBody>()!;
        body.MovePosition(trigger.Transform.Position + new Vector3(0, 0.2f, 0));
        var pin = trigger.map4Pin!;
        Frames.Until(_f.Host, () => pin.SceneObject.ActiveSelf, 200);
        _f.Host.Frames(2);
        return pin;
    }

    void Tap(Key key)
    {
        _f.Host.Input.TapKey(key);
        _f.Host.Frame();
    }

    static string Equipped() => Registers.Weapons.GetEquippedPrimaryWeapon().ToString();

    [Fact]
    public void The_keypad_is_an_open_panel_the_game_paused_the_cursor_free_and_a_click_fires_nothing()
    {
        var pin = OpenKeypad();
        var settings = PanelSettings.Instance!;
        Assert.True(settings.GamePaused);
        Assert.True(PanelSettings.PanelOpen);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);

        // A click (as the player's locked-mouse fire would be) does not press the fire button.
        _f.Host.Input.SetMouseButton(0, true);
        _f.Host.Frames(3);
        Assert.False(ShootButton.Instance.IsAlive() && ShootButton.Instance!.isOver);
        _f.Host.Input.SetMouseButton(0, false);
        _f.Host.Frame();
        Assert.Equal(CursorLockMode.None, Cursor.LockState); // the click did not take the cursor back either

        // The keypad's own buttons take the free mouse's presses.
        pin.numberButtons![4]!.Press();
        Assert.Equal("4", pin.currentPin);
    }

    [Fact]
    public void Digits_and_the_number_pad_type_4_7_2_and_open_the_door_and_the_weapon_stays()
    {
        var pin = OpenKeypad();
        Assert.True(SceneObject.FindObjectOfType<PanelInventory>(includeInactive: true)!.Items.Count >= 4, "fewer rows than the number keys reach");
        string weapon = Equipped();
        int row = SceneObject.FindObjectOfType<PanelInventory>(includeInactive: true)!.IndexOfWeapon(Registers.Weapons.GetEquippedPrimaryWeapon());
        Tap(Key.Digit4);
        Assert.Equal("ENTER PIN\n4 _ _ ", pin.pinText!.TextValue);
        Assert.Equal(weapon, Equipped());
        Tap(Key.Keypad7);
        Assert.Equal("ENTER PIN\n4 7 _ ", pin.pinText.TextValue);
        Tap(Key.Digit2);
        Assert.True(pin.doors!.IsOpened);
        Assert.False(pin.SceneObject.ActiveSelf);
        Assert.Equal(weapon, Equipped());
        Assert.Equal(row, SceneObject.FindObjectOfType<PanelInventory>(includeInactive: true)!.IndexOfWeapon(Registers.Weapons.GetEquippedPrimaryWeapon()));
        // With the keypad gone the level runs and the cursor can be locked again.
        _f.Host.Frame();
        Assert.False(PanelSettings.Instance!.GamePaused);
    }

    [Fact]
    public void Backspace_clears_what_was_typed_and_the_keypad_stays()
    {
        var pin = OpenKeypad();
        Tap(Key.Digit4);
        Tap(Key.Digit9);
        Tap(Key.Backspace);
        Assert.True(pin.SceneObject.ActiveSelf);
        Assert.Equal("", pin.currentPin);
        Assert.Equal("ENTER PIN\n_ _ _ ", pin.pinText!.TextValue);
        foreach (var k in new[] { Key.Keypad4, Key.Keypad7, Key.Keypad2 }) Tap(k);
        Assert.True(pin.doors!.IsOpened);
    }

    [Fact]
    public void Enter_submits_what_was_typed_and_two_digits_are_a_wrong_code()
    {
        var pin = OpenKeypad();
        Tap(Key.Digit4);
        Tap(Key.Digit7);
        Tap(Key.Enter);
        Assert.True(pin.clearPin, "two digits submitted were not taken as a wrong code");
        Assert.False(pin.doors!.IsOpened);
        Assert.True(pin.SceneObject.ActiveSelf);
        Frames.Until(_f.Host, () => !pin.clearPin); // the error sound ends, the keypad takes a new try
        foreach (var k in new[] { Key.Digit4, Key.Digit7, Key.KeypadEnter }) Tap(k);
        Assert.True(pin.clearPin);
    }

    [Fact]
    public void Escape_closes_the_keypad_only_and_the_next_Escape_pauses()
    {
        var pin = OpenKeypad();
        var settings = PanelSettings.Instance!;
        Tap(Key.Digit4);
        Tap(Key.Escape);
        Assert.False(pin.SceneObject.ActiveSelf);
        Assert.False(settings.panelSettings!.ActiveSelf, "Escape also opened the pause panel");
        _f.Host.Frame();
        Assert.False(settings.GamePaused);
        Tap(Key.Escape);
        Assert.True(settings.panelSettings.ActiveSelf);
    }
}

/*
 * Exercises the fourth level's props: the wrench and crane switch, the keypad that guards a door,
 * the lift, and the computer whose download ends the mission. PropScene supplies the player and
 * interface; Keypad and Download wrap the larger set-ups, while the switch and lift are wired
 * inside their tests. The player is moved into a volume with Visit, or buttons and keys are
 * pressed directly, and then frames of 0.02 s are stepped. Clip lengths and step counts belong
 * together, so changing one means recalculating the other.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Tests.Aliens;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>The fourth level's mission: wrench and crane switch, the keypad door, the lift and the download.</summary>
public sealed class Map4Tests
{
    /// <summary>
    /// The volumes lie 10 units from the start in different directions, well beyond the 2-unit Box,
    /// so visiting one never touches another.
    /// </summary>
    static readonly Vector3 Start = new(0f, 0.9f, 0f);
    static readonly Vector3 Box = new(2f, 2f, 2f);
    static readonly Vector3 WrenchAt = new(-10f, 1f, 0f);
    static readonly Vector3 SwitchAt = new(10f, 1f, 0f);
    static readonly Vector3 PinTriggerAt = new(0f, 1f, 10f);
    static readonly Vector3 ComputerAt = new(0f, 1f, -10f);

    static void Visit(PropScene scene, Vector3 at)
    {
        // Returning to the start for 3 frames ends the old contact, which makes the next move a
        // new entry. The 6 frames of a visit, 0.12 s, count towards running sounds and timers.
        scene.MoveBody(Start);
        scene.Step(3);
        scene.MoveBody(at);
        scene.Step(3);
    }

    static string? Line(PropScene scene) => scene.LineShown ? scene.Line.TextValue : null;

    /// <summary>
    /// Makes a clip of a known length for tests that depend on when a sound ends: 3 s gives 66150
    /// samples at 22050 a second on one channel. It plays only when asked to.
    /// </summary>
    static SoundSource LongSound(string name, float seconds, Transform? parent = null)
    {
        var s = new SceneObject(name, parent).AddComponent<SoundSource>();
        s.Clip = new SoundClip(new float[(int)(22050 * seconds)], 22050, 1, name);
        s.PlayOnAwake = false;
        return s;
    }

    [Fact]
    public void The_crane_switch_hints_long_then_short_and_with_the_wrench_is_repaired_once()
    {
        using var scene = new PropScene(Start);
        var sw = PropScene.Volume("Switch", SwitchAt, Box).AddComponent<Map4CraneSwitch>();
        sw.craneAnimator = AlienScene.AddAnimator(new SceneObject("Crane"), "Idle", "Open");
        sw.switchAnimator = AlienScene.AddAnimator(new SceneObject("Lever"), "Idle", "Open");
        // Three seconds is chosen to outlast the 2.2 s wait after the first visit, so the second
        // visit falls within the hint and the third after it.
        sw.keyIsMissing = LongSound("Long hint", 3f, sw.Transform);
        sw.keyIsMissingShort = PropScene.Sound("Short hint", sw.Transform);
        sw.repaired = PropScene.Sound("Repaired", sw.Transform);
        sw.switchSound = PropScene.Sound("Switch", sw.Transform);
        sw.unlockedFx = PropScene.Sound("Fx", sw.Transform);
        sw.craneSound = PropScene.Sound("Crane", sw.Transform);
        sw.craneStoneLiftSound = PropScene.Sound("Stone lift", sw.Transform);
        var wrench = PropScene.Volume("Wrench", WrenchAt, Box);
        var w = wrench.AddComponent<Map4Wrench>();
        w.craneSwitch = sw;
        // The wrench's object is deactivated on pickup, so its sound is kept off that object.
        w.keyCollectedSound = PropScene.Sound("Wrench sound");
        scene.Step();

        Visit(scene, SwitchAt);
        Assert.True(sw.keyIsMissing.IsPlaying);
        Assert.True(sw.playShort);
        Assert.Equal("Find The Tool", Line(scene));
        // The message is gone after 2.2 s while the 3 s hint still plays, which separates the two
        // timings.
        scene.Step(110);
        Assert.Null(Line(scene));

        Visit(scene, SwitchAt); // the long hint still plays: no short one over it, the message again
        Assert.False(sw.keyIsMissingShort.IsPlaying);
        Assert.Equal("Find The Tool", Line(scene));
        // By the end of the next visit over 230 frames, 4.6 s, have passed since the long hint
        // began, so only now may the short one be heard.
        scene.Step(110);
        Visit(scene, SwitchAt); // long hint over
        Assert.True(sw.keyIsMissingShort.IsPlaying);
        Assert.False(sw.opened);

        Visit(scene, WrenchAt);
        Assert.True(sw.HasKey);
        Assert.False(wrench.ActiveSelf);
        Assert.Equal("Wrench Collected", Line(scene));

        Visit(scene, SwitchAt);
        Assert.True(sw.opened);
        Assert.Equal("Open", sw.craneAnimator.CurrentStateName);
        Assert.Equal("Open", sw.switchAnimator.CurrentStateName);
        Assert.All(new[] { sw.repaired, sw.switchSound, sw.unlockedFx, sw.craneSound }, s => Assert.True(s!.IsPlaying));
        Assert.Equal("Switch repaired", Line(scene));
        // With up to 3 frames from the visit, at most 118 frames, 2.36 s, have passed since the
        // repair. Ten more give at least 125, 2.5 s, by which time the stone lift must sound.
        scene.Step(115); // 2.3 s
        Assert.False(sw.craneStoneLiftSound.IsPlaying);
        scene.Step(10);
        Assert.True(sw.craneStoneLiftSound.IsPlaying);

        // Stopped by hand so that a second repair would be noticed; the wait after it also clears
        // the message.
        sw.repaired.Stop();
        scene.Step(110);
        Visit(scene, SwitchAt);
        Assert.False(sw.repaired.IsPlaying);
        Assert.Null(Line(scene));
    }

    sealed class Keypad : IDisposable
    {
        public readonly PropScene Scene = new(Start);
        public readonly Map4Pin Pin;
        public readonly Map2Doors Door;
        public readonly Button[] Buttons;
        public readonly Text Display;
        public readonly Button Close;

        /// <summary>
        /// The button count is a parameter so that a test can build a keypad with more buttons than
        /// there are digits.
        /// </summary>
        public Keypad(int buttons = 10)
        {
            var door = new SceneObject("Door");
            Door = door.AddComponent<Map2Doors>();
            Door.animator = AlienScene.AddAnimator(door, "Closed", "Open");

            var panel = new SceneObject("Keypad", Scene.Ui.Transform);
            // The panel is hidden before its components are added, so it becomes visible only
            // through the trigger.
            panel.SetActive(false);
            panel.AddComponent<RectTransform>();
            var display = new SceneObject("Display", panel.Transform);
            display.AddComponent<RectTransform>();
            Display = display.AddComponent<Text>();
            Buttons = new Button[buttons];
            for (int i = 0; i < buttons; i++)
            {
                var b = new SceneObject("Button " + i, panel.Transform);
                b.AddComponent<RectTransform>();
                Buttons[i] = b.AddComponent<Button>();
            }
            var close = new SceneObject("Close", panel.Transform);
            close.AddComponent<RectTransform>();
            Close = close.AddComponent<Button>();
            Pin = panel.AddComponent<Map4Pin>();
            Pin.pinText = Display;
            // The position in the array is the digit, so the order in which the loop made the
            // buttons matters.
            Pin.numberButtons = Buttons;
            Pin.closeButton = Close;
            // The sounds sit by the door, not on the panel, so that hiding the panel does not cut them off.
            Pin.buttonPressedSound = PropScene.Sound("Beep", door.Transform);
            Pin.unlocked = PropScene.Sound("Unlocked", door.Transform);
            Pin.unlockedFx = PropScene.Sound("Unlocked fx", door.Transform);
            Pin.doorsLocked = PropScene.Sound("Locked", door.Transform);
            // The length of this clip sets how long a wrong code blocks the keypad, so it needs a
            // known duration.
            Pin.pinError = LongSound("Error", 1f, door.Transform);
            Pin.doors = Door;

            var trigger = PropScene.Volume("Pin trigger", PinTriggerAt, Box).AddComponent<Map4PinTrigger>();
            trigger.doors = Door;
            trigger.map4Pin = Pin;
            Scene.Step();
        }

        public void Type(string digits)
        {
            // Turns a character into a button index, '7' giving 7, and fires the click directly
            // without a frame passing. Only the characters 0 to 9 are valid.
            foreach (char c in digits) Buttons[c - '0'].OnClick.Invoke();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Walking_up_to_the_shut_door_shows_the_keypad_and_the_right_code_opens_it_for_good()
    {
        using var k = new Keypad();
        Visit(k.Scene, PinTriggerAt);
        Assert.True(k.Pin.SceneObject.ActiveSelf);
        Assert.True(k.Pin.doorsLocked!.IsPlaying);

        k.Type("47");
        // Typed digits fill the three places from the left, each followed by a space, and the free
        // places show an underscore. The comparison is exact, including the trailing space.
        Assert.Equal("ENTER PIN\n4 7 _ ", k.Display.TextValue);
        Assert.True(k.Pin.buttonPressedSound!.IsPlaying);
        Assert.False(k.Door.IsOpened);

        // The third digit submits the code by itself; the door opens and the panel hides within
        // the click, with no frame stepped.
        k.Type("2");
        Assert.True(k.Door.IsOpened);
        Assert.Equal("Open", k.Door.animator!.CurrentStateName);
        Assert.False(k.Pin.SceneObject.ActiveSelf);
        Assert.True(k.Pin.unlocked!.IsPlaying);
        Assert.True(k.Pin.unlockedFx!.IsPlaying);
        Assert.Equal("Doors Unlocked", Line(k.Scene));
        k.Scene.Step(300);
        Assert.Equal("Doors Unlocked", Line(k.Scene)); // no timed hide

        Visit(k.Scene, PinTriggerAt);
        // Once the door is open, walking up to it no longer brings the keypad back.
        Assert.False(k.Pin.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_wrong_code_blocks_the_keypad_for_the_error_sound_then_clears_for_a_new_try()
    {
        using var k = new Keypad();
        Visit(k.Scene, PinTriggerAt);
        k.Type("123");
        Assert.True(k.Pin.clearPin);
        Assert.True(k.Pin.pinError!.IsPlaying);
        // The rejected digits stay on show while the error sounds, and clearPin marks them for
        // removal.
        Assert.Equal("ENTER PIN\n1 2 3 ", k.Display.TextValue);
        Assert.False(k.Door.IsOpened);

        k.Type("472"); // ignored while the error sounds
        Assert.False(k.Door.IsOpened);
        Assert.Equal("ENTER PIN\n1 2 3 ", k.Display.TextValue);

        // 52 frames are 1.04 s, just over the one-second clip, so the block has ended and the
        // digits are cleared.
        k.Scene.Step(52); // the error clip is one second long
        Assert.False(k.Pin.clearPin);
        // This text has no space after the last underscore, unlike the one shown after a
        // backspace. Both forms are compared exactly.
        Assert.Equal("ENTER PIN\n_ _ _", k.Display.TextValue);
        k.Type("4");
        Assert.Equal("ENTER PIN\n4 _ _ ", k.Display.TextValue);
        // Typing the rest after the single 4 must give exactly 472; leftovers from the rejected
        // code or the ignored presses would spoil it.
        k.Type("72");
        Assert.True(k.Door.IsOpened);
    }

    [Fact]
    public void On_the_desktop_number_keys_type_backspace_clears_and_escape_closes_the_keypad()
    {
        using var k = new Keypad();
        Visit(k.Scene, PinTriggerAt);
        k.Scene.Host.Input.TapKey(Key.Digit4);
        // A tapped key is picked up during a frame, unlike a button click, so a step has to follow
        // each tap.
        k.Scene.Step();
        Assert.Equal("ENTER PIN\n4 _ _ ", k.Display.TextValue);

        k.Scene.Host.Input.TapKey(Key.Backspace);
        k.Scene.Step();
        Assert.True(k.Pin.SceneObject.ActiveSelf);
        Assert.Equal("ENTER PIN\n_ _ _ ", k.Display.TextValue);
        Assert.False(k.Door.IsOpened);

        k.Scene.Host.Input.TapKey(Key.Digit4);
        k.Scene.Step();
        k.Scene.Host.Input.TapKey(Key.Escape);
        k.Scene.Step();
        Assert.False(k.Pin.SceneObject.ActiveSelf);
        Visit(k.Scene, PinTriggerAt); // back in front of the door: a fresh code
        Assert.True(k.Pin.SceneObject.ActiveSelf);
        // The 4 typed before escape must not survive, otherwise the three keys below would make a
        // wrong code.
        Assert.Equal("", k.Pin.currentPin);
        foreach (var key in new[] { Key.Digit4, Key.Digit7, Key.Digit2 })
        {
            k.Scene.Host.Input.TapKey(key);
            k.Scene.Step();
        }
        Assert.True(k.Door.IsOpened);

        // A second keypad is needed because the first one's door is now open. Both are disposed at
        // the end of the method, this one first.
        using var other = new Keypad();
        Visit(other.Scene, PinTriggerAt);
        other.Scene.Host.Input.TapKey(Key.Escape);
        other.Scene.Step();
        Assert.False(other.Pin.SceneObject.ActiveSelf);
        Visit(other.Scene, PinTriggerAt);
        other.Close.OnClick.Invoke();
        Assert.False(other.Pin.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_keypad_with_more_buttons_than_digits_is_refused_and_types_nothing()
    {
        // Digits run from 0 to 9, so an eleventh button has no digit to stand for. The keypad then
        // rejects the whole set: even buttons 4, 7 and 2, which exist, type nothing.
        using var k = new Keypad(buttons: 11);
        Visit(k.Scene, PinTriggerAt);
        k.Type("472");
        Assert.Equal("", k.Pin.currentPin);
        Assert.False(k.Door.IsOpened);
    }

    [Fact]
    public void The_lift_closes_its_doors_waits_half_a_second_and_eases_up_to_the_upper_deck()
    {
        using var scene = new PropScene(Start);
        var platform = new SceneObject("Platform") { Tag = Tags.Terrain };
        platform.Transform.Position = new Vector3(0f, 0f, 20f);
        // The platform stays inactive while it is put together and is switched on only after the
        // lift's fields are set, so the lift does not run half wired.
        platform.SetActive(false);
        platform.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.3f, 3f);
        var body = platform.AddComponent<RigidBody>();
        // A kinematic body without gravity neither falls nor gives way under the player; it moves
        // only where the lift takes it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var rider = PropScene.Volume("Rider", new Vector3(0f, 1f, 20f), new Vector3(2.8f, 1.6f, 2.8f));
        // Parenting makes the trigger volume rise with the platform, so the rider stays inside it.
        // Keeping the world position leaves the volume 1 unit above the platform's centre.
        rider.Transform.SetParent(platform.Transform, worldPositionStays: true);
        var lift = rider.AddComponent<Map4ElevatorTrigger>();
        lift.elevatorPlane = platform;
        lift.elevatorSound = PropScene.Sound("Motor", rider.Transform);
        // A looping motor does not end by itself, so the silence checked at the end proves that
        // the lift stopped it.
        lift.elevatorSound.Loop = true;
        lift.elevator = AlienScene.AddAnimator(new SceneObject("Lift doors"), "Open", "Close");
        lift.activateOnStart = new SceneObject("Lift lights");
        lift.activateOnStart.SetActive(false);
        platform.SetActive(true);
        scene.Step();

        scene.MoveBody(new Vector3(0f, 1.1f, 20f));
        scene.Step(2);
        Assert.True(lift._isMoving);
        Assert.Same(rider, RigidbodyFirstPersonController.Instance!.ActiveElevator);
        Assert.Equal("Close", lift.elevator.CurrentStateName);
        Assert.True(lift.activateOnStart.ActiveSelf);
        // Together with the 2 frames above this makes 22, or 0.44 s.
        scene.Step(20); // under half a second: still at the bottom
        Assert.Equal(0f, platform.Transform.Position.Y, 3);

        // 3000 frames are a full minute, a generous limit for the ride and not its measured
        // length.
        scene.Step(60 * 50);
        Assert.False(lift._isMoving);
        // The eased ride may finish up to 0.2 below TopHeight but must not overshoot it.
        Assert.InRange(platform.Transform.Position.Y, Map4ElevatorTrigger.TopHeight - 0.2f, Map4ElevatorTrigger.TopHeight);
        Assert.Null(RigidbodyFirstPersonController.Instance.ActiveElevator);
        Assert.False(lift.elevatorSound.IsPlaying);
    }

    sealed class Download : IDisposable
    {
        public readonly PropScene Scene = new(Start);
        public readonly Map4Computer Computer;
        public readonly Alien Guard;

        public Download()
        {
            var guard = new SceneObject("Guard");
            // Far from the player and with a spotting range of 1, the guard stays out of the way
            // and serves only as a living entry in the computer's list.
            guard.Transform.Position = new Vector3(30f, 0.8f, 80f);
            Guard = AlienScene.Dress<Alien>(guard, 0f);
            Guard.spottingRange = 1f;
            Computer = PropScene.Volume("Computer", ComputerAt, Box).AddComponent<Map4Computer>();
            Computer.aliensRequired = [Guard];
            Computer.downloading = PropScene.Sound("Downloading", Computer.Transform);
            Computer.dataSound = PropScene.Sound("Data", Computer.Transform);
            Scene.Step();
        }

        public bool Won => Scene.Ui.panelMissionComplete!.ActiveSelf;
        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void The_download_starts_once_the_guards_are_dead_and_wins_four_point_eight_seconds_later()
    {
        using var d = new Download();
        Visit(d.Scene, ComputerAt);
        Assert.False(d.Computer.missionComplete);

        SceneObject.Destroy(d.Guard.SceneObject);
        d.Scene.Step();
        Visit(d.Scene, ComputerAt);
        Assert.True(d.Computer.missionComplete);
        Assert.True(d.Computer.downloading!.IsPlaying);
        Assert.Equal("Downloading data...", Line(d.Scene));
        // With up to 3 frames from the visit this is 2.82 to 2.88 s after the entry, when the
        // download has ended and the win is still pending.
        d.Scene.Step(141);
        Assert.Equal("Download Complete", Line(d.Scene));
        Assert.True(d.Computer.dataSound!.IsPlaying);
        // At most 239 frames, 4.78 s, since the entry, just under 4.8 s. Ten more make at least
        // 246, 4.92 s, so the panel must be up.
        d.Scene.Step(95);
        Assert.False(d.Won);
        d.Scene.Step(10);
        Assert.True(d.Won);

        Visit(d.Scene, ComputerAt); // not offered again
        // Six seconds is longer than the whole 4.8 s sequence, so a second download would have
        // finished and raised the coins above 1000.
        d.Scene.Step(300);
        Assert.Equal(1000, Prefs.GetInt("CrystalCoins", 0));
    }

    [Theory]
    [InlineData(1f)] // during the download: no "Download Complete" either
    [InlineData(3.5f)] // after it, before the panel
    public void A_player_killed_before_the_panel_loses_the_download_for_good(float diesAfter)
    {
        using var d = new Download();
        SceneObject.Destroy(d.Guard.SceneObject);
        d.Scene.Step();
        Visit(d.Scene, ComputerAt);
        // Converts seconds to frames: 1 s gives 50 and 3.5 s gives 175. The first falls inside the
        // download, the second between its end and the win at 4.8 s.
        d.Scene.Step((int)(diesAfter / 0.02f));
        d.Scene.Player.health = 0f;
        d.Scene.Step(300);
        Assert.False(d.Won);
        // Only the early death must silence the data sound; in the later case the download had
        // already completed before the player died.
        if (diesAfter < Map4Computer.DownloadSeconds) Assert.False(d.Computer.dataSound!.IsPlaying);
        // A further entry with another 6 s of waiting shows that the lost download is not started
        // again.
        Visit(d.Scene, ComputerAt);
        d.Scene.Step(300);
        Assert.False(d.Won);
    }
}

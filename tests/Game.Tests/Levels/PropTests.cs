/*
 * Tests the level props one at a time in a PropScene, where the player's body is kinematic and
 * moved by hand. A test usually builds a prop, moves the body into it or near it, steps some
 * frames and looks at the prop, its sound and the player's state. A move arrives at the next
 * physics step and an entry is noticed after that, hence the two or three steps after a move.
 * Doors look at their conditions once every two seconds, so the door tests count frames to land
 * just before or on a check.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Tests.Aliens;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>The shared level props: doors, trigger volumes that show, hide and sound, and ammunition packs.</summary>
public sealed class PropTests
{
    /// <summary>
    /// Forty units from the origin, where the volumes stand, so the body starts outside them and
    /// can go back there to leave.
    /// </summary>
    static readonly Vector3 Far = new(0f, 0.9f, 40f);

    /// <summary>
    /// Opens the door's inherited timer to the test, which can then see the count grow and start
    /// again.
    /// </summary>
    sealed class WatchedDoor : Doors
    {
        public float SinceCheck => _delta;
    }

    /// <summary>
    /// Asks for both the animator's state and the door's own flag, so a door that sets one without
    /// the other does not pass.
    /// </summary>
    static bool IsOpen(Doors door) => door.GetComponent<Animator>()!.CurrentStateName == "Open" && door.IsOpened;

    [Fact]
    public void A_door_opens_only_at_a_two_second_check_once_both_aliens_are_gone_and_the_player_is_near()
    {
        using var scene = new PropScene(new Vector3(5f, 0.9f, 0f));
        var a = new SceneObject("Alien A");
        var b = new SceneObject("Alien B");
        // The door is at the body's height, so the distance between them is simply the difference
        // in x and z.
        var door = PropScene.Door<Doors>(Vector3.Zero + new Vector3(0, 0.9f, 0), a, b);
        scene.Step();

        // The door's list still holds the destroyed object; it must count as gone without its
        // entry being cleared.
        SceneObject.Destroy(a);
        scene.Step(150); // three checks with one alien left
        Assert.False(door.IsOpened);

        SceneObject.Destroy(b);
        scene.Step(150); // both gone, player 5 units away
        Assert.False(door.IsOpened);

        // A check falls every 100 frames (2 s); the third came at frame 300 and found the player far.
        // Walking up just after it, the door stays shut until the next check, at frame 400.
        scene.Step(5);
        scene.MoveBody(new Vector3(2.5f, 0.9f, 0f));
        // The steps so far are 1 + 150 + 150 + 5 = 306, so 93 more end at frame 399, one before
        // the check.
        scene.Step(93);
        Assert.False(door.IsOpened);
        scene.Step(1);
        Assert.True(IsOpen(door));
        Assert.True(door.GetComponent<SoundSource>()!.IsPlaying);
    }

    /// <summary>
    /// Both rows make two seconds: 100 frames of 0.02 s and 120 of 1/60 s. A sum of such fractions
    /// can end slightly under 2, and the check must still not slip to the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.02, 100)]
    [InlineData(1.0 / 60.0, 120)]
    public void A_doors_check_comes_after_exactly_two_seconds_of_frames_first_and_after_a_reset(double frameSeconds, int framesPerCheck)
    {
        using var scene = new PropScene(new Vector3(1f, 0.9f, 0f), frameSeconds: frameSeconds);
        var guard = new SceneObject("Guard");
        var door = PropScene.Door<WatchedDoor>(new Vector3(0f, 0.9f, 0f), guard);
        scene.Step(framesPerCheck - 1);
        // Compared to one decimal: 99 × 0.02 = 1.98 and 119 / 60 = 1.983 both round to 2.0.
        Assert.Equal(2f, door.SinceCheck, 1); // just short of the check
        scene.Step(1); // the first check: the guard is there, so the count starts again
        Assert.Equal(0f, door.SinceCheck);

        // The guard goes right after a failed check, so the door needs another full two seconds
        // before it opens.
        SceneObject.Destroy(guard);
        scene.Step(framesPerCheck - 1);
        Assert.False(door.IsOpened);
        scene.Step(1);
        Assert.True(IsOpen(door));
    }

    /// <summary>
    /// The limit itself is outside: at 3.0 the door stays shut, at 2.99 it opens. No aliens are
    /// listed, so distance alone decides, and 110 frames hold one check.
    /// </summary>
    [Theory]
    [InlineData(3.0f, false)]
    [InlineData(2.99f, true)]
    public void A_door_needs_the_player_closer_than_three_units(float distance, bool opens)
    {
        using var scene = new PropScene(new Vector3(distance, 0.9f, 0f));
        var door = PropScene.Door<Doors>(new Vector3(0f, 0.9f, 0f));
        scene.Step(110);
        Assert.Equal(opens, door.IsOpened);
    }

    [Fact]
    public void A_door_whose_other_conditions_are_false_never_opens_and_once_open_stays_open()
    {
        using var scene = new PropScene(new Vector3(1f, 0.9f, 0f));
        var shut = PropScene.Door<Doors>(new Vector3(0f, 0.9f, 0f));
        // About 1.41 units from the player, also within reach, so OtherConditions is the one thing
        // that sets the two doors apart.
        var open = PropScene.Door<Doors>(new Vector3(0f, 0.9f, 1f));
        shut.OtherConditions = false;
        scene.Step(400);
        Assert.False(shut.IsOpened);
        Assert.True(IsOpen(open));
        scene.MoveBody(Far);
        // Two more checks pass with the player far away, and neither shuts the door.
        scene.Step(200);
        Assert.True(IsOpen(open));
    }

    [Fact]
    public void A_hatched_egg_empties_its_entry_in_every_door_so_the_door_opens_while_the_hatchling_lives()
    {
        using var scene = new PropScene(new Vector3(1f, 0.9f, 0f));
        var eggObject = SceneObject.CreateTemplate("unused"); // keeps the template set apart from the scene
        var egg = new SceneObject("Egg") { Tag = Tags.Alien, Layer = Layers.Aliens };
        egg.Transform.Position = new Vector3(10f, 0.5f, 10f);
        var model = new SceneObject("Model", egg.Transform);
        var eggBehaviour = egg.AddComponent<AlienEgg>();
        eggBehaviour.model = model.Transform;
        var hatchling = SceneObject.CreateTemplate("Hatchling");
        AlienScene.Dress<Alien>(hatchling, 3f);
        eggBehaviour.alienPrefab = hatchling;
        var other = new SceneObject("Other alien");
        // The egg is listed twice here and in second place in the other door, to show which entry
        // is emptied in each.
        var first = PropScene.Door<Doors>(new Vector3(0f, 0.9f, 0f), egg, egg);
        var second = PropScene.Door<Doors>(new Vector3(0f, 0.9f, 1f), other, egg);
        scene.Step();

        eggBehaviour.DestroyAlien();
        scene.Step();
        Assert.Null(first.aliens![0]);
        Assert.Same(egg, first.aliens[1]); // only the first matching entry
        Assert.Same(other, second.aliens![0]);
        Assert.Null(second.aliens[1]);
        Assert.True(egg.IsAlive()); // the shell stays

        // The shell is still alive and would hold the door shut, so the test empties the remaining
        // entry itself.
        first.aliens[1] = null;
        // Goes from frame 2 to 112, past the check at 100. The second door stays shut because the
        // other alien in its list is alive.
        scene.Step(110);
        Assert.True(first.IsOpened);
        Assert.False(second.IsOpened);
        Assert.Contains(SceneObject.FindObjectsOfType<Alien>(), a => a is not AlienEgg);
    }

    [Fact]
    public void Enable_on_trigger_hides_its_objects_at_start_and_shows_them_for_the_player_once()
    {
        using var scene = new PropScene(Far);
        var lamp = new SceneObject("Lamp");
        var sign = new SceneObject("Sign");
        var volume = PropScene.Volume("Volume", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        volume.SetActive(false); // set up the way a level's objects are, before they come alive
        // The empty entry in the middle must be skipped without stopping the sign after it from
        // being hidden and shown.
        volume.AddComponent<EnableOnTrigger>().enableOnTrigger = [lamp, null, sign];
        volume.SetActive(true);
        scene.Step();
        Assert.False(lamp.ActiveSelf);
        Assert.False(sign.ActiveSelf);

        scene.MoveBody(new Vector3(0f, 0.9f, 0f));
        scene.Step(3);
        Assert.True(lamp.ActiveSelf);
        Assert.True(sign.ActiveSelf);
        // The volume destroys itself once it has shown its objects, which is why it works a single
        // time.
        Assert.False(volume.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Show_hide_on_trigger_sets_the_object_on_every_entry(bool show)
    {
        using var scene = new PropScene(Far);
        var target = new SceneObject("Target");
        var volume = PropScene.Volume("Volume", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var trigger = volume.AddComponent<ShowHideOnTrigger>();
        trigger.show = show;
        trigger.affectedObject = target;
        for (int entry = 0; entry < 2; entry++)
        {
            // Set to the opposite before both entries, so the expected state can come only from
            // the trigger.
            target.SetActive(!show);
            scene.MoveBody(new Vector3(0f, 0.9f, 0f));
            scene.Step(3);
            Assert.Equal(show, target.ActiveSelf);
            // The body has to leave and be seen outside before the next round can count as a new
            // entry.
            scene.MoveBody(Far);
            scene.Step(3);
        }
    }

    /// <summary>
    /// A delay of -1 and a delay of 0 both start the sound at once. Three entries are made, so the
    /// expected count is 1 with OnlyOnce and 3 without.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, 1)]
    [InlineData(false, -1f, 3)]
    [InlineData(true, 0f, 1)]
    public void Play_sound_on_trigger_plays_on_the_first_or_every_entry(bool onlyOnce, float delay, int plays)
    {
        using var scene = new PropScene(Far);
        var sound = PropScene.Sound("Sound");
        var volume = PropScene.Volume("Volume", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var trigger = volume.AddComponent<PlaySoundOnTrigger>();
        trigger.audioSouce = sound;
        trigger.OnlyOnce = onlyOnce;
        trigger.delay = delay;
        int started = 0;
        for (int entry = 0; entry < 3; entry++)
        {
            scene.MoveBody(new Vector3(0f, 0.9f, 0f));
            scene.Step(2);
            // Two frames are 0.04 s, well inside the 0.1 s sound, so a sound started by this entry
            // is still heard here.
            if (sound.IsPlaying) started++;
            scene.MoveBody(Far);
            scene.Step(10); // the 0.1 s sound ends
            Assert.False(sound.IsPlaying);
        }
        Assert.Equal(plays, started);
    }

    [Fact]
    public void Play_sound_on_trigger_with_a_delay_waits_before_the_sound_plays()
    {
        using var scene = new PropScene(Far);
        var sound = PropScene.Sound("Sound");
        var volume = PropScene.Volume("Volume", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var trigger = volume.AddComponent<PlaySoundOnTrigger>();
        trigger.audioSouce = sound;
        trigger.delay = 1f;
        scene.MoveBody(new Vector3(0f, 0.9f, 0f));
        scene.Step(2);
        Assert.True(sound.IsPlaying); // a delayed start counts as playing
        Assert.Equal(0f, sound.Time);
        // Ends at frame 47 (0.94 s), before the delay of 1 s is over; the next 8 frames reach 1.1
        // s.
        scene.Step(45);
        Assert.Equal(0f, sound.Time);
        scene.Step(8);
        Assert.True(sound.Time > 0f);
    }

    [Fact]
    public void An_ammunition_pack_fills_the_magazine_adds_two_packs_says_so_and_is_gone()
    {
        using var scene = new PropScene(Far);
        // Both values start below what the pack gives, so the changes show: 3 + 2 = 5 packs, and
        // the magazine from 0.5 to a full 1.
        scene.Player.ammoPacks = 3f;
        scene.Player.currentAmmo = 0.5f;
        var pack = PropScene.Volume("Pack", new Vector3(0f, 1f, 0f), new Vector3(1.5f, 2f, 1.5f));
        var pickup = pack.AddComponent<AmmoPackPickup>();
        pickup.pickupSound = PropScene.Sound("Pickup");
        scene.MoveBody(new Vector3(0f, 0.9f, 0f));
        scene.Step(3);
        Assert.Equal(5f, scene.Player.ammoPacks);
        Assert.Equal(1f, scene.Player.currentAmmo);
        Assert.True(pickup.pickupSound.IsPlaying);
        Assert.True(scene.LineShown);
        Assert.Equal("Ammo Pack Collected", scene.Line.TextValue);
        Assert.False(pack.IsAlive());
        // A little over two seconds later the message has hidden itself.
        scene.Step(101);
        Assert.False(scene.LineShown);
    }

    /// <summary>
    /// The pack gives 40: 30 becomes 70, while 80 would become 120 and is held at 100.
    /// </summary>
    [Theory]
    [InlineData(30f, 70f)]
    [InlineData(80f, 100f)] // never above full
    public void A_health_pack_gives_back_its_health_says_so_and_is_gone(float before, float after)
    {
        using var scene = new PropScene(Far);
        scene.Player.health = before;
        var pack = PropScene.Volume("Health pack", new Vector3(0f, 1f, 0f), new Vector3(1.5f, 2f, 1.5f));
        var pickup = pack.AddComponent<HealthPackPickup>();
        pickup.pickupSound = PropScene.Sound("Pickup");
        scene.MoveBody(new Vector3(0f, 0.9f, 0f));
        scene.Step(3);
        Assert.Equal(after, scene.Player.health);
        Assert.True(pickup.pickupSound.IsPlaying);
        Assert.Equal("Health Pack Collected", scene.Line.TextValue);
        Assert.False(pack.IsAlive());
    }

    [Fact]
    public void A_health_pack_walked_into_at_full_health_stays_and_is_taken_once_the_player_is_hurt()
    {
        using var scene = new PropScene(Far);
        var pack = PropScene.Volume("Health pack", new Vector3(0f, 1f, 0f), new Vector3(1.5f, 2f, 1.5f));
        var pickup = pack.AddComponent<HealthPackPickup>();
        pickup.pickupSound = PropScene.Sound("Pickup");
        scene.MoveBody(new Vector3(0f, 0.9f, 0f));
        scene.Step(5);
        Assert.True(pack.IsAlive());
        Assert.False(pickup.pickupSound.IsPlaying);
        Assert.Equal(100f, scene.Player.health);

        // The body does not move, so the pack must notice the need while the player stands in it,
        // not just at the moment of entry. 55 + 40 = 95.
        scene.Player.health = 55f; // struck while standing on it
        scene.Step(2);
        Assert.Equal(95f, scene.Player.health);
        Assert.False(pack.IsAlive());
        scene.Step(2);
        // At 95 the player could still gain 5, so an unchanged value shows that the pack gave its
        // health once.
        Assert.Equal(95f, scene.Player.health); // taken once
    }

    [Fact]
    public void Colliders_other_than_the_players_body_leave_every_volume_alone()
    {
        using var scene = new PropScene(Far);
        var shown = new SceneObject("Shown");
        var hidden = new SceneObject("Hidden");
        var sound = PropScene.Sound("Sound");
        var at = new Vector3(0f, 1f, 0f);
        var size = new Vector3(3f, 2f, 3f);
        var enable = PropScene.Volume("Enable", at, size);
        enable.SetActive(false);
        enable.AddComponent<EnableOnTrigger>().enableOnTrigger = [hidden];
        enable.SetActive(true);
        var show = PropScene.Volume("Show", at, size).AddComponent<ShowHideOnTrigger>();
        show.affectedObject = shown;
        shown.SetActive(false);
        PropScene.Volume("Sound", at, size).AddComponent<PlaySoundOnTrigger>().audioSouce = sound;
        var pack = PropScene.Volume("Pack", at, size);
        pack.AddComponent<AmmoPackPickup>();
        var health = PropScene.Volume("Health pack", at, size);
        health.AddComponent<HealthPackPickup>();
        // At full health the pack would stay whoever touched it; at 50 it has something to give,
        // so its staying means the intruders were ignored.
        scene.Player.health = 50f;
        scene.Step();

        // Both are created inside the overlapping volumes, one tagged as an alien and one
        // untagged, while the player's body waits far off.
        PropScene.Intruder(Tags.Alien, new Vector3(0f, 1f, 0f));
        PropScene.Intruder(Tags.Untagged, new Vector3(0.5f, 1f, 0f));
        scene.Step(5);
        Assert.False(hidden.ActiveSelf);
        Assert.False(shown.ActiveSelf);
        Assert.False(sound.IsPlaying);
        Assert.True(pack.IsAlive());
        // The player's starting number of packs, unchanged.
        Assert.Equal(5f, scene.Player.ammoPacks);
        Assert.True(health.IsAlive());
        Assert.Equal(50f, scene.Player.health);
    }
}

/*
 * Drives the second level's key, locked door, plug and computers by moving the player's body into
 * trigger volumes and reading back flags, sounds, animator states, the message line and the saved
 * coins. Map2Scene builds and wires the props for one test, Visit makes a fresh entry, and
 * Scene.Step lets timers run. Frames last 0.02 s, so 50 of them make a second, and the step counts
 * are picked to land just before or just after a delay ends. Tests own their scene through a using
 * declaration, which disposes it even when an assertion fails.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Tests.Aliens;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>The second level's mission: key, locked door, link plug and the computers.</summary>
public sealed class Map2Tests
{
    /// <summary>
    /// The volumes are centred at least 10 units from the start and from one another, while Box is
    /// only 2 units a side, so a player at one spot touches nothing else and Start counts as
    /// outside them all.
    /// </summary>
    static readonly Vector3 Start = new(0f, 0.9f, 0f);
    static readonly Vector3 KeyAt = new(-10f, 1f, 0f);
    static readonly Vector3 DoorTriggerAt = new(0f, 1f, 10f);
    static readonly Vector3 PlugAt = new(10f, 1f, 0f);
    static readonly Vector3 ComputerAt = new(0f, 1f, -10f);
    static readonly Vector3 SecondComputerAt = new(0f, 1f, -20f);
    static readonly Vector3 Box = new(2f, 2f, 2f);

    sealed class Map2Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run in textual order before the constructor body, so the scene exists
        /// before Barrier and the other props are made. Keep it first.
        /// </summary>
        public readonly PropScene Scene = new(Start);
        public readonly SceneObject Key;
        public readonly Map2Key KeyBehaviour;
        public readonly Map2DoorTrigger DoorTrigger;
        public readonly Map2Doors Door;
        public readonly Map2Plug Plug;
        public readonly Map2Computer Computer, SecondComputer;
        public readonly SceneObject Barrier = new("Barrier");

        /// <summary>
        /// Props are built in the order of their references: door, door trigger, key, plug,
        /// computers. Without a barrier, hideOnOpen is left unset, while the Barrier object still
        /// exists.
        /// </summary>
        public Map2Scene(bool withBarrier = true)
        {
            var door = new SceneObject("Door");
            door.Transform.Position = DoorTriggerAt + new Vector3(0f, 0f, 2f);
            Door = door.AddComponent<Map2Doors>();
            Door.animator = AlienScene.AddAnimator(door, "Closed", "Open");
            Door.sound = PropScene.Sound("Door sound", door.Transform);

            DoorTrigger = PropScene.Volume("Door trigger", DoorTriggerAt, Box).AddComponent<Map2DoorTrigger>();
            DoorTrigger.Map2Doors = Door;
            DoorTrigger.NoKeySound = PropScene.Sound("No key", DoorTrigger.Transform);
            DoorTrigger.noKeyMessage = "The door is locked";
            if (withBarrier) DoorTrigger.hideOnOpen = Barrier;

            Key = PropScene.Volume("Key", KeyAt, Box);
            KeyBehaviour = Key.AddComponent<Map2Key>();
            KeyBehaviour.doorTrigger = DoorTrigger;
            // This sound has no parent, unlike the others here. Collecting the key deactivates its
            // object, and the sound must still be playing afterwards.
            KeyBehaviour.keyCollectedSound = PropScene.Sound("Key sound");
            KeyBehaviour.collectMessage = "Outpost key taken";

            Plug = PropScene.Volume("Plug", PlugAt, Box).AddComponent<Map2Plug>();
            Plug.animator = AlienScene.AddAnimator(Plug.SceneObject, "Closed", "Open");
            Plug.slideSound = PropScene.Sound("Slide", Plug.Transform);
            Plug.soundFx = PropScene.Sound("Fx", Plug.Transform);
            Plug.sound = PropScene.Sound("Hum", Plug.Transform);

            // MakeComputer reads the Plug field, so the plug must be assigned before this call.
            Computer = MakeComputer("Computer", ComputerAt);
            SecondComputer = MakeComputer("Second computer", SecondComputerAt);
            // One frame runs before a test acts, so the new components are past their first update
            // when the player arrives.
            Scene.Step();
        }

        Map2Computer MakeComputer(string name, Vector3 at)
        {
            var c = PropScene.Volume(name, at, Box).AddComponent<Map2Computer>();
            c.map2Plug = Plug;
            c.LinkMissing = PropScene.Sound(name + " link missing", c.Transform);
            c.CommunicationEstablished = PropScene.Sound(name + " established", c.Transform);
            return c;
        }

        /// <summary>
        /// The frames after the move let the volume notice the body. They also count towards any
        /// timer the entry starts.
        /// </summary>
        public void Go(Vector3 to, int frames = 3)
        {
            Scene.MoveBody(to);
            Scene.Step(frames);
        }

        /// <summary>Walks into a volume from the start, so every visit is a fresh entry.</summary>
        public void Visit(Vector3 at, int frames = 3)
        {
            // Three frames at the start end the previous contact; without them a second visit to
            // the same spot would not be a new entry. A default visit therefore takes 6 frames,
            // 0.12 s.
            Go(Start);
            Go(at, frames);
        }

        /// <summary>
        /// Null means the line is hidden, whatever text it still holds, so Assert.Null checks that
        /// a message has gone.
        /// </summary>
        public string? Line => Scene.LineShown ? Scene.Line.TextValue : null;
        public bool Won => Scene.Ui.panelMissionComplete!.ActiveSelf;

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Played_in_order_key_door_plug_and_computer_win_the_mission_two_seconds_later()
    {
        using var m = new Map2Scene();

        m.Visit(KeyAt);
        Assert.True(m.DoorTrigger.HasKey);
        Assert.False(m.Key.ActiveSelf);
        Assert.True(m.KeyBehaviour.keyCollectedSound!.IsPlaying);
        Assert.Equal("Outpost key taken", m.Line);
        m.Scene.Step(76); // 1.5 s
        Assert.Null(m.Line);

        m.Visit(DoorTriggerAt);
        Assert.True(m.Door.IsOpened);
        Assert.Equal("Open", m.Door.animator!.CurrentStateName);
        Assert.True(m.Door.sound!.IsPlaying);
        Assert.False(m.Barrier.ActiveSelf);

        m.Visit(PlugAt);
        Assert.True(m.Plug.IsOpened);
        Assert.True(m.Plug.slideSound!.IsPlaying);
        // At most 3 frames have passed since the entry, far less than the hum's one-second delay.
        Assert.False(m.Plug.sound!.IsPlaying);
        Assert.Equal("Open", m.Plug.animator!.CurrentStateName);
        Assert.Equal("Link Activated", m.Line);
        m.Scene.Step(50); // the hum comes a second after the slide
        Assert.True(m.Plug.sound.IsPlaying);
        Assert.True(m.Plug.soundFx!.IsPlaying);

        m.Visit(ComputerAt);
        Assert.Equal("Communication Established", m.Line);
        Assert.True(m.Computer.CommunicationEstablished!.IsPlaying);
        Assert.True(m.Computer.missionComplete);
        // Success at one computer marks the other as complete too, which is what keeps the reward
        // from being given twice.
        Assert.True(m.SecondComputer.missionComplete);
        // With up to 3 frames from the visit this makes at most 93 frames, 1.86 s, short of the
        // two-second delay. The next 15 bring it to at least 105 frames, 2.1 s.
        m.Scene.Step(90);
        Assert.False(m.Won);
        m.Scene.Step(15);
        Assert.True(m.Won);
        // The default of 0 covers a missing entry, so 1000 is the whole reward of a single win and
        // depends on the store holding no coins beforehand.
        Assert.Equal(1000, Prefs.GetInt("CrystalCoins", 0));
    }

    [Fact]
    public void Without_the_key_every_entry_says_so_and_the_next_entry_after_the_key_opens_the_door_once()
    {
        using var m = new Map2Scene();
        // Two refusals in a row show that the locked message and its sound repeat on a new entry
        // and are not spent by the first.
        for (int i = 0; i < 2; i++)
        {
            m.Scene.Step(110); // the previous message has gone
            m.Visit(DoorTriggerAt);
            Assert.Equal("The door is locked", m.Line);
            Assert.True(m.DoorTrigger.NoKeySound!.IsPlaying);
            Assert.False(m.Door.IsOpened);
        }
        m.Scene.Step(110);
        Assert.Null(m.Line);

        m.Visit(KeyAt);
        m.Visit(DoorTriggerAt);
        Assert.True(m.Door.IsOpened);

        // Later entries leave the open door and its sound alone.
        m.Door.sound!.Stop();
        // The barrier is put back by hand so that a second opening would show itself by hiding it
        // again, just as the stopped sound would show by playing.
        m.Barrier.SetActive(true);
        m.Visit(DoorTriggerAt);
        Assert.False(m.Door.sound.IsPlaying);
        Assert.True(m.Barrier.ActiveSelf);
    }

    [Fact]
    public void A_door_trigger_with_nothing_to_hide_opens_its_door_all_the_same()
    {
        using var m = new Map2Scene(withBarrier: false);
        m.Visit(KeyAt);
        m.Visit(DoorTriggerAt);
        Assert.True(m.Door.IsOpened);
    }

    [Fact]
    public void A_computer_reached_before_the_link_only_gives_the_hint_and_works_once_the_link_is_up()
    {
        using var m = new Map2Scene();
        m.Visit(ComputerAt);
        Assert.Equal("Link Is Missing", m.Line);
        Assert.True(m.Computer.LinkMissing!.IsPlaying);
        Assert.False(m.Computer.missionComplete);
        // Four seconds is twice the win delay, so a win wrongly started by the hint would have
        // appeared.
        m.Scene.Step(200);
        Assert.False(m.Won);

        // The door does not matter to the link: the plug works without the key.
        m.Visit(PlugAt);
        m.Visit(ComputerAt);
        Assert.Equal("Communication Established", m.Line);
        m.Scene.Step(110);
        Assert.True(m.Won);
    }

    [Fact]
    public void The_plug_comes_up_once_however_often_the_player_walks_in()
    {
        using var m = new Map2Scene();
        m.Visit(PlugAt);
        // 2.4 s covers the slide, the hum that follows a second later and the message, leaving
        // nothing pending that could be mistaken for a second run.
        m.Scene.Step(120);
        m.Plug.slideSound!.Stop();
        m.Plug.sound!.Stop();
        m.Visit(PlugAt);
        // The wait must exceed one second, or a repeated sequence would not yet have reached its
        // hum and the check below would pass for the wrong reason.
        m.Scene.Step(60);
        Assert.False(m.Plug.slideSound.IsPlaying);
        Assert.False(m.Plug.sound.IsPlaying);
        Assert.Null(m.Line);
    }

    [Fact]
    public void The_first_computer_reached_completes_the_mission_and_the_others_stay_silent()
    {
        using var m = new Map2Scene();
        m.Visit(PlugAt);
        m.Visit(SecondComputerAt);
        Assert.True(m.SecondComputer.CommunicationEstablished!.IsPlaying);
        m.Scene.Step(110);
        Assert.True(m.Won);
        // Taken after the first win, so an unchanged total after the second computer proves that
        // no further reward was paid.
        int coins = Prefs.GetInt("CrystalCoins", 0);

        m.Visit(ComputerAt);
        Assert.False(m.Computer.CommunicationEstablished!.IsPlaying);
        m.Scene.Step(110);
        Assert.Equal(coins, Prefs.GetInt("CrystalCoins", 0));
    }

    [Fact]
    public void A_player_who_dies_in_the_two_seconds_after_the_link_gets_no_win()
    {
        using var m = new Map2Scene();
        m.Visit(PlugAt);
        m.Visit(ComputerAt);
        // Health drops a few frames after the entry, while the win is still pending. The 110
        // frames that follow, 2.2 s, run past the moment it would have been granted.
        m.Scene.Player.health = 0f;
        m.Scene.Step(110);
        Assert.False(m.Won);
        Assert.Equal(0, Prefs.GetInt("CrystalCoins", 0));
    }

    [Fact]
    public void Only_the_players_body_sets_off_the_key_the_plug_and_the_computers()
    {
        using var m = new Map2Scene();
        m.Go(new Vector3(0f, 0.9f, 60f)); // the body well out of the way
        foreach (var at in new[] { KeyAt, PlugAt, ComputerAt, DoorTriggerAt })
        {
            // The intruder is made 30 units above the volume and then moved in, so it really
            // enters instead of starting inside.
            var alien = PropScene.Intruder(Tags.Alien, at + new Vector3(0f, 30f, 0f));
            alien.GetComponent<RigidBody>()!.MovePosition(at);
            m.Scene.Step(3);
        }
        Assert.True(m.Key.ActiveSelf);
        Assert.False(m.DoorTrigger.HasKey);
        Assert.False(m.Plug.IsOpened);
        // This check also stands for the computers and the door trigger: an entry accepted there
        // without link or key would have put a hint on the line.
        Assert.True(string.IsNullOrEmpty(m.Line), $"line shows \"{m.Line}\""); // the test interface starts with an empty line
    }
}

/*
 * Plays the first level's mission on a Map1Scene, in order and out of order, by moving the body
 * from place to place, stepping a set number of frames and reading the state of the pieces. A step
 * lasts 0.02 seconds, so the frame counts stand for delays: 50 steps are one second, and many
 * checks sit just before and just after a delay ends. The key unlocks the computer, the computer
 * and the guard's removal open the doors, the platform rides down, and the place of the player at
 * the first hit decides between winning and dying. Each scene is disposed before the next is made.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>The first level's mission: key, computer, elevator doors, the ride down and the explosion.</summary>
public sealed class Map1Tests
{
    /// <summary>
    /// Two units from the doors, inside the 3 units within which they show their message.
    /// </summary>
    static readonly Vector3 NearDoors = Map1Scene.DoorsAt + new Vector3(0f, 0f, -2f);
    /// <summary>
    /// Inside the rider volume, which reaches from 0.2 to 1.8 above the platform's centre.
    /// </summary>
    static readonly Vector3 OnPlatform = Map1Scene.PlatformAt + new Vector3(0f, 1.1f, 0f);

    [Fact]
    public void Played_in_order_the_mission_runs_from_key_to_a_won_explosion()
    {
        using var m = new Map1Scene();
        Assert.False(m.KeyInComputer.ActiveSelf);

        m.Go(Map1Scene.KeyAt);
        Assert.False(m.Key.ActiveSelf);
        Assert.Equal("Key Collected", m.Line);
        Assert.True(m.Computer.keyCollectedSound!.IsPlaying);

        m.Go(Map1Scene.ComputerAt);
        Assert.True(m.Computer.IsUnlocked);
        Assert.True(m.KeyInComputer.ActiveSelf);
        Assert.Equal("Elevator Unlocked", m.Line);
        Assert.True(m.Computer.elevatorUnlockedSound!.IsPlaying);
        Assert.True(m.Computer.elevatorUnlockedSoundFx!.IsPlaying);
        Assert.True(m.Doors.OtherConditions);
        m.Go(Map1Scene.Start);
        Assert.Null(m.Line);

        // 110 steps are 2.2 seconds, enough for the doors to have checked their conditions. The
        // unlock alone must not open them.
        m.Go(NearDoors, 110);
        Assert.False(m.Doors.IsOpened); // the guard still stands
        SceneObject.Destroy(m.Guard);
        m.Scene.Step(105);
        Assert.True(m.Doors.IsOpened);
        Assert.Equal("Open", m.Doors.GetComponent<Animator>()!.CurrentStateName);

        m.Go(OnPlatform, 1);
        // Up to 60 seconds of ride. The platform eases towards its target and stops once it is
        // within about 0.2 of it, which is why the height is checked as a range.
        m.Scene.Step(60 * 50);
        Assert.InRange(m.Platform.Transform.Position.Y, Map1ElevatorTrigger.BottomHeight - 0.01f, Map1ElevatorTrigger.BottomHeight + 0.2f);

        m.Go(Map1Scene.SafeBoxAt);
        m.Shoot();
        Assert.All(m.Wave1, o => Assert.True(o.ActiveSelf));
        Assert.All(m.Wave2, o => Assert.False(o.ActiveSelf));
        Assert.True(m.Target.sound!.IsPlaying);
        // 51 steps are 1.02 seconds, just past the delay of the second wave. The win needs the
        // next 50 as well, at about 2 seconds after the hit, so the panel must still be hidden
        // here.
        m.Scene.Step(51);
        Assert.All(m.Wave2, o => Assert.True(o.ActiveSelf));
        Assert.False(m.Scene.Ui.panelMissionComplete!.ActiveSelf);
        m.Scene.Step(50);
        Assert.True(m.Scene.Ui.panelMissionComplete.ActiveSelf);
        Assert.False(m.Scene.Ui.panelMissionFailed!.ActiveSelf);
        Assert.Equal(1000, Prefs.GetInt("CrystalCoins", 0));
    }

    [Fact]
    public void Out_of_order_the_computer_asks_for_the_key_and_the_locked_doors_say_so_each_time_the_player_comes()
    {
        using var m = new Map1Scene();
        m.Go(Map1Scene.ComputerAt);
        Assert.Equal("Key Required", m.Line);
        Assert.True(m.Computer.keyMissingSound!.IsPlaying);
        Assert.False(m.Computer.IsUnlocked);
        m.Go(Map1Scene.Start);
        Assert.Null(m.Line);

        var locked = m.Computer.elevatorLockedSound!;
        m.Go(NearDoors);
        Assert.Equal("Elevator Locked", m.Line);
        Assert.True(locked.IsPlaying);
        // Silenced by hand, so that if the doors started the sound again while the player stays
        // near, the check after the steps would find it playing.
        locked.Stop();
        m.Scene.Step(20);
        Assert.False(locked.IsPlaying); // once, not every frame
        Assert.True(m.Doors.messageShown);

        m.Go(Map1Scene.DoorsAt + new Vector3(0f, 0f, -3f)); // exactly 3 units: far enough
        Assert.Null(m.Line);
        m.Go(NearDoors);
        Assert.Equal("Elevator Locked", m.Line);
        Assert.True(locked.IsPlaying);

        // Without the computer's unlock the doors stay shut whatever their guard does.
        SceneObject.Destroy(m.Guard);
        // 4.4 seconds, about twice the time in which the unlocked doors open in the other tests,
        // so a missed check cannot explain why they are shut.
        m.Scene.Step(220);
        Assert.False(m.Doors.IsOpened);

        m.Go(Map1Scene.KeyAt);
        m.Go(Map1Scene.ComputerAt);
        Assert.True(m.Computer.IsUnlocked);
        m.Go(Map1Scene.Start);

        // A second visit after the unlock: no message, no sound.
        foreach (var s in new[] { m.Computer.keyMissingSound, m.Computer.elevatorUnlockedSound!, m.Computer.elevatorUnlockedSoundFx! }) s.Stop();
        // The sounds were stopped just above, so one found playing now must have been started by
        // this visit.
        m.Go(Map1Scene.ComputerAt);
        Assert.Null(m.Line);
        Assert.False(m.Computer.elevatorUnlockedSound!.IsPlaying);
        Assert.False(m.Computer.keyMissingSound.IsPlaying);
    }

    [Fact]
    public void Unlocking_within_reach_of_the_doors_hides_their_message_at_once_and_they_open_at_their_next_check()
    {
        // The body starts within reach, so the message comes up without a move.
        using var m = new Map1Scene(NearDoors);
        m.Scene.Step(2);
        Assert.Equal("Elevator Locked", m.Line);
        SceneObject.Destroy(m.Guard);
        m.Doors.OtherConditions = true; // what the computer does when the key goes in
        m.Scene.Step();
        Assert.Null(m.Line);
        Assert.False(m.Doors.messageShown);
        m.Scene.Step(105);
        Assert.True(m.Doors.IsOpened);
    }

    [Fact]
    public void Stepping_out_and_back_in_during_the_ride_does_not_halt_the_platform_and_after_the_ride_nothing_runs_again()
    {
        using var m = new Map1Scene();
        m.Go(OnPlatform, 1);
        m.Scene.Step(60); // the wait is over and the ride is on
        Assert.True(m.Elevator._isMoving);
        float y0 = m.Platform.Transform.Position.Y;
        Assert.True(y0 < Map1Scene.PlatformAt.Y);

        // The body bobs out of the volume riding down with the platform, and back in.
        var side = new Vector3(6f, y0 + 1.1f, Map1Scene.PlatformAt.Z);
        // At x 6 the body is well outside the volume, which reaches only 1.4 to each side.
        m.Go(side, 2);
        float y1 = m.Platform.Transform.Position.Y;
        m.Go(new Vector3(0f, y1 + 1.1f, Map1Scene.PlatformAt.Z), 1);
        float y2 = m.Platform.Transform.Position.Y;
        m.Scene.Step(5); // well inside half a second: a restarted wait would hold the platform still
        Assert.True(m.Platform.Transform.Position.Y < y2 - 0.05f, $"{y2} -> {m.Platform.Transform.Position.Y}");
        Assert.True(m.Elevator.elevatorSound!.IsPlaying);

        // Puts the body back over the sinking platform before each step, so it stays in the volume
        // all the way. The count caps the loop at 60 seconds, and the check after it fails if the
        // ride has not ended.
        for (int i = 0; i < 60 * 50 && m.Elevator._isMoving; i++)
        {
            m.Go(new Vector3(0f, m.Platform.Transform.Position.Y + 1.1f, Map1Scene.PlatformAt.Z), 1);
        }
        Assert.False(m.Elevator._isMoving);
        float bottom = m.Platform.Transform.Position.Y;
        m.Scene.Step(2);
        Assert.False(m.Elevator.elevatorSound.IsPlaying);

        // Off and on again at the bottom: it stops in its first moving step, no wait, no motor.
        m.Go(new Vector3(6f, bottom + 1.1f, Map1Scene.PlatformAt.Z), 2);
        m.Go(new Vector3(0f, bottom + 1.1f, Map1Scene.PlatformAt.Z), 1);
        m.Scene.Step(2);
        Assert.False(m.Elevator._isMoving);
        Assert.False(m.Elevator.elevatorSound.IsPlaying);
        Assert.Equal(bottom, m.Platform.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_platform_waits_half_a_second_then_eases_down_with_its_sound_and_stops_near_the_bottom()
    {
        using var m = new Map1Scene();
        float top = m.Platform.Transform.Position.Y;
        m.Go(OnPlatform, 1);
        Assert.True(m.Elevator._isMoving);
        Assert.Same(m.Elevator.SceneObject, m.Scene.Controller.ActiveElevator);
        // With the one step taken by Go this makes 23 steps, or 0.46 seconds, just short of the
        // wait of half a second. Five more bring it to 0.56, and the ride has begun.
        m.Scene.Step(22); // 0.46 s
        Assert.Equal(top, m.Platform.Transform.Position.Y);
        Assert.False(m.Elevator.elevatorSound!.IsPlaying);
        m.Scene.Step(5);
        Assert.True(m.Platform.Transform.Position.Y < top);
        Assert.True(m.Elevator.elevatorSound.IsPlaying);

        // Eased: the first second covers a fifth of the way or so, far more than the last.
        m.Scene.Step(50);
        float after1s = m.Platform.Transform.Position.Y;
        Assert.InRange(top - after1s, 2f, 3f);

        for (int i = 0; i < 60 * 50 && m.Elevator._isMoving; i++) m.Scene.Step();
        Assert.False(m.Elevator._isMoving);
        float y = m.Platform.Transform.Position.Y;
        Assert.InRange(y, Map1ElevatorTrigger.BottomHeight, Map1ElevatorTrigger.BottomHeight + 0.2f);
        // The controller holds the elevator only for the length of the ride, and its end must
        // clear it.
        Assert.Null(m.Scene.Controller.ActiveElevator);
        m.Scene.Step(2);
        Assert.False(m.Elevator.elevatorSound.IsPlaying);
        m.Scene.Step(100);
        Assert.Equal(y, m.Platform.Transform.Position.Y, 3); // it never goes back up
    }

    [Fact]
    public void Shot_from_outside_the_safe_box_the_blast_kills_the_player_and_pushes_the_body_away_from_the_target()
    {
        var bodyAt = Map1Scene.TargetAt + new Vector3(8f, 0f, 0f);
        // Only x and z are taken from the target's surroundings. The body stands at floor height
        // far above the target, and at x 8 it is outside the safe box.
        using var m = new Map1Scene(new Vector3(bodyAt.X, 0.9f, bodyAt.Z), dynamicBody: true);
        m.Scene.Step(10);
        m.Shoot();
        // The second shot must neither restart nor shorten the delay that the first one began.
        m.Shoot();
        // The blast reaches the player half a second after the hit: at 24 steps (0.48 seconds)
        // health is untouched, at 26 (0.52) it is gone.
        m.Scene.Step(24);
        Assert.Equal(100f, m.Scene.Player.health);
        m.Scene.Step(2);
        Assert.Equal(0f, m.Scene.Player.health);
        Assert.Equal("Damage", m.Scene.Player.damageAnimator!.CurrentStateName);
        Assert.True(m.Scene.Ui.panelMissionFailed!.ActiveSelf);
        Assert.False(m.Scene.Controller.Enabled);
        m.Scene.Step(3);
        // The target is to the west of the body (and the player's root at the origin is to the south):
        // the push throws the body east.
        var v = m.Scene.Body.GetComponent<RigidBody>()!.Velocity;
        // The comparison with z tells the two possible origins of the push apart. From the target
        // the direction is along x alone, while from the origin to (8, 30) it would be mostly
        // along z and fail here.
        Assert.True(v.X > 0.2f && v.X > MathF.Abs(v.Z) * 2f, $"velocity {v}");
        // Four more seconds, well past the moment when a win would be shown.
        m.Scene.Step(200);
        Assert.False(m.Scene.Ui.panelMissionComplete!.ActiveSelf);
    }

    [Fact]
    public void Standing_in_the_safe_box_at_the_hit_wins_even_after_leaving_it_and_a_second_shot_changes_nothing()
    {
        using var m = new Map1Scene();
        m.Go(Map1Scene.SafeBoxAt);
        m.Shoot();
        // Leaves the box by a wide margin before the second shot. If the place were judged again
        // at that shot or at the end of the delay, the player would die.
        m.Go(Map1Scene.SafeBoxAt + new Vector3(20f, 0f, 0f));
        m.Shoot();
        m.Scene.Step(110);
        Assert.True(m.Scene.Ui.panelMissionComplete!.ActiveSelf);
        Assert.False(m.Scene.Ui.panelMissionFailed!.ActiveSelf);
        Assert.Equal(100f, m.Scene.Player.health);
        Assert.Equal(1000, Prefs.GetInt("CrystalCoins", 0));
    }

    [Fact]
    public void A_player_brought_down_before_the_win_is_shown_does_not_win_and_the_win_is_paid_once_a_visit()
    {
        using (var m = new Map1Scene())
        {
            m.Go(Map1Scene.SafeBoxAt);
            m.Shoot();
            m.Scene.Step(50);
            m.Scene.Player.health = 0f; // an alien got there first
            // Together with the 50 steps before, 2.2 seconds have passed since the hit, so the
            // moment of the win has come and gone.
            m.Scene.Step(60);
            Assert.False(m.Scene.Ui.panelMissionComplete!.ActiveSelf);
            // The default of 500 comes back only if no other amount was stored, so the check shows
            // that no reward was paid.
            Assert.Equal(500, Prefs.GetInt("CrystalCoins", 500));
        }
        using (var m = new Map1Scene())
        {
            m.Go(Map1Scene.SafeBoxAt);
            m.Shoot();
            m.Scene.Step(110);
            // Called by hand after the win was already shown. The total must stay at 1000, so the
            // reward is guarded against a repeated call within one scene.
            m.Target.ShowMissionComplete(); // a second delayed call by the same name
            Assert.Equal(1000, Prefs.GetInt("CrystalCoins", 0));
        }
    }
}

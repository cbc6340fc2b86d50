using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// The Station's elevator doors and the pad on the floor in front of them, in the scene built from the
/// level file: the pad covers where the doors notice the player, red until they will open, green when the
/// player stands on it with the guards gone and the doors unlocked; the doors still check every 2 seconds.
/// </summary>
public sealed class DoorPadTests : IDisposable
{
    readonly HeadlessHost _host;

    public DoorPadTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        GameContent.RegisterScenes();
        SceneManager.LoadScene("Station");
        _host.Frames(2);
        // The mission panel comes up half a second in and holds the level: it is read and closed.
        _host.Seconds(0.6);
        var panel = Game.Ui.PanelSettings.Instance!.customPanel!;
        Assert.True(panel.ActiveSelf);
        panel.SetActive(false);
        _host.Frame();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static Map1ElevatorDoors Doors => SceneObject.FindObjectOfType<Map1ElevatorDoors>()!;

    static DoorPad Pad => Assert.Single(SceneObject.FindObjectsOfType<DoorPad>());

    /// <summary>Puts the player's feet on the floor at (x, z) and lets the body settle a frame.</summary>
    void StandAt(float x, float z)
    {
        var body = RigidbodyFirstPersonController.Instance!;
        body.Transform.Position = new Vector3(x, 0.9f, z);
        body.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        _host.Frame();
    }

    void ClearTheWay()
    {
        foreach (var guard in Doors.aliens!)
            if (guard.IsAlive()) SceneObject.Destroy(guard!);
        Doors.OtherConditions = true; // the key is in the computer
        _host.Frame();
    }

    [Fact]
    public void The_pad_lies_on_the_hall_floor_in_front_of_the_doors_and_covers_where_they_notice_the_player()
    {
        var pad = Pad;
        var door = Doors.Transform.Position;
        Assert.Same(Doors, pad.door);
        Assert.InRange(pad.Transform.Position.Y, 0f, 0.05f);
        // On the hall's side (south) of the doors, not in the shaft behind them.
        Assert.True(Vector3.Dot(pad.Transform.Forward, -Vector3.UnitZ) > 0.99f, $"{pad.Transform.Forward}");
        // Its rim is where the body's middle (0.9 up) is 3 units from the doors' middle (2 up): the feet within 2.79.
        Assert.Equal(MathF.Sqrt(9f - 1.1f * 1.1f), pad.Radius, 2);
        ClearTheWay();
        StandAt(0f, door.Z - pad.Radius + 0.1f);
        Assert.True(Doors.PlayerNear);
        StandAt(0f, door.Z - pad.Radius - 0.1f);
        Assert.False(Doors.PlayerNear);
        StandAt(pad.Radius - 0.1f, door.Z - 0.4f);
        Assert.True(Doors.PlayerNear);
    }

    [Fact]
    public void The_pad_is_red_until_the_doors_will_open_and_green_when_the_player_steps_onto_it()
    {
        var door = Doors.Transform.Position;
        var material = Pad.pad!.Material!;
        StandAt(0f, door.Z - 1.5f);
        _host.Frame();
        Assert.False(Pad.Green); // locked, guarded
        Assert.True(material.BaseColor.R > material.BaseColor.G * 2f, $"red: {material.BaseColor}");

        ClearTheWay();
        StandAt(0f, door.Z - 5f);
        _host.Frame();
        Assert.False(Pad.Green); // off the pad
        float offGlow = material.EmissiveColor.R;

        StandAt(0f, door.Z - 1.5f);
        _host.Frame();
        Assert.True(Pad.Green);
        Assert.True(material.BaseColor.G > material.BaseColor.R * 2f, $"green: {material.BaseColor}");
        Assert.True(material.EmissiveColor.G > offGlow, "and brighter");

        // The doors still open at their own check, within 2 seconds, and the pad fades away after.
        Assert.False(Doors.IsOpened);
        _host.Seconds(2.05);
        Assert.True(Doors.IsOpened);
        _host.Seconds(Pad.fadeSeconds + 0.1);
        Assert.Empty(SceneObject.FindObjectsOfType<DoorPad>());
    }
}

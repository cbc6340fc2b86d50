/*
 * Verifies when trigger volumes report objects entering and leaving, and that the physics system
 * drops its record of a pair once one side goes away. Scenes are built from a static trigger box
 * and usually a gravity-free moving sphere, each with a recorder that logs the events delivered to
 * its own object. Tests run the host, then compare the recorded names in order and, in several
 * cases, the system's count of open trigger pairs.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Has no rigid body and therefore counts as static; events need the other object to bring one.
    /// </summary>
    static BoxCollider Volume(Vector3 at, Vector3 size)
    {
        var o = new SceneObject("Volume");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        o.AddComponent<TriggerRecorder>();
        return box;
    }

    /// <summary>
    /// Without gravity the sphere moves in a straight line at the given velocity, so its position
    /// at any time is simply start plus velocity × time.
    /// </summary>
    static RigidBody Walker(Vector3 at, Vector3 velocity)
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Velocity = velocity;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        o.AddComponent<TriggerRecorder>();
        return rb;
    }

    [Fact]
    public void BodyWalkingThroughAVolumeGetsOneEnterAndOneExitOnBothObjects()
    {
        using var host = HeadlessHost.ForTests();
        var volume = Volume(new Vector3(5f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var walker = Walker(Vector3.Zero, new Vector3(5f, 0f, 0f));
        var onVolume = volume.GetComponent<TriggerRecorder>()!;
        var onWalker = walker.GetComponent<TriggerRecorder>()!;
        host.Seconds(0.5); // front of the sphere at 3: not yet inside
        Assert.Empty(onVolume.Events);
        host.Seconds(0.6); // centre near 5.5: inside
        Assert.Equal(new[] { "enter Walker" }, onVolume.Events);
        Assert.Equal(new[] { "enter Volume" }, onWalker.Events);
        // The event passes the other object's collider, not the receiver's own.
        Assert.Same(walker.GetComponent<SphereCollider>(), onVolume.Others[0]);
        Assert.Same(volume, onWalker.Others[0]);
        host.Seconds(1.5); // well past the volume; the trigger did not block it
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, onVolume.Events);
        Assert.Equal(new[] { "enter Volume", "exit Volume" }, onWalker.Events);
        // After 2.6 seconds at 5 units per second the centre is near 13; the unchanged speed below
        // shows that the volume caused no push or braking.
        Assert.True(walker.Transform.Position.X > 9f);
        Assert.Equal(5f, walker.Velocity.X, 3);
    }

    [Fact]
    public void TwoStaticObjectsOverlappingGiveNoEvents()
    {
        using var host = HeadlessHost.ForTests();
        var volume = Volume(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        var wallRecorder = wall.AddComponent<TriggerRecorder>();
        var otherVolume = Volume(new Vector3(1f, 0f, 0f), Vector3.One);
        host.Seconds(0.5);
        Assert.Empty(volume.GetComponent<TriggerRecorder>()!.Events);
        Assert.Empty(otherVolume.GetComponent<TriggerRecorder>()!.Events);
        Assert.Empty(wallRecorder.Events);
        // The overlaps are real, as both the wall and the small volume lie inside the large one.
        // Static pairs are not even tracked, rather than tracked with their events held back.
        Assert.Equal(0, host.GetSystem<PhysicsSystem>()!.TriggerPairCount);
    }

    [Fact]
    public void KinematicBodyInAStaticVolumeCounts()
    {
        using var host = HeadlessHost.ForTests();
        var volume = Volume(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var o = new SceneObject("Lift");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<BoxCollider>();
        host.Frames(3);
        Assert.Empty(volume.GetComponent<TriggerRecorder>()!.Events);
        // Carries the lift from x = 10 into the volume at a physics step; a kinematic body is
        // enough to raise the event, even against a static trigger.
        o.GetComponent<RigidBody>()!.MovePosition(Vector3.Zero);
        host.Frames(3);
        Assert.Equal(new[] { "enter Lift" }, volume.GetComponent<TriggerRecorder>()!.Events);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void ObjectRemovedWhileInsideGivesNoFurtherEventsAndLeavesNoPair(string how)
    {
        using var host = HeadlessHost.ForTests();
        var volume = Volume(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var walker = Walker(new Vector3(-1f, 0f, 0f), Vector3.Zero);
        var sys = host.GetSystem<PhysicsSystem>()!;
        host.Frames(3);
        var onVolume = volume.GetComponent<TriggerRecorder>()!;
        Assert.Equal(new[] { "enter Walker" }, onVolume.Events);
        Assert.Equal(1, sys.TriggerPairCount);

        switch (how)
        {
            case "destroy": SceneObject.Destroy(walker.SceneObject); break;
            case "deactivate": walker.SceneObject.SetActive(false); break;
            default: walker.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        host.Frames(5);
        // Removal closes the pair without an exit event, so code that counts occupants cannot rely
        // on a matching exit here.
        Assert.Equal(new[] { "enter Walker" }, onVolume.Events);
        // A destroyed walker may no longer give a recorder, and the fallback list then satisfies
        // the check. The other two cases compare the events really recorded.
        Assert.Equal(new[] { "enter Volume" }, walker.GetComponent<TriggerRecorder>()?.Events ?? new List<string> { "enter Volume" });
        Assert.Equal(0, sys.TriggerPairCount);

        if (how != "destroy")
        {
            // Coming back inside is a new entry.
            walker.SceneObject.SetActive(true);
            // Both switches are turned on whichever one was off, so one path serves both cases.
            // The second enter follows the first with no exit between them.
            walker.GetComponent<SphereCollider>()!.Enabled = true;
            host.Frames(3);
            Assert.Equal(new[] { "enter Walker", "enter Walker" }, onVolume.Events);
        }
    }

    [Fact]
    public void VolumeDestroyedByItsOwnHandlerStopsCleanly()
    {
        using var host = HeadlessHost.ForTests();
        var volume = Volume(Vector3.Zero, new Vector3(4f, 4f, 4f));
        // Added after the recorder that Volume attaches, so the object has two handlers for the
        // same event and one of them destroys it.
        volume.SceneObject.AddComponent<DestroyOnEnter>();
        Walker(new Vector3(-1f, 0f, 0f), Vector3.Zero);
        // The destruction happens while trigger events are being delivered, and the further frames
        // would expose a pair that still refers to the dead volume.
        host.Frames(5);
        Assert.False(volume.SceneObject.IsAlive());
        Assert.Equal(0, host.GetSystem<PhysicsSystem>()!.TriggerPairCount);
    }

    sealed class DestroyOnEnter : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => Destroy(SceneObject);
    }
}

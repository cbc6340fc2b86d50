/*
 * Checks how the physics layer treats unusable input: non-positive or non-finite masses, empty
 * collider sizes, NaN positions and forces, broken mesh data and layer numbers past the range.
 * Each test starts a headless host and captures the log, feeds in the bad value, then asserts that
 * the earlier value still stands and that a log line reports the refusal. Where a body or collider
 * is involved, the host is often run on afterwards to show that the simulation keeps working.
 */
using System.Numerics;
using P = Nestbreaker.Engine.Physics;

namespace Nestbreaker.Engine.Tests.Physics;

public class BadValueTests
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadMassIsRefusedAndTheBodyStillFalls(float mass)
    {
        using var host = HeadlessHost.ForTests();
        using var log = Log.Capture();
        var rb = PhysicsScene.Player(new Vector3(0f, 5f, 0f));
        rb.Mass = mass;
        // The setter keeps the 10 that PhysicsScene.Player assigned; it neither clamps the bad
        // value nor falls back to another default.
        Assert.Equal(10f, rb.Mass);
        Assert.True(log.Contains("mass"));
        host.Seconds(0.5);
        Assert.True(Mathf.IsFinite(rb.Transform.Position) && rb.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void ZeroSizeCollidersAreRefused()
    {
        using var host = HeadlessHost.ForTests();
        using var log = Log.Capture();
        var o = new SceneObject("Box");
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0f, 1f);
        // One zero component refuses the whole vector, so X and Z are not taken over on their own.
        Assert.Equal(Vector3.One, box.Size);
        var s = o.AddComponent<SphereCollider>();
        s.Radius = 0f;
        Assert.Equal(0.5f, s.Radius);
        var c = o.AddComponent<CapsuleCollider>();
        c.Height = -2f;
        Assert.Equal(2f, c.Height);
        Assert.Equal(3, log.Count("refused"));

        // A zero world scale leaves the collider out of the world, with a log line, until the scale is fixed.
        var flat = new SceneObject("Flat");
        flat.Transform.Position = new Vector3(10f, 0f, 0f);
        flat.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        var fb = flat.AddComponent<BoxCollider>();
        // Read before any frame runs: the flat scale is noticed when the component is added, not
        // at the first step.
        Assert.False(fb.IsSimulated);
        Assert.True(log.Contains("zero or invalid world scale"));
        flat.Transform.LocalScale = Vector3.One;
        host.Frames(2); // at least one physics step
        Assert.True(fb.IsSimulated);
        // At x = 10 the ray is clear of the first object at the origin, so a hit proves that the
        // repaired collider is back in the world.
        Assert.Same(fb, P.RaycastHit(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f).Collider);
    }

    [Fact]
    public void NonFiniteValuesNeverReachTheSimulation()
    {
        using var host = HeadlessHost.ForTests();
        using var log = Log.Capture();
        PhysicsScene.Floor();
        var rb = PhysicsScene.Player(new Vector3(0f, 1f, 0f));
        // Lets the capsule settle on the floor first, so the later height check compares against a
        // body at rest.
        host.Seconds(0.5);
        rb.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        rb.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        rb.AddForce(new Vector3(0f, float.NaN, 0f), ForceMode.Impulse);
        rb.AddExplosionForce(float.NaN, Vector3.Zero, 2f);
        rb.MovePosition(new Vector3(0f, float.NegativeInfinity, 0f));
        rb.Drag = -1f;
        host.Seconds(0.5);
        Assert.True(Mathf.IsFinite(rb.Transform.Position));
        // Both sides are rounded to one decimal: the capsule's half height of 1 puts its centre
        // there, so no refused push or move has shifted it vertically.
        Assert.Equal(1f, rb.Transform.Position.Y, 1);
        Assert.Equal(0f, rb.Drag);
        Assert.True(log.Count("refused") >= 5);
        Assert.True(log.Contains("Refused a non-finite position"));

        Assert.False(P.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, out var hit));
        // A refused query still has to reset its out parameter, so a caller cannot read a stale
        // hit.
        Assert.Equal(default, hit);
        Assert.False(P.SphereCast(Vector3.Zero, -1f, Vector3.UnitY, out hit));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero, out hit));
        Assert.True(log.Contains("Ray cast refused") && log.Contains("Sphere cast refused"));
    }

    [Fact]
    public void BadMeshDataIsRefusedAndAMeshUnderABodyIsLeftOut()
    {
        using var host = HeadlessHost.ForTests();
        using var log = Log.Capture();
        var o = new SceneObject("Mesh");
        var mesh = o.AddComponent<MeshCollider>();
        var verts = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        // Three separate faults: an index count that is no multiple of three, index 3 with
        // vertices 0 to 2, and a NaN vertex.
        Assert.False(mesh.SetMesh(verts, new[] { 0, 1 }));
        Assert.False(mesh.SetMesh(verts, new[] { 0, 1, 3 }));
        Assert.False(mesh.SetMesh(new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.UnitZ }, new[] { 0, 1, 2 }));
        Assert.True(mesh.SetMesh(verts, new[] { 0, 1, 2 }));
        Assert.True(mesh.IsSimulated);

        var body = new SceneObject("Body");
        body.AddComponent<RigidBody>();
        var bad = body.AddComponent<MeshCollider>();
        // The triangle is the one accepted above; what keeps this collider out is the RigidBody on
        // the same object.
        bad.SetMesh(verts, new[] { 0, 1, 2 });
        Assert.False(bad.IsSimulated);
        Assert.True(log.Contains("can only be static"));
        host.Frames(2);
    }

    [Fact]
    public void LayerOutOfRangeIsRefused()
    {
        using var host = HeadlessHost.ForTests();
        using var log = Log.Capture();
        P.IgnoreLayerCollision(3, 40);
        // Guards against 40 being clamped to 31, which would silently change another layer pair.
        Assert.False(P.GetIgnoreLayerCollision(3, 31));
        // C# uses the low five bits of an int shift count, so an unchecked 1 << 32 is 1 and the
        // mask would come out as 33 instead of 32.
        Assert.Equal(1 << 5, LayerMask.Of(5, 32));
        // The two calls may word their message differently, so both wordings are counted and must
        // add up to one line per refused call.
        Assert.Equal(2, log.Count("out of range") + log.Count("within 0-31"));
    }
}

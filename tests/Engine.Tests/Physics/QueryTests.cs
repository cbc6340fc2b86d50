/*
 * Checks rays, sphere casts, capsule checks and collider bounds against positions worked out by
 * hand. Each test opens its own headless host, places colliders, and asks through the static
 * physics type under the alias P. Tests that query the simulation run the host first so that the
 * new colliders are in it; the bounds test reads the collider directly and runs no frame. The
 * trigger setting lives on the static type rather than on a host, so the test that switches it on
 * also switches it off again.
 */
using System.Numerics;
using P = Nestbreaker.Engine.Physics;

namespace Nestbreaker.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The wall is centred on the z axis and is 1 thick, so a ray from the origin along +z meets it
    /// half a unit before its centre: z = 5 gives a hit at 4.5. It spans -2 to 2 in x and y.
    /// </summary>
    static BoxCollider Wall(string name, float z, int layer, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(0f, 0f, z);
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector3(4f, 4f, 1f);
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>
    /// Layers 8 and 9 are tried against one mask that leaves out both, layer 14 against a mask of
    /// its own. The near wall stands in front of the far one, so the far one can be the answer only
    /// if the mask really skips the near one.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(14)]
    public void LayerMaskLeavesOutTheMaskedLayer(int layer)
    {
        using var host = HeadlessHost.ForTests();
        var near = Wall("Near", 5f, layer);
        var far = Wall("Far", 10f, 0);
        host.Frames(1);
        int mask = layer == 14 ? LayerMask.AllExcept(14) : LayerMask.AllExcept(8, 9);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask));
        Assert.Same(far, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 9.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, P.AllLayers));
        Assert.Same(near, hit.Collider);
        // The mask holds layer 3 alone and neither wall is on it, so the ray misses. A miss must
        // also clear the out value, which still held the near wall from the call before.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 3));
        Assert.Null(hit.Collider);
        Assert.Equal(default, hit);
    }

    /// <summary>
    /// The capsule is given by its centre, radius and full height: 0.4 and 1.8 put the centres of
    /// its round ends 0.5 above and below the middle, and its tips 0.9 away.
    /// </summary>
    [Fact]
    public void CapsuleCheckFindsWhatABodyStandingThereWouldTouchAndNothingFurther()
    {
        using var host = HeadlessHost.ForTests();
        Wall("Wall", 5f, 0); // from z 4.5 to 5.5, x and y -2 to 2
        Wall("Volume", -5f, 0, trigger: true);
        Wall("Ignored", 15f, 8);
        host.Frames(1);
        Assert.True(P.CheckCapsule(new Vector3(0f, 0f, 5f), 0.4f, 1.8f)); // inside it
        // The lower end's centre is at y = 2.5 - 0.5 = 2, level with the wall's top, and 0.3 in
        // front of its face at z = 4.5. That is within the radius of 0.4, so it touches.
        Assert.True(P.CheckCapsule(new Vector3(1.9f, 2.5f, 4.2f), 0.4f, 1.8f)); // its edge reaches the corner
        // The capsule reaches z = 3.9 + 0.4 = 4.3, which leaves 0.2 to the face.
        Assert.False(P.CheckCapsule(new Vector3(0f, 0f, 3.9f), 0.4f, 1.8f)); // a hand's width short of it
        // The lower tip is at 3.0 - 0.9 = 2.1, just clear of the top at 2.
        Assert.False(P.CheckCapsule(new Vector3(0f, 3.0f, 5f), 0.4f, 1.8f)); // standing on it
        Assert.False(P.CheckCapsule(new Vector3(0f, 0f, -5f), 0.4f, 1.8f, queryTriggers: QueryTriggerInteraction.Ignore));
        Assert.True(P.CheckCapsule(new Vector3(0f, 0f, -5f), 0.4f, 1.8f, queryTriggers: QueryTriggerInteraction.Collide));
        Assert.False(P.CheckCapsule(new Vector3(0f, 0f, 15f), 0.4f, 1.8f, LayerMask.AllExcept(8)));
        // A height of 0.5 is less than twice the radius (0.8), so there is no such capsule. The
        // answer is false even though the centre lies inside the wall.
        Assert.False(P.CheckCapsule(new Vector3(0f, 0f, 5f), 0.4f, 0.5f)); // shorter than it is wide: refused

        // A body asking whether it fits where it stands is not in its own way.
        var body = new SceneObject("Body");
        // Far enough from the walls that the body's own capsule is the one thing the check can
        // find: true without the ignore argument, false with it.
        body.Transform.Position = new Vector3(0f, 1f, -12f);
        var rb = body.AddComponent<RigidBody>();
        body.AddComponent<CapsuleCollider>();
        host.Frames(1);
        Assert.True(P.CheckCapsule(body.Transform.Position, 0.4f, 1.8f));
        Assert.False(P.CheckCapsule(body.Transform.Position, 0.4f, 1.8f, ignore: rb));
    }

    /// <summary>
    /// Along +z stand the trigger volume (face at 2.5) and the solid wall (face at 7.5), with a box
    /// around the origin that the ray starts inside. Which one is returned shows which were
    /// skipped.
    /// </summary>
    [Fact]
    public void RayIgnoresTriggersUnlessAskedAndTheColliderItStartsIn()
    {
        using var host = HeadlessHost.ForTests();
        var volume = Wall("Volume", 3f, 0, trigger: true);
        var wall = Wall("Wall", 8f, 0);
        var inside = Wall("Around", 0f, 0);
        host.Frames(1);
        Assert.Same(wall, P.RaycastHit(Vector3.Zero, Vector3.UnitZ).Collider);
        Assert.Same(volume, P.RaycastHit(Vector3.Zero, Vector3.UnitZ, queryTriggers: QueryTriggerInteraction.Collide).Collider);
        // The static setting decides for calls that pass no trigger argument; an explicit Ignore
        // still wins over it, as the second call shows.
        P.QueriesHitTriggers = true;
        Assert.Same(volume, P.RaycastHit(Vector3.Zero, Vector3.UnitZ).Collider);
        Assert.Same(wall, P.RaycastHit(Vector3.Zero, Vector3.UnitZ, queryTriggers: QueryTriggerInteraction.Ignore).Collider);
        P.QueriesHitTriggers = false;
        Assert.NotSame(inside, P.RaycastHit(Vector3.Zero, Vector3.UnitZ).Collider);
        // The wall's face is 7.5 away, so 7 falls short and 7.6 reaches it.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 7f));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 7.6f));
    }

    /// <summary>
    /// This is a ground check as a character would make it: a sphere of the capsule's own radius is
    /// swept down from the body's centre. The sphere starts inside the body's own capsule, and the
    /// floor must still be the hit.
    /// </summary>
    [Fact]
    public void SphereCastUnderTheCapsuleFindsTheGroundAtTheExpectedDistance()
    {
        using var host = HeadlessHost.ForTests();
        var floor = P_Floor();
        var rb = PhysicsScene.Player(new Vector3(2f, 1f, 3f));
        // The body has to come to rest first, since the expected distance is taken from where it
        // settles.
        host.Seconds(2);
        var cap = rb.GetComponent<CapsuleCollider>()!;
        var pos = rb.Transform.Position;
        float expected = pos.Y - cap.Radius; // centre of the swept sphere stops one radius above the floor
        // For height 2 and radius 0.5 this is 1 - 0.5 + 0.01 = 0.51, a hundredth more than the 0.5
        // the sphere travels when the capsule stands on the floor.
        float length = cap.Height / 2f - cap.Radius + 0.01f;
        Assert.True(P.SphereCast(pos, cap.Radius, -Vector3.UnitY, out var hit, length, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.Equal(pos.X, hit.Point.X, 2);

        // A shorter cast misses; a trigger under the body does not count as ground.
        Assert.False(P.SphereCast(pos, cap.Radius, -Vector3.UnitY, out hit, expected - 0.02f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(default, hit);
        var pad = new SceneObject("Pad");
        // A default box is 1 on a side, so the pad's top is at 0.7, above the floor and in the
        // sphere's way. It would be met first if triggers counted.
        pad.Transform.Position = new Vector3(2f, 0.2f, 3f);
        pad.AddComponent<BoxCollider>().IsTrigger = true;
        host.Frames(1);
        Assert.Same(floor, P.SphereCastHit(pos, cap.Radius, -Vector3.UnitY, length, P.AllLayers, QueryTriggerInteraction.Ignore).Collider);
    }

    static BoxCollider P_Floor() => PhysicsScene.Floor(top: 0f);

    /// <summary>
    /// The pair is set as (8, 9) and read back as (9, 8), so the order of the layers must not
    /// matter. The ghost on layer 8 falls through the layer 9 floor, while the body left on layer 0
    /// rests with its centre one half height above it.
    /// </summary>
    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        using var host = HeadlessHost.ForTests();
        P.IgnoreLayerCollision(8, 9);
        Assert.True(P.GetIgnoreLayerCollision(9, 8));
        Assert.False(P.GetIgnoreLayerCollision(8, 8));
        PhysicsScene.Floor(layer: 9);
        var ghost = PhysicsScene.Player(new Vector3(0f, 2f, 0f));
        ghost.SceneObject.Layer = 8;
        var solid = PhysicsScene.Player(new Vector3(3f, 2f, 0f));
        host.Seconds(1.5);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(1f, solid.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Bounds are read without running a frame, so they must follow the transform at once, also
    /// after the later move.
    /// </summary>
    [Fact]
    public void BoxBoundsFollowRotationScaleAndMovement()
    {
        using var host = HeadlessHost.ForTests();
        var o = new SceneObject("Zone");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        o.Transform.Rotation = Mathf.Euler(0f, 90f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(1f, 0f, 0f);
        box.Size = new Vector3(2f, 2f, 4f);
        var b = box.Bounds;
        // Local x (scaled by 2) turns onto world -z or +z; local z onto world x.
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 2f), b.Extents) < 1e-4f, $"extents {b.Extents}");
        // The local centre (1, 0, 0) is scaled to 2 along x and turned to -2 along z. The extents
        // would be (2, 1, 2) without the turn as well, so it is the centre that proves the
        // rotation. The box covers x 8 to 12 and z -4 to 0, and the points below lie just inside
        // and just outside those edges.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, -2f), b.Center) < 1e-4f, $"centre {b.Center}");
        Assert.True(b.Contains(new Vector3(11.9f, 0.9f, -3.9f)));
        Assert.False(b.Contains(new Vector3(11.9f, 0.9f, -4.1f)));
        Assert.False(b.Contains(new Vector3(12.1f, 0f, -2f)));
        o.Transform.Position = Vector3.Zero;
        Assert.True(box.Bounds.Contains(new Vector3(0f, 0f, -2f)));
        Assert.False(box.Bounds.Contains(new Vector3(10f, 0f, -2f)));
    }

    [Fact]
    public void ScaledAndRotatedCollidersAreHitWhereTheyAre()
    {
        using var host = HeadlessHost.ForTests();
        var o = new SceneObject("Slab");
        o.Transform.Position = new Vector3(0f, 0f, 10f);
        o.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        o.Transform.Rotation = Mathf.Euler(0f, 90f, 0f); // the 4-long axis now lies along world x
        o.AddComponent<BoxCollider>();
        var s = new SceneObject("Ball");
        s.Transform.Position = new Vector3(0f, 0f, 20f);
        s.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        s.AddComponent<SphereCollider>().Center = new Vector3(0f, 1f, 0f);
        host.Frames(1);
        // The slab reaches from x = -2 to 2 once scaled and turned, so a ray at 1.9 meets its face
        // at z = 9.5 and one at 2.1 passes by.
        Assert.Equal(9.5f, P.RaycastHit(new Vector3(1.9f, 0f, 0f), Vector3.UnitZ).Distance, 3);
        Assert.Null(P.RaycastHit(new Vector3(2.1f, 0f, 0f), Vector3.UnitZ, 15f).Collider);
        // The sphere's centre is 3 units up (scaled), its radius 1.5.
        Assert.Equal(20f - 1.5f - 12f, P.RaycastHit(new Vector3(0f, 3f, 12f), Vector3.UnitZ).Distance, 3);
    }

    /// <summary>
    /// The quad is two triangles wound so that their normals point up. The ray at x = z = 1 and the
    /// body at x = z = 2 both come down on the diagonal the triangles share, so the seam itself
    /// must hold.
    /// </summary>
    [Fact]
    public void MeshColliderIsHitOnItsTriangles()
    {
        using var host = HeadlessHost.ForTests();
        var o = new SceneObject("Ramp");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        var mesh = o.AddComponent<MeshCollider>();
        Assert.True(mesh.SetMesh(
            new[] { new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), new Vector3(5f, 0f, 5f), new Vector3(-5f, 0f, 5f) },
            new[] { 0, 2, 1, 0, 3, 2 }));
        host.Frames(1);
        var hit = P.RaycastHit(new Vector3(1f, 5f, 1f), -Vector3.UnitY);
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        var ball = PhysicsScene.Player(new Vector3(2f, 4f, 2f));
        host.Seconds(2);
        // The mesh lies at y = 1 and the capsule's half height is 1, so the centre rests at 2.
        Assert.Equal(2f, ball.Transform.Position.Y, 1);
    }
}

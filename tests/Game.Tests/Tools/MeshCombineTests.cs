/*
 * Checks that merging the meshes under an object gives one renderer per material that looks the
 * same as the pieces did, while the pieces stay in the scene. Most tests call MeshCombine.Combine
 * directly; one uses the component and lets the host's first frame trigger the merge. Geometry is
 * compared in world space through WorldTriangles, which relies on the merge keeping the triangles
 * in tree order. The host is created with each test instance and disposed after it.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Tools;

namespace Nestbreaker.Game.Tests.Tools;

public sealed class MeshCombineTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();
    /// <summary>
    /// The same instances are shared between pieces, so the tests can tell that pieces are grouped
    /// by material and that the merged renderer uses the very same object.
    /// </summary>
    readonly Material _steel = new(Color.White, null, "Steel");
    readonly Material _glow = new(Color.White, null, "Glow") { EmissiveColor = Color.White };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Placement is local to the parent. Rotation and scale are nullable because
    /// Quaternion.Identity and Vector3.One are not compile-time constants and cannot be default
    /// values.
    /// </summary>
    static SceneObject Piece(string name, Transform parent, Mesh mesh, Material material, Vector3 at, Quaternion? rotation = null, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    // Every triangle of every piece in world space, with the way it faces, in tree order.
    static List<(Vector3 A, Vector3 B, Vector3 C)> WorldTriangles(IEnumerable<MeshRenderer> renderers)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var r in renderers)
        {
            // Using each renderer's own matrix makes the result independent of where the vertices
            // are stored, so pieces and merged meshes can be compared directly.
            var m = r.Transform.LocalToWorldMatrix;
            var v = r.Mesh!.Vertices;
            var i = r.Mesh.Indices;
            for (int t = 0; t < i.Length; t += 3)
                list.Add((Vector3.Transform(v[i[t]], m), Vector3.Transform(v[i[t + 1]], m), Vector3.Transform(v[i[t + 2]], m)));
        }
        return list;
    }

    /// <summary>
    /// The normal follows from the corner order: swapping two corners reverses it. This is how the
    /// tests detect a triangle turned inside out.
    /// </summary>
    static Vector3 Facing((Vector3 A, Vector3 B, Vector3 C) t) => Vector3.Normalize(Vector3.Cross(t.B - t.A, t.C - t.A));

    [Fact]
    public void Merged_meshes_line_up_with_the_pieces_under_a_moved_turned_and_scaled_parent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 2, -4);
        parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.3f);
        // Uneven scale above a rotated child produces shear, which no single position, rotation
        // and scale can express. Merging by adding up those three values instead of multiplying
        // matrices would miss the corners.
        parent.Transform.LocalScale = new Vector3(2f, 1.5f, 0.5f);
        var root = new SceneObject("Geometry", parent.Transform);
        root.Transform.LocalPosition = new Vector3(1, 0, 3);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var box = Primitives.Box(new Vector3(1, 2, 3), 1f);
        var a = Piece("A", root.Transform, box, _steel, new Vector3(2, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        Piece("B", a.Transform, Primitives.Sphere(0.5f, 8, 6), _steel, new Vector3(0, 1, 0), scale: new Vector3(1, 3, 1));
        // A negative scale on one axis mirrors the box and reverses the winding of its triangles.
        // It is added last so that its triangles come at the end of the list, which the loop below
        // depends on.
        Piece("Mirrored", root.Transform, box, _steel, new Vector3(-3, 1, 0), scale: new Vector3(-1, 1, 1));
        var pieces = root.GetComponentsInChildren<MeshRenderer>();
        // Taken before the merge, because afterwards a search under root would also find the
        // merged renderer.
        var expected = WorldTriangles(pieces);
        // The merged mesh hangs below root, so a merge that moved or reset root while working
        // would have to put it back exactly.
        var rootPlacement = (root.Transform.LocalPosition, root.Transform.LocalRotation, root.Transform.LocalScale);

        var merged = MeshCombine.Combine(root);

        var only = Assert.Single(merged);
        Assert.Same(_steel, only.Material);
        Assert.Same(root.Transform, only.Transform.Parent);
        Assert.Equal(rootPlacement, (root.Transform.LocalPosition, root.Transform.LocalRotation, root.Transform.LocalScale));
        var actual = WorldTriangles(merged);
        Assert.Equal(expected.Count, actual.Count);
        for (int t = 0; t < expected.Count; t++)
        {
            // Same corners, and the same front face (the mirrored box's winding is turned back).
            var e = new[] { expected[t].A, expected[t].B, expected[t].C };
            var g = new[] { actual[t].A, actual[t].B, actual[t].C };
            // Corners are matched in any order, since turning the winding back changes their
            // sequence. The facing check below catches a wrong order.
            foreach (var corner in g) Assert.Contains(e, x => Vector3.Distance(x, corner) < 1e-3f);
            // The last box.TriangleCount entries belong to the mirrored box. Their normals,
            // computed from mirrored corners, point inwards, so the expected front is the negated
            // one.
            var mirroredFront = t >= expected.Count - box.TriangleCount ? -Facing(expected[t]) : Facing(expected[t]);
            Assert.True(Vector3.Dot(mirroredFront, Facing(actual[t])) > 0.999f, $"triangle {t} faces the other way");
        }
        // Moving the parent later carries the merged mesh along with the pieces.
        parent.Transform.Position += new Vector3(0, 5, 0);
        var moved = WorldTriangles(merged);
        // Only the first corner is compared, so a reversed triangle must keep its first corner and
        // swap the other two.
        Assert.All(WorldTriangles(pieces).Zip(moved), p => Assert.True(Vector3.Distance(p.First.A, p.Second.A) < 1e-3f));
    }

    [Fact]
    public void One_mesh_is_made_for_each_material_and_moving_or_see_through_pieces_are_left_alone()
    {
        var root = new SceneObject("Geometry");
        var box = Primitives.Box(Vector3.One, 1f);
        for (int i = 0; i < 3; i++) Piece("Steel " + i, root.Transform, box, _steel, new Vector3(i * 2, 0, 0));
        for (int i = 0; i < 2; i++) Piece("Glow " + i, root.Transform, box, _glow, new Vector3(0, 0, i * 2));
        var glass = Piece("Glass", root.Transform, box, new Material(new Color(1, 1, 1, 0.4f), null, "Glass") { Transparent = true }, new Vector3(5, 0, 5));
        var lift = Piece("Lift", root.Transform, box, _steel, new Vector3(0, 3, 0));
        // The body marks the lift as something that moves. The rail below it has no body of its
        // own but rides along, so it must be left out as well.
        lift.AddComponent<RigidBody>().IsKinematic = true;
        var rail = Piece("Lift rail", lift.Transform, box, _steel, Vector3.Zero);
        var door = Piece("Door", root.Transform, box, _glow, new Vector3(9, 0, 0));
        // An animator may move the door, so it stays separate although its material is one that
        // gets merged.
        door.AddComponent<Animator>();
        var off = Piece("Switched off", root.Transform, box, _steel, new Vector3(7, 0, 0));
        off.SetActive(false);

        var merged = MeshCombine.Combine(root);

        // The order is that in which the materials are first met in the tree: steel, then glow.
        Assert.Equal(new[] { "Steel", "Glow" }, merged.Select(r => r.Material!.Name));
        // Counting triangles shows that nothing extra slipped in. The lift, its rail or the
        // switched-off piece would raise the steel figure, and the door would raise the glow
        // figure.
        Assert.Equal(new[] { 3 * box.TriangleCount, 2 * box.TriangleCount }, merged.Select(r => r.Mesh!.TriangleCount));
        Assert.All(merged, r => Assert.StartsWith(MeshCombine.MergedPrefix, r.SceneObject.Name));
        foreach (var kept in new[] { glass, lift, rail, door })
            Assert.True(kept.GetComponent<MeshRenderer>()!.IsActiveAndEnabled, $"{kept.Name} should still draw itself");
        Assert.False(off.ActiveSelf); // stays switched off and unmerged
        // The renderer itself stays enabled, so the piece draws itself if its object is switched
        // on later.
        Assert.True(off.GetComponent<MeshRenderer>()!.Enabled);

        // A second merge finds nothing new to merge and leaves the merged meshes as they are.
        Assert.Empty(MeshCombine.Combine(root));
        Assert.All(merged, r => Assert.True(r.IsActiveAndEnabled));
    }

    /// <summary>
    /// Counts its updates, to show that behaviours on a merged piece still run once per frame.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    /// <summary>
    /// Records who enters the trigger, in order, so a repeated entry would show up as a second
    /// name.
    /// </summary>
    sealed class Entered : Behaviour
    {
        public readonly List<string> Names = new();
        protected override void OnTriggerEnter(Collider other) => Names.Add(other.SceneObject.Name);
    }

    [Fact]
    public void Pieces_are_no_longer_drawn_but_keep_their_colliders_triggers_behaviours_and_children()
    {
        var root = new SceneObject("Geometry");
        // Puts the wall at z = 10 with its near face at 9.5, in the path of the ray cast later
        // from the origin. The plate's local z of -10 cancels the offset, leaving it at (6, 0, 0)
        // in line with the ball.
        root.Transform.Position = new Vector3(0, 0, 10);
        var box = Primitives.Box(new Vector3(4, 4, 1), 1f);
        var wall = Piece("Wall", root.Transform, box, _steel, Vector3.Zero);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var ticker = wall.AddComponent<Ticker>();
        var lamp = Piece("Lamp", wall.Transform, Primitives.Sphere(0.2f, 8, 6), _glow, new Vector3(0, 2.5f, 0));
        var lampLight = lamp.AddComponent<Light>();
        // A floor plate that is also a trigger volume, 6 units to the side, and a ball rolling into it.
        var plate = Piece("Plate", root.Transform, Primitives.Box(new Vector3(2, 2, 2), 1f), _steel, new Vector3(6, 0, -10));
        var volume = plate.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2, 2, 2);
        volume.IsTrigger = true;
        var entered = plate.AddComponent<Entered>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(2, 0, 0);
        var rb = ball.AddComponent<RigidBody>();
        // Without gravity the ball keeps its height and waits at x = 2, outside the volume that
        // begins at x = 5, until it is given a velocity.
        rb.UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var comb = new SceneObject("Merger").AddComponent<MeshCombine>();
        // The target is assigned after the component is added but before any frame runs, so the
        // merge must wait for the first frame.
        comb.target = root;

        _host.Frame(); // merges before the first frame
        _host.Frame();

        var pieces = new[] { wall, lamp, plate }.Select(o => o.GetComponent<MeshRenderer>()!).ToArray();
        Assert.All(pieces, r => Assert.False(r.IsActiveAndEnabled));
        // Both sides are sorted by name, so the test does not depend on the order in which the
        // component lists its pieces.
        Assert.Equal(pieces.OrderBy(r => r.SceneObject.Name), comb.Pieces.OrderBy(r => r.SceneObject.Name));
        // Wall and plate share steel and the lamp is glow, which makes two merged meshes.
        Assert.Equal(2, comb.Merged.Count);
        // Nothing else under root may still draw, or a piece would appear twice in the same place.
        Assert.Equal(comb.Merged, root.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled));
        Assert.True(wall.ActiveInHierarchy && lamp.ActiveInHierarchy && lampLight.IsActiveAndEnabled);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 50f));
        Assert.Same(wall, hit.Collider!.SceneObject);
        int before = ticker.Frames;
        _host.Frames(3);
        Assert.Equal(before + 3, ticker.Frames);
        Assert.Empty(entered.Names);
        // The ball's surface has 2.7 units to cover from x = 2.3 to x = 5. At 8 units per second
        // that takes about 0.34 seconds, well within the second simulated.
        rb.Velocity = new Vector3(8, 0, 0);
        _host.Seconds(1.0);
        Assert.Equal(new[] { "Ball" }, entered.Names);
    }

    [Fact]
    public void A_target_with_no_children_merges_its_own_mesh_where_it_stands()
    {
        // Here the target is itself the only piece. Its turn and its scale of 2 already apply to
        // the merged mesh through the parent, so baking them into the vertices too would apply
        // them twice.
        var root = Piece("Lonely", new SceneObject("Parent").Transform, Primitives.Box(Vector3.One, 1f), _steel, new Vector3(3, 4, 5),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f), new Vector3(2, 2, 2));
        var before = WorldTriangles(new[] { root.GetComponent<MeshRenderer>()! });

        var merged = Assert.Single(MeshCombine.Combine(root));

        Assert.False(root.GetComponent<MeshRenderer>()!.Enabled);
        var after = WorldTriangles(new[] { merged });
        Assert.Equal(before.Count, after.Count);
        // Comparing by index also requires the triangles to keep their order.
        for (int t = 0; t < before.Count; t++) Assert.True(Vector3.Distance(before[t].A, after[t].A) < 1e-4f);
    }
}

using System.Numerics;

namespace Nestbreaker.Engine.Tests.Physics;

/// <summary>
/// The broad phase keeps no pairs of two static shapes, which never collide: a level's triangle floor
/// meeting its walls leaves nothing for it to drop later; a moving body still pairs with both and collides.
/// </summary>
public sealed class BroadPhaseTests
{
    // A flat floor of many small triangles, as a level's floor mesh is, with its top at y = 0.
    static MeshCollider TriangleFloor(int cells, float cell)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float half = cells * cell / 2f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(new Vector3(x * cell - half, 0f, z * cell - half));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                tris.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
            }
        var mesh = new SceneObject("Floor").AddComponent<MeshCollider>();
        Assert.True(mesh.SetMesh(verts.ToArray(), tris.ToArray()));
        return mesh;
    }

    static void Wall(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
    }

    [Fact]
    public void Static_floor_triangles_and_the_walls_standing_on_them_make_no_pairs_and_a_body_still_lands()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.02);
        var physics = host.GetSystem<PhysicsSystem>()!;
        TriangleFloor(cells: 20, cell: 1f);
        // Walls whose feet sink into the floor along its edges: each overlaps a row of triangles.
        Wall("Wall N", new Vector3(0f, 1f, 9.5f), new Vector3(20f, 3f, 1f));
        Wall("Wall S", new Vector3(0f, 1f, -9.5f), new Vector3(20f, 3f, 1f));
        Wall("Wall E", new Vector3(9.5f, 1f, 0f), new Vector3(1f, 3f, 20f));
        Wall("Wall W", new Vector3(-9.5f, 1f, 0f), new Vector3(1f, 3f, 20f));
        host.Frame();
        Assert.Equal(0, physics.BroadPhasePairCount);

        var rb = PhysicsScene.Player(new Vector3(2f, 3f, 0f));
        host.Seconds(3);
        Assert.InRange(rb.Transform.Position.Y, 0.95f, 1.02f);
        rb.Velocity = new Vector3(20f, 0f, 0f);
        host.Frames(3);
        Assert.True(physics.BroadPhasePairCount > 0, "a moving body pairs with the floor under it");
        host.Seconds(1.5);
        Assert.InRange(rb.Transform.Position.X, 7f, 8.55f); // stopped by the east wall's inner face at 9
    }

    [Fact]
    public void Static_shapes_go_into_the_tree_asleep_and_a_moved_static_wall_still_stops_a_body_where_it_now_stands()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.02);
        var physics = host.GetSystem<PhysicsSystem>()!;
        var floor = TriangleFloor(cells: 20, cell: 1f);
        var rb = PhysicsScene.Player(new Vector3(0f, 1f, 0f));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(9.5f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 20f);
        // Before any step: nothing of the floor is tracked for movement, the body is.
        Assert.True(floor.IsSimulated);
        Assert.Equal(0, physics.AwakeShapeCount(floor));
        Assert.Equal(0, physics.AwakeShapeCount(wall.GetComponent<BoxCollider>()!));
        Assert.Equal(1, physics.AwakeShapeCount(rb.GetComponent<CapsuleCollider>()!));

        host.Seconds(1);
        wall.Transform.Position = new Vector3(4.5f, 1f, 0f);
        rb.Velocity = new Vector3(20f, 0f, 0f);
        host.Seconds(1.5);
        Assert.InRange(rb.Transform.Position.X, 2.5f, 3.55f); // stopped by the moved wall's inner face at 4
    }
}

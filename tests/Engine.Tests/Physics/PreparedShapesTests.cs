using System.Collections;
using System.Numerics;

namespace Nestbreaker.Engine.Tests.Physics;

/// <summary>
/// A static triangle floor of a scene loaded in the background goes into the broad phase before the scene
/// starts, and answers nothing (no contact, no ray) until its scene is live; then it is taken as it is.
/// </summary>
public sealed class PreparedShapesTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests(frameSeconds: 0.02);
    readonly PhysicsSystem _physics;
    MeshCollider? _floor;

    public PreparedShapesTests()
    {
        _physics = _host.GetSystem<PhysicsSystem>()!;
        SceneManager.Register("Running", () => { });
        SceneManager.RegisterInSteps("Next", Next);
        SceneManager.BackgroundFrameBudget = 0; // one step a frame: the preparing is seen half done
        SceneManager.LoadScene("Running");
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    IEnumerable Next()
    {
        _floor = Floor(cells: 24); // 1152 triangles: several slices of the broad phase's work
        yield return null;
    }

    static MeshCollider Floor(int cells)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float half = cells / 2f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(new Vector3(x - half, 0f, z - half));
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

    int Proxies => _physics.BroadPhaseShapeCount;

    // Loads "Next" held back and runs frames until its preparing is over (the triangles are made on a worker).
    SceneLoadOperation PrepareNext(List<int>? counts = null, int before = 0)
    {
        var op = SceneManager.LoadSceneAsync("Next")!;
        op.AllowSceneActivation = false;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (op.Progress < 0.9f && DateTime.UtcNow < until)
        {
            _host.Frame();
            counts?.Add(Proxies - before);
        }
        Assert.Equal(0.9f, op.Progress);
        return op;
    }

    [Fact]
    public void The_floor_goes_in_ahead_in_slices_answers_nothing_while_its_scene_waits_and_is_taken_as_it_is()
    {
        int before = Proxies;
        var counts = new List<int>();
        var op = PrepareNext(counts, before);
        Assert.Equal(1152, counts[^1]);
        Assert.True(counts.Count(c => c > 0 && c < 1152) >= 3, "the triangles go in over several frames: " + string.Join(",", counts.Distinct()));
        var ahead = PhysicsSystem.ShapeIds(_floor!).Ahead;

        // Held back: a body of the running scene falls through where the floor will be, and no ray meets it.
        Assert.False(_floor!.IsSimulated);
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 20f));
        var falling = PhysicsScene.Player(new Vector3(0f, 2f, 0f));
        _host.Seconds(1);
        Assert.True(falling.Transform.Position.Y < -1f, $"fell to {falling.Transform.Position.Y}");

        op.AllowSceneActivation = true;
        _host.Frame();
        Assert.True(_floor.IsSimulated);
        // The falling body was in the world beside the floor, so the floor went in again in a fresh world
        // at the start: numbered as it was when put in ahead, as a recorded visit needs.
        Assert.Equal(ahead, PhysicsSystem.ShapeIds(_floor).Simulated);
        Assert.Equal(0, _physics.AwakeShapeCount(_floor));
        Assert.Equal(before + 1152, Proxies); // the falling body went with its scene
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(_floor, hit.Collider);
        var lands = PhysicsScene.Player(new Vector3(2f, 3f, 0f));
        _host.Seconds(2);
        Assert.InRange(lands.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Put_in_ahead_beside_nothing_the_floor_is_taken_as_it_is_and_numbered_as_a_load_at_once_numbers_it()
    {
        var op = PrepareNext();
        var ahead = PhysicsSystem.ShapeIds(_floor!).Ahead;
        int worlds = _physics.WorldsMade;
        // The code warm-up's world, numbering its shapes from the same counter meanwhile, changes nothing here.
        PhysicsWarmup.Run();
        op.AllowSceneActivation = true;
        _host.Frame();
        Assert.Equal(worlds, _physics.WorldsMade); // taken in the world it went into, nothing built again
        Assert.Equal(ahead, PhysicsSystem.ShapeIds(_floor!).Simulated);
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        _host.Frame();
        var boxIds = PhysicsSystem.ShapeIds(box).Simulated;

        SceneManager.LoadScene("Running");
        _host.Frame();
        SceneManager.LoadScene("Next");
        _host.Frame();
        var again = new SceneObject("Box").AddComponent<BoxCollider>();
        _host.Frame();
        Assert.Equal(ahead, PhysicsSystem.ShapeIds(_floor!).Simulated);
        Assert.Equal(boxIds, PhysicsSystem.ShapeIds(again).Simulated);
    }

    [Fact]
    public void A_floor_moved_before_its_scene_starts_is_built_again_where_it_now_lies()
    {
        var op = PrepareNext();
        var ahead = PhysicsSystem.ShapeIds(_floor!).Ahead;
        Assert.Equal(1152, ahead.Length);
        _floor!.Transform.Position = new Vector3(0f, -3f, 0f);
        op.AllowSceneActivation = true;
        _host.Frame();
        Assert.True(_floor.IsSimulated);
        var now = PhysicsSystem.ShapeIds(_floor).Simulated;
        Assert.Equal(1152, now.Length);
        Assert.Empty(now.Intersect(ahead));
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(-3f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_floor_switched_off_before_its_scene_starts_leaves_nothing_in_the_broad_phase()
    {
        int before = Proxies;
        var op = PrepareNext();
        Assert.Equal(before + 1152, Proxies);
        _floor!.SceneObject.SetActive(false);
        op.AllowSceneActivation = true;
        _host.Frame();
        Assert.False(_floor.IsSimulated);
        Assert.Empty(PhysicsSystem.ShapeIds(_floor).Ahead);
        Assert.Equal(before, Proxies);
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 20f));
    }
}

using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Nestbreaker.Engine;
using EngineBody = Nestbreaker.Engine.RigidBody;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nestbreaker.Bench.Physics;

/// <summary>
/// The benchmark scene built twice, once through the engine's components and once straight on the physics
/// library: 500 static floor tiles and 200 dynamic bodies (spheres and boxes) resting on them, kept awake.
/// The raw world's tiles sleep in the broad phase as the engine's do, so both do the same work.
/// </summary>
internal static class PhysicsScenes
{
    public const int Statics = 500;
    public const int Dynamics = 200;

    /// <summary>
    /// Fills 25 columns by 20 rows with integer division picking the row: tile 30 is column 5, row
    /// 1, at (-15, -0.5, -18). Tiles are 1 high, so their tops lie at y = 0.
    /// </summary>
    static Vector3 TilePosition(int i) => new((i % 25) * 2f - 25f, -0.5f, (i / 25) * 2f - 20f);

    /// <summary>
    /// Height 0.5 equals the raw shapes' half-size, so they start touching the floor.
    /// </summary>
    static Vector3 BodyPosition(int i) => new((i % 20) * 2.4f - 24f, 0.5f, (i / 20) * 3.6f - 18f);

    public static PhysicsSystem BuildEngine()
    {
        // Needs a running engine host; without a physics system the next line would throw.
        var sys = EngineRuntime.GetSystem<PhysicsSystem>()!;
        sys.World.AllowDeactivation = false;
        for (int i = 0; i < Statics; i++)
        {
            var o = new SceneObject("tile" + i);
            o.Transform.Position = TilePosition(i);
            o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        }
        for (int i = 0; i < Dynamics; i++)
        {
            var o = new SceneObject("body" + i);
            o.Transform.Position = BodyPosition(i);
            o.AddComponent<EngineBody>();
            if (i % 2 == 0) o.AddComponent<SphereCollider>();
            else o.AddComponent<BoxCollider>();
        }
        return sys;
    }

    public static World BuildRaw()
    {
        var w = new World { SubstepCount = PhysicsSystem.Substeps, Gravity = new JVector(0f, -9.81f, 0f), AllowDeactivation = false };
        for (int i = 0; i < Statics; i++)
        {
            var b = w.CreateRigidBody();
            b.MotionType = MotionType.Static;
            var p = TilePosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            var tile = new BoxShape(2f, 1f, 2f);
            b.AddShape(tile, MassInertiaUpdateMode.Preserve);
            // As the engine treats a static body: its shape never moves, so it sleeps in the tree from the start.
            w.DynamicTree.DeactivateProxy(tile);
        }
        for (int i = 0; i < Dynamics; i++)
        {
            var b = w.CreateRigidBody();
            var p = BodyPosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Damping = (0f, 0.05f * 0.02f);
            b.Friction = 0.6f;
            if (i % 2 == 0) b.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
            else b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
        }
        return w;
    }

    /// <summary>Ray and sphere-cast starts: above the floor, pointing down and slanted.</summary>
    public static (Vector3[] origins, Vector3[] directions) Rays(int count)
    {
        // The fixed seed repeats the same rays on each call.
        var rng = new Random(7);
        var o = new Vector3[count];
        var d = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            o[i] = new Vector3(rng.NextSingle() * 44f - 24f, 3f + rng.NextSingle() * 4f, rng.NextSingle() * 36f - 19f);
            d[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -1f, rng.NextSingle() - 0.5f));
        }
        return (o, d);
    }
}

using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Nestbreaker.Engine;

/// <summary>
/// A small world of its own, stepped once on a worker: a capsule, a box and a sphere fall onto two
/// triangles and come to rest, and a ray and a sphere are cast at them. Its contacts and casts compile the
/// physics library's contact code for every kind of shape a level uses, which the first steps of a level
/// would otherwise wait for. It shares nothing with the engine's simulation.
/// </summary>
internal static class PhysicsWarmup
{
    public static Assembly Library => typeof(World).Assembly;

    public static void Run()
    {
        using var world = new World { SubstepCount = PhysicsSystem.Substeps, Gravity = new JVector(0f, -9.81f, 0f) };
        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        var mesh = new TriangleMesh([new JVector(-8, 0, -8), new JVector(8, 0, -8), new JVector(8, 0, 8), new JVector(-8, 0, 8)], [0, 1, 2, 0, 2, 3]);
        for (int i = 0; i < mesh.Indices.Length; i++) floor.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        Body(world, new CapsuleShape(0.4f, 1f), new JVector(0, 1.2f, 0));
        Body(world, new BoxShape(1f), new JVector(2, 1.2f, 0));
        Body(world, new SphereShape(0.5f), new JVector(-2, 1.2f, 0));
        Body(world, new TransformedShape(new BoxShape(0.5f), new JVector(0, 0.25f, 0)), new JVector(0, 1.2f, 2));
        for (int i = 0; i < 60; i++) world.Step(0.02f, false);
        var down = new JVector(0, -1, 0);
        world.DynamicTree.RayCast(new JVector(0, 5, 0), down, null, null, out _, out _, out _);
        world.DynamicTree.SweepCastSphere(0.3f, new JVector(0, 5, 0), down, null, null, out _, out _, out _, out _, out _);
    }

    static void Body(World world, RigidBodyShape shape, JVector at)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
    }
}

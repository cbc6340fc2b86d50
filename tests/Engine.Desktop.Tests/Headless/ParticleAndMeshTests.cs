/*
 * Exercises the visual side of the engine without a window. The particle tests step a headless
 * host by a fixed frame time, so ages and counts can be worked out by hand. The mesh tests need no
 * host: they walk the index arrays three at a time and compare each triangle's cross product with
 * the direction it should face. The camera and frustum tests project known points and boxes from a
 * camera left at its starting pose, and the last test covers textures.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>Particle emitters on the engine clock, procedural meshes facing outwards, and camera projection.</summary>
public sealed class ParticleAndMeshTests
{
    /// <summary>
    /// The settings go onto a template and the live emitter is a copy of it, so the copy already
    /// has its burst and rate when it starts. The caller needs a running host first.
    /// </summary>
    static ParticleEmitter Emitter(Action<ParticleEmitter> setup)
    {
        var o = SceneObject.CreateTemplate("sparks template");
        var e = o.AddComponent<ParticleEmitter>();
        setup(e);
        return SceneObject.Instantiate(o).GetComponent<ParticleEmitter>()!;
    }

    [Fact]
    public void A_burst_emits_at_once_lives_its_lifetime_and_then_destroys_its_object()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.1);
        var e = Emitter(p => { p.Burst = 12; p.Rate = 0; p.Loop = false; p.Duration = 0.1f; p.Lifetime = 0.5f; p.LifetimeRandomness = 0; p.DestroyWhenFinished = true; });
        Assert.Equal(12, e.ParticleCount);
        // Four frames of 0.1 s make 0.4 s, inside the 0.5 s lifetime; two more make 0.6 s, past
        // it. The object itself gets one further frame to go away.
        host.Frames(4);
        Assert.Equal(12, e.ParticleCount);
        host.Frames(2);
        Assert.Equal(0, e.ParticleCount);
        host.Frames(1);
        Assert.False(e.SceneObject.IsAlive());
    }

    [Fact]
    public void A_stream_emits_at_its_rate_and_gravity_bends_the_particles_down()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.05);
        var e = Emitter(p => { p.Rate = 40; p.Lifetime = 10; p.Speed = 1; p.Spread = 0; p.Gravity = new Vector3(0, -10, 0); });
        e.Transform.Rotation = Quaternion.Identity; // forward is +Z
        host.Frames(20); // one second
        // 40 particles a second for 20 frames of 0.05 s gives 40; the margin of two allows for
        // rounding at frame edges. None has died yet, as the lifetime is 10 s.
        Assert.InRange(e.ParticleCount, 38, 42);
        // With no spread the start velocity has no vertical part, so height comes from gravity
        // alone: about 10 / 2 * 1² = 5 units down after a second, well below the limit of -2.
        float lowest = e.Particles.ToArray().Min(p => p.Position.Y);
        Assert.True(lowest < -2f, $"after about a second of gravity the oldest particle should have fallen, lowest y {lowest}");
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.Position.Z >= 0, "emitted along +Z"));
    }

    [Fact]
    public void Colour_and_size_change_over_life()
    {
        using var host = HeadlessHost.ForTests();
        var e = Emitter(p => { p.StartColor = Color.White; p.EndColor = new Color(1, 0, 0, 0); p.StartSize = 1; p.EndSize = 0; });
        Assert.Equal(Color.White, e.ColorAt(0));
        // Both ramps are linear: halfway from (1, 1, 1, 1) to (1, 0, 0, 0) is (1, 0.5, 0.5, 0.5),
        // and three quarters of the way from size 1 to 0 is 0.25.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), e.ColorAt(0.5f));
        Assert.Equal(0.25f, e.SizeAt(0.75f), 0.0001f);
    }

    public static TheoryData<string, Mesh> Shapes() => new()
    {
        { "box", Primitives.Box(new Vector3(1, 2, 3)) },
        { "sphere", Primitives.Sphere(0.5f, 16, 10) },
        { "capsule", Primitives.Capsule(0.4f, 2f, 16, 6) },
        { "cylinder", Primitives.Cylinder(0.5f, 1f, 12) },
        { "cone", Primitives.Cone(0.5f, 1f, 12) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_have_every_triangle_clockwise_seen_from_outside(string name, Mesh m)
    {
        Assert.True(m.TriangleCount > 0, name);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var b = m.Vertices[m.Indices[t + 1]];
            var c = m.Vertices[m.Indices[t + 2]];
            // With +X right, +Y up and +Z forward, corners that run clockwise for the viewer give
            // a cross product pointing at the viewer. These shapes surround the origin, so the
            // triangle's middle serves as the outward direction. A triangle with no area gives 0
            // and fails too.
            var n = Vector3.Cross(b - a, c - a);
            var mid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, mid) > 0, $"{name}: triangle {t / 3} faces inwards");
            // The three corner normals are summed because on a rounded shape each one may lean
            // away from the flat face.
            var vn = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(vn, n) > 0, $"{name}: triangle {t / 3} has normals against its face");
        }
    }

    [Fact]
    public void Plane_faces_up_and_bounds_hold_the_shape()
    {
        var p = Primitives.Plane(4, 2, 3);
        for (int t = 0; t < p.Indices.Length; t += 3)
        {
            var n = Vector3.Cross(p.Vertices[p.Indices[t + 1]] - p.Vertices[p.Indices[t]], p.Vertices[p.Indices[t + 2]] - p.Vertices[p.Indices[t]]);
            Assert.True(n.Y > 0);
        }
        Assert.Equal(new Vector3(4, 0, 2), p.Bounds.Size);
        Assert.Equal(new Vector3(1, 2, 3), Primitives.Box(new Vector3(1, 2, 3)).Bounds.Size);
    }

    [Fact]
    public void Combining_a_mirrored_copy_keeps_faces_outward_and_bad_meshes_are_refused()
    {
        var b = new MeshBuilder();
        // A scale of -1 on one axis reverses the winding of the triangles, so `AddMesh` has to
        // turn them back. The scale applies before the translation, which leaves the box centred
        // on x = 5; the loop subtracts that centre to get its outward direction.
        b.AddMesh(Primitives.Box(1), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0));
        var m = b.ToMesh("mirrored");
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var n = Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
            var mid = (a + m.Vertices[m.Indices[t + 1]] + m.Vertices[m.Indices[t + 2]]) / 3f - new Vector3(5, 0, 0);
            Assert.True(Vector3.Dot(n, mid) > 0);
        }
        using var log = Log.Capture();
        // Index 7 points past the two vertices. `Apply` reports this by returning false, emptying
        // the indices and logging the mesh name, not by throwing.
        var broken = new Mesh("broken") { Vertices = [Vector3.Zero, Vector3.UnitX], Indices = [0, 1, 7] };
        Assert.False(broken.Apply());
        Assert.Empty(broken.Indices);
        Assert.True(log.Contains("broken"));
    }

    [Fact]
    public void Camera_puts_plus_x_on_the_right_and_plus_y_at_the_top_of_the_screen()
    {
        using var host = HeadlessHost.ForTests();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > Screen.Width / 2f);
        Assert.True(up.Y > Screen.Height / 2f, "screen y counts up from the bottom");
        Assert.Equal(5f, right.Z, 0.001f);
        cam.ScreenPointToRay(new Vector2(right.X, right.Y), out var origin, out var dir);
        // Follows the ray to the plane z = 5, the depth of the projected point, where x must come
        // back as 1. This ties the two conversions together as inverses.
        var hit = origin + dir * ((5 - origin.Z) / dir.Z);
        Assert.Equal(1f, hit.X, 0.01f);
    }

    [Fact]
    public void Frustum_keeps_boxes_in_view_and_drops_those_behind_or_beside()
    {
        using var host = HeadlessHost.ForTests();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var f = Frustum.FromViewProjection(cam.ViewProjectionMatrix);
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(50, 0, 10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 900), Vector3.One)), "past the far plane");
        // This box reaches 20 units to either side but only 0.5 ahead, so its corners lie outside
        // the view although its middle crosses it. A test for corners in view would drop it.
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 0), new Vector3(40, 1, 1))), "a wide box through the near plane");
    }

    [Fact]
    public void Pictures_decode_and_broken_ones_log()
    {
        var t = TextureGenerator.Gradient(2, 8, Color.White, Color.Black);
        Assert.Equal(Color.White, t.GetPixel(0, 0));
        using var log = Log.Capture();
        Assert.Null(Texture.Decode([1, 2, 3, 4], "junk"));
        Assert.True(log.Contains("junk"));
    }
}

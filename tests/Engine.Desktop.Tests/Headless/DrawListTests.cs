/*
 * Builds small scenes in a headless host and checks what DrawList.Build makes of them for one
 * camera. The helpers put a camera and mesh renderers on scene objects, and Build is handed only
 * the camera and an aspect ratio, so the drawables reach it through the shared RenderRegistry and
 * not as arguments. Each test therefore opens its host first, places its objects, builds the list
 * once and then reads it. Opaque entries are checked through their groups, while blended draws and
 * decals carry an index that is looked up in the registry again.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The draw list a camera builds each frame: culling, layer masks, sorting by state, instancing groups and the blended draws.</summary>
public sealed class DrawListTests
{
    /// <summary>
    /// The default mask of -1 has all 32 bits set, so a test that passes no mask sees all layers.
    /// </summary>
    static Camera CameraAt(Vector3 pos, Vector3 lookAt, int mask = -1)
    {
        var o = new SceneObject("Camera");
        // The position has to be set before LookAt, which turns the object from where it stands: a
        // camera at (0, 0, -10) aimed at the origin looks along +Z.
        o.Transform.LocalPosition = pos;
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.CullingMask = mask;
        return cam;
    }

    /// <summary>
    /// Mesh and material are assigned as given, null included, which the test of undrawable
    /// renderers relies on.
    /// </summary>
    static MeshRenderer Renderer(string name, Mesh mesh, Material mat, Vector3 pos, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }

    static DrawList Build(Camera cam)
    {
        var list = new DrawList();
        // The aspect ratio is fixed at 16:9, and the right-edge case in Placements works out its
        // position from the same ratio.
        list.Build(cam, 16f / 9f);
        return list;
    }

    /// <summary>
    /// Thirty renderers over two meshes and three materials give six pairs, since i % 6 settles
    /// both remainders, and each pair comes up five times. The list must gather those scattered
    /// fives into six groups.
    /// </summary>
    [Fact]
    public void Opaque_draws_sharing_mesh_and_material_form_one_group_each_whatever_the_registry_order()
    {
        using var host = HeadlessHost.ForTests();
        var cam = CameraAt(new Vector3(0, 0, -10), Vector3.Zero);
        Mesh[] meshes = [Primitives.Box(0.5f), Primitives.Sphere(0.3f, 8, 6)];
        Material[] mats = [new(Color.White), new(new Color(1, 0, 0)), new(new Color(0, 1, 0))];
        var expected = new Dictionary<(Mesh, Material), int>();
        // Interleaved so that no two neighbours in the registry share both.
        for (int i = 0; i < 30; i++)
        {
            var mesh = meshes[i % 2];
            var mat = mats[i % 3];
            // x runs from -3 to 2 and y from -2 to 2, a small grid around the point the camera
            // looks at. All of it has to stay in view, because the test expects 30 opaque entries
            // with nothing culled.
            Renderer($"R{i}", mesh, mat, new Vector3(i % 6 - 3, i / 6 - 2, 0));
            // GetValueOrDefault gives 0 for a pair not met yet, so the first renderer of a pair
            // sets its count to 1.
            expected[(mesh, mat)] = expected.GetValueOrDefault((mesh, mat)) + 1;
        }

        var list = Build(cam);

        Assert.Equal(30, list.Opaque.Length);
        var groups = list.Groups.ToArray();
        Assert.Equal(expected.Count, groups.Length);
        int next = 0;
        foreach (var g in groups)
        {
            Assert.Equal(next, g.Start); // groups tile the sorted list in order
            Assert.Equal(expected[(g.Mesh, g.Material)], g.Count);
            // A group is only a range of the sorted list, so each entry in it must have the
            // group's own mesh and material, and a world matrix equal to that of its renderer.
            for (int k = g.Start; k < g.Start + g.Count; k++)
            {
                Assert.Same(g.Mesh, list.Opaque[k].Renderer.Mesh);
                Assert.Same(g.Material, list.Opaque[k].Renderer.Material);
                Assert.Equal(list.Opaque[k].Renderer.Transform.LocalToWorldMatrix, list.Opaque[k].World);
            }
            next += g.Count;
        }
        // Sorted by material first, so a material's groups are neighbours and its settings are set once in a row.
        var matOrder = groups.Select(g => g.Material).ToList();
        foreach (var m in mats)
        {
            // The stretch from a material's first group to its last may hold no other material. An
            // order of A, B, A would put B inside A's stretch and fail.
            int first = matOrder.IndexOf(m), last = matOrder.LastIndexOf(m);
            Assert.All(matOrder.Skip(first).Take(last - first + 1), x => Assert.Same(m, x));
        }
    }

    /// <summary>
    /// Grouping goes by material instance: the clone shares the mesh but gets its own group, while
    /// A and C join up although B was registered between them.
    /// </summary>
    [Fact]
    public void A_cloned_material_is_a_group_of_its_own()
    {
        using var host = HeadlessHost.ForTests();
        var cam = CameraAt(new Vector3(0, 0, -10), Vector3.Zero);
        var mesh = Primitives.Box(0.5f);
        var mat = new Material(Color.White);
        var clone = mat.Clone("tinted");
        clone.BaseColor = new Color(1, 0, 0);
        Renderer("A", mesh, mat, new Vector3(-1, 0, 0));
        Renderer("B", mesh, clone, new Vector3(1, 0, 0));
        Renderer("C", mesh, mat, new Vector3(0, 1, 0));

        var groups = Build(cam).Groups.ToArray();

        Assert.Equal(2, groups.Length);
        Assert.Equal(2, groups.Single(g => g.Material == mat).Count);
        Assert.Equal(1, groups.Single(g => g.Material == clone).Count);
    }

    /// <summary>
    /// Positions are for a camera at the origin looking along +Z. At depth 5 the right edge lies at
    /// 5 * 16/9 * 0.5774, about 5.13, where 0.5774 is the tangent of 30 degrees, half of a 60
    /// degree vertical view. The straddling box is centred 0.3 past that edge, so a test of centres
    /// alone would drop it.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Placements() => new()
    {
        { "straight ahead", new Vector3(0, 0, 5), true },
        { "behind the camera", new Vector3(0, 0, -5), false },
        { "far to the left", new Vector3(-40, 0, 5), false },
        { "straddling the right edge", new Vector3(5 * 16f / 9f * 0.5774f + 0.3f, 0, 5), true },
        { "beyond the far plane", new Vector3(0, 0, 600), false },
        { "above the view", new Vector3(0, 20, 5), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Culling_keeps_what_touches_the_view_volume(string where, Vector3 pos, bool seen)
    {
        using var host = HeadlessHost.ForTests();
        var cam = CameraAt(Vector3.Zero, new Vector3(0, 0, 1));
        Renderer(where, Primitives.Box(1f), new Material(Color.White), pos);
        // The glass twin stands in the same place, so one placement checks culling for both the
        // opaque and the blended list.
        Renderer(where + " glass", Primitives.Box(1f), new Material(Color.White) { Transparent = true }, pos);

        var list = Build(cam);

        Assert.Equal(seen ? 1 : 0, list.Opaque.Length);
        Assert.Equal(seen ? 1 : 0, list.Transparent.Length);
    }

    [Fact]
    public void Layers_outside_the_camera_mask_are_left_out_for_every_kind_of_drawable()
    {
        using var host = HeadlessHost.ForTests();
        const int hidden = 9;
        // Inverting the single bit leaves every layer on except 9.
        var cam = CameraAt(new Vector3(0, 0, -8), Vector3.Zero, mask: ~(1 << hidden));
        foreach (int layer in new[] { 0, hidden })
        {
            // The two layers stand side by side near the view's centre, so it is the mask and not
            // culling that must remove the hidden set.
            float x = layer == 0 ? -1 : 1;
            Renderer($"solid {layer}", Primitives.Box(0.5f), new Material(Color.White), new Vector3(x, 0, 0), layer);
            Renderer($"glass {layer}", Primitives.Box(0.5f), new Material(Color.White) { Transparent = true }, new Vector3(x, 1, 0), layer);
            var b = new SceneObject($"board {layer}") { Layer = layer };
            b.Transform.LocalPosition = new Vector3(x, -1, 0);
            b.AddComponent<Billboard>();
            var e = new SceneObject($"sparks {layer}") { Layer = layer };
            e.Transform.LocalPosition = new Vector3(x, 2, 0);
            var em = e.AddComponent<ParticleEmitter>();
            em.Burst = 5;
            // No frame is run between Play and Build, so the burst has to count as drawable at
            // once.
            em.Play();
            var t = new SceneObject($"text {layer}") { Layer = layer };
            t.AddComponent<TextLabel>().Text = "hello";
            var d = new SceneObject($"decal {layer}") { Layer = layer };
            d.Transform.LocalPosition = new Vector3(x, -2, 0);
            d.AddComponent<Decal>();
        }

        var list = Build(cam);

        Assert.All(list.Opaque.ToArray(), o => Assert.Equal(0, o.Renderer.SceneObject.Layer));
        Assert.Single(list.Opaque.ToArray());
        Assert.Single(list.Decals.ToArray());
        // Decal entries are indices into RenderRegistry.Decals, not the decals themselves.
        Assert.Equal(0, RenderRegistry.Decals[list.Decals[0]].SceneObject.Layer);
        // Sorting by kind takes distance out of the comparison; the expected array is therefore in
        // the enum's own order.
        var kinds = list.Transparent.ToArray().Select(t => t.Kind).OrderBy(k => k).ToArray();
        Assert.Equal(new[] { DrawableKind.Mesh, DrawableKind.Billboard, DrawableKind.Particles, DrawableKind.Label }, kinds);
        // One opaque mesh, one decal and four blended draws make 6; a leak from the hidden layer
        // would raise it.
        Assert.Equal(6, list.Count);
    }

    /// <summary>
    /// Objects are created at depths 4, 9 and 6, so neither creation order nor its reverse gives
    /// the expected 9, 6, 4.
    /// </summary>
    [Fact]
    public void Blended_draws_come_farthest_first_and_name_their_kind()
    {
        using var host = HeadlessHost.ForTests();
        var cam = CameraAt(Vector3.Zero, new Vector3(0, 0, 1));
        var glass = Renderer("glass", Primitives.Box(0.5f), new Material(Color.White) { Transparent = true }, new Vector3(0, 0, 4));
        var b = new SceneObject("board");
        b.Transform.LocalPosition = new Vector3(0, 0, 9);
        b.AddComponent<Billboard>();
        var t = new SceneObject("text");
        t.Transform.LocalPosition = new Vector3(0, 0, 6);
        t.AddComponent<TextLabel>().Text = "far";
        // The label without text stands at depth 7, between the board and the text. If it were
        // listed, it would be a fourth item and break the comparison of kinds.
        var empty = new SceneObject("no text");
        empty.Transform.LocalPosition = new Vector3(0, 0, 7);
        empty.AddComponent<TextLabel>();

        var items = Build(cam).Transparent.ToArray();

        Assert.Equal(new[] { DrawableKind.Billboard, DrawableKind.Label, DrawableKind.Mesh }, items.Select(i => i.Kind).ToArray());
        // For an item of kind Mesh, Index points into RenderRegistry.Renderers; the kind tells
        // which registry list to look in.
        Assert.Same(glass, RenderRegistry.Renderers[items[2].Index]);
        Assert.True(items[0].DistanceSquared > items[1].DistanceSquared && items[1].DistanceSquared > items[2].DistanceSquared);
    }

    /// <summary>
    /// All five renderers share one spot in plain view, so only their own state can keep them out.
    /// Switching off the component and deactivating its scene object are separate routes and both
    /// are covered.
    /// </summary>
    [Fact]
    public void Renderers_without_a_mesh_or_material_and_disabled_ones_are_not_drawn()
    {
        using var host = HeadlessHost.ForTests();
        var cam = CameraAt(new Vector3(0, 0, -8), Vector3.Zero);
        Renderer("no mesh", null!, new Material(Color.White), Vector3.Zero);
        Renderer("no material", Primitives.Box(1f), null!, Vector3.Zero);
        var off = Renderer("off", Primitives.Box(1f), new Material(Color.White), Vector3.Zero);
        off.Enabled = false;
        var inactive = Renderer("inactive", Primitives.Box(1f), new Material(Color.White), Vector3.Zero);
        inactive.SceneObject.SetActive(false);
        var shown = Renderer("shown", Primitives.Box(1f), new Material(Color.White), Vector3.Zero);

        var list = Build(cam);

        Assert.Same(shown, Assert.Single(list.Opaque.ToArray()).Renderer);
    }
}

/*
 * Checks that level files and finished scenes use only the layers and tags listed in the Layers
 * and Tags tables. Some tests append a few lines to a shared level head, build that text through
 * LevelLoader and then look the objects up, or read the error and its position. One test compares
 * the constants of both classes with their tables by reflection, and the last loads whole scenes
 * and walks every object. The host is created before each test case and disposed after it, so the
 * objects of one case do not reach the next.
 */
using System.Reflection;
using Nestbreaker.Content;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>Layers and tags come from one table each: level files name them through it, and every scene uses only those.</summary>
public sealed class LayerAndTagNamesTests : IDisposable
{
    const string File = "levels/Test.yaml";

    const string Head =
        "materials:\n" +                                                          // 1
        "  grey: { color: [0.5, 0.5, 0.5] }\n" +                                  // 2
        "player: { at: [0, 0, 0] }\n";                                            // 3

    readonly HeadlessHost _host;

    public LayerAndTagNamesTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Theory]
    [InlineData("14", Layers.Aliens)]
    [InlineData("Aliens", Layers.Aliens)]
    [InlineData("Bullets", Layers.Bullets)]
    [InlineData("Player", Layers.Player)]
    [InlineData("IgnoreRaycast", Layers.IgnoreRaycast)]
    [InlineData("0", Layers.Default)]
    [InlineData("31", 31)]
    public void A_layer_is_written_by_number_or_by_name_on_pieces_and_objects(string written, int layer)
    {
        // The same written value goes to a geometry piece and to an object, so both ways of
        // reading a layer are covered by one case. Doubled braces give single ones in the
        // interpolated text.
        string text = Head +
            $"geometry:\n  - solid: {{ name: Slab, at: [0, -0.5, 0], size: [4, 1, 4], material: grey, layer: {written} }}\n" +
            $"objects:\n  - {{ id: crate, layer: {written} }}\n";
        var build = LevelLoader.BuildText(text, File);
        Assert.Equal(layer, build.Geometry.Transform.Find("Slab")!.SceneObject.Layer);
        Assert.Equal(layer, SceneObject.Find("crate")!.Layer);
    }

    [Theory]
    [InlineData(Tags.Terrain)]
    [InlineData(Tags.Interactable)]
    [InlineData(Tags.Alien)]
    public void A_known_tag_is_taken_as_written(string tag)
    {
        string text = Head + $"objects:\n  - {{ id: crate, tag: {tag} }}\n";
        LevelLoader.BuildText(text, File);
        Assert.Equal(tag, SceneObject.Find("crate")!.Tag);
    }

    [Theory]
    [InlineData("  - { id: crate, layer: Alienz }\n", "5:25", "unknown layer \"Alienz\" (a number from 0 to 31 or one of: Default, IgnoreRaycast, Player, Bullets, WeaponsInHand, Grenades, Aliens)")]
    [InlineData("  - { id: crate, layer: 32 }\n", "5:25", "layer must be from 0 to 31")]
    [InlineData("  - { id: crate, layer: -1 }\n", "5:25", "layer must be from 0 to 31")]
    [InlineData("  - { id: crate, tag: Terain }\n", "5:23", "unknown tag \"Terain\"")]
    [InlineData("  - { id: crate, tag: terrain }\n", "5:23", "unknown tag \"terrain\"")]
    [InlineData("  - { id: crate, parts: [ { visual: { size: [1, 1, 1], material: grey, tag: Crate } } ] }\n", "5:77", "unknown tag \"Crate\"")]
    public void An_unknown_name_or_a_number_out_of_range_is_an_error_at_its_value(string objects, string lineAndColumn, string reason)
    {
        // The expected column is that of the value, not of its key. In "  - { id: crate, layer:
        // Alienz }" the brace is at column 5, "layer" starts at 18 and "Alienz" at 25; with the
        // shorter key "tag" the value starts at 23.
        var error = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(Head + "objects:\n" + objects, File));
        Assert.StartsWith($"{File}:{lineAndColumn}: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Every_layer_constant_has_its_name_in_the_table_and_no_two_share_a_number()
    {
        // Only constants count, and those ending in "Mask" are left out because they are not layer
        // numbers. Both sides are sorted by name, so the comparison covers name and number
        // together and ignores the order of the table.
        var constants = typeof(Layers).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && !f.Name.EndsWith("Mask", StringComparison.Ordinal))
            .Select(f => (f.Name, Layer: (int)f.GetRawConstantValue()!))
            .OrderBy(x => x.Name).ToList();
        Assert.Equal(constants, Layers.Names.OrderBy(x => x.Name).ToList());
        // Equal counts before and after Distinct mean that no number occurs twice.
        Assert.Equal(Layers.Names.Count, Layers.Names.Select(n => n.Layer).Distinct().Count());
        Assert.All(Layers.Names, n => Assert.InRange(n.Layer, 0, 31));

        var tags = typeof(Tags).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!).OrderBy(t => t, StringComparer.Ordinal);
        Assert.Equal(tags, Tags.All.OrderBy(t => t, StringComparer.Ordinal));
    }

    /// <summary>The Arena and every level of the catalogue.</summary>
    public static TheoryData<string> Scenes() =>
        new(LevelCatalogue.Read(LevelCatalogue.DefaultPath).Select(e => e.Name).Prepend("Arena"));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_object_of_a_level_carries_a_tag_and_a_layer_of_the_tables(string scene)
    {
        GameContent.RegisterScenes();
        SceneManager.LoadScene(scene);
        // Frames run before the walk, so it sees the scene as it is in play and not only as it was
        // loaded.
        _host.Frames(3);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        var objects = new List<SceneObject>();
        // Goes depth first from each root and adds an object before its children. It does not look
        // at the active state, so a hidden object it reaches is held to the same rule.
        void Walk(Transform t)
        {
            objects.Add(t.SceneObject);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in SceneManager.ActiveScene!.Roots) Walk(root.Transform);
        Assert.NotEmpty(objects);
        // Keeps the checks below from passing on a scene that came out nearly empty: at least one
        // piece must carry the terrain tag.
        Assert.Contains(objects, o => o.Tag == Tags.Terrain);
        Assert.All(objects, o => Assert.True(Tags.IsKnown(o.Tag), $"'{o.Path}' is tagged \"{o.Tag}\""));
        var layers = Layers.Names.Select(n => n.Layer).ToHashSet();
        Assert.All(objects, o => Assert.True(layers.Contains(o.Layer), $"'{o.Path}' is on layer {o.Layer}"));
    }
}

/*
 * Builds one-wall levels from YAML text with LevelLoader and checks the piece's uv setting, first
 * through the texture coordinates of the mesh it yields, then through the error a negative value
 * raises.
 */
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Levels;

/// <summary>Pieces of a level file as the loader builds them.</summary>
public sealed class LevelPiecesTests : IDisposable
{
    readonly HeadlessHost _host;

    public LevelPiecesTests()
    {
        _host = HeadlessHost.ForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Theory]
    [InlineData("", 1f)]          // no uv: the texture once a face, stretched
    [InlineData(", uv: 0.5", 2f)] // half a repeat a unit over 4 units
    [InlineData(", uv: 2", 8f)]
    public void A_pieces_uv_is_how_often_its_texture_repeats_per_unit(string uv, float repeatsOver4Units)
    {
        string text = "materials:\n  grey: { color: [0.5, 0.5, 0.5] }\nplayer: { at: [0, 0, 0] }\ngeometry:\n" +
                      $"  - solid: {{ name: Wall, at: [0, 2, 5], size: [4, 4, 0.5], material: grey{uv} }}\n";
        var build = LevelLoader.BuildText(text, "levels/Test.yaml");
        var mesh = build.Geometry.Transform.Find("Wall")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        // The widest U range comes from the 4-unit faces, since the wall is only 0.5 thick: uv 0.5
        // gives 0.5 * 4 = 2 repeats and uv 2 gives 8.
        float span = mesh.Uvs.Max(u => u.X) - mesh.Uvs.Min(u => u.X);
        Assert.Equal(repeatsOver4Units, span, 3);
    }

    [Fact]
    public void A_negative_uv_is_an_error_at_its_value()
    {
        string text = "materials:\n  grey: { color: [0.5, 0.5, 0.5] }\nplayer: { at: [0, 0, 0] }\ngeometry:\n" +
                      "  - solid: { at: [0, 2, 5], size: [4, 4, 0.5], material: grey, uv: -1 }\n";
        var e = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(text, "levels/Test.yaml"));
        Assert.StartsWith("levels/Test.yaml:5:68: uv must be 0", e.Message);
    }
}

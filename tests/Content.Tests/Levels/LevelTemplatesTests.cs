/*
 * Builds small levels from YAML text and checks how templates and groups turn into scene objects,
 * or into errors with a line and column. The tests put their own YAML after the shared Base text,
 * pass it to LevelLoader.BuildText and look through the finished tree with All and Find. The wrong
 * cases read the errors of the SceneBuildException instead. The host made for a test lives as long
 * as that test, and its frames are run only where physics has to see the colliders.
 */
using System.Numerics;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Levels;

/// <summary>Templates with parameters and overrides, and groups that place their children relative to themselves, nested and turned.</summary>
public sealed class LevelTemplatesTests : IDisposable
{
    /// <summary>
    /// Within this class the name means this string and hides System.IO.File. It is only the name
    /// put in front of error positions; the level itself comes from the text.
    /// </summary>
    const string File = "levels/Test.yaml";

    const string Base =
        "materials:\n  grey: {}\n  steel: { color: [0.7, 0.7, 0.8] }\n" +
        "player: { at: [0, 0, -20] }\n";

    readonly HeadlessHost _host;

    public LevelTemplatesTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Yields the object itself, then its children depth first in child order. It is lazy, so the
    /// tree must not change while a caller is still reading it.
    /// </summary>
    static IEnumerable<SceneObject> All(Transform t)
    {
        yield return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var o in All(t.GetChild(i))) yield return o;
    }

    /// <summary>
    /// Single makes this an assertion as well: it throws when no object has the name and also when
    /// two have it. An object given only an id is found by that id, as "shelf" and "sign" are
    /// below.
    /// </summary>
    static SceneObject Find(LevelBuild build, string name) => All(build.Root.Transform).Single(o => o.Name == name);

    [Fact]
    public void An_object_template_is_used_with_its_parameters_defaults_and_overrides()
    {
        // Parameters are set under "with", while keys beside "use" override the template's own
        // body. The warm lamp leaves out "with" and so gets the defaults; the cold one replaces
        // both parameters and overrides part of its light.
        var build = LevelLoader.BuildText(Base +
            "templates:\n" +
            "  lamp:\n" +
            "    params: { color: [1, 0.9, 0.7], height: 3 }\n" +
            "    object:\n" +
            "      name: Lamp\n" +
            "      light: { color: $color, intensity: 1.5, range: 8 }\n" +
            "      parts:\n" +
            "        - cylinder: { name: Pole, at: [0, 1.5, 0], radius: 0.08, length: $height, material: steel }\n" +
            "objects:\n" +
            "  - { use: lamp, id: warm, name: Warm lamp, at: [3, 0, 4] }\n" +
            "  - { use: lamp, id: cold, name: Cold lamp, at: [-3, 0, 4], with: { color: [0.4, 0.8, 1], height: 5 }, light: { range: 3 } }\n" +
            "  - { id: door, behaviours: { Doors: { aliens: [] } } }\n" +
            "route:\n  - waitOpen: door\n", File);

        var warm = Find(build, "Warm lamp");
        var cold = Find(build, "Cold lamp");
        Assert.Equal(new Vector3(3, 0, 4), warm.Transform.Position);
        Assert.Equal(new Vector3(-3, 0, 4), cold.Transform.Position);
        var warmLight = warm.GetComponent<Light>()!;
        var coldLight = cold.GetComponent<Light>()!;
        Assert.Equal(new Color(1f, 0.9f, 0.7f), warmLight.Color);
        Assert.Equal(8f, warmLight.Range);
        // The override of "light" merges into the template's: its range changes, its intensity stays.
        Assert.Equal(new Color(0.4f, 0.8f, 1f), coldLight.Color);
        Assert.Equal(3f, coldLight.Range);
        Assert.Equal(1.5f, coldLight.Intensity);
        // Both lamps have a part of this name, so Find would throw here; the count shows one pole
        // for each use.
        Assert.Equal(2, All(build.Root.Transform).Count(o => o.Name == "Pole"));
        Assert.NotNull(Find(build, "Warm lamp").Transform.Find("Pole"));
    }

    [Fact]
    public void A_piece_template_goes_where_pieces_go_with_overrides_merged_into_its_body()
    {
        // The uses cover both ways of writing one: the bare template name, and a mapping with
        // "template" and its overrides. The third sits among an object's parts instead of in the
        // geometry.
        var build = LevelLoader.BuildText(Base +
            "templates:\n" +
            "  crate:\n" +
            "    params: { size: [1, 1, 1] }\n" +
            "    piece: { solid: { name: Crate, size: $size, material: grey } }\n" +
            "geometry:\n" +
            "  - use: crate\n" +
            "  - use: { template: crate, at: [4, 1, 0], name: Big crate, with: { size: [2, 2, 2] } }\n" +
            "objects:\n" +
            "  - { id: shelf, parts: [ { use: { template: crate, at: [0, 2, 0], material: steel } } ] }\n", File);

        // Taken by its place in the list, because the crate on the shelf keeps the template's name
        // too and a search for "Crate" would find two.
        var small = build.Geometry.Transform.GetChild(0).SceneObject;
        Assert.Equal("Crate", small.Name);
        var big = Find(build, "Big crate");
        Assert.Equal(Vector3.Zero, small.Transform.Position);
        Assert.Equal(new Vector3(1, 1, 1), small.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(4, 1, 0), big.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), big.GetComponent<BoxCollider>()!.Size);
        var onShelf = Find(build, "shelf").Transform.GetChild(0).SceneObject;
        // The override reaches "material" inside the solid's body, replacing the template's grey,
        // although the use writes it one level further out.
        Assert.Equal("steel", onShelf.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.Equal(new Vector3(0, 2, 0), onShelf.Transform.Position);
    }

    [Fact]
    public void Nested_groups_place_their_children_relative_to_themselves_under_rotation_and_their_colliders_follow()
    {
        var build = LevelLoader.BuildText(Base +
            "geometry:\n" +
            "  - group:\n" +
            "      name: Room\n" +
            "      at: [10, 0, 0]\n" +
            "      rotate: [0, 90, 0]\n" +
            "      children:\n" +
            "        - solid: { name: Floor, at: [0, -0.5, 0], size: [6, 1, 6], material: grey }\n" +
            "        - group:\n" +
            "            name: Alcove\n" +
            "            at: [0, 0, 5]\n" +
            "            rotate: [0, 90, 0]\n" +
            "            children:\n" +
            "              - solid: { name: Post, at: [1, 1, 0], size: [0.5, 2, 0.5], material: grey }\n" +
            "objects:\n" +
            "  - group:\n" +
            "      at: [0, 0, 30]\n" +
            "      rotate: [0, 180, 0]\n" +
            "      children:\n" +
            "        - { id: sign, at: [2, 1, 0], collider: [1, 1, 1] }\n", File);

        // The expected places are worked out apart from the loader. A quarter turn about Y takes
        // +z to +x, so the alcove's (0, 0, 5) in the room lands at (10, 0, 0) + (5, 0, 0) = (15,
        // 0, 0).
        var turn = Mathf.Euler(0f, 90f, 0f);
        var alcove = new Vector3(10, 0, 0) + Vector3.Transform(new Vector3(0, 0, 5), turn);
        // Both groups turn the post, 180 degrees in all, so (1, 1, 0) becomes (-1, 1, 0) and the
        // post stands at (14, 1, 0).
        var post = alcove + Vector3.Transform(new Vector3(1, 1, 0), turn * turn);
        Assert.True(Vector3.Distance(post, Find(build, "Post").Transform.Position) < 1e-4f, $"the post is at {Find(build, "Post").Transform.Position}, not {post}");
        // North of the room's centre is east in the level: turned twice, the post's +x points west.
        Assert.True(Vector3.Distance(new Vector3(14, 1, 0), post) < 1e-4f, $"{post}");
        // A half turn gives (-2, 1, 0), which puts the sign at (-2, 1, 30).
        var sign = new Vector3(0, 0, 30) + Vector3.Transform(new Vector3(2, 1, 0), Mathf.Euler(0f, 180f, 0f));
        Assert.True(Vector3.Distance(sign, Find(build, "sign").Transform.Position) < 1e-4f);

        // The physics sees the post where it is drawn.
        _host.Frames(2);
        // The ray starts at y = 6, above a post 2 high and centred at y = 1, so it must meet the
        // top at y = 2. The floor ends at x = 13 and cannot be hit in its place.
        Assert.True(Physics.Raycast(post + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Post", hit.Collider!.SceneObject.Name);
        Assert.Equal(2f, hit.Point.Y, 3);
    }

    [Theory]
    [InlineData("objects:\n  - { use: ghost }\n", "6:5", "unknown template \"ghost\"")]
    [InlineData("templates:\n  t: { object: { at: $where } }\nobjects:\n  - { use: t }\n", "6:22", "template \"t\" has no parameter \"where\"")]
    [InlineData("templates:\n  t: { params: { a: 1 }, object: { name: x } }\nobjects:\n  - { use: t, with: { b: 2 } }\n", "8:23", "template \"t\" has no parameter \"b\"")]
    [InlineData("templates:\n  t: { piece: { solid: { size: [1, 1, 1], material: grey } } }\nobjects:\n  - { use: t }\n", "8:5", "template \"t\" is a piece")]
    [InlineData("templates:\n  t: { object: { name: x }, piece: { solid: {} } }\n", "6:6", "needs one of \"piece\" or \"object\"")]
    [InlineData("templates:\n  t: { object: { children: [ { use: t } ] } }\nobjects:\n  - { use: t }\n", "6:30", "templates use each other more than 12 deep")]
    // A mistake inside a template is reported where it is written, in the template.
    [InlineData("templates:\n  t:\n    object:\n      light: { range: -4 }\nobjects:\n  - { use: t }\n", "8:23", "range must be from 0.01 to 1000")]
    [InlineData("templates:\n  t:\n    piece: { solid: { size: [1, 1, 1], material: gold } }\ngeometry:\n  - use: t\n", "7:50", "unknown material \"gold\"")]
    public void A_wrong_template_or_use_is_one_error_at_its_place(string addition, string lineAndColumn, string reason)
    {
        var e = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(Base + addition, File));
        // Single matters as much as the text: one mistake must not set off further errors. The
        // template that uses itself is the sharpest case, since it has to end at the depth limit
        // with one error, not one for each level.
        var only = Assert.Single(e.Errors);
        Assert.StartsWith($"{File}:{lineAndColumn}: ", only);
        Assert.Contains(reason, only);
    }

    [Fact]
    public void Uses_of_a_broken_template_say_nothing_more_than_the_template()
    {
        var e = Assert.Throws<SceneBuildException>(() => LevelLoader.BuildText(Base +
            "templates:\n  t: { object: { name: x, colour: red } }\nobjects:\n  - { use: t }\n  - { use: t }\n", File));
        // One mistake and two uses must give one error, not three.
        Assert.Single(e.Errors);
    }
}

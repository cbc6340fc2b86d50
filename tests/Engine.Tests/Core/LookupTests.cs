/*
 * Checks which objects the component and scene lookups return and which they leave out. Each test
 * builds a small hierarchy, marks objects with a component that carries an Id, and compares the
 * Ids or references found. Inactive objects and templates are the cases of interest, and a last
 * test covers the accepted range of layers.
 */
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Core;

public sealed class LookupTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    sealed class Marker : Behaviour
    {
        public string Id = "";
    }

    [Fact]
    public void Child_lookups_skip_inactive_objects_unless_asked()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var hidden = new SceneObject("hidden", root.Transform);
        var deep = new SceneObject("deep", hidden.Transform);
        // "deep" stays switched on itself but becomes inactive through its parent, so the lookups
        // must judge the whole chain of parents.
        hidden.SetActive(false);
        deep.AddComponent<Marker>().Id = "deep";
        a.AddComponent<Marker>().Id = "a";

        Assert.Equal("a", root.GetComponentInChildren<Marker>()!.Id);
        Assert.Equal(new[] { "a" }, root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        Assert.Equal(new[] { "a", "deep" }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Id));
        // The rule also holds when the search starts at an inactive object: without the flag
        // nothing is found.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Equal("deep", hidden.GetComponentInChildren<Marker>(true)!.Id);
        // The upward search begins at the object itself and accepts it although it is inactive.
        Assert.Equal("deep", deep.GetComponentInParent<Marker>()!.Id);
        Assert.Null(a.Transform.Parent!.SceneObject.GetComponentInParent<Marker>());
    }

    [Fact]
    public void Scene_lookups_find_by_type_name_and_tag_among_live_objects()
    {
        // Templates stay hidden from scene lookups, even from the one below that includes inactive
        // objects.
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<Marker>().Id = "template";
        var off = new SceneObject("off");
        off.AddComponent<Marker>().Id = "off";
        off.SetActive(false);
        var on = new SceneObject("on") { Tag = "Player" };
        on.AddComponent<Marker>().Id = "on";

        Assert.Equal("on", SceneObject.FindObjectOfType<Marker>()!.Id);
        Assert.Equal(new[] { "off", "on" }, SceneObject.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.Id));
        Assert.Same(on, SceneObject.Find("on"));
        Assert.Null(SceneObject.Find("off"));
        Assert.Null(SceneObject.Find("template"));
        Assert.Same(on, SceneObject.FindWithTag("Player"));
    }

    [Fact]
    public void Layers_outside_0_to_31_are_refused()
    {
        var o = new SceneObject("o") { Layer = 8 };
        using var log = Log.Capture();
        o.Layer = 32;
        o.Layer = -1;
        // A refused value leaves the earlier layer in place, and each refusal logs one line.
        Assert.Equal(8, o.Layer);
        Assert.Equal(2, log.Count("out of range"));
    }
}

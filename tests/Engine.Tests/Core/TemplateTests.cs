/*
 * Tests how an object tree is copied from a template or from a live object. References within the
 * tree must point to the matching parts of the copy, references to things outside must stay as
 * they are, and plain data must be duplicated so that the two sides share nothing changeable.
 * Wiring has a field for each of these cases; the tests fill it, instantiate, and compare the copy
 * with its source. They also check that templates stay asleep while copies wake.
 */
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public TemplateTests() => Recorder.Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Plain data owned by its behaviour: a copy must get its own instance, down to the list
    /// inside.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float Speed = 1;
        public List<int> Steps = new();
    }

    /// <summary>
    /// Its base class is what matters: such an asset is passed on by reference, so copies use the
    /// same instance.
    /// </summary>
    public sealed class Register : SharedAsset
    {
    }

    public sealed class Wiring : Behaviour
    {
        public SceneObject? Inner;
        public Transform? InnerTransform;
        public Wiring? Sibling;
        public SceneObject? Outer;
        public List<SceneObject> Points = new();
        /// <summary>
        /// System.Array is written in full because the field's own name hides the type here.
        /// </summary>
        public SceneObject[] Array = System.Array.Empty<SceneObject>();
        public Tuning Settings = new();
        public Register? Shared;
        public int Count;
        public string Text = "";
        /// <summary>
        /// Not carried over: a copy starts with the 7 set here, whatever value the source holds.
        /// </summary>
        [NonSerialized] public int RunTimeOnly = 7;
        public int AwakeCalls;

        protected override void Awake() => AwakeCalls++;
    }

    [Fact]
    public void Copies_remap_inner_references_and_keep_outer_ones()
    {
        // Lies outside the template's tree, so references to it must survive copying unchanged.
        var outside = new SceneObject("outside");
        var register = new Register { Name = "reg" };

        var template = SceneObject.CreateTemplate("Alien");
        var body = new SceneObject("Body", template.Transform);
        var eye = new SceneObject("Eye", body.Transform);
        eye.Tag = "Alien";
        eye.Layer = 9;
        var w = template.AddComponent<Wiring>();
        var w2 = body.AddComponent<Wiring>();
        w.Inner = eye;
        w.InnerTransform = body.Transform;
        w.Sibling = w2;
        w.Outer = outside;
        w.Points.Add(eye);
        // The list, like the array below, mixes an inner and an outer object, so each element has
        // to be decided separately.
        w.Points.Add(outside);
        w.Array = new[] { body, outside };
        w.Settings.Speed = 3;
        w.Settings.Steps.Add(5);
        w.Shared = register;
        w.Count = 4;
        w.Text = "hi";
        w.RunTimeOnly = 99;

        Assert.Equal(0, w.AwakeCalls); // templates never run

        // The copy is awake when this returns, with no frame run in between.
        var copy = SceneObject.Instantiate(template);
        var cw = copy.GetComponent<Wiring>()!;
        var cBody = copy.Transform.Find("Body")!.SceneObject;
        var cEye = copy.Transform.Find("Body/Eye")!.SceneObject;

        Assert.NotSame(template, copy);
        Assert.Same(cEye, cw.Inner);
        Assert.Same(cBody.Transform, cw.InnerTransform);
        Assert.Same(cBody.GetComponent<Wiring>(), cw.Sibling);
        Assert.Same(outside, cw.Outer);
        Assert.Equal(new[] { cEye, outside }, cw.Points);
        // Equal content is not enough: a shared list would let a change to the copy reach the
        // template.
        Assert.NotSame(w.Points, cw.Points);
        Assert.Equal(new[] { cBody, outside }, cw.Array);
        Assert.NotSame(w.Settings, cw.Settings);
        Assert.Equal(3, cw.Settings.Speed);
        Assert.Equal(new[] { 5 }, cw.Settings.Steps);
        Assert.NotSame(w.Settings.Steps, cw.Settings.Steps);
        Assert.Same(register, cw.Shared);
        Assert.Equal(4, cw.Count);
        Assert.Equal("hi", cw.Text);
        Assert.Equal(7, cw.RunTimeOnly);
        Assert.Equal("Alien", cEye.Tag);
        Assert.Equal(9, cEye.Layer);

        // The template's own count is 0, so 1 means that the copy woke exactly once.
        Assert.Equal(1, cw.AwakeCalls);
        Assert.Equal(0, w.AwakeCalls);
        cw.Settings.Speed = 10;
        Assert.Equal(3, w.Settings.Speed);
        // The copy does not inherit the template state; it becomes an ordinary root of the active
        // scene.
        Assert.False(copy.IsTemplate);
        Assert.Contains(copy, SceneManager.ActiveScene!.Roots);
    }

    [Fact]
    public void Copies_keep_active_flags_enabled_flags_and_local_placement()
    {
        var template = SceneObject.CreateTemplate("T");
        // Local, so the copy takes it relative to its new parent: (1, 2, 3) under a parent at (10,
        // 0, 0) ends up at (11, 2, 3).
        template.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var hidden = new SceneObject("Hidden", template.Transform);
        hidden.SetActive(false);
        var r = hidden.AddComponent<Recorder>();
        r.Label = "hidden";
        var off = template.AddComponent<Recorder>();
        off.Label = "off";
        off.Enabled = false;

        var parent = new SceneObject("Parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var copy = SceneObject.Instantiate(template, parent.Transform);
        _host.Frame();

        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), copy.Transform.Position);
        Assert.False(copy.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        Assert.False(copy.GetComponent<Recorder>()!.Enabled);
        // The label already reads "off" in Awake, so fields are filled in before the copy wakes.
        // Being disabled, it gets neither OnEnable nor Start.
        Assert.Equal(new[] { "off:Awake" }, Recorder.Log); // the hidden child stays asleep
    }

    [Fact]
    public void Instantiating_by_component_returns_the_copy_of_that_component()
    {
        var template = SceneObject.CreateTemplate("T");
        var child = new SceneObject("C", template.Transform);
        var w = child.AddComponent<Wiring>();
        // The result is the matching component on the copy, so the caller need not search for it.
        var cw = SceneObject.Instantiate(w);
        Assert.NotSame(w, cw);
        // The name is taken over without any suffix.
        Assert.Equal("C", cw.SceneObject.Name);
        Assert.Null(cw.Transform.Parent); // the object that carries the component is copied, not its template root
    }

    [Fact]
    public void A_copy_of_a_live_object_does_not_disturb_the_original()
    {
        var live = new SceneObject("Live");
        var w = live.AddComponent<Wiring>();
        // A reference to the copied object itself counts as an inner one, so in the copy it must
        // point to the copy.
        w.Inner = live;
        var copy = SceneObject.Instantiate(live);
        Assert.Same(copy, copy.GetComponent<Wiring>()!.Inner);
        Assert.Same(live, w.Inner);
        // Still 1 from AddComponent: copying must not wake the original a second time.
        Assert.Equal(1, w.AwakeCalls);
    }
}

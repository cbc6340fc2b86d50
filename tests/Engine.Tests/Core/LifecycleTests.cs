/*
 * Pins down when a behaviour's lifecycle hooks run: on creation, on switching on and off, on
 * destruction, on focus changes and at the end of a run. Most tests attach a Recorder, make a
 * change, run frames on the headless host and compare the static Recorder.Log with the expected
 * calls. Hooks that must fire at once are checked before a frame runs, deferred ones after it.
 * Clearing the log midway leaves the calls of the step under test.
 */
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host;

    public LifecycleTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02); // one physics step per frame
        // The log is static and would otherwise still hold the calls of an earlier test.
        Recorder.Log.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The label is set after AddComponent. On an active object Awake and OnEnable are therefore
    /// logged under the default "r", while on an inactive object passed as "on" they come later and
    /// carry the given label.
    /// </summary>
    static Recorder Make(string label, SceneObject? on = null)
    {
        var o = on ?? new SceneObject(label);
        var r = o.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void A_behaviour_on_a_live_object_wakes_at_once_and_starts_before_its_first_frame()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // Awake/OnEnable happen inside AddComponent, before the label is set.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Log);
        r.Label = "a";
        Recorder.Log.Clear();

        _host.Frame();
        // At 0.02 s a frame holds one physics step, hence a single FixedUpdate, and Start comes
        // before it. The second frame below must show no further Start.
        Assert.Equal(new[] { "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Recorder.Log);
        Recorder.Log.Clear();

        _host.Frame();
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Recorder.Log);
    }

    /// <summary>
    /// Each row pairs an action with the hooks it may cause. The last row expects one OnDisable,
    /// because destroying a behaviour that is already disabled must not send it a second time.
    /// </summary>
    public static TheoryData<string, string[]> Transitions => new()
    {
        { "disable", new[] { "t:OnDisable" } },
        { "deactivate", new[] { "t:OnDisable" } },
        { "destroy", new[] { "t:OnDisable", "t:OnDestroy" } },
        { "disable-then-destroy", new[] { "t:OnDisable", "t:OnDestroy" } },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Switching_off_and_destroying_call_the_right_hooks_once(string action, string[] expected)
    {
        var o = new SceneObject("t");
        var r = o.AddComponent<Recorder>();
        r.Label = "t";
        _host.Frame();
        Recorder.Log.Clear();

        switch (action)
        {
            case "disable": r.Enabled = false; break;
            case "deactivate": o.SetActive(false); break;
            case "destroy": SceneObject.Destroy(o); break;
            case "disable-then-destroy": r.Enabled = false; SceneObject.Destroy(o); break;
        }
        // The first frame carries out a pending destroy at its end; the second shows that nothing
        // more is called afterwards.
        _host.Frames(2);
        // The suffix "Update" also matches FixedUpdate and LateUpdate, so this drops the per-frame
        // calls and leaves the transitions.
        Assert.Equal(expected, Recorder.Log.Where(l => !l.EndsWith("Update")).ToArray());
        // A destroyed object still lives through the frame that removes it and may log
        // FixedUpdate, Update and LateUpdate. Skipping three entries allows for that frame, while
        // a later Update fails the test. The other actions switch the behaviour off first, so they
        // allow no Update at all.
        Assert.DoesNotContain("t:Update", Recorder.Log.Skip(action == "destroy" ? 3 : 0));
    }

    [Fact]
    public void An_object_created_inactive_is_created_only_when_first_switched_on()
    {
        var o = new SceneObject("late");
        // Must come before the component is added, since adding one to an active object wakes it
        // on the spot.
        o.SetActive(false);
        Make("late", o);
        var child = new SceneObject("child", o.Transform);
        Make("child", child);
        _host.Frames(3);
        Assert.Empty(Recorder.Log);

        o.SetActive(true);
        // No frame has run since SetActive, so the hooks fire inside that call, and the parent
        // gets both of its hooks before the child gets any.
        Assert.Equal(new[] { "late:Awake", "late:OnEnable", "child:Awake", "child:OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();
        _host.Frame();
        // Take(2) leaves out the update calls that follow in the same frame.
        Assert.Equal(new[] { "late:Start", "child:Start" }, Recorder.Log.Take(2));
    }

    [Fact]
    public void Awake_runs_once_even_when_switched_off_and_on_again()
    {
        var r = Make("x");
        r.Label = "x";
        Recorder.Log.Clear();
        // The object is switched off and on once before its first frame and once after it, so
        // Start has two chances to be repeated.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        _host.Frame();
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        Assert.Equal(1, Recorder.Log.Count(l => l == "x:Start"));
        Assert.DoesNotContain("x:Awake", Recorder.Log);
        // Two, not three: the first OnEnable happened inside Make, before the log was cleared.
        Assert.Equal(2, Recorder.Log.Count(l => l == "x:OnEnable"));
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_does_not_start_until_enabled()
    {
        var o = new SceneObject("d");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Label = "d";
        // Disabled while the object is still inactive, so switching the object on gives Awake
        // without OnEnable or Start.
        r.Enabled = false;
        o.SetActive(true);
        _host.Frames(2);
        Assert.Equal(new[] { "d:Awake" }, Recorder.Log);
        r.Enabled = true;
        _host.Frame();
        Assert.Equal(new[] { "d:Awake", "d:OnEnable", "d:Start", "d:FixedUpdate", "d:Update", "d:LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_old_references_count_as_absent()
    {
        var parent = new SceneObject("parent");
        var o = new SceneObject("victim", parent.Transform);
        var r = o.AddComponent<Recorder>();
        _host.Frame();

        // Destroy just marks the object. Until the frame ends it counts as alive and lookups still
        // return its component.
        SceneObject.Destroy(o);
        Assert.True(o.IsAlive());
        Assert.True(o.IsPendingDestroy);
        Assert.Same(r, SceneObject.FindObjectOfType<Recorder>());

        _host.Frame();
        Assert.False(o.IsAlive());
        Assert.False(r.IsAlive());
        Assert.False(o.Transform.IsAlive());
        Assert.Null(SceneObject.FindObjectOfType<Recorder>());
        Assert.Equal(0, parent.Transform.ChildCount);
        // Accepts either outcome of GetComponent on a dead object: null, or a component that is no
        // longer alive, which the pattern turns into null.
        Assert.Null(o.GetComponent<Recorder>() is { } c && c.IsAlive() ? c : null);
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_and_a_delayed_destroy_waits()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var later = new SceneObject("later");
        // The first frame takes 0.02 s, so this object must outlive it; the further 0.5 s passes
        // the delay.
        SceneObject.Destroy(later, 0.5f);
        SceneObject.Destroy(parent);
        _host.Frame();
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.True(later.IsAlive());
        _host.Seconds(0.5);
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        r.Label = "c";
        _host.Frame();
        Recorder.Log.Clear();
        SceneObject.Destroy(r);
        _host.Frame();
        Assert.True(o.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Equal(new[] { "c:OnDisable", "c:OnDestroy" }, Recorder.Log.Where(l => !l.EndsWith("Update")));
    }

    sealed class Thrower : Behaviour
    {
        public int Calls;
        protected override void Update()
        {
            // Counted before the throw, so the number shows that Update is called again in later
            // frames in spite of the exception.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_with_its_path_and_the_loop_goes_on()
    {
        var parent = new SceneObject("Level");
        var o = new SceneObject("Broken", parent.Transform);
        var t = o.AddComponent<Thrower>();
        // A healthy behaviour beside the throwing one; its three updates prove that the exception
        // does not cut the frame short.
        var r = Make("ok");
        r.Label = "ok";
        using var log = Nestbreaker.Engine.Log.Capture();
        _host.Frames(3);
        Assert.Equal(3, t.Calls);
        Assert.Equal(3, Recorder.Log.Count(l => l == "ok:Update"));
        Assert.Equal(3, log.Count("Thrower.Update on 'Level/Broken' threw InvalidOperationException: boom"));
    }

    [Fact]
    public void Focus_changes_reach_live_behaviours()
    {
        var r = Make("f");
        r.Label = "f";
        Recorder.Log.Clear();
        // No frame runs here, so the hooks must be called inside SetFocus itself.
        App.SetFocus(false);
        App.SetFocus(true);
        Assert.Equal(new[] { "f:FocusFalse", "f:FocusTrue" }, Recorder.Log);
    }

    [Fact]
    public void Ending_a_run_destroys_its_objects_so_old_references_count_as_absent()
    {
        var o = new SceneObject("survivor");
        var r = o.AddComponent<Recorder>();
        r.Label = "end";
        // Surviving scene loads must not mean surviving the end of the run.
        SceneObject.DontDestroyOnLoad(o);
        var plain = new SceneObject("plain");
        _host.Frame();
        // The test class disposes the host again afterwards, so a second Dispose has to be
        // harmless.
        _host.Dispose();
        Assert.False(o.IsAlive());
        Assert.False(r.IsAlive());
        Assert.False(plain.IsAlive());
        Assert.Contains("end:OnDestroy", Recorder.Log);
    }
}

/*
 * Checks how a behaviour's delayed calls, repeating calls and routines are scheduled, run and
 * cancelled, on a headless host whose frames last 0.1 s. A typical test makes a behaviour,
 * schedules work on it, steps the host by whole frames and compares what was written down. Delayed
 * calls leave their trace in the static Recorder.Log, which is cleared before each test because it
 * outlives the test instance. Routines write to the Steps list of their own Stepper instead.
 */
using System.Collections;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Tests.Core;

namespace Nestbreaker.Engine.Tests.Scheduling;

public sealed class SchedulingTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests(frameSeconds: 0.1);

    public SchedulingTests() => Recorder.Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The log is cleared after the component is added, so entries from its creation do not count.
    /// Make all behaviours before running frames: a later Make also wipes what earlier ones logged.
    /// </summary>
    static Recorder Make(string label)
    {
        var r = new SceneObject(label).AddComponent<Recorder>();
        r.Label = label;
        Recorder.Log.Clear();
        return r;
    }

    /// <summary>
    /// Matches by substring, so "a:PrivatePing" is kept as well as "a:Ping".
    /// </summary>
    List<string> Pings() => Recorder.Log.Where(l => l.Contains("Ping")).ToList();

    [Fact]
    public void A_delayed_call_runs_once_when_due()
    {
        var a = Make("a");
        // 0.25 s falls between two frames, so rounding in the summed frame time cannot decide
        // whether the call is due.
        a.Invoke("Ping", 0.25f);
        Assert.True(a.IsInvoking("Ping"));
        _host.Frames(2); // t = 0.2
        Assert.Empty(Pings());
        _host.Frame(); // t = 0.3
        Assert.Equal(new[] { "a:Ping" }, Pings());
        Assert.False(a.IsInvoking("Ping"));
        _host.Frames(5);
        Assert.Single(Pings());
    }

    [Fact]
    public void Cancelling_by_name_stops_that_call_and_leaves_other_behaviours_untouched()
    {
        var a = Make("a");
        var b = Make("b");
        // All three calls share one due time, so the order expected at the end is the order of
        // scheduling.
        a.Invoke("Ping", 0.2f);
        a.Invoke("PrivatePing", 0.2f);
        b.Invoke("Ping", 0.2f);
        a.CancelInvoke("Ping");
        Assert.False(a.IsInvoking("Ping"));
        Assert.True(a.IsInvoking("PrivatePing"));
        Assert.True(b.IsInvoking("Ping"));
        _host.Frames(4);
        Assert.Equal(new[] { "a:PrivatePing", "b:Ping" }, Pings());
    }

    [Fact]
    public void Repeating_calls_run_at_their_rate_until_cancelled()
    {
        var a = Make("a");
        a.InvokeRepeating("Ping", 0.1f, 0.2f);
        _host.Frames(10); // t = 1.0: calls at 0.1, 0.3, 0.5, 0.7, 0.9
        Assert.Equal(5, Pings().Count);
        a.CancelInvoke();
        // A sixth call would be due at 1.1 s, so five more frames would show it if the cancel had
        // not worked.
        _host.Frames(5);
        Assert.Equal(5, Pings().Count);
    }

    [Fact]
    public void Calls_of_a_destroyed_behaviour_are_dropped()
    {
        var a = Make("a");
        a.Invoke("Ping", 0.3f);
        SceneObject.Destroy(a.SceneObject);
        _host.Frames(5);
        Assert.Empty(Pings());
    }

    [Fact]
    public void An_unknown_method_name_is_logged_and_not_scheduled()
    {
        var a = Make("a");
        using var log = Log.Capture();
        a.Invoke("NoSuchMethod", 0f);
        Assert.False(a.IsInvoking("NoSuchMethod"));
        Assert.True(log.Contains("NoSuchMethod"));
    }

    sealed class Stepper : Behaviour
    {
        public readonly List<string> Steps = new();
        public bool Gate;

        public IEnumerator Body()
        {
            Steps.Add("start@" + Time.FrameCount);
            yield return null;
            Steps.Add("frame@" + Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            Steps.Add("seconds@" + Time.FrameCount);
            yield return new WaitUntil(() => Gate);
            Steps.Add("gate@" + Time.FrameCount);
            yield return Inner();
            Steps.Add("after-inner@" + Time.FrameCount);
        }

        /// <summary>
        /// The single wait makes the outer routine stay suspended for one frame before it can go
        /// on.
        /// </summary>
        IEnumerator Inner()
        {
            Steps.Add("inner@" + Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void Routines_resume_after_each_kind_of_wait()
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        var r = s.StartRoutine(s.Body());
        Assert.Equal(new[] { "start@0" }, s.Steps); // runs at once up to its first wait
        _host.Frame(); // frame 0 ends; next frame's pass resumes it
        _host.Frame();
        Assert.Equal("frame@1", s.Steps[1]);
        // The wait began on frame 1 and 0.5 s is five frames, so four more frames fall short and
        // the next two cross the due time.
        _host.Frames(4); // 0.4 s later: still waiting
        Assert.Equal(2, s.Steps.Count);
        _host.Frames(2);
        Assert.StartsWith("seconds@", s.Steps[2]);
        _host.Frames(3);
        Assert.Equal(3, s.Steps.Count);
        s.Gate = true;
        // One frame yields two steps: once the gate opens, the nested routine starts in the same
        // pass and runs up to its own wait.
        _host.Frame();
        Assert.StartsWith("gate@", s.Steps[3]);
        Assert.StartsWith("inner@", s.Steps[4]);
        _host.Frame();
        Assert.StartsWith("after-inner@", s.Steps[5]);
        Assert.False(r!.IsRunning);
    }

    [Fact]
    public void Routines_die_with_their_behaviour_and_stop_when_the_object_is_switched_off()
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        var r1 = s.StartRoutine(s.Body());
        SceneObject.Destroy(s.SceneObject);
        _host.Frames(20);
        Assert.False(r1!.IsRunning);
        Assert.Single(s.Steps);

        var t = new SceneObject("t").AddComponent<Stepper>();
        var r2 = t.StartRoutine(t.Body());
        t.SceneObject.SetActive(false);
        // No frame is run in between: switching the object off stops the routine at once.
        Assert.False(r2!.IsRunning);
        using var log = Log.Capture();
        Assert.Null(t.StartRoutine(t.Body()));
        Assert.True(log.Contains("not active"));
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others()
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        var r1 = s.StartRoutine(s.Body());
        var r2 = s.StartRoutine(s.Body());
        s.StopRoutine(r1);
        _host.Frames(2);
        Assert.False(r1!.IsRunning);
        Assert.True(r2!.IsRunning);
        // Both routines write to the same list; the first was stopped before any frame, so only
        // the second adds a step.
        Assert.Equal(3, s.Steps.Count); // two starts, one resumed frame step
    }
}

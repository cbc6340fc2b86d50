/*
 * Pins down how an Animator plays states, fires clip events and drives properties, and how curves
 * evaluate. The animator tests step a headless host in frames of 0.1 seconds, so a frame count
 * translates directly into clip time. Controller supplies the shared states, and Make puts an
 * animator on an object beside a Receiver, which records the events in the order they arrive. The
 * curve tests at the end call the curves directly and need no frames.
 */
using System.Numerics;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// The clips used here last 1 second, so four frames mean a normalized time of 0.4.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.ForTests(frameSeconds: 0.1);

    public void Dispose() => _host.Dispose();

    sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Private on purpose of the check: events find their method by name, whatever its access.
        /// </summary>
        void Hit() => Calls.Add("Hit");
        public void Say(string what) => Calls.Add("Say:" + what);
        public void Count(int n) => Calls.Add("Count:" + n);
    }

    static AnimatorController Controller()
    {
        // X is ten times the clip time, so positions in the tests can be read straight off the
        // frame count.
        var move = new AnimationClip("Move")
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear((0f, 0f), (1f, 10f)))
            .AddEvent(0.5f, "Hit");
        // The event at time 0 lies on the loop's seam, where one pass ends and the next begins, so
        // a missed or doubled firing there shows in the counts.
        var pulse = new AnimationClip("Pulse", loop: true)
            .SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear((0f, 1f), (0.5f, 2f), (1f, 1f)))
            .AddEvent(0f, "Hit")
            .AddEvent(new AnimationEvent(0.5f, "Say") { StringParameter = "half" });
        var c = new AnimatorController("Test");
        c.AddState("Idle", new AnimationClip("Idle"));
        c.AddState("Move", move);
        c.AddState("Pulse", pulse);
        // Shares the clip of "Move" but names a follower, while "Move" stays at its end.
        c.AddState(new AnimatorState("Once", move) { NextState = "Idle" });
        return c;
    }

    (Animator, Receiver) Make()
    {
        var o = new SceneObject("Animated");
        var a = o.AddComponent<Animator>();
        a.Controller = Controller();
        var r = o.AddComponent<Receiver>();
        return (a, r);
    }

    [Fact]
    public void Play_restarts_a_state_but_asking_for_the_current_state_keeps_it_running()
    {
        var (a, _) = Make();
        _host.Frame();
        Assert.Equal("Idle", a.CurrentStateName); // the default state on enable
        a.Play("Move");
        _host.Frames(4);
        Assert.Equal(0.4f, a.NormalizedTime, 3);
        Assert.Equal(4f, a.Transform.LocalPosition.X, 3);

        // Asking for the running state leaves its time alone, so the next frame goes from 0.4 to
        // 0.5.
        a.SetState("Move");
        _host.Frame();
        Assert.Equal(0.5f, a.NormalizedTime, 3);

        a.Play("Move");
        // Read before another frame runs: Play resets the time at once, not on the next update.
        Assert.Equal(0f, a.NormalizedTime);
        _host.Frame();
        Assert.Equal(0.1f, a.NormalizedTime, 3);

        a.SetState("Pulse");
        Assert.Equal("Pulse", a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.Equal(1f, a.CurrentClipLength);
    }

    [Fact]
    public void Events_fire_once_per_pass_over_their_time()
    {
        var (a, r) = Make();
        a.Play("Move");
        _host.Frames(20); // far past the end of a clip that does not loop
        Assert.Equal(new[] { "Hit" }, r.Calls);
        // A clip that does not loop holds its last value.
        Assert.Equal(10f, a.Transform.LocalPosition.X, 3);

        r.Calls.Clear();
        a.Play("Pulse");
        _host.Frames(26); // 2.6 s: passes starting at 0, 1 and 2
        Assert.Equal(3, r.Calls.Count(c => c == "Hit"));
        Assert.Equal(3, r.Calls.Count(c => c == "Say:half"));
        // The full list also fixes the order: hits at 0, 1 and 2 seconds alternate with "half" at
        // 0.5, 1.5 and 2.5.
        Assert.Equal(new[] { "Hit", "Say:half", "Hit", "Say:half", "Hit", "Say:half" }, r.Calls);
        // Normalized time goes on counting passes instead of wrapping to 0 at each loop.
        Assert.Equal(2.6f, a.NormalizedTime, 3);
        // At 0.6 into the third pass the scale is falling from 2 at 0.5 to 1 at 1, so it is 2 -
        // 0.1 * 2 = 1.8.
        Assert.Equal(1.8f, a.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_big_step_still_fires_each_pass()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 2.5);
        // Raised above the 2.5-second frame so that the step is not cut short.
        Time.MaximumDeltaTime = 5f;
        var (a, r) = Make();
        a.Play("Pulse");
        host.Frame(); // 0 to 2.5 s in one go
        Assert.Equal(3, r.Calls.Count(c => c == "Hit"));
        // The third "half" is due at exactly 2.5 seconds, so an event on the end of a step belongs
        // to that step.
        Assert.Equal(3, r.Calls.Count(c => c == "Say:half"));
    }

    [Fact]
    public void A_finished_state_moves_on_to_its_next_state()
    {
        var (a, _) = Make();
        a.Play("Once");
        // Eleven frames are 1.1 seconds, just past the end of the 1-second clip.
        _host.Frames(11);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Clips_drive_a_childs_image_colour_and_active_flag_and_rotation()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>();
        var img = new SceneObject("Fill", panel.Transform).AddComponent<Image>();
        var badge = new SceneObject("Badge", panel.Transform);
        var text = new SceneObject("Label", panel.Transform).AddComponent<Text>();
        // The first argument is the target's path below the animator; an empty path means the
        // animator's own object.
        var clip = new AnimationClip("Show")
            .SetCurve("Fill", AnimatedProperty.ColorA, AnimationCurve.Linear((0f, 0f), (1f, 1f)))
            .SetCurve("Label", AnimatedProperty.ColorR, AnimationCurve.Linear((0f, 1f), (1f, 0f)))
            .SetCurve("Badge", AnimatedProperty.Active, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 1f)))
            .SetCurve("", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear((0f, 0f), (1f, 90f)))
            .SetCurve("", AnimatedProperty.AnchoredPositionY, AnimationCurve.Linear((0f, -100f), (1f, 0f)));
        var ctrl = new AnimatorController("Panel");
        ctrl.AddState("Show", clip);
        // Only Z is animated, so this X angle must survive; it is checked below.
        panel.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        var a = panel.AddComponent<Animator>();
        a.Controller = ctrl;
        // Nothing calls Play: the controller's only state starts by itself. At 0.5 seconds the
        // linear curves are halfway, giving a Z angle of 45 and a Y position of -50.
        _host.Frames(5);
        Assert.Equal(0.5f, img.Color.A, 3);
        Assert.Equal(1f, img.Color.R); // only alpha is driven
        Assert.Equal(0.5f, text.Color.R, 3);
        // The Badge curve reaches 1 at 0.6 seconds, so the flag is still off at 0.5 and on at 0.7,
        // two frames later.
        Assert.False(badge.ActiveSelf);
        Assert.Equal(45f, panel.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(10f, panel.Transform.LocalEulerAngles.X, 2);
        Assert.Equal(-50f, panel.GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
        _host.Frames(2);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void A_state_asked_for_by_a_behaviour_when_the_object_is_switched_on_is_not_replaced_by_the_default()
    {
        var o = new SceneObject("Button");
        // Switched off while it is put together, so that enabling happens once, with both
        // components in place.
        o.SetActive(false);
        var a = o.AddComponent<Animator>();
        a.Controller = Controller();
        o.AddComponent<PlaysOnEnable>();
        o.SetActive(true);
        // Gives the animator an update in which it could wrongly fall back to "Idle".
        _host.Frame();
        Assert.Equal("Pulse", a.CurrentStateName);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal("Pulse", a.CurrentStateName);
        // The frame above had moved the time on, so 0 shows that switching on again restarted the
        // state.
        Assert.Equal(0f, a.NormalizedTime);
    }

    sealed class PlaysOnEnable : Behaviour
    {
        /// <summary>
        /// Needs an Animator on the same object.
        /// </summary>
        protected override void OnEnable() => GetComponent<Animator>()!.Play("Pulse");
    }

    [Fact]
    public void An_unknown_state_is_logged_and_the_current_one_goes_on_and_a_missing_receiver_is_reported_once()
    {
        var o = new SceneObject("Lonely");
        var a = o.AddComponent<Animator>();
        a.Controller = Controller();
        _host.Frame();
        a.Play("Move");
        // Capturing must begin before the bad request, since that logs its message straight away.
        using var log = Log.Capture();
        a.Play("Nope");
        Assert.True(log.Contains("no state \"Nope\""));
        Assert.Equal("Move", a.CurrentStateName);
        a.Play("Pulse");
        // In 2.5 seconds "Hit" and "Say" come due at least five times together, yet only two
        // messages may appear.
        _host.Frames(25);
        Assert.Equal(2, log.Count("has no receiver")); // once for "Hit", once for "Say"
    }

    /// <summary>
    /// Times outside the keys, 2 and -1, give the nearest end's value instead of continuing the
    /// line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    [InlineData(-1f, 0f)]
    public void Curves_hold_their_ends_and_pass_through_their_keys(float t, float v)
    {
        var c = AnimationCurve.Linear((0f, 0f), (1f, 10f));
        Assert.Equal(v, c.Evaluate(t), 4);
    }

    [Fact]
    public void Ease_in_out_is_flat_at_both_ends_and_symmetric()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        // A straight line would give exactly 0.1 here, so a smaller value shows the slow start.
        Assert.True(c.Evaluate(0.1f) < 0.1f);
        Assert.Equal(1f - c.Evaluate(0.2f), c.Evaluate(0.8f), 4);
    }
}

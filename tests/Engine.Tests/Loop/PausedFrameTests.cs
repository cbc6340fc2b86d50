/*
 * Steps a headless host in frames of 0.1 s and compares behaviours, animators, particles and
 * physics before, during and after a pause. Pause and Resume hold and release GamePause through
 * one panel object. Counter is the probe: it counts its frame calls and notes when delayed calls
 * and routine waits end, and its variants marked RunsWhilePaused show the other side. Two clocks
 * matter throughout: GameTime runs on through a pause, while UnpausedTime stands still and sets
 * the pace for delayed calls of behaviours that stop.
 */
using System.Collections;
using System.Numerics;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Loop;

/// <summary>
/// What a paused frame holds and what it runs: the frame calls, delayed calls, routines and animators
/// of behaviours that stop while paused hold; the clock, physics and behaviours that run go on.
/// </summary>
public sealed class PausedFrameTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests(frameSeconds: 0.1);
    /// <summary>
    /// Field initialisers run in order of declaration, so the host exists before this object is
    /// made.
    /// </summary>
    readonly SceneObject _panel = new("Panel");

    public void Dispose() => _host.Dispose();

    /// <summary>Counts its frame calls and records when its delayed calls and routine waits end.</summary>
    class Counter : Behaviour
    {
        public int Fixed, Updates, Lates;
        public bool Started;
        public string Label = "";
        /// <summary>
        /// Can be replaced, so that two counters may write to one list and show their order
        /// relative to each other.
        /// </summary>
        public List<string> Done = new();
        protected override void Start() => Started = true;
        protected override void FixedUpdate() => Fixed++;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => Lates++;
        /// <summary>
        /// Stamped with GameTime, which includes paused time, so a call held back by a pause shows
        /// a later time than its delay alone would give.
        /// </summary>
        public void Ring() => Done.Add($"{Label}call at {Time.GameTime:0.0}");
        public void Chime() => Done.Add($"{Label}chime");

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Done.Add($"wait at {Time.GameTime:0.0}");
        }
    }

    [RunsWhilePaused]
    sealed class InterfaceCounter : Counter;

    /// <summary>
    /// Carries no attribute of its own; it runs while paused only because the one on its base class
    /// is inherited.
    /// </summary>
    sealed class DerivedInterfaceCounter : InterfaceCounterBase;

    [RunsWhilePaused]
    class InterfaceCounterBase : Counter;

    void Pause() => GamePause.Hold(_panel);

    void Resume() => GamePause.Release(_panel);

    [Fact]
    public void A_behaviour_stops_while_paused_by_default_and_picks_up_on_resume()
    {
        var c = new SceneObject("Prop").AddComponent<Counter>();
        _host.Frame();
        Assert.False(c.RunsWhilePaused);
        (int f, int u, int l) = (c.Fixed, c.Updates, c.Lates);
        // Without calls before the pause, the equal counts after it would prove nothing.
        Assert.True(f > 0 && u > 0 && l > 0);

        Pause();
        _host.Frames(5);
        Assert.Equal((f, u, l), (c.Fixed, c.Updates, c.Lates));

        Resume();
        _host.Frame();
        Assert.Equal(u + 1, c.Updates);
        Assert.Equal(l + 1, c.Lates);
        // A 0.1 s frame holds several physics steps, so FixedUpdate is only required to have
        // grown, while Update and LateUpdate run once a frame.
        Assert.True(c.Fixed > f);
    }

    [Theory]
    [InlineData("attribute")]
    [InlineData("inherited attribute")]
    [InlineData("property")]
    [InlineData("template copy")]
    public void A_behaviour_that_chooses_to_run_while_paused_gets_every_call(string how)
    {
        Counter c = how switch
        {
            "attribute" => new SceneObject("Hud").AddComponent<InterfaceCounter>(),
            "inherited attribute" => new SceneObject("Hud").AddComponent<DerivedInterfaceCounter>(),
            "property" => Chosen(new SceneObject("Hud").AddComponent<Counter>()),
            _ => CopyOfChosenTemplate(),
        };
        Assert.True(c.RunsWhilePaused);
        _host.Frame();
        Pause();
        (int f, int u) = (c.Fixed, c.Updates);
        _host.Frames(3);
        Assert.Equal(u + 3, c.Updates);
        Assert.True(c.Fixed > f);
        c.Invoke(nameof(Counter.Ring), 0.15f);
        c.StartRoutine(c.Wait(0.15f));
        // Two paused frames cover 0.2 s, past the 0.15 s delay, so the call and the routine wait
        // each add one entry.
        _host.Frames(2);
        Assert.Equal(2, c.Done.Count);
    }

    static Counter Chosen(Counter c)
    {
        c.RunsWhilePaused = true;
        return c;
    }

    /// <summary>
    /// The choice is set on the template's component and not by an attribute, so the case passes
    /// only if Instantiate copies it.
    /// </summary>
    static Counter CopyOfChosenTemplate()
    {
        var template = new SceneObject("Hud template");
        template.SetActive(false);
        Chosen(template.AddComponent<Counter>());
        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        return copy.GetComponent<Counter>()!;
    }

    [Fact]
    public void A_stopped_behaviour_s_delayed_call_and_routine_wait_hold_through_the_pause()
    {
        var prop = new SceneObject("Timer").AddComponent<Counter>();
        var hud = new SceneObject("Hud").AddComponent<InterfaceCounter>();
        _host.Frame(); // t = 0.1
        foreach (var c in new Counter[] { prop, hud })
        {
            // Set at 0.1 with a delay of 0.45, both fall due at 0.55 and so end in the frame that
            // reaches 0.6 on the clock the behaviour follows.
            c.Invoke(nameof(Counter.Ring), 0.45f);
            c.StartRoutine(c.Wait(0.45f));
        }
        _host.Frames(2); // t = 0.3
        Pause();
        _host.Frames(10); // t = 1.3: the game-time ones are done, the held ones wait
        Assert.Equal(new[] { "call at 0.6", "wait at 0.6" }, hud.Done);
        Assert.Empty(prop.Done);
        // The call is still pending, not thrown away by the pause.
        Assert.True(prop.IsInvoking(nameof(Counter.Ring)));

        Resume();
        // Unpaused time goes from 0.3 to 0.5, still short of 0.55. The next frame reaches 0.6,
        // which is 1.6 in game time after the 1.0 s pause.
        _host.Frames(2); // 0.2 s counted before the pause, 0.2 after
        Assert.Empty(prop.Done);
        _host.Frames(2);
        Assert.Equal(new[] { "call at 1.6", "wait at 1.6" }, prop.Done);
    }

    [Fact]
    public void A_repeating_call_of_a_stopped_behaviour_skips_the_pause_instead_of_catching_up()
    {
        var prop = new SceneObject("Beacon").AddComponent<Counter>();
        _host.Frame();
        prop.InvokeRepeating(nameof(Counter.Ring), 0.05f, 0.2f); // due at 0.15, 0.35, 0.55, ... of unpaused time
        _host.Frames(4);
        Pause();
        _host.Frames(20);
        Resume();
        _host.Frames(3);
        // The pause lasts from 0.5 to 2.5 in game time. The call due at 0.55 unpaused therefore
        // comes at 2.6 and the one due at 0.75 at 2.8, with no burst for the twenty paused frames.
        Assert.Equal(new[] { "call at 0.2", "call at 0.4", "call at 2.6", "call at 2.8" }, prop.Done);
    }

    [Fact]
    public void Delayed_calls_of_stopping_and_running_behaviours_run_in_one_order_of_their_due_times_after_a_pause()
    {
        var order = new List<string>();
        var prop = new SceneObject("Prop").AddComponent<Counter>();
        var hud = new SceneObject("Hud").AddComponent<InterfaceCounter>();
        (prop.Label, prop.Done, hud.Label, hud.Done) = ("prop ", order, "hud ", order);
        _host.Frame();
        Pause();
        _host.Frames(5);
        Resume();
        _host.Frame(); // t = 0.7; unpaused 0.2
        // In game time the four fall due at 0.92, 0.95, 0.98 and 0.99. The clocks are 0.5 s apart
        // by now, so sorting raw due times from both would put the prop's calls, due at 0.45 and
        // 0.48 unpaused, before the hud's.
        hud.Invoke(nameof(Counter.Chime), 0.22f);
        prop.Invoke(nameof(Counter.Chime), 0.25f);
        prop.Invoke(nameof(Counter.Ring), 0.28f);
        hud.Invoke(nameof(Counter.Ring), 0.29f);
        _host.Frames(2);
        Assert.Empty(order);
        _host.Frame(); // all four fall due in this frame
        Assert.Equal(new[] { "hud chime", "prop chime", "prop call at 1.0", "hud call at 1.0" }, order);
    }

    [Fact]
    public void The_clock_and_physics_keep_running_while_paused_and_the_unpaused_clock_holds()
    {
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<RigidBody>();
        _host.Frame();
        Pause();
        float y = ball.Transform.Position.Y, unpaused = Time.UnpausedTime, time = Time.GameTime;
        _host.Frames(5);
        Assert.True(ball.Transform.Position.Y < y - 0.5f, "the ball falls on while paused");
        Assert.Equal(time + 0.5f, Time.GameTime, 4);
        // Compared without a tolerance, since a clock that holds must not move at all; the running
        // clock adds up five frames and is given one.
        Assert.Equal(unpaused, Time.UnpausedTime);
        Resume();
        _host.Frame();
        Assert.Equal(unpaused + 0.1f, Time.UnpausedTime, 4);
    }

    static Animator Animated(SceneObject o, float speed)
    {
        // The curve moves X from 0 to 1 over one second, so a change in state time also shows in
        // the pose.
        var clip = new AnimationClip("Walk", loop: true)
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear((0f, 0f), (1f, 1f)));
        var a = o.AddComponent<Animator>();
        a.Controller = new AnimatorController("Walker") { DefaultState = "Walk" }.AddState("Walk", clip);
        a.Speed = speed;
        return a;
    }

    [Fact]
    public void A_world_animator_holds_its_pose_and_its_own_speed_while_an_interface_animator_runs()
    {
        var world = Animated(new SceneObject("Alien model"), 1.5f);
        var button = new SceneObject("Fire button");
        // Neither animator is told to run while paused; the RectTransform is what sets this one
        // apart as part of the interface.
        button.AddComponent<RectTransform>();
        var ui = Animated(button, 1f);
        _host.Frame();
        Assert.False(world.RunsWhilePaused);
        Assert.True(ui.RunsWhilePaused);

        Pause();
        float held = world.StateTime, pose = world.Transform.LocalPosition.X, uiAt = ui.StateTime;
        _host.Frames(3);
        Assert.Equal(held, world.StateTime);
        Assert.Equal(pose, world.Transform.LocalPosition.X);
        Assert.Equal(uiAt + 0.3f, ui.StateTime, 4);

        Resume();
        _host.Frame();
        // One frame of 0.1 s at speed 1.5 adds 0.15. The speed itself must come through unchanged,
        // so a pause may not work by leaving it at zero.
        Assert.Equal(held + 0.15f, world.StateTime, 4);
        Assert.Equal(1.5f, world.Speed);
    }

    [Fact]
    public void Steam_hangs_in_the_air_while_paused_and_flows_on_after()
    {
        var vent = new SceneObject("Vent").AddComponent<ParticleEmitter>();
        // The whole test lasts 1 s, so with a fixed lifetime of 5 s no particle expires and index
        // 0 stays the same particle.
        vent.Lifetime = 5f;
        vent.LifetimeRandomness = 0f;
        _host.Frames(3);
        Pause();
        // The particles are copied after a paused frame, so both sides of the comparison come from
        // within the pause.
        _host.Frame();
        var held = vent.Particles.ToArray();
        Assert.NotEmpty(held);
        _host.Frames(5);
        Assert.Equal(held, vent.Particles.ToArray());

        Resume();
        _host.Frame();
        Assert.True(vent.ParticleCount > held.Length);
        Assert.NotEqual(held[0].Position, vent.Particles[0].Position);
    }

    [Fact]
    public void A_behaviour_made_while_paused_starts_and_takes_its_first_step_on_resume()
    {
        Pause();
        var c = new SceneObject("Egg").AddComponent<Counter>();
        _host.Frames(2);
        // Start is not held back by the pause, only the frame calls are; after the resume exactly
        // one Update follows, so the missed frames are not made up.
        Assert.True(c.Started);
        Assert.Equal(0, c.Updates);
        Resume();
        _host.Frame();
        Assert.Equal(1, c.Updates);
    }
}

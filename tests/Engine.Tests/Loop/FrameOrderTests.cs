/*
 * Runs frames on a headless host and checks the order of the calls and the number of physics
 * steps. A TracingSystem and a Tracer behaviour append words to one static Trace list, so engine
 * stages and behaviour calls fall into a single sequence that is compared whole. The step test
 * instead sums LastFixedSteps over the frames of a host with its own frame length.
 */
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Loop;

public sealed class FrameOrderTests : IDisposable
{
    static readonly List<string> Trace = new();
    readonly HeadlessHost _host;

    sealed class TracingSystem : EngineSystem
    {
        public override void DeliverEvents() => Trace.Add("events");
        public override void Simulate(float fixedDelta) => Trace.Add("simulate");
        public override void AfterSimulate() => Trace.Add("triggers");
        public override void Advance(float deltaTime) => Trace.Add("advance");
        public override void EndFrame() => Trace.Add("end");
    }

    sealed class Tracer : Behaviour
    {
        protected override void Start() => Trace.Add("start");
        protected override void FixedUpdate() => Trace.Add("fixed");
        protected override void Update()
        {
            Trace.Add("update");
            // The frame counter is still 0 in the first frame, so this happens in the second. The
            // zero-delay call runs later in that same frame, before advance, and the destroyed
            // object still gets its LateUpdate before OnDestroy.
            if (Time.FrameCount == 1) { Invoke(nameof(Delayed), 0f); SceneObject.Destroy(SceneObject); }
        }
        protected override void LateUpdate() => Trace.Add("late");
        protected override void OnDestroy() => Trace.Add("destroy");
        void Delayed() => Trace.Add("delayed");
    }

    public FrameOrderTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.04); // two physics steps a frame
        _host.AddSystem(new TracingSystem());
        // The list is static and outlives each test instance, so it is emptied once the set-up is
        // done.
        Trace.Clear();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_frame_runs_in_the_documented_order()
    {
        new SceneObject("t").AddComponent<Tracer>();
        _host.Frame();
        Assert.Equal(new[]
        {
            "events", "start",
            "fixed", "simulate", "triggers",
            "fixed", "simulate", "triggers",
            "update", "advance", "late", "end",
        }, Trace);
        Trace.Clear();
        _host.Frame();
        Assert.Equal(new[]
        {
            "events",
            "fixed", "simulate", "triggers",
            "fixed", "simulate", "triggers",
            "update", "delayed", "advance", "late", "destroy", "end",
        }, Trace);
    }

    /// <summary>
    /// A step is 0.02 s and the remainder carries over: frames of 0.05 s hold two and a half steps,
    /// so four of them give 0.2 / 0.02 = 10. Dropping the remainder each time would give only 8.
    /// </summary>
    [Theory]
    [InlineData(0.02, 10, 10)]
    [InlineData(1.0 / 60.0, 60, 50)]
    [InlineData(0.05, 4, 10)]
    [InlineData(1.0, 1, 10)] // a long frame is capped at 0.2 s
    public void Physics_steps_follow_the_accumulated_time(double frame, int frames, int expectedSteps)
    {
        using var host = HeadlessHost.ForTests(frameSeconds: frame);
        int steps = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            steps += host.Loop.LastFixedSteps;
        }
        Assert.Equal(expectedSteps, steps);
    }
}

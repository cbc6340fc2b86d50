using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Scheduling;

/// <summary>
/// Several delayed calls pending at once, scheduled out of their due order: each runs in the first
/// frame at or after its own due time, earliest first, however many are pending.
/// </summary>
public sealed class DelayedCallOrderTests : IDisposable
{
    const double Frame = 0.1;
    readonly HeadlessHost _host = HeadlessHost.ForTests(frameSeconds: Frame);
    readonly List<(string Label, double At)> _calls = new();

    public void Dispose() => _host.Dispose();

    sealed class Timed : Behaviour
    {
        public string Label = "";
        public List<(string, double)>? Calls;
        public void Ping() => Calls!.Add((Label, Time.TimeAsDouble));
    }

    Timed Make(string label)
    {
        var t = new SceneObject(label).AddComponent<Timed>();
        t.Label = label;
        t.Calls = _calls;
        return t;
    }

    /// <summary>The game time of the first frame whose delayed-call pass sees <paramref name="delay"/> as due.</summary>
    static double FrameOf(double delay) => Math.Ceiling(delay / Frame - 1e-9) * Frame;

    [Theory]
    [InlineData(new[] { 2.95f, 0.95f })] // a message hidden after 3 s, the mission-failed voice after 1 s
    [InlineData(new[] { 0.55f, 0.15f, 0.35f })]
    [InlineData(new[] { 1.95f, 1.05f, 2.85f, 0.25f, 0.25f, 0.65f })]
    public void Each_call_runs_at_its_own_time_whatever_order_they_were_scheduled_in(float[] delays)
    {
        for (int i = 0; i < delays.Length; i++) Make("c" + i).Invoke(nameof(Timed.Ping), delays[i]);
        _host.Frames(35);

        // Stable sort: equal due times keep the order they were scheduled in.
        var expected = delays.Select((d, i) => (Label: "c" + i, Due: d, At: FrameOf(d))).OrderBy(c => c.Due).ToList();
        Assert.Equal(expected.Select(c => c.Label), _calls.Select(c => c.Label));
        for (int i = 0; i < expected.Count; i++)
            Assert.Equal(expected[i].At, _calls[i].At, 6);
    }

    [Fact]
    public void Hundreds_of_pending_calls_run_in_due_order_and_a_cancelled_share_never_runs()
    {
        const int n = 300; // well past the first block of room
        var delays = new float[n];
        var owners = new Timed[n];
        for (int i = 0; i < n; i++)
        {
            delays[i] = (i * 173 % n) * 0.01f + 0.005f; // every due time once, scheduled shuffled
            owners[i] = Make("c" + i);
            owners[i].Invoke(nameof(Timed.Ping), delays[i]);
        }
        for (int i = 0; i < n; i += 3) owners[i].CancelInvoke(nameof(Timed.Ping));
        Assert.True(owners[1].IsInvoking(nameof(Timed.Ping)));
        Assert.False(owners[0].IsInvoking(nameof(Timed.Ping)));

        _host.Frames(35);

        var expected = Enumerable.Range(0, n).Where(i => i % 3 != 0).OrderBy(i => delays[i]).ToList();
        Assert.Equal(expected.Select(i => "c" + i), _calls.Select(c => c.Label));
        for (int k = 0; k < expected.Count; k++)
            Assert.Equal(FrameOf(delays[expected[k]]), _calls[k].At, 6);
    }
    [Theory]
    [InlineData(new[] { 0.15f, 0.55f, 0.25f, 0.95f, 0.35f }, 0)] // the earliest goes: the next earliest sits below the new first
    [InlineData(new[] { 0.15f, 0.55f, 0.25f, 0.95f, 0.35f }, 4)]
    [InlineData(new[] { 0.45f, 0.15f, 0.85f, 0.25f, 0.65f, 0.35f, 0.55f }, 1)]
    public void Cancelling_one_call_leaves_the_others_at_their_own_times_in_due_order(float[] delays, int cancelled)
    {
        var owners = delays.Select((d, i) => Make("c" + i)).ToArray();
        for (int i = 0; i < delays.Length; i++) owners[i].Invoke(nameof(Timed.Ping), delays[i]);
        owners[cancelled].CancelInvoke(nameof(Timed.Ping));
        _host.Frames(15);

        var expected = delays.Select((d, i) => (Label: "c" + i, Due: d)).Where(c => c.Label != "c" + cancelled).OrderBy(c => c.Due).ToList();
        Assert.Equal(expected.Select(c => c.Label), _calls.Select(c => c.Label));
        for (int i = 0; i < expected.Count; i++)
            Assert.Equal(FrameOf(expected[i].Due), _calls[i].At, 6);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(200)]
    public void Every_call_due_in_the_same_frame_runs_in_that_frame(int n)
    {
        for (int i = 0; i < n; i++) Make("c" + i).Invoke(nameof(Timed.Ping), 0.45f);
        _host.Frames(5);
        Assert.Equal(n, _calls.Count);
        Assert.All(_calls, c => Assert.Equal(0.5, c.At, 6));
        Assert.Equal(Enumerable.Range(0, n).Select(i => "c" + i), _calls.Select(c => c.Label));
    }
}

using System.Collections;

namespace Nestbreaker.Engine.Tests.Scheduling;

/// <summary>
/// A wait of a whole number of frames ends on exactly that frame: sixty frames of 1/60 s or fifty steps
/// of 0.02 s add up to a little less than one second in floating point, and must still count as one.
/// </summary>
public sealed class IntervalTests
{
    sealed class Waiter : Behaviour
    {
        public bool Called, Resumed;

        public void Call() => Called = true;

        public IEnumerator WaitThenMark(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Resumed = true;
        }
    }

    [Theory]
    [InlineData(1.0 / 60.0, 2f, 120)]
    [InlineData(1.0 / 60.0, 1f, 60)]
    [InlineData(0.02, 1f, 50)]
    [InlineData(0.02, 2f, 100)]
    [InlineData(0.1, 0.3f, 3)]
    public void A_delayed_call_and_a_routines_wait_end_on_the_frame_that_makes_the_interval(double frameSeconds, float seconds, int frames)
    {
        using var host = HeadlessHost.ForTests(frameSeconds: frameSeconds);
        host.Frames(7); // start from a time that is not a round number
        var w = new SceneObject("Waiter").AddComponent<Waiter>();
        host.Frame();
        w.Invoke(nameof(Waiter.Call), seconds);
        w.StartRoutine(w.WaitThenMark(seconds));
        int calledAfter = 0, resumedAfter = 0;
        for (int frame = 1; frame <= frames + 3; frame++)
        {
            host.Frame();
            if (w.Called && calledAfter == 0) calledAfter = frame;
            if (w.Resumed && resumedAfter == 0) resumedAfter = frame;
        }
        Assert.Equal(frames, calledAfter);
        Assert.Equal(frames, resumedAfter);
    }
}

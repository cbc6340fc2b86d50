namespace Nestbreaker.Engine.Tests.Hosting;

/// <summary>
/// A host's run and the class-wide state: the end of a run puts every slot back to its default (the
/// engine's and any other), what is set between two runs goes into the next, and a run whose host was
/// never disposed is ended by the next host.
/// </summary>
public sealed class RunStateTests
{
    static readonly StaticSlot<string> Choice = new("default");

    [Fact]
    public void A_runs_end_puts_the_defaults_back_the_engines_and_any_other_slot()
    {
        using (var host = HeadlessHost.ForTests())
        {
            Choice.Value = "chosen in the run";
            Time.TimeScale = 0.5f;
            Screen.SetSize(640, 480);
            Cursor.LockState = CursorLockMode.Locked;
            host.Frames(3);
        }

        Assert.Equal("default", Choice.Value);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
    }

    [Fact]
    public void What_is_set_before_a_host_goes_into_its_run()
    {
        Choice.Value = "chosen before the run";
        using var host = HeadlessHost.ForTests();
        Assert.Equal("chosen before the run", Choice.Value);
    }

    [Fact]
    public void A_host_left_undisposed_is_ended_by_the_next_one_its_objects_and_choices_gone()
    {
        var forgotten = HeadlessHost.ForTests();
        var left = new SceneObject("Left behind");
        Choice.Value = "chosen in the forgotten run";
        forgotten.Frame();

        using var host = HeadlessHost.ForTests();

        Assert.False(left.IsAlive());
        Assert.Equal("default", Choice.Value);
        Assert.Equal(0, Time.FrameCount);
    }
}

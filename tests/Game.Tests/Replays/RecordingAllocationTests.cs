using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Game.Replays;

namespace Nestbreaker.Game.Tests.Replays;

/// <summary>Recording a level visit, checkpoints and all, allocates nothing a frame: the level allocates as much recorded as not.</summary>
public sealed class RecordingAllocationTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "replay-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The Station's first corridor for a while, the player looking about and walking, with its seeds fixed.
    long Allocated(bool record)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(_dir, record ? "on" : "off"), FixedFrameSeconds = 1.0 / 60.0, LogToFile = false });
        GameContent.RegisterScenes();
        SceneManager.SceneActivating += _ => Seeds.Begin(3);
        if (record) VisitRecorder.Install(new ReplayLibrary(Path.Combine(_dir, "replays")), Registers.Levels, Registers.Weapons);
        SceneManager.LoadScene("Station");
        host.Frame();
        host.Frames(60);
        host.Input.TapKey(Key.Enter); // the mission panel
        host.Input.Click(0, new Vector2(640, 360)); // the cursor, taken for looking
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                host.Input.MoveMouse(new Vector2(640, 360), new Vector2(i % 9 - 4, i % 5 - 2));
                host.Input.SetKey(Key.W, i % 240 < 60);
                host.Frame();
            }
        }
        Play(600); // a second's worth of frames and checkpoints grows every buffer
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(900);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (record) Assert.True(VisitRecorder.Current!.Recording!.Frames > 1500);
        return bytes;
    }

    [Fact]
    public void A_recorded_visit_allocates_no_more_a_frame_than_one_not_recorded()
    {
        // A first run of each kind loads and prepares the code each needs; the second ones are measured.
        Allocated(record: false);
        Allocated(record: true);
        long without = Allocated(record: false);
        long with = Allocated(record: true);
        // The level's own allocations differ by a few hundred bytes from run to run (either way); one object a
        // frame for the recording would be at least 24 bytes times 900 frames.
        Assert.True(with - without < 900, $"recorded: {with} bytes over 900 frames, not recorded: {without}");
    }
}

using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Game.Replays;

namespace Nestbreaker.Game.Tests.Replays;

/// <summary>
/// Recording a level visit, checkpoints, flushes and all, allocates nothing a frame. Only the recorder's own
/// calls are counted: the level around it allocates a little and, as the runtime recompiles its hot methods
/// in the background, by amounts that differ from run to run, which a comparison of whole frames would mistake
/// for the recording's.
/// </summary>
public sealed class RecordingAllocationTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "replay-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Passes the frame loop's calls on to the recorder and counts what they allocate on this thread.</summary>
    sealed class CountingTap(IFrameTap inner) : IFrameTap
    {
        public long Bytes;

        public void InputSampled(InputSnapshot input, double realDelta)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.InputSampled(input, realDelta);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void FrameSimulated()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.FrameSimulated();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void A_recorded_visit_allocates_nothing_a_frame_in_the_recorder()
    {
        // The Station's first corridor for a while, the player looking about and walking, with its seeds fixed.
        using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(_dir, "data"), FixedFrameSeconds = 1.0 / 60.0, LogToFile = false });
        GameContent.RegisterScenes();
        SceneManager.SceneActivating += _ => Seeds.Begin(3);
        VisitRecorder.Install(new ReplayLibrary(Path.Combine(_dir, "replays")), Registers.Levels, Registers.Weapons);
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
        Play(600); // ten seconds of frames and checkpoints grow every buffer
        var recording = VisitRecorder.Current!.Recording!;
        var counting = new CountingTap(EngineRuntime.Tap!);
        EngineRuntime.Tap = counting;
        long written = new FileInfo(recording.Path).Length;
        int frames = recording.Frames;

        Play(900);

        // Fifteen seconds went to the file in fifteen flushes, each after a checkpoint.
        Assert.Equal(frames + 900, recording.Frames);
        Assert.True(new FileInfo(recording.Path).Length > written, "nothing was handed to the file while measuring");
        Assert.Equal(0, counting.Bytes);
    }
}

using System.Diagnostics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Game.Replays;

namespace Nestbreaker.App.Replays;

/// <summary>
/// A recorded visit played in the window at the recording's own pace, with the viewer's keys: Space
/// pauses and resumes, the right arrow steps one frame while paused, 1 to 4 set the speed (x1, x2, x4,
/// x8), Escape leaves. When the recording ends (or the playback leaves it) the last picture stays with
/// the outcome line until Escape or the window is closed.
/// </summary>
internal static class PlaybackWindow
{
    static readonly double[] Speeds = [1, 2, 4, 8];

    /// <summary>Frames that may run undrawn in a row when the playback is behind its pace.</summary>
    const int MaxUndrawn = 12;

    public static void Run(DesktopHost host, VisitPlayback playback)
    {
        var player = playback.Player;
        var overlay = new PlaybackOverlay(playback);
        Overlays.Add(overlay);
        string stem = Path.GetFileNameWithoutExtension(playback.File.Name);
        host.ScreenshotPath = () => Path.Combine(Engine.App.DataPath, "screenshots", $"replay-{stem}-frame-{player.Frame}.png");
        var clock = Stopwatch.StartNew();
        double due = 0;
        int undrawn = 0;
        try
        {
            while (!host.WindowCloseRequested && !Engine.App.IsQuitRequested && host.StopSignal == 0)
            {
                double now = clock.Elapsed.TotalSeconds;
                host.PollViewerKeys();
                if (host.ViewerKeyPressed(Key.Escape))
                {
                    player.Stop();
                    break;
                }
                for (int i = 0; i < Speeds.Length; i++)
                    if (host.ViewerKeyPressed(Key.Digit1 + i)) overlay.Speed = Speeds[i];
                if (host.ViewerKeyPressed(Key.Space)) overlay.Paused = !overlay.Paused;
                bool step = overlay.Paused && host.ViewerKeyPressed(Key.Right);
                overlay.Tick(now);

                if (player.Ended || (overlay.Paused && !step))
                {
                    host.Redraw();
                    Thread.Sleep(15);
                    due = clock.Elapsed.TotalSeconds;
                    continue;
                }
                if (!player.Next())
                {
                    overlay.Show(now);
                    Log.Info($"Replay over: {playback.ResultLine}; Escape leaves.");
                    continue;
                }
                double frame = player.FrameSeconds / overlay.Speed;
                double wait = due - clock.Elapsed.TotalSeconds;
                // Behind the pace (the window draws slower than the speed asks): frames run undrawn for a
                // while, never the one a screenshot waits for, so the game's time keeps up with the clock's.
                bool behind = wait < -frame && undrawn < MaxUndrawn;
                if (!step && wait > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.5)));
                bool draw = step || !behind || host.ScreenshotPending;
                host.Frame(draw);
                undrawn = draw ? 0 : undrawn + 1;
                // Far behind (a long load): pick up from now instead of rushing.
                due = Math.Max(due, clock.Elapsed.TotalSeconds - 0.5) + frame;
            }
        }
        finally
        {
            Overlays.Remove(overlay);
            host.ScreenshotPath = null;
        }
    }
}

using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Replays;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.App.Replays;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded level visit in the window (with the viewer's controls) or, with
/// <c>--headless</c>, as fast as it can, and ends with one line: the outcome and whether it matches the
/// recording, or where the playback left it. A file another version made is refused before anything
/// starts. The playback runs on the preferences the visit started from, in memory: it writes nothing.
/// </summary>
internal static class ReplayRun
{
    public static int Run(AppOptions options)
    {
        string path = options.Replay!;
        var file = ReplayFile.Open(path, out string problem);
        if (file == null)
        {
            Console.Error.WriteLine($"replay: {problem}");
            return 2;
        }
        if (VisitPlayback.Refusal(file) is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return 2;
        }

        var hostOptions = new HostOptions
        {
            DataDir = options.DataDir,
            PreferencesSnapshot = file.Header.Preferences,
            LogToFile = false,
            CatchStopSignals = true,
            FixedFrameSeconds = 1.0 / 60.0, // unused: the recording gives every frame's time
        };
        EngineHost host;
        if (options.Headless) host = new HeadlessHost(hostOptions);
        else
        {
            int w = file.Header.Run.ScreenWidth > 0 ? file.Header.Run.ScreenWidth : 1280;
            int h = file.Header.Run.ScreenHeight > 0 ? file.Header.Run.ScreenHeight : 720;
            var desktop = DesktopHost.TryCreate(hostOptions, out string reason, w, h);
            if (desktop == null)
            {
                Console.Error.WriteLine($"nestbreaker: cannot open the game window: {reason}");
                return 3;
            }
            host = desktop;
        }

        string line;
        int code;
        using (host)
        {
            Content.Levels.CustomLevels.ExtraFolder = options.LevelsDir; // a visit to a level of the player's own finds its file there too
            GameContent.RegisterScenes();
            DesktopSettings.ApplyAll();
            Screen.FullScreen = false; // the viewer's window, whatever the recording's player chose
            var playback = VisitPlayback.Prepare(file, Registers.Levels, out problem);
            if (playback == null)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            if (file.Header.Property(VisitRecorder.InterfaceSoundsKey) == "yes") Content.Scenes.MainScene.SoundRegistry();
            host.Driver = playback.Player;
            playback.Begin();
            if (host is DesktopHost window) PlaybackWindow.Run(window, playback);
            else
                while (host.StopSignal == 0 && playback.Player.Next()) host.Frame();
            line = playback.ResultLine;
            code = playback.Matches ? 0 : 1;
            playback.Dispose();
        }
        // The run's last line, after the host has shut down.
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        if (host.StopSignalExitCode is int signalled) return signalled;
        return code;
    }
}

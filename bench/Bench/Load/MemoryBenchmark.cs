using System.Diagnostics;
using System.Globalization;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Load;

/// <summary>
/// Whether memory stays flat over long windowed play with level restarts: the level is entered as the
/// level selection enters it (the loader with its intro video), played by autoplay in a 1280x720
/// window on the real clock with the frame-time overlay on, and every
/// SECONDS it is restarted through the settings panel's own restart (the loader, then the level again,
/// as the player's "restart" does), RESTARTS times. Prints the resident memory after the first load
/// has settled (the end of the first play) and after the last restart's play, their ratio as
/// `memory ratio: Rx`, and along the way the managed heap and the renderer's live GPU resources.
/// Needs a display:
/// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- memory [RESTARTS] [SECONDS] [SCENE]`.
/// </summary>
public static class MemoryBenchmark
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int restarts = args.Length > 1 ? int.Parse(args[1], inv) : 20;
        double seconds = args.Length > 2 ? double.Parse(args[2], inv) : 10;
        string scene = args.Length > 3 ? args[3] : "Station";
        string data = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-memory-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { DataDir = data, LogToFile = false };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null)
        {
            Console.Error.WriteLine($"memory benchmark: {error}");
            return 3;
        }
        GameContent.RegisterScenes();
        if (!SceneManager.HasScene(scene))
        {
            Console.Error.WriteLine($"memory benchmark: no scene \"{scene}\"");
            return 2;
        }
        host.ShowFrameTime = true;
        AutoplayDirector.Create();
        // Entered as the level selection enters it: through the loader, with the level's intro video.
        var register = Content.Data.Registers.Levels;
        var level = register.GetLoadedLevelUsingSceneName(scene);
        if (level != null)
        {
            register.SetActiveLevel(level);
            register.LoadActiveLevel(async: true, skipVideo: false);
        }
        else SceneManager.LoadScene(scene);
        host.Frame();

        var console = Console.Out;
        var watch = Stopwatch.StartNew();
        long frames = 0;
        void Play(double forSeconds)
        {
            // The game's log goes on as in a real run; only the console's own speed is kept out of it.
            Console.SetOut(TextWriter.Null);
            try
            {
                var until = watch.Elapsed.TotalSeconds + forSeconds;
                while (watch.Elapsed.TotalSeconds < until) { host.Frame(); frames++; }
            }
            finally { Console.SetOut(console); }
        }

        Console.WriteLine(string.Create(inv, $"memory benchmark: {scene}, {restarts} restarts, {seconds:0} s of autoplay each, window 1280x720, frame-time overlay on"));
        if (!WaitFor(scene, null, Play))
        {
            Console.Error.WriteLine($"memory benchmark: \"{scene}\" never became active");
            return 1;
        }
        Play(seconds);
        var first = Sample();
        Console.WriteLine(string.Create(inv, $"  after the first load: {first}, {host.GpuResources}"));
        for (int r = 1; r <= restarts; r++)
        {
            if (!Restart(scene, Play))
            {
                Console.Error.WriteLine($"memory benchmark: restart {r} did not bring \"{scene}\" back");
                return 1;
            }
            Play(seconds);
            Console.WriteLine(string.Create(inv, $"  after restart {r,2}: {Sample()}, {host.GpuResources}"));
        }
        var last = Sample();
        double minutes = watch.Elapsed.TotalMinutes;
        Console.WriteLine(string.Create(inv, $"rss after first load: {first.RssMb:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"rss after {restarts} restarts: {last.RssMb:0.0} MB ({minutes:0.0} min, {frames} frames)"));
        Console.WriteLine(string.Create(inv, $"memory ratio: {last.RssMb / first.RssMb:0.000}x"));
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }

    // The player's restart: the settings panel's confirmed restart, through the loader.
    static bool Restart(string scene, Action<double> play)
    {
        var panel = PanelSettings.Instance;
        if (!panel.IsAlive()) return false;
        var old = SceneManager.ActiveScene;
        panel!.RestartGame();
        return WaitFor(scene, old, play);
    }

    // Plays until a scene of that name other than the given one is active and nothing is loading (a minute at most).
    static bool WaitFor(string scene, Scene? other, Action<double> play)
    {
        for (int i = 0; i < 240; i++)
        {
            if (SceneManager.ActiveScene != other && SceneManager.ActiveSceneName == scene && !SceneManager.IsLoading) return true;
            play(0.25);
        }
        return false;
    }

    readonly record struct Memory(double RssMb, double AnonMb, double FileMb, double HeapMb)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"rss {RssMb:0.0} MB (anonymous {AnonMb:0.0}, files {FileMb:0.0}), managed heap {HeapMb:0.0} MB");
    }

    static Memory Sample()
    {
        var mb = ProcessStatus.Megabytes("VmRSS", "RssAnon", "RssFile");
        return new Memory(mb[0], mb[1], mb[2], GC.GetTotalMemory(false) / (1024.0 * 1024.0));
    }
}

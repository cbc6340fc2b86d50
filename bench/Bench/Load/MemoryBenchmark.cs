using System.Diagnostics;
using System.Globalization;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Load;

/// <summary>
/// Whether the memory a level takes comes back when it is left. The game is started as a player starts it
/// (the start-up video, then the menu; the start-up services; a 1280x720 window on the real clock) in
/// child processes of this program:
/// <list type="bullet">
/// <item>the campaign: from the menu every level in turn, entered by the menu's own presses through the
///       loader with its intro video, played by autoplay for SECONDS, then back to the menu by the settings
///       panel's own "main menu" (the interstitial advert closed as a player closes it), ROUNDS times over;</item>
/// <item>each level alone: one process a level, the same way in and out once.</item>
/// </list>
/// Resident memory is read in the menu three seconds after each arrival and at the peak (the kernel's
/// high-water mark of the process). Prints the menu after each level, `campaign peak vs largest level:
/// Rx` (the campaign's peak against the highest peak of a level played alone) and `menu after every
/// level vs first menu: Rx` (the menu after the last level of the last round against the first visit),
/// with the machine's load. Needs a display:
/// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- memory [ROUNDS] [SECONDS]`.
/// </summary>
public static class MemoryBenchmark
{
    static readonly string[] Levels = StartBenchmark.Levels;
    const string ResultPrefix = "memory-result ";
    const double MenuSettleSeconds = 3;

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int rounds = args.Length > 1 ? int.Parse(args[1], inv) : 3;
        double seconds = args.Length > 2 ? double.Parse(args[2], inv) : 10;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("memory benchmark: needs a display (run it under xvfb-run)");
            return 3;
        }
        Console.WriteLine(string.Create(inv, $"memory benchmark: the campaign ({rounds} rounds of the five levels, {seconds:0} s of autoplay each) and each level alone, 1280x720, from the start-up video; load {MachineLoad.Now()}"));
        var campaign = RunChild(["campaign", rounds.ToString(inv), seconds.ToString(inv)], rounds * Levels.Length * 90 + 120);
        if (campaign == null) return 1;
        foreach (var line in campaign.Lines) Console.WriteLine("  " + line);
        var singles = new Dictionary<string, double>();
        foreach (var level in Levels)
        {
            var alone = RunChild(["alone", level, seconds.ToString(inv)], 240);
            if (alone == null) return 1;
            singles[level] = alone.PeakMb;
            Console.WriteLine(string.Create(inv, $"  {level} alone: peak {alone.PeakMb:0.0} MB, menu before {alone.FirstMenuMb:0.0} MB, after {alone.LastMenuMb:0.0} MB"));
        }
        var largest = singles.MaxBy(kv => kv.Value);
        Console.WriteLine(string.Create(inv, $"campaign peak: {campaign.PeakMb:0.0} MB; largest level alone: {largest.Key} {largest.Value:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"first menu: {campaign.FirstMenuMb:0.0} MB; menu after every level: {campaign.LastMenuMb:0.0} MB"));
        RenderRatio("campaign peak vs largest level", campaign.PeakMb / largest.Value, "at most 1.1");
        RenderRatio("menu after every level vs first menu", campaign.LastMenuMb / campaign.FirstMenuMb, "at most 1.05");
        Console.WriteLine($"load at the end {MachineLoad.Now()}");
        return 0;
    }

    static void RenderRatio(string name, double ratio, string target) =>
        Console.WriteLine($"{name}: {ratio.ToString("0.000", CultureInfo.InvariantCulture)}x   (target {target})");

    sealed record Result(double PeakMb, double FirstMenuMb, double LastMenuMb, List<string> Lines);

    static Result? RunChild(string[] what, int timeoutSeconds)
    {
        if (BenchChild.Run(["memory-run", .. what], timeoutSeconds, "memory benchmark") is not { } child) return null;
        var lines = child.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        var result = lines.FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        if (result == null)
        {
            Console.Error.WriteLine($"memory benchmark: {string.Join(" ", what)} ended with code {child.ExitCode} and no result\n{child.Output}\n{child.Error}");
            return null;
        }
        var p = result[ResultPrefix.Length..].Split(' ');
        var inv = CultureInfo.InvariantCulture;
        return new Result(double.Parse(p[0], inv), double.Parse(p[1], inv), double.Parse(p[2], inv), lines.Where(l => !l.StartsWith(ResultPrefix, StringComparison.Ordinal)).ToList());
    }

    /// <summary>The child: `campaign ROUNDS SECONDS` or `alone LEVEL SECONDS`.</summary>
    public static int RunOne(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        bool alone = args.Length > 1 && args[1] == "alone";
        string[] order = alone ? [args[2]] : Levels;
        int rounds = alone ? 1 : int.Parse(args[2], inv);
        double seconds = double.Parse(args[3], inv);
        string data = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-memory-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        try
        {
            using var host = DesktopHost.TryCreate(new HostOptions { DataDir = data, LogToFile = false }, out string error);
            if (host == null)
            {
                Console.Error.WriteLine($"memory-run: {error}");
                return 3;
            }
            // As the game starts: its services, its start-up scene, the settings as stored; every level open.
            BenchChild.StartGame(Levels, quality: null);
            SceneManager.LoadScene(GameContent.StartScene);
            host.Frame();

            // The menu presses its way into the wanted level, and stands still while there is none.
            string? wanted = null;
            var clock = Stopwatch.StartNew();
            void Play(double forSeconds)
            {
                var until = clock.Elapsed.TotalSeconds + forSeconds;
                while (clock.Elapsed.TotalSeconds < until)
                {
                    if (SceneObject.FindObjectOfType<MenuAutoplay>() is { } menu && menu.IsAlive())
                    {
                        menu.Enabled = wanted != null;
                        menu.wantedLevel = wanted;
                    }
                    host.Frame();
                }
            }
            bool WaitFor(string scene)
            {
                for (int i = 0; i < 400; i++)
                {
                    if (SceneManager.ActiveSceneName == scene && !SceneManager.IsLoading) return true;
                    Play(0.25);
                }
                Console.Error.WriteLine($"memory-run: \"{scene}\" never came up (in \"{SceneManager.ActiveSceneName}\")");
                return false;
            }

            if (!WaitFor(LevelsRegister.MenuScene)) return 1;
            Play(MenuSettleSeconds);
            double first = Rss(), last = first;
            Console.WriteLine(string.Create(inv, $"first menu: {first:0.0} MB ({Heap()}), {host.GpuResources}"));
            for (int r = 1; r <= rounds; r++)
                foreach (var level in order)
                {
                    wanted = level;
                    if (!WaitFor(level)) return 1;
                    Play(seconds);
                    double playing = Rss();
                    var panel = PanelSettings.Instance;
                    if (!panel.IsAlive()) { Console.Error.WriteLine($"memory-run: {level} has no settings panel"); return 1; }
                    wanted = null;
                    panel!.ReturnToMainMenu();
                    if (!WaitFor(LevelsRegister.MenuScene)) return 1;
                    Play(MenuSettleSeconds);
                    last = Rss();
                    Console.WriteLine(string.Create(inv, $"round {r} {level}: playing {playing:0.0} MB, menu after {last:0.0} MB ({Heap()}), {host.GpuResources}"));
                }
            Console.WriteLine(string.Create(inv, $"{ResultPrefix}{PeakRss():0.0} {first:0.0} {last:0.0}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string Heap()
    {
        var info = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"anonymous {Status("RssAnon"):0.0}, files {Status("RssFile"):0.0}; managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB, committed {info.TotalCommittedBytes / (1024.0 * 1024.0):0.0} MB");
    }

    static double Rss() => Status("VmRSS");

    /// <summary>The process's peak resident memory so far, as the kernel kept it.</summary>
    static double PeakRss() => Status("VmHWM");

    static double Status(string field) => ProcessStatus.Megabytes(field)[0];
}

using System.Diagnostics;
using System.Globalization;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Rendering;

/// <summary>
/// The quality levels on every level of the campaign: each level built from its file and seen from the
/// player's eyes at its start in a 1280x720 window, blocks of frames at each quality level in turn with
/// the settings the game's panel gives it (screen effects as the quality table and the level's catalogue
/// entry say), the frames a second of each, and each level's tier 1 against its tier 0 (the lowest level
/// must be at least 1.6 times faster) and against the Station's tier 1, then where each level's tier-1
/// frame goes, pass by pass (<see cref="PassBreakdown"/>). Prints the machine's load. Needs a
/// display: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- tiers`.
/// </summary>
public static class LevelTierTable
{
    const int Warmup = 20;
    const int Block = 20;
    const int Rounds = 3;

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-tiers-" + Guid.NewGuid().ToString("N")), FixedFrameSeconds = 1.0 / 60.0, LogToFile = false };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null)
        {
            Console.Error.WriteLine($"tier table: {error}");
            return 3;
        }
        Log.ToConsole = false;
        // Unpaced: at 60 a second a light level's fast tier would only wait for the display. Stored (in
        // this run's own data folder), as each level's settings panel puts the stored window settings into effect.
        DesktopSettings.VSync.Set(false);
        DesktopSettings.FrameRateCap.Set(DesktopSettings.NoCap);
        GameContent.RegisterScenes();
        var register = Content.Data.Registers.Levels;
        string[] levels = args.Length > 1 ? args[1].Split(',') : register.levels.Where(l => l != null).Select(l => l!.sceneName).ToArray();
        Console.WriteLine($"quality levels on every level, 1280x720, {Block * Rounds} frames each; load {Load.MachineLoad.Now()}");
        Console.WriteLine("  level             tier 0     tier 1     tier 2     tier 3    (ms/frame, frames a second)");
        var tier1 = new Dictionary<string, double>();
        var breakdown = new List<(string, PassBreakdown.Figures)>();
        foreach (var level in levels)
        {
            var info = register.GetLoadedLevelUsingSceneName(level);
            SceneManager.LoadScene(level);
            host.Frame();
            var cam = Camera.Main;
            if (cam == null) { Console.Error.WriteLine($"tier table: {level} has no main camera"); return 1; }
            var ms = new double[4];
            for (int t = 0; t < 4; t++)
            {
                Set(cam, t, info?.keepPostProcessing == true);
                for (int i = 0; i < Warmup; i++) host.Frame();
            }
            var sw = new Stopwatch();
            for (int r = 0; r < Rounds; r++)
                for (int t = 0; t < 4; t++)
                {
                    Set(cam, t, info?.keepPostProcessing == true);
                    host.Frame(); // pictures are uploaded again on a change: not part of the steady cost
                    sw.Restart();
                    for (int i = 0; i < Block; i++) host.Frame();
                    ms[t] += sw.Elapsed.TotalMilliseconds / (Block * Rounds);
                }
            tier1[level] = ms[1];
            Set(cam, 1, info?.keepPostProcessing == true);
            breakdown.Add((level, PassBreakdown.Measure(host, cam)));
            Console.WriteLine(string.Create(inv, $"  {level,-14} {string.Join(" ", ms.Select(m => $"{m,6:0.0} {1000 / m,3:0}"))}"));
            RenderBenchmark.Ratio($"{level}-tier-1-vs-tier-0", ms[1] / ms[0], "at least 1.6");
        }
        if (tier1.TryGetValue("Station", out double station))
            foreach (var (level, t1) in tier1)
                RenderBenchmark.Ratio($"{level}-tier-1-vs-station-tier-1", t1 / station, "at most 1.3");
        PassBreakdown.Print(breakdown);
        Console.WriteLine($"load at the end {Load.MachineLoad.Now()}");
        Quality.SetLevel(1);
        return 0;
    }

    // As the settings panel puts a quality level into effect.
    static void Set(Camera cam, int level, bool keepPostProcessing)
    {
        Quality.SetLevel(level);
        cam.PostProcessing = PanelSettings.QualityFor(level, keepPostProcessing).PostProcessing;
    }
}

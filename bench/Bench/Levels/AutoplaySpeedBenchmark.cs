using System.Diagnostics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Levels;

/// <summary>
/// How fast autoplay plays a level headless with fixed 1/60 s frames: game seconds per wall-clock
/// second from the level's start until the mission is decided (or 900 game seconds), with the bytes
/// allocated per frame. `dotnet run -c Release --project bench/Bench -- autoplay [SCENE] [easy|medium|hard]`.
/// </summary>
public static class AutoplaySpeedBenchmark
{
    const double Limit = 900;

    public static int Run(string scene, string difficulty)
    {
        PanelLevels.CurrentDifficulty = difficulty switch
        {
            "medium" => PanelLevels.Difficulty.Medium,
            "hard" => PanelLevels.Difficulty.Hard,
            _ => PanelLevels.Difficulty.Easy,
        };
        string data = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-autoplay-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HostOptions { DataDir = data, FixedFrameSeconds = 1.0 / 60.0, LogToFile = false });
        GameContent.RegisterScenes();
        if (!SceneManager.HasScene(scene))
        {
            Console.Error.WriteLine($"autoplay benchmark: no scene \"{scene}\"");
            return 2;
        }
        AutoplayDirector.Create();
        SceneManager.LoadScene(scene);
        host.Frame();
        // Logging is part of a real run, but the console's own speed is not what is measured.
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        long frames = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        try
        {
            while (AutoplayDirector.Outcome == AutoplayOutcome.Undecided && Time.TimeSinceLevelLoad < Limit)
            {
                host.Frame();
                frames++;
            }
        }
        finally { Console.SetOut(console); }
        double wall = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double game = frames / 60.0;
        Console.WriteLine($"autoplay benchmark, {scene} on {difficulty}, headless, fixed 1/60 s frames");
        Console.WriteLine($"  {AutoplayDirector.ResultLine}");
        Console.WriteLine($"  {frames} frames, {game:0.0} game s in {wall:0.00} wall s");
        Console.WriteLine($"  speed        {game / wall,8:0.0} game seconds per wall-clock second");
        Console.WriteLine($"  allocated    {bytes / (double)Math.Max(1, frames),8:0.0} bytes/frame");
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return AutoplayDirector.Outcome == AutoplayOutcome.Won ? 0 : 1;
    }
}

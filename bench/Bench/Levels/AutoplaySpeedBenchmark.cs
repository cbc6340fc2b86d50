using System.Diagnostics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Bench.Levels;

/// <summary>
/// How fast autoplay plays a level headless with fixed 1/60 s frames: game seconds per wall-clock
/// second from the level's start until the mission is decided (or 900 game seconds), with the bytes
/// allocated per frame; then, in the same run, the same number of frames of the level with the player
/// standing still and nobody playing, so the bot's own cost shows as a ratio.
/// `dotnet run -c Release --project bench/Bench -- autoplay [SCENE] [easy|medium|hard]`.
/// </summary>
public static class AutoplaySpeedBenchmark
{
    const double Limit = 900;

    public static int Run(string scene, string difficulty)
    {
        RunChoices.CurrentDifficulty = difficulty switch
        {
            "medium" => RunChoices.Difficulty.Medium,
            "hard" => RunChoices.Difficulty.Hard,
            _ => RunChoices.Difficulty.Easy,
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
        var line = AutoplayDirector.ResultLine;
        var outcome = AutoplayDirector.Outcome;

        // The same level again for as many frames, with no bot: the player stands where the level starts.
        if (AutoplayDirector.Instance.IsAlive()) SceneObject.Destroy(AutoplayDirector.Instance!.SceneObject);
        SceneManager.LoadScene(scene);
        host.Frame();
        Console.SetOut(TextWriter.Null);
        long standingBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        try
        {
            for (long i = 0; i < frames; i++) host.Frame();
        }
        finally { Console.SetOut(console); }
        double standingWall = sw.Elapsed.TotalSeconds;
        long standingBytes = GC.GetAllocatedBytesForCurrentThread() - standingBefore;
        Console.WriteLine($"autoplay benchmark, {scene} on {difficulty}, headless, fixed 1/60 s frames");
        Console.WriteLine($"  {line}");
        Console.WriteLine($"  {frames} frames, {game:0.0} game s in {wall:0.00} wall s");
        Console.WriteLine($"  autoplay         {game / wall,8:0.0} game seconds per wall-clock second   {bytes / (double)Math.Max(1, frames),8:0.0} bytes/frame");
        Console.WriteLine($"  nobody playing   {game / standingWall,8:0.0} game seconds per wall-clock second   {standingBytes / (double)Math.Max(1, frames),8:0.0} bytes/frame");
        Console.WriteLine($"  frame cost ratio {wall / standingWall,8:0.00}x (autoplay / nobody playing)");
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return outcome == AutoplayOutcome.Won ? 0 : 1;
    }
}

using System.Diagnostics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Autoplay.PlayerModel;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Bench.Levels;

/// <summary>
/// How fast autoplay plays a level headless with fixed 1/60 s frames, by the perfect bot and by the player
/// model (the new player, seed 1): game seconds per wall-clock second from the level's start until the
/// mission is decided (or 900 game seconds), the bytes allocated per frame, and each bot's own time a frame
/// (its decisions, timed inside it), side by side; then, in the same run, as many frames of the level with
/// the player standing still and nobody playing, so each bot's cost on the whole frame shows as a ratio.
/// `dotnet run -c Release --project bench/Bench -- autoplay [SCENE] [easy|medium|hard]`.
/// </summary>
public static class AutoplaySpeedBenchmark
{
    const double Limit = 900;

    sealed record Played(string Line, AutoplayOutcome Outcome, long Frames, double Wall, long Bytes, double BotMicros);

    public static int Run(string scene, string difficulty)
    {
        RunChoices.CurrentDifficulty = BalanceTable.ParseDifficulty(difficulty);
        string data = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-autoplay-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HostOptions { DataDir = data, FixedFrameSeconds = 1.0 / 60.0, LogToFile = false });
        GameContent.RegisterScenes();
        if (!SceneManager.HasScene(scene))
        {
            Console.Error.WriteLine($"autoplay benchmark: no scene \"{scene}\"");
            return 2;
        }
        var perfect = Play(host, scene, BotChoice.Perfect);
        var human = Play(host, scene, new BotChoice(Human: true, PlayerProfiles.NewPlayer, 1));

        // The same level again for as many frames as the longer run, with no bot: the player stands where the level starts.
        long frames = Math.Max(perfect.Frames, human.Frames);
        SceneManager.LoadScene(scene);
        host.Frame();
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        long standingBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        try
        {
            for (long i = 0; i < frames; i++) host.Frame();
        }
        finally { Console.SetOut(console); }
        double standingPerFrame = sw.Elapsed.TotalSeconds / frames;
        long standingBytes = GC.GetAllocatedBytesForCurrentThread() - standingBefore;

        Console.WriteLine($"autoplay benchmark, {scene} on {difficulty}, headless, fixed 1/60 s frames");
        Line("perfect bot", perfect, standingPerFrame);
        Line("player model", human, standingPerFrame);
        Console.WriteLine($"  nobody playing {1.0 / 60.0 / standingPerFrame,8:0.0} game s per wall s  {standingBytes / (double)frames,8:0.0} bytes/frame");
        Console.WriteLine($"  the player model's own time a frame: {human.BotMicros / Math.Max(perfect.BotMicros, 1e-9),0:0.00}x the perfect bot's ({human.BotMicros:0.0} against {perfect.BotMicros:0.0} us)");
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return perfect.Outcome == AutoplayOutcome.Won ? 0 : 1;
    }

    static void Line(string who, Played p, double standingPerFrame)
    {
        double game = p.Frames / 60.0, perFrame = p.Wall / p.Frames;
        Console.WriteLine($"  {who}: {p.Line}; {p.Frames} frames, {game:0.0} game s in {p.Wall:0.00} wall s");
        Console.WriteLine($"    {game / p.Wall,8:0.0} game s per wall s  {p.Bytes / (double)p.Frames,8:0.0} bytes/frame  bot {p.BotMicros,6:0.0} us/frame  frame {perFrame / standingPerFrame,5:0.00}x nobody playing");
    }

    static Played Play(HeadlessHost host, string scene, BotChoice bot)
    {
        BotChoice.Current = bot;
        // The level first, then the director: the last run's outcome panel must be gone before it looks.
        SceneManager.LoadScene(scene);
        host.Frame();
        AutoplayDirector.Create();
        // Logging is part of a real run, but the console's own speed is not what is measured.
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        long frames = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        AutoplayBot? player = null;
        try
        {
            while (AutoplayDirector.Outcome == AutoplayOutcome.Undecided && Time.TimeSinceLevelLoad < Limit)
            {
                host.Frame();
                frames++;
                player ??= SceneObject.FindObjectOfType<AutoplayBot>();
            }
        }
        finally { Console.SetOut(console); }
        double wall = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double micros = player == null || player.Frames == 0 ? 0 : player.SpentTicks * 1e6 / Stopwatch.Frequency / player.Frames;
        var played = new Played(AutoplayDirector.ResultLine, AutoplayDirector.Outcome, Math.Max(1, frames), wall, bytes, micros);
        if (AutoplayDirector.Instance.IsAlive()) SceneObject.Destroy(AutoplayDirector.Instance!.SceneObject);
        host.Frame();
        return played;
    }
}

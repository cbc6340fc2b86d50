using BenchmarkDotNet.Running;

namespace Nestbreaker.Bench;

/// <summary>
/// Runs the benchmarks: `dotnet run -c Release --project bench/Bench -- --filter '*'`; `-- render` for the
/// whole-frame render benchmark and `-- merge [SCENE]` for a level with and without merged geometry (both
/// need a display); `-- tiers [A,B]` for every quality level on every level, frames a second and the ratios (needs a
/// display); `-- detail` for what the close-up grain of the level materials costs (needs a display); `-- video` for the native picture decoder against the managed one (and ffmpeg's when installed); `-- autoplay [SCENE] [DIFFICULTY]`
/// for autoplay's speed headless; `-- load [ROUNDS]` for how fast every level is ready in a fresh process, against
/// the Showcase, `-- memory [ROUNDS] [SECONDS]` for resident memory over the campaign's levels in turn and
/// back to the menu against each level alone, `-- menu-memory [CYCLES | random [SECONDS]] [--advert] [--collect]`
/// for resident memory over openings and closings of the armoury in the menu, and `-- start [ROUNDS]` for each
/// level's start through the loader from the level selection's press to five seconds of play, its longest frame
/// against the median, and `-- startup [ROUNDS]` for the release folder's first frame against a Raylib-cs
/// hello-world window's (all need a display); `-- balance` for the balance table of every level's autoplay on each
/// difficulty and control mode; `-- replay [SCENE] [SECONDS]` for what recording level visits costs a frame, how
/// fast a recorded campaign plays back headless, and what a recording weighs a minute.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return Rendering.RenderBenchmark.Run();
        if (args.Length > 0 && args[0] == "tiers") return Rendering.LevelTierTable.Run(args);
        if (args.Length > 0 && args[0] == "video") return Video.PictureDecoderComparison.Run();
        if (args.Length > 0 && args[0] == "merge") return Levels.LevelMergeBenchmark.Run(args.Length > 1 ? args[1] : "Station");
        if (args.Length > 0 && args[0] == "detail") return Levels.SurfaceDetailBenchmark.Run();
        if (args.Length > 0 && args[0] == "load") return Load.LoadBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "memory") return Load.MemoryBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "memory-run") return Load.MemoryBenchmark.RunOne(args);
        if (args.Length > 0 && args[0] == "start") return Load.StartBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "startup") return Load.StartupBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "hello-window") return Load.StartupBenchmark.HelloWindow();
        if (args.Length > 0 && args[0] == "start-run") return Load.StartBenchmark.RunOne(args);
        if (args.Length > 0 && args[0] == "menu-memory") return Load.MenuMemoryBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "autoplay")
            return Levels.AutoplaySpeedBenchmark.Run(args.Length > 1 ? args[1] : "Station", args.Length > 2 ? args[2] : "easy");
        if (args.Length > 0 && args[0] == "balance") return Levels.BalanceTable.Run(args);
        if (args.Length > 0 && args[0] == "replay") return Replays.ReplayBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "balance-run")
        {
            // A run of the player model repeats exactly for its seed in any process: the physics' hashing follows the seed, set before anything hashes.
            int human = Array.IndexOf(args, "human");
            if (human > 0 && human + 2 < args.Length && int.TryParse(args[human + 2], out int seed))
                Engine.Replays.ProcessHashSeed.TryAdopt(Nestbreaker.Game.Autoplay.BotChoice.ProcessHashSeedFor(seed));
            return Levels.BalanceTable.RunOne(args);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

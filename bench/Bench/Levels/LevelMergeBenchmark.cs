using System.Diagnostics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Game.Tools;

namespace Nestbreaker.Bench.Levels;

/// <summary>
/// A level's drawing with its static geometry merged and with every piece drawn on its own, in one run:
/// the level is loaded as the game loads it (merged at start), then blocks of frames alternate between
/// the merged meshes and the original pieces, from the player's own view at the start, so both see the
/// same picture and the same machine state. Prints 3D draw calls per frame, mean frame times, their
/// ratio and bytes allocated per frame. Needs a display:
/// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- merge [SCENE]`.
/// </summary>
public static class LevelMergeBenchmark
{
    const int Warmup = 60;
    const int Settle = 5;
    const int Block = 60;
    const int Rounds = 5;

    public static int Run(string scene)
    {
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-bench"), FixedFrameSeconds = 1.0 / 60.0, LogToFile = false };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null)
        {
            Console.Error.WriteLine($"merge benchmark: {error}");
            return 3;
        }
        GameContent.RegisterScenes();
        if (!SceneManager.HasScene(scene))
        {
            Console.Error.WriteLine($"merge benchmark: no scene \"{scene}\"");
            return 2;
        }
        SceneManager.LoadScene(scene);
        host.Frame();
        for (int i = 0; i < Warmup; i++) host.Frame();

        var merged = new List<MeshRenderer>();
        var pieces = new List<MeshRenderer>();
        foreach (var c in SceneObject.FindObjectsOfType<MeshCombine>())
        {
            merged.AddRange(c.Merged);
            pieces.AddRange(c.Pieces);
        }
        if (merged.Count == 0)
        {
            Console.Error.WriteLine($"merge benchmark: \"{scene}\" merges no geometry at start");
            return 1;
        }

        var runs = new[] { new Side("pieces one by one"), new Side("merged geometry") };
        var sw = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            for (int s = 0; s < runs.Length; s++)
            {
                bool useMerged = s == 1;
                foreach (var m in merged) m.Enabled = useMerged;
                foreach (var p in pieces) p.Enabled = !useMerged;
                for (int i = 0; i < Settle; i++) host.Frame();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < Block; i++)
                {
                    host.Frame();
                    runs[s].Calls += host.LastDrawCallCount;
                    runs[s].Drawn += host.LastDrawnCount;
                }
                runs[s].Ms += sw.Elapsed.TotalMilliseconds;
                runs[s].Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        int frames = Block * Rounds;
        Console.WriteLine($"merge benchmark, {scene} from the player's start view at 1280x720, {frames} frames each, "
            + $"{pieces.Count} pieces into {merged.Count} merged meshes");
        foreach (var s in runs)
            Console.WriteLine($"  {s.Name,-20} {s.Ms / frames,8:0.000} ms/frame   {s.Calls / (double)frames,7:0.0} draw calls/frame   "
                + $"{s.Drawn / (double)frames,7:0.0} objects/frame   {s.Bytes / (double)frames,8:0.0} bytes/frame");
        Console.WriteLine($"  frame time ratio     {runs[0].Ms / runs[1].Ms,8:0.00}x (pieces / merged)");
        Console.WriteLine($"  draw call ratio      {runs[0].Calls / (double)Math.Max(1, runs[1].Calls),8:0.00}x (pieces / merged)");
        return 0;
    }

    sealed class Side(string name)
    {
        public readonly string Name = name;
        public double Ms;
        public long Calls, Drawn, Bytes;
    }
}

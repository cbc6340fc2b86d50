using System.Diagnostics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;

namespace Nestbreaker.Bench.Rendering;

/// <summary>
/// The cost of each quality level on a real level scene (the Arena, from the player's eyes, aliens on
/// their way): blocks of frames at every level in turn, each level's mean frame time against the
/// default level 1, and at the top level the post-processing's share of the frame.
/// </summary>
public static class TierBenchmark
{
    const int Warmup = 20;
    const int Block = 20;
    const int Rounds = 4;

    public static int Run(DesktopHost host)
    {
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        host.Frame();
        var cam = Camera.Main;
        if (cam == null) { Console.Error.WriteLine("tier benchmark: the Arena has no main camera"); return 1; }

        // Levels 0-3 with post-processing, then the top level without it for the share.
        var runs = new (string Name, int Level, bool Post)[] { ("level 0", 0, true), ("level 1", 1, true), ("level 2", 2, true), ("level 3", 3, true), ("level 3 no post", 3, false) };
        foreach (var r in runs)
        {
            Set(cam, r.Level, r.Post);
            for (int i = 0; i < Warmup; i++) host.Frame();
        }
        var ms = new double[runs.Length];
        var sw = new Stopwatch();
        int casters = 0;
        for (int round = 0; round < Rounds; round++)
            for (int k = 0; k < runs.Length; k++)
            {
                Set(cam, runs[k].Level, runs[k].Post);
                host.Frame(); // the level's textures are re-made on a change: not part of the steady cost
                sw.Restart();
                for (int i = 0; i < Block; i++) host.Frame();
                ms[k] += sw.Elapsed.TotalMilliseconds;
                if (runs[k].Level == Quality.TopLevel) casters = host.LastShadowCasterCount;
            }
        int frames = Block * Rounds;
        Console.WriteLine($"quality levels on the Arena, {frames} frames each ({host.LastDrawnCount} objects drawn, {casters} shadow casters at the top level)");
        for (int k = 0; k < runs.Length; k++) Console.WriteLine($"  {runs[k].Name,-16} {ms[k] / frames,8:0.000} ms/frame");
        for (int k = 0; k < 4; k++) RenderBenchmark.Ratio($"arena-level-{k}-vs-level-1", ms[k] / ms[1], k == 3 ? "shadows cost what this says" : "about 1");
        RenderBenchmark.Ratio("arena-post-processing-share-of-frame", (ms[3] - ms[4]) / ms[3], "at most 0.15");
        return 0;
    }

    static void Set(Camera cam, int level, bool post)
    {
        Quality.SetLevel(level);
        cam.PostProcessing = post;
    }
}

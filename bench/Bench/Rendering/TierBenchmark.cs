using System.Diagnostics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;

namespace Nestbreaker.Bench.Rendering;

/// <summary>
/// The cost of each quality level on a real level scene (the Arena, from the player's eyes, aliens on
/// their way): blocks of frames at every level in turn, each level's mean frame time against the
/// default level 1, at the top level the post-processing's share of the frame, and the default level
/// at render scales of 75 % and 50 % against 100 %.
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
        var runs = new (string Name, int Level, bool Post, float Scale)[]
        {
            ("level 0", 0, true, 1f), ("level 1", 1, true, 1f), ("level 2", 2, true, 1f), ("level 3", 3, true, 1f), ("level 3 no post", 3, false, 1f),
            ("level 1 at 75 %", 1, true, 0.75f), ("level 1 at 50 %", 1, true, 0.5f),
        };
        foreach (var r in runs)
        {
            Set(cam, r.Level, r.Post, r.Scale);
            for (int i = 0; i < Warmup; i++) host.Frame();
        }
        var ms = new double[runs.Length];
        var sw = new Stopwatch();
        int casters = 0;
        for (int round = 0; round < Rounds; round++)
            for (int k = 0; k < runs.Length; k++)
            {
                Set(cam, runs[k].Level, runs[k].Post, runs[k].Scale);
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
        RenderBenchmark.Ratio("arena-render-scale-75-vs-100", ms[5] / ms[1], "under 1");
        RenderBenchmark.Ratio("arena-render-scale-50-vs-100", ms[6] / ms[1], "under the 75 % one");
        Screen.RenderScale = 1f;
        return 0;
    }

    static void Set(Camera cam, int level, bool post, float scale)
    {
        Quality.SetLevel(level);
        cam.PostProcessing = post;
        Screen.RenderScale = scale;
    }
}

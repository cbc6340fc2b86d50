using System.Diagnostics;
using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;

namespace Nestbreaker.Bench.Rendering;

/// <summary>
/// Where a level's frame goes at quality level 1. A software rasteriser shades the pixels on its own
/// threads, so the main thread meets a pass's cost only where it next waits (the screen effects reading
/// the world's picture, or the swap). So the frame is timed as drawn, then with each pass finished
/// before its time is taken (world, transparent, shadows, screen effects, interface, and the rest:
/// the game, physics, the swap), and again without the transparent pass and without the screen
/// effects, whose difference to the frame as drawn is what each costs when the passes overlap.
/// </summary>
internal static class PassBreakdown
{
    const int Block = 20;
    const int Rounds = 3;

    /// <summary>Milliseconds a frame: as drawn; each pass finished (and that whole frame); without the transparent pass; without the screen effects; and the last frame's draw calls and mesh triangles.</summary>
    public sealed record Figures(double Frame, double[] Passes, double Finished, double WithoutTransparent, double WithoutEffects, int DrawCalls, long Triangles)
    {
        public double Pass(RenderPass p) => Passes[(int)p];

        public double Other => Finished - Passes.Sum();

        public double TransparentCost => Frame - WithoutTransparent;

        public double EffectsCost => Frame - WithoutEffects;
    }

    /// <summary>Blocks of frames in turn, a few rounds: as drawn, finished pass by pass, without the transparent pass, without the screen effects.</summary>
    public static Figures Measure(DesktopHost host, Camera cam)
    {
        var renderer = Renderer.Instance!;
        var passes = renderer.Passes;
        bool effects = cam.PostProcessing;
        double frame = 0, finished = 0, noTransparent = 0, noEffects = 0;
        var sums = new double[PassTimes.Count];
        for (int r = 0; r < Rounds; r++)
        {
            frame += Time(host);

            renderer.FinishEachPass = true;
            host.Frame();
            passes.Reset();
            finished += Time(host);
            for (int p = 0; p < PassTimes.Count; p++) sums[p] += passes.Mean((RenderPass)p) / Rounds;
            renderer.FinishEachPass = false;

            renderer.SkipTransparent = true;
            noTransparent += Time(host);
            renderer.SkipTransparent = false;

            cam.PostProcessing = false;
            noEffects += Time(host);
            cam.PostProcessing = effects;
        }
        return new Figures(frame, sums, finished, noTransparent, noEffects, renderer.LastDrawCallCount, renderer.LastTriangleCount);
    }

    // One block after a frame to settle, as this round's share of the mean.
    static double Time(DesktopHost host)
    {
        host.Frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Block; i++) host.Frame();
        return sw.Elapsed.TotalMilliseconds / (Block * Rounds);
    }

    /// <summary>The table: one line a level, then each level's extra against the Station's, pass by pass.</summary>
    public static void Print(IReadOnlyList<(string Level, Figures F)> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("where the frame goes at tier 1, ms a frame: as drawn | each pass finished before it is timed | the frame as drawn less the frame without it");
        Console.WriteLine("  level           frame | world  transp shadows  effects  interface  other  (finished frame) | transparent  effects | calls  triangles");
        foreach (var (level, f) in rows)
            Console.WriteLine(string.Create(inv,
                $"  {level,-14} {f.Frame,6:0.0} | {f.Pass(RenderPass.World),5:0.0}  {f.Pass(RenderPass.Transparent),6:0.0}  {f.Pass(RenderPass.Shadows),6:0.0}  {f.Pass(RenderPass.Effects),7:0.0}  {f.Pass(RenderPass.Interface),9:0.0}  {f.Other,5:0.0}  ({f.Finished:0.0}) | {f.TransparentCost,11:0.0}  {f.EffectsCost,7:0.0} | {f.DrawCalls,5}  {f.Triangles,9}"));
        var station = rows.FirstOrDefault(r => r.Level == "Station").F;
        if (station == null) return;
        foreach (var (level, f) in rows)
        {
            if (level == "Station") continue;
            Console.WriteLine(string.Create(inv,
                $"  {level} against the Station: frame {f.Frame / station.Frame:0.00}x ({Signed(f.Frame - station.Frame)} ms); finished passes: world {Signed(f.Pass(RenderPass.World) - station.Pass(RenderPass.World))}, transparent {Signed(f.Pass(RenderPass.Transparent) - station.Pass(RenderPass.Transparent))}, effects {Signed(f.Pass(RenderPass.Effects) - station.Pass(RenderPass.Effects))}, interface {Signed(f.Pass(RenderPass.Interface) - station.Pass(RenderPass.Interface))}, other {Signed(f.Other - station.Other)}"));
        }
    }

    static string Signed(double ms) => (ms >= 0 ? "+" : "") + ms.ToString("0.0", CultureInfo.InvariantCulture);
}

using BenchmarkDotNet.Running;

namespace Nestbreaker.Bench;

/// <summary>Runs the benchmarks: `dotnet run -c Release --project bench/Bench -- --filter '*'`; `-- render` for the whole-frame render benchmark (needs a display).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return Rendering.RenderBenchmark.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

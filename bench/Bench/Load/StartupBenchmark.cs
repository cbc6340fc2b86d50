using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Nestbreaker.Bench.Load;

/// <summary>
/// How soon the release folder shows its first picture, against the smallest Raylib-cs program that opens a
/// window: the release folder (published as the README's release command makes it) is started with a fresh
/// data folder, and timed from its start to the log line its first scene writes once its first frame is
/// drawn; the hello-world window (this program's `hello-window`: open a 1280x720 window, draw one frame with
/// a line of text, say so) is timed the same way. The two are started in turn, ROUNDS times each, on the
/// display this runs on. Prints the medians and `first frame vs hello-world window: Rx` (target at most 1.5),
/// with the machine's load. Needs a display:
/// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- startup [ROUNDS]`.
/// </summary>
public static class StartupBenchmark
{
    const string HelloDone = "hello-window: first frame drawn";

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int rounds = args.Length > 1 ? int.Parse(args[1], inv) : 5;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup benchmark: needs a display (run it under xvfb-run)");
            return 3;
        }
        string? launcher = GameBinary.Publish(out string? error);
        if (launcher == null)
        {
            Console.Error.WriteLine($"startup benchmark: {error}");
            return 3;
        }
        Console.WriteLine($"startup benchmark: the release folder's first frame against a Raylib-cs hello-world window, {rounds} rounds; load {MachineLoad.Now()}");
        var game = new List<double>();
        var hello = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            string data = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-startup-" + Guid.NewGuid().ToString("N"));
            var g = Time(launcher, ["--data-dir", data], line => line.Contains("\" ready in ", StringComparison.Ordinal));
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            var h = Time(Environment.ProcessPath ?? "dotnet", Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet"
                ? [typeof(StartupBenchmark).Assembly.Location, "hello-window"] : ["hello-window"], line => line.Contains(HelloDone, StringComparison.Ordinal));
            if (g == null || h == null) return 1;
            game.Add(g.Value);
            hello.Add(h.Value);
            Console.WriteLine(string.Create(inv, $"  round {r + 1}: release folder {g:0.000} s, hello-world window {h:0.000} s"));
        }
        double gm = Median(game), hm = Median(hello);
        Console.WriteLine(string.Create(inv, $"release folder first frame: {gm:0.000} s (median); hello-world window: {hm:0.000} s"));
        Console.WriteLine(string.Create(inv, $"first frame vs hello-world window: {gm / hm:0.00}x   (target at most 1.5)"));
        Console.WriteLine($"load at the end {MachineLoad.Now()}");
        return 0;
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    // Seconds from the start of the program to the first line of its output that says its first frame is drawn; the program is then stopped.
    static double? Time(string program, string[] args, Func<string, bool> firstFrame)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start);
        if (p == null) return null;
        _ = p.StandardError.ReadToEndAsync();
        double? seconds = null;
        var reading = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
                if (firstFrame(line)) { seconds = watch.Elapsed.TotalSeconds; return; }
        });
        bool seen = reading.Wait(TimeSpan.FromSeconds(120));
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        if (!seen || seconds == null) Console.Error.WriteLine($"startup benchmark: {Path.GetFileName(program)} never said its first frame was drawn");
        return seconds;
    }

    /// <summary>The hello-world window: what the smallest Raylib-cs program does before its first picture.</summary>
    public static int HelloWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "hello");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.DrawText("Hello, window", 20, 20, 20, Color.DarkGray);
        Raylib.EndDrawing();
        Console.WriteLine(HelloDone);
        Raylib.CloseWindow();
        return 0;
    }
}

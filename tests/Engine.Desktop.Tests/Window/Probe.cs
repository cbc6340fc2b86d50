using System.Diagnostics;
using StbImageSharp;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>Runs the render probe or the game in a child process on the test display and reads back its screenshot.</summary>
internal static class Probe
{
    // tests/Engine.Desktop.Tests/bin/<Configuration>/net10.0/ -> tests/Fixtures/RenderProbe/bin/<Configuration>/net10.0/
    static string TestsRoot => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", ".."));

    /// <summary>
    /// Taken from the folder the tests run in: .../bin/Debug/net10.0/ gives "Debug" here and
    /// "net10.0" for Tfm, so the child comes from the matching build.
    /// </summary>
    static string Config => new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;

    static string Tfm => new DirectoryInfo(AppContext.BaseDirectory).Name;

    public static string ProbeDll => Path.Combine(TestsRoot, "Fixtures", "RenderProbe", "bin", Config, Tfm, "Nestbreaker.RenderProbe.dll");

    public static string AppDll => Path.Combine(TestsRoot, "..", "src", "App", "bin", Config, Tfm, "nestbreaker.dll");

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(string dll, string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Only a guard against a hung child: software rendering on a machine busy with other builds can
        // take several minutes for a long run, which is no fault of the game.
        if (!p.WaitForExit(360_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not finish in six minutes.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Renders a probe scene and returns the screenshot.</summary>
    public static Picture Render(XvfbFixture x, string scene, params string[] options) => Render(x, scene, out _, options);

    /// <summary>Renders a probe scene and returns the screenshot and what the probe printed.</summary>
    public static Picture Render(XvfbFixture x, string scene, out string output, params string[] options)
    {
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-probe-{Guid.NewGuid():N}.png");
        var r = Run(ProbeDll, x.Display, [scene, png, .. options]);
        Assert.True(r.ExitCode == 0, $"probe exited {r.ExitCode}: {r.Output}\n{r.Error}");
        output = r.Output;
        try { return Picture.Load(png); }
        finally { File.Delete(png); }
    }

    /// <summary>The number after "<paramref name="label"/> " on a line of the probe's output.</summary>
    public static int Figure(string output, string label)
    {
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(label + " ", StringComparison.Ordinal)) return int.Parse(line[(label.Length + 1)..].Trim());
        throw new Xunit.Sdk.XunitException($"the probe printed no \"{label}\" line: {output}");
    }
}

/// <summary>A decoded screenshot; pixel (0,0) is the top-left corner.</summary>
internal sealed class Picture
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Rgba { get; init; }

    public static Picture Load(string path)
    {
        // Asking for four channels whatever the file holds keeps the 4-byte step that the index
        // arithmetic below relies on.
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Picture { Width = img.Width, Height = img.Height, Rgba = img.Data };
    }

    public (int R, int G, int B) At(int x, int y)
    {
        // Rows lie one after another without gaps: at width 1280, pixel (5, 5) starts at byte (5 *
        // 1280 + 5) * 4 = 25620. Keep x below Width, since a larger x lands in the next row.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Mean absolute difference per channel against another picture of the same size.</summary>
    public double DifferenceFrom(Picture o)
    {
        Assert.Equal(Width, o.Width);
        Assert.Equal(Height, o.Height);
        long sum = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
            sum += Math.Abs(Rgba[i] - o.Rgba[i]) + Math.Abs(Rgba[i + 1] - o.Rgba[i + 1]) + Math.Abs(Rgba[i + 2] - o.Rgba[i + 2]);
        // The result runs from 0 for equal pictures to 255; alpha is left out, hence 3 channels.
        // The cast keeps the fraction, which callers compare with limits such as 0.5.
        return sum / (Width * (double)Height * 3);
    }

    /// <summary>Pixels inside the rectangle from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>) (exclusive) whose colour passes <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(At(x, y))) n++;
        return n;
    }

    /// <summary>The mean grey level (0-255) inside the rectangle (exclusive of its far edges).</summary>
    public float MeanGrey(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = At(x, y);
                sum += (c.R + c.G + c.B) / 3.0;
                n++;
            }
        return (float)(sum / Math.Max(1, n));
    }

    /// <summary>The standard deviation of the grey level inside the rectangle: 0 for a plain patch, larger for a pattern.</summary>
    public float Spread(int x0, int y0, int x1, int y1)
    {
        float mean = MeanGrey(x0, y0, x1, y1);
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = At(x, y);
                double d = (c.R + c.G + c.B) / 3.0 - mean;
                sum += d * d;
                n++;
            }
        return (float)Math.Sqrt(sum / Math.Max(1, n));
    }

    /// <summary>Number of distinct colours, a quick check that a picture is not blank.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Looks at one pixel in seven, so the count is a lower bound. The three channels are
        // packed into one int to serve as the set's key.
        for (int i = 0; i < Rgba.Length; i += 4 * 7) set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return set.Count;
    }
}

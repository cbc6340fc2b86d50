using System.Diagnostics;

namespace Nestbreaker.Bench.Load;

/// <summary>The game's own program for whole-process benchmarks: built in Release from the repository this benchmark was built from.</summary>
public static class GameBinary
{
    /// <summary>Builds the game (Release) and returns its main assembly, or null with the reason.</summary>
    public static string? Find(out string? error)
    {
        error = null;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx"))) dir = dir.Parent;
        if (dir == null) { error = "cannot find the repository (Nestbreaker.slnx) above the benchmark"; return null; }
        string project = Path.Combine(dir.FullName, "src", "App", "App.csproj");
        var build = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", "-c", "Release", "--nologo", "-v", "q", project }) build.ArgumentList.Add(a);
        using (var p = Process.Start(build)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) { error = $"building the game failed:\n{output}\n{err.Result}"; return null; }
        }
        string dll = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "nestbreaker.dll");
        if (!File.Exists(dll)) { error = $"the game's build left no {dll}"; return null; }
        return dll;
    }

    /// <summary>A start of the game's assembly, arguments to be added.</summary>
    public static ProcessStartInfo Command(string dll)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        return psi;
    }
}

using System.Diagnostics;

namespace Nestbreaker.Bench.Load;

/// <summary>The game's own program for whole-process benchmarks: built in Release from the repository this benchmark was built from.</summary>
public static class GameBinary
{
    /// <summary>Builds the game (Release) and returns its main assembly, or null with the reason.</summary>
    public static string? Find(out string? error)
    {
        string? repo = Repository(out error);
        if (repo == null || !Dotnet(out error, "build", "-c", "Release", "--nologo", "-v", "q", Project(repo))) return null;
        string dll = Path.Combine(repo, "src", "App", "bin", "Release", "net10.0", "nestbreaker.dll");
        if (!File.Exists(dll)) { error = $"the game's build left no {dll}"; return null; }
        return dll;
    }

    /// <summary>
    /// Makes the release folder as the README's release command does (self-contained, compiled ahead)
    /// in a folder of its own and returns its launcher, or null with the reason.
    /// </summary>
    public static string? Publish(out string? error)
    {
        string? repo = Repository(out error);
        if (repo == null) return null;
        string folder = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-release");
        if (!Dotnet(out error, "publish", Project(repo), "-c", "Release", "-r", "linux-x64", "--self-contained", "--nologo", "-v", "q", "-o", folder)) return null;
        string launcher = Path.Combine(folder, "Nestbreaker");
        if (!File.Exists(launcher)) { error = $"the release folder has no {launcher}"; return null; }
        return launcher;
    }

    static string? Repository(out string? error)
    {
        error = null;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx"))) dir = dir.Parent;
        if (dir == null) error = "cannot find the repository (Nestbreaker.slnx) above the benchmark";
        return dir?.FullName;
    }

    static string Project(string repo) => Path.Combine(repo, "src", "App", "App.csproj");

    static bool Dotnet(out string? error, params string[] args)
    {
        error = null;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) error = $"dotnet {args[0]} of the game failed:\n{output}\n{err.Result}";
        return p.ExitCode == 0;
    }

    /// <summary>A start of the game (its assembly through dotnet, or a release folder's launcher), arguments to be added.</summary>
    public static ProcessStartInfo Command(string program)
    {
        if (!program.EndsWith(".dll", StringComparison.Ordinal)) return new ProcessStartInfo(program) { UseShellExecute = false };
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        psi.ArgumentList.Add(program);
        return psi;
    }
}

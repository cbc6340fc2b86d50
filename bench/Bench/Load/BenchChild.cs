using System.Diagnostics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Load;

/// <summary>The whole-process benchmarks' children: this program started again in a child mode, and the game set up in it as it starts.</summary>
internal static class BenchChild
{
    /// <summary>What a child printed and how it ended.</summary>
    public sealed record Ended(int ExitCode, string Output, string Error);

    /// <summary>Runs this program again with <paramref name="args"/>; null (said why) when it has not ended within <paramref name="timeoutSeconds"/>.</summary>
    public static Ended? Run(string[] args, int timeoutSeconds, string who)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(BenchChild).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start);
        if (child == null) return null;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(timeoutSeconds * 1000))
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Console.Error.WriteLine($"{who}: {string.Join(" ", args)} took over {timeoutSeconds} s and was stopped");
            return null;
        }
        child.WaitForExit();
        return new Ended(child.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// As the game starts: its services, the settings as stored (the quality level given, when one is), every
    /// level open to pick, and autoplay ready to play them.
    /// </summary>
    public static void StartGame(IEnumerable<string> levels, int? quality)
    {
        Nestbreaker.Game.Services.ServiceSettings.Current = Nestbreaker.Game.Services.ServiceSettings.Load(App.DataPath);
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
        foreach (var name in levels) Prefs.SetInt(name, 1);
        DesktopSettings.ApplyAll();
        if (quality is int q) Prefs.SetInt(PanelSettings.GraphicQualityKey, q);
        PanelSettings.ApplyStoredQuality();
        Nestbreaker.Game.Autoplay.AutoplayDirector.Create();
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using Nestbreaker.Content;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Tests.Robustness;

/// <summary>
/// A careless player over every scene of the build list: ten minutes of game time of random presses,
/// drags, key taps, clicks, typing and pad input in each, headless on a fixed clock, with no exception
/// in the log; and every scene loaded again and again, after which leaving any one of them leaves as
/// many objects, behaviours and textures alive as before, with the level catalogue as it is and grown by
/// one line. The scenes are played in child processes (the engine's state is one per process), a few at
/// a time.
/// </summary>
public sealed class MonkeyTests
{
    const int SecondsPerScene = 600;

    // tests/Game.Tests/bin/<Configuration>/net10.0/ -> tests/Fixtures/Monkey/bin/<Configuration>/net10.0/
    static string MonkeyDll()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = baseDir.Name, config = baseDir.Parent!.Name;
        string tests = baseDir.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(tests, "Fixtures", "Monkey", "bin", config, tfm, "Nestbreaker.Monkey.dll");
    }

    static (int Code, string Output) Run(params string[] args)
    {
        string dll = MonkeyDll();
        Assert.True(File.Exists(dll), $"the monkey fixture is built: {dll}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Only a run that hangs is cut off; a busy machine may take minutes.
        if (!p.WaitForExit(20 * 60_000))
        {
            p.Kill(true);
            return (-1, $"{string.Join(' ', args)} did not finish in twenty minutes\n{stdout.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Ten_minutes_of_random_input_in_every_scene_of_the_build_list_log_no_exception()
    {
        var scenes = SceneManager.NamesRegisteredBy(GameContent.RegisterScenes);
        Assert.Contains("Main", scenes);
        Assert.Contains("Arena", scenes);

        var failures = new ConcurrentBag<string>();
        var played = new ConcurrentBag<string>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };
        // Handed out one at a time in build order, so a long scene does not wait behind a batch.
        var work = Partitioner.Create(Enumerable.Range(0, scenes.Count), EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(work, parallel, i =>
        {
            string scene = scenes[i], seed = (1000 + i).ToString();
            var (code, output) = Run("--play", scene, SecondsPerScene.ToString(), seed);
            if (output.Contains($"played {scene} for {SecondsPerScene} s of game time")) played.Add(scene);
            if (code != 0 || !output.Contains("faults: 0")) failures.Add($"{scene} (seed {seed}) exited {code}:\n{output}");
        });

        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
        Assert.Equal(scenes.OrderBy(s => s), played.OrderBy(s => s));
    }

    /// <summary>Loads of each scene before the census; the same whatever the number of scenes.</summary>
    const int Rounds = 5;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the level catalogue grown by one line
    public void After_loading_every_scene_again_and_again_nothing_of_any_scene_left_is_alive(bool extraLevel)
    {
        var scenes = SceneManager.NamesRegisteredBy(GameContent.RegisterScenes);
        var (code, output) = extraLevel ? Run("--loads", Rounds.ToString(), "--extra-level", "TestLevel") : Run("--loads", Rounds.ToString());
        string Line(string start) => output.Split('\n').Single(l => l.StartsWith(start, StringComparison.Ordinal)).Trim();
        Assert.Equal($"scenes: {scenes.Count + (extraLevel ? 1 : 0)}", Line("scenes: "));
        string before = Line("before: ")["before: ".Length..];
        string last = $"after {Rounds + 2} loads of each scene: ";
        string after = Line(last)[last.Length..];
        Assert.True(before == after, output); // the output names the objects that came or went
        Assert.DoesNotContain("after leaving ", output);
        Assert.True(code == 0, output);
        // The census sees the scene it is taken in: objects, behaviours and textures, not an empty world.
        foreach (var count in new[] { "SceneObjects", "Behaviours", "Textures" })
            Assert.DoesNotMatch($@"\b{count} = 0\b", before);
    }
}

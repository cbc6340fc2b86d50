using Nestbreaker.Content;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tools;

namespace Nestbreaker.Content.Tests.Levels;

/// <summary>A level built a piece at a time: the file parsed on a worker, then small steps, the same level in the end.</summary>
public sealed class LevelStepsTests : IDisposable
{
    readonly HeadlessHost _host;

    public LevelStepsTests()
    {
        StaticSlots.ResetAll();
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
    }

    public void Dispose()
    {
        _host.Dispose();
        StaticSlots.ResetAll();
    }

    [Fact]
    public void The_station_is_built_in_many_small_steps_after_the_parse_with_its_progress_rising_to_one()
    {
        GameContent.RegisterScenes();
        SceneManager.LoadScene(LevelsRegister.LoaderScene);
        _host.Frame();
        LevelBuild? build = null;
        var steps = new List<object?>();
        var before = SceneManager.ActiveScene;
        foreach (var step in LevelLoader.BuildInSteps("Station", b => build = b))
        {
            if (step is Task task) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
            steps.Add(step);
            Assert.Null(build);
        }
        Assert.NotNull(build);
        Assert.IsAssignableFrom<Task>(steps[0]); // the file is read and parsed on a worker first
        var fractions = steps.Skip(1).Cast<float>().ToList();
        Assert.True(fractions.Count > 100, $"{fractions.Count} steps");
        Assert.Equal(fractions.OrderBy(f => f), fractions);
        Assert.InRange(fractions[^1], 0.99f, 1f);
        // Merged as it was built: the geometry is drawn merged before its first frame.
        var combine = build!.Geometry.GetComponent<MeshCombine>()!;
        Assert.NotEmpty(combine.Merged);
        Assert.Same(before, SceneManager.ActiveScene);
    }

    [Fact]
    public void A_level_loaded_a_step_a_frame_becomes_the_same_level_as_one_loaded_at_once()
    {
        GameContent.RegisterScenes();
        SceneManager.LoadScene("Station");
        _host.Frames(2); // active, then its first frame
        var atOnce = Shape();

        SceneManager.LoadScene(LevelsRegister.MenuScene);
        _host.Frame();
        SceneManager.BackgroundFrameBudget = 0;
        var op = SceneManager.LoadSceneAsync("Station")!;
        int frames = 0;
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!op.IsDone && DateTime.UtcNow < until)
        {
            _host.Frame();
            frames++;
        }
        Assert.True(op.IsDone && !op.Failed);
        Assert.True(frames > 100, $"loaded in {frames} frames");
        _host.Frame(); // its first frame
        Assert.Equal(atOnce, Shape());
    }

    // What the level is made of: every object's path with its components, in tree order (what is shown
    // may differ: the first-visit hint shows only on the first visit).
    static List<string> Shape()
    {
        var lines = new List<string>();
        void Walk(SceneObject o)
        {
            lines.Add(o.Path + ": " + string.Join(",", Enumerable.Range(0, o.ComponentCount).Select(i => o.GetComponentAt(i).GetType().Name)));
            for (int c = 0; c < o.Transform.ChildCount; c++) Walk(o.Transform.GetChild(c).SceneObject);
        }
        foreach (var root in SceneManager.ActiveScene!.Roots) Walk(root);
        return lines;
    }

    [Fact]
    public void A_mistake_in_the_file_comes_out_of_the_step_after_the_parse_and_the_load_fails_where_it_was()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nestbreaker-level-steps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            LevelLoader.Folder = folder;
            System.IO.File.WriteAllText(Path.Combine(folder, "Station.yaml"), "player: { at: [0, 0, 0] }\nweather: rain\n");
            var steps = LevelLoader.BuildInSteps("Station").GetEnumerator();
            Assert.True(steps.MoveNext());
            ((IAsyncResult)steps.Current!).AsyncWaitHandle.WaitOne();
            var e = Assert.Throws<SceneBuildException>(() => { while (steps.MoveNext()) { } });
            Assert.Contains("levels/Station.yaml:2:1", e.Message);
            Assert.Contains("unknown key \"weather\"", e.Message);
        }
        finally { Directory.Delete(folder, true); }
    }
}

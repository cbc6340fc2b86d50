/*
 * Tests scenes whose builders are iterators, where each yield ends a step that SceneManager can
 * put in a separate frame. A background load first lets BackgroundPrepareFrames go by, then runs
 * the builder's steps as BackgroundFrameBudget allows, then each system's PrepareScene, and holds
 * at 0.9 until activation is allowed. LoadScene runs everything within one frame. The tests count
 * frames against this sequence, so a change to the number of steps also changes the frame counts
 * they use.
 */
using System.Collections;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Tests.Core;

namespace Nestbreaker.Engine.Tests.Scenes;

/// <summary>A scene built in steps: spread over frames in a background load with a frame budget, all at once otherwise.</summary>
public sealed class SteppedLoadTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();
    readonly List<string> _steps = new();
    /// <summary>
    /// Stands for work on another thread: the Waits scene cannot go on until a test sets its
    /// result.
    /// </summary>
    readonly TaskCompletionSource<int> _worker = new();

    public SteppedLoadTests()
    {
        Recorder.Log.Clear();
        SceneManager.Register("Menu", () => new SceneObject("MenuRoot").AddComponent<Recorder>().Label = "menu");
        SceneManager.RegisterInSteps("Stepped", Stepped);
        SceneManager.RegisterInSteps("Waits", Waits);
        SceneManager.RegisterInSteps("BreaksHalfway", BreaksHalfway);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Yields the share built so far, 0.2 after the first piece and 1 after the fifth. The step is
    /// noted before the yield, so _steps.Count is the number of steps run.
    /// </summary>
    IEnumerable Stepped()
    {
        var root = new SceneObject("SteppedRoot");
        for (int i = 0; i < 5; i++)
        {
            new SceneObject($"Piece {i}", root.Transform).AddComponent<Recorder>().Label = $"piece{i}";
            _steps.Add($"piece {i}");
            yield return (i + 1) / 5f;
        }
    }

    IEnumerable Waits()
    {
        new SceneObject("BeforeWorker");
        // Yielding a task makes the loader wait for it, so Result on the next line is read from a
        // finished task.
        yield return _worker.Task;
        new SceneObject($"After {_worker.Task.Result}");
    }

    IEnumerable BreaksHalfway()
    {
        new SceneObject("Half");
        // Ends a step, so the failure comes in a later one, when Half already exists.
        yield return null;
        throw new InvalidOperationException("builder bug");
    }

    void Menu()
    {
        SceneManager.LoadScene("Menu");
        _host.Frame();
    }

    [Fact]
    public void With_no_time_to_spare_a_background_load_builds_one_step_a_frame_and_its_progress_climbs_below_ninety_percent()
    {
        Menu();
        // With a budget of zero each frame still runs one step, which lets the loop below match
        // frames to steps.
        SceneManager.BackgroundFrameBudget = 0;
        var op = SceneManager.LoadSceneAsync("Stepped")!;
        op.AllowSceneActivation = false;
        _host.Frames(SceneManager.BackgroundPrepareFrames);
        // The builder has not been touched during the prepare frames.
        Assert.Empty(_steps);
        float last = op.Progress;
        for (int i = 0; i < 5; i++)
        {
            _host.Frame();
            Assert.Equal(i + 1, _steps.Count);
            // The fifth step yields 1, yet progress stays under 0.9: the builder's share is scaled
            // into the part below the hold, leaving room for the systems' preparing.
            Assert.True(op.Progress >= last && op.Progress < 0.9f, $"progress {op.Progress} after step {i}");
            last = op.Progress;
            // Objects made between the steps by the running scene stay in it, not in the one being built.
            var made = new SceneObject($"Between {i}");
            Assert.Same(SceneManager.ActiveScene, made.Scene);
        }
        _host.Frames(3); // the systems' preparing, then held
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        // The pieces exist by now, but Awake waits for activation.
        Assert.DoesNotContain("piece0:Awake", Recorder.Log);

        op.AllowSceneActivation = true;
        _host.Frame();
        Assert.Equal("Stepped", SceneManager.ActiveSceneName);
        Assert.Equal(5, SceneObject.Find("SteppedRoot")!.Transform.ChildCount);
        Assert.Contains("piece4:Awake", Recorder.Log);
        Assert.Null(SceneObject.Find("Between 0")); // went with the menu
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_at_once_or_with_no_frame_budget_runs_every_step_in_its_frame(bool immediate)
    {
        Menu();
        if (immediate) SceneManager.LoadScene("Stepped");
        else SceneManager.LoadSceneAsync("Stepped");
        // LoadScene needs only the frame that carries it out. The background load needs its
        // prepare frames and one more, in which all five steps and the activation must fit.
        _host.Frames(immediate ? 1 : SceneManager.BackgroundPrepareFrames + 1);
        Assert.Equal(5, _steps.Count);
        Assert.Equal("Stepped", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_step_that_waits_for_a_worker_goes_on_once_it_has_finished()
    {
        Menu();
        SceneManager.BackgroundFrameBudget = 1; // a whole second a frame: only the worker holds the build
        var op = SceneManager.LoadSceneAsync("Waits")!;
        _host.Frames(SceneManager.BackgroundPrepareFrames + 5);
        Assert.False(op.IsDone);
        Assert.True(op.Progress < 0.9f);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);

        _worker.SetResult(7);
        // A few frames let the rest of the build, the preparing and the activation follow.
        _host.Frames(3);
        Assert.True(op.IsDone);
        Assert.Equal("Waits", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("After 7"));
    }

    [Fact]
    public void A_load_at_once_waits_for_the_worker_in_its_frame()
    {
        Menu();
        SceneManager.LoadScene("Waits");
        // Started before the frame, on another thread, because the frame does not return until the
        // task has finished. The delay makes it likely that the load is already waiting when the
        // result comes.
        Task.Run(async () =>
        {
            await Task.Delay(50);
            _worker.SetResult(3);
        });
        _host.Frame();
        Assert.Equal("Waits", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("After 3"));
    }

    [Fact]
    public void A_builder_that_fails_after_some_frames_leaves_nothing_behind_and_the_game_where_it_was()
    {
        Menu();
        SceneManager.BackgroundFrameBudget = 0;
        using var log = Log.Capture();
        var op = SceneManager.LoadSceneAsync("BreaksHalfway")!;
        // After the prepare frames, one frame makes Half and the next one throws; the others are
        // slack.
        _host.Frames(SceneManager.BackgroundPrepareFrames + 4);
        Assert.True(op.IsDone && op.Failed);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        Assert.Null(SceneObject.Find("Half"));
        // A single line, so a failed builder is reported once and not run again in later frames.
        Assert.Single(log.Lines, l => l.StartsWith("Error: Building scene \"BreaksHalfway\" failed", StringComparison.Ordinal) && l.Contains("builder bug"));
    }

    /// <summary>
    /// Notes the state of the scene it is given, then throws or finishes after its first yield. The
    /// first entry therefore appears either way, and only the second depends on Throw.
    /// </summary>
    sealed class Preparer : EngineSystem
    {
        public readonly List<string> Seen = new();
        public bool Throw;

        public override IEnumerable PrepareScene(Scene scene)
        {
            Seen.Add($"{scene.Name} with {scene.Roots.Count} roots, live {scene.IsLive}");
            yield return null;
            if (Throw) throw new InvalidOperationException("preparer bug");
            Seen.Add("second step");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_system_prepares_the_built_scene_before_it_starts_and_a_failing_one_only_costs_its_own_part(bool fails)
    {
        var preparer = new Preparer { Throw = fails };
        EngineRuntime.AddSystem(preparer);
        Menu();
        // The system was added before Menu loaded and may have been asked to prepare that scene
        // too, so those entries are dropped.
        preparer.Seen.Clear();
        SceneManager.BackgroundFrameBudget = 0;
        using var log = Log.Capture();
        var op = SceneManager.LoadSceneAsync("Stepped")!;
        op.AllowSceneActivation = false;
        // Five frames after the prepare frames run the five pieces; the four further on leave room
        // for the preparer's two steps.
        _host.Frames(SceneManager.BackgroundPrepareFrames + 5);
        Assert.Equal(5, _steps.Count);
        _host.Frames(4);
        // One root and not live: the systems see the complete scene, since the pieces are children
        // of SteppedRoot, but before it is activated.
        Assert.Equal(fails ? ["Stepped with 1 roots, live False"] : ["Stepped with 1 roots, live False", "second step"], preparer.Seen);
        Assert.Equal(0.9f, op.Progress);
        op.AllowSceneActivation = true;
        _host.Frame();
        // A failing preparer costs a log line, and the scene still starts.
        Assert.Equal("Stepped", SceneManager.ActiveSceneName);
        Assert.Equal(fails ? 1 : 0, log.Count("Preparer could not prepare scene \"Stepped\" ahead"));
    }

    [Fact]
    public async Task The_code_a_scene_runs_is_compiled_ahead_once_a_process()
    {
        Menu();
        // A null result means there is nothing left to warm for this scene. The first call may
        // give a task or null, depending on which tests ran before in the process; the second must
        // give null.
        var first = CodeWarmup.For(SceneManager.ActiveScene!);
        if (first != null) await first; // another test's load may have warmed it already
        Assert.Null(CodeWarmup.For(SceneManager.ActiveScene!));
    }
}

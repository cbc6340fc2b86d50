/*
 * Registers three small scenes in a headless host and checks how SceneManager switches between
 * them. A load is only a request: the host's frames carry it out, so each test asks, runs frames
 * and then looks at the active scene, the live objects and the shared Recorder.Log. Background
 * loads also return an operation whose progress, failure and activation are checked.
 */
using System.Collections;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Tests.Core;

namespace Nestbreaker.Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    /// <summary>
    /// The order of registration gives the build indices: Menu 0, Level 1, Broken 2. The log is
    /// static and would otherwise keep entries from earlier tests. The host already exists here,
    /// because field initializers run before the constructor's body.
    /// </summary>
    public SceneTests()
    {
        Recorder.Log.Clear();
        SceneManager.Register("Menu", () => new SceneObject("MenuRoot").AddComponent<Recorder>().Label = "menu");
        SceneManager.Register("Level", () =>
        {
            var root = new SceneObject("LevelRoot");
            new SceneObject("Child", root.Transform).AddComponent<Recorder>().Label = "level";
        });
        // Makes an object before it throws, so a test can see whether a half-built scene is thrown
        // away.
        SceneManager.Register("Broken", () =>
        {
            new SceneObject("Half");
            throw new InvalidOperationException("builder bug");
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_build_list_knows_names_and_indices()
    {
        Assert.Equal(3, SceneManager.SceneCountInBuild);
        Assert.Equal(1, SceneManager.BuildIndexOf("Level"));
        Assert.Equal("Menu", SceneManager.SceneNameAt(0));
        Assert.Null(SceneManager.SceneNameAt(7));
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_replaces_the_old_scene()
    {
        SceneManager.LoadScene("Menu");
        Assert.Equal("", SceneManager.ActiveSceneName);
        _host.Frame();
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        var menu = SceneObject.Find("MenuRoot");
        Assert.NotNull(menu);

        _host.Frames(3);
        SceneManager.LoadScene(1);
        _host.Frame();
        Assert.Equal("Level", SceneManager.ActiveSceneName);
        // The test still holds the C# reference; IsAlive tells that the engine has destroyed the
        // object behind it.
        Assert.False(menu.IsAlive());
        Assert.Null(SceneObject.Find("MenuRoot"));
        Assert.NotNull(SceneObject.Find("Child"));
        // The switch comes at the end of the frame, so no time has passed in the new scene yet.
        Assert.Equal(0f, Time.TimeSinceLevelLoad);
        Assert.Contains("menu:OnDestroy", Recorder.Log);
    }

    /// <summary>
    /// One name fails when it is looked up, the other only when its builder runs. Both must leave
    /// Menu and its objects as they were.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("Broken")]
    public void An_unknown_or_failing_scene_is_logged_and_changes_nothing(string name)
    {
        SceneManager.LoadScene("Menu");
        _host.Frame();
        var menu = SceneObject.Find("MenuRoot");
        using var log = Log.Capture();
        SceneManager.LoadScene(name);
        var op = SceneManager.LoadSceneAsync(name);
        // Eight frames give the background load time to reach its builder and fail.
        _host.Frames(8);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.True(menu.IsAlive());
        Assert.Null(SceneObject.Find("Half"));
        Assert.Contains(log.Lines, l => l.StartsWith("Error:") && l.Contains(name));
        // The operation may be null when a load is refused outright; if there is one, it must end
        // as both failed and done.
        if (op != null) Assert.True(op.Failed && op.IsDone);
    }

    [Fact]
    public void Unknown_build_indices_are_refused()
    {
        using var log = Log.Capture();
        SceneManager.LoadScene(42);
        Assert.Null(SceneManager.LoadSceneAsync(-1));
        _host.Frame();
        // One message for 42 and one for -1: both ways of loading report a bad index without
        // throwing.
        Assert.Equal(2, log.Count("build index"));
        Assert.Equal("", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        SceneManager.LoadScene("Menu");
        _host.Frame();
        var op = SceneManager.LoadSceneAsync("Level")!;
        op.AllowSceneActivation = false;
        float last = -1;
        // Twenty frames are more than the load needs, so progress climbs, never falls, and then
        // rests at exactly 0.9.
        for (int i = 0; i < 20; i++)
        {
            _host.Frame();
            Assert.True(op.Progress >= last);
            Assert.True(op.Progress <= 0.9f);
            last = op.Progress;
        }
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.DoesNotContain("level:Awake", Recorder.Log); // prepared but asleep

        op.AllowSceneActivation = true;
        _host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", SceneManager.ActiveSceneName);
        Assert.Contains("level:Awake", Recorder.Log);
    }

    sealed class Waiter : Behaviour
    {
        public bool Done;

        /// <summary>
        /// Yielding the operation suspends the routine until the load is done, so Done stays false
        /// up to then.
        /// </summary>
        public IEnumerator WaitFor(SceneLoadOperation op)
        {
            yield return op;
            Done = true;
        }
    }

    [Fact]
    public void Objects_marked_to_survive_loads_do_and_others_are_destroyed()
    {
        SceneManager.LoadScene("Menu");
        _host.Frame();
        var keeper = new SceneObject("Keeper");
        var kept = keeper.AddComponent<Waiter>();
        var child = new SceneObject("KeeperChild", keeper.Transform);
        var plain = new SceneObject("Plain");
        SceneObject.DontDestroyOnLoad(child); // marks the whole root
        var op = SceneManager.LoadSceneAsync("Level")!;
        // The routine starts in the old scene and finishes after the switch, which shows that a
        // surviving object keeps its running routines as well.
        kept.StartRoutine(kept.WaitFor(op));
        _host.Frames(10);
        Assert.True(op.IsDone);
        Assert.True(kept.Done);
        Assert.True(keeper.IsAlive());
        Assert.True(child.IsAlive());
        Assert.False(plain.IsAlive());
        // The same instance must be found, not a copy made for the new scene.
        Assert.Same(kept, SceneObject.FindObjectOfType<Waiter>());
    }
}

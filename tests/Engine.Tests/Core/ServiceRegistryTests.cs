using System.Runtime.CompilerServices;

namespace Nestbreaker.Engine.Tests.Core;

/// <summary>
/// Services found by type through the registry: a scene's entries go when the scene unloads and keep
/// nothing of it alive, a run's entries stay across loads, keep-first and newest-wins settle which
/// instance a keep-across-loads service is, and a destroyed service is absent at once.
/// </summary>
public sealed class ServiceRegistryTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    /// <summary>A scene's service, as a level's panel is: the newest of its scene is the one found.</summary>
    public sealed class ScenePanel : Behaviour
    {
        public static ScenePanel? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
        static readonly ServiceSlot<ScenePanel> InstanceSlot = new(ServiceLifetime.Scene);

        protected override void Awake() => Instance = this;
    }

    /// <summary>A keep-across-loads service that keeps its first instance, as the ad manager does.</summary>
    public sealed class FirstKept : RunService<FirstKept>
    {
        public static FirstKept? Instance => InstanceSlot.Value;
        static readonly ServiceSlot<FirstKept> InstanceSlot = new(ServiceLifetime.Run);

        public int woken;

        protected override void AwakeKept() => woken++;
    }

    /// <summary>A keep-across-loads service whose newest instance wins, as the sound registry does.</summary>
    public sealed class NewestKept : RunService<NewestKept>
    {
        public static NewestKept? Instance => InstanceSlot.Value;
        static readonly ServiceSlot<NewestKept> InstanceSlot = new(ServiceLifetime.Run);

        public int woken;

        protected override bool NewestWins => true;

        protected override void AwakeKept() => woken++;
    }

    public ServiceRegistryTests()
    {
        SceneManager.Register("First", () => new SceneObject("Panel").AddComponent<ScenePanel>());
        SceneManager.Register("Second", () => new SceneObject("Floor"));
    }

    public void Dispose() => _host.Dispose();

    void Enter(string scene)
    {
        SceneManager.LoadScene(scene);
        _host.Frame();
        Assert.Equal(scene, SceneManager.ActiveSceneName);
    }

    // Made in a method of its own, so no local of the test keeps the panel reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference PanelOfFirstScene()
    {
        Enter("First");
        var panel = ScenePanel.Instance;
        Assert.True(panel.IsAlive());
        Assert.Equal(ServiceLifetime.Scene, ServiceRegistry.LifetimeOf<ScenePanel>());
        return new WeakReference(panel);
    }

    [Fact]
    public void A_scene_entry_goes_when_its_scene_unloads_and_keeps_nothing_of_the_scene_alive()
    {
        var panel = PanelOfFirstScene();

        Enter("Second");

        // Asked nothing since the load: the unload itself let go of the panel, not a later read.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(panel.IsAlive, "the registry still holds the panel of the unloaded scene");
        Assert.Null(ScenePanel.Instance);
    }

    [Fact]
    public void A_run_entry_stays_across_loads_and_its_service_leaves_the_tree_it_was_placed_in()
    {
        Enter("First");
        var holder = new SceneObject("Services");
        var service = new SceneObject("Sound", holder.Transform).AddComponent<FirstKept>();

        Enter("Second");
        Enter("First");

        Assert.Same(service, FirstKept.Instance);
        Assert.True(service.IsAlive());
        Assert.False(holder.IsAlive()); // the tree went with its scene; the service had left it
        Assert.Equal(ServiceLifetime.Run, ServiceRegistry.LifetimeOf<FirstKept>());
        Assert.Equal(1, service.woken);
    }

    [Fact]
    public void Keep_first_a_later_copy_removes_itself_without_waking_as_the_service()
    {
        var first = new SceneObject("A").AddComponent<FirstKept>();
        var copy = new SceneObject("B").AddComponent<FirstKept>();
        _host.Frame();

        Assert.Same(first, FirstKept.Instance);
        Assert.True(first.IsAlive());
        Assert.False(copy.IsAlive());
        Assert.Equal((1, 0), (first.woken, copy.woken));
    }

    [Fact]
    public void Newest_wins_a_later_instance_replaces_the_older_which_goes()
    {
        var older = new SceneObject("A").AddComponent<NewestKept>();
        var newer = new SceneObject("B").AddComponent<NewestKept>();
        _host.Frame();

        Assert.Same(newer, NewestKept.Instance);
        Assert.False(older.IsAlive());
        Assert.Equal((1, 1), (older.woken, newer.woken));
    }

    [Fact]
    public void Of_two_services_of_one_scene_the_newest_is_found_and_the_older_once_the_newer_goes()
    {
        var older = new SceneObject("A").AddComponent<ScenePanel>();
        var newer = new SceneObject("B").AddComponent<ScenePanel>();
        Assert.Same(newer, ScenePanel.Instance);

        SceneObject.Destroy(newer.SceneObject);
        _host.Frame();

        // The entry was the newer one's: it went with it, and the older is not found again on its own.
        Assert.Null(ScenePanel.Instance);
        Assert.True(older.IsAlive());
    }

    public static TheoryData<bool> Lifetimes() => new(true, false);

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void A_destroyed_service_is_absent_at_once_whatever_its_lifetime(bool runLifetime)
    {
        Component service = runLifetime ? new SceneObject("Kept").AddComponent<FirstKept>() : new SceneObject("Panel").AddComponent<ScenePanel>();
        Assert.Equal(1, ServiceRegistry.Count);

        SceneObject.Destroy(service.SceneObject);
        _host.Frame();

        Assert.Null(runLifetime ? FirstKept.Instance : ScenePanel.Instance);
        Assert.Equal(0, ServiceRegistry.Count);
    }

    static readonly ServiceSlot<ScenePanel> SidePanelSlot = new(ServiceLifetime.Scene, "side panel");

    [Fact]
    public void A_type_in_a_role_of_its_own_is_an_entry_of_its_own()
    {
        Enter("First");
        var main = ScenePanel.Instance;
        var side = new SceneObject("Side").AddComponent<ScenePanel>();
        ScenePanel.Instance = main; // the side panel's own Awake took the type's entry
        SidePanelSlot.Value = side;

        Assert.Same(main, ScenePanel.Instance);
        Assert.Same(side, SidePanelSlot.Value);
        Assert.Equal(ServiceLifetime.Scene, ServiceRegistry.LifetimeOf<ScenePanel>("side panel"));

        SidePanelSlot.Value = null;
        Assert.Same(main, ScenePanel.Instance);
    }

    [Fact]
    public void Setting_null_clears_the_entry_and_setting_it_again_brings_it_back()
    {
        var panel = new SceneObject("Panel").AddComponent<ScenePanel>();

        ScenePanel.Instance = null;
        Assert.Null(ScenePanel.Instance);
        Assert.True(panel.IsAlive());

        ScenePanel.Instance = panel;
        Assert.Same(panel, ScenePanel.Instance);
    }
}

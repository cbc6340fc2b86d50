/*
 * Registers two small scenes, Room and Hall, and compares what EngineCensus.Take counts after
 * loading them in turn. Room's builder also reads two static flags that make it leave a surviving
 * object or a referenced texture behind on each load. The flags and the texture list outlive a
 * test instance, so the constructor resets them before it registers the scenes. Load runs two
 * frames after each request, so every count is taken at the same point.
 */
namespace Nestbreaker.Engine.Tests.Loop;

/// <summary>The census of what is alive: a scene's objects go with it; what survives a load, or is kept by a reference, is counted.</summary>
public sealed class EngineCensusTests : IDisposable
{
    /// <summary>
    /// The empty Update still gives the engine a method to call each frame, so one Ticker counts in
    /// CalledBehaviours as well as in Behaviours.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        protected override void Update() { }
    }

    static readonly List<Texture> Held = new();
    static bool _leakObject, _leakTexture;

    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public EngineCensusTests()
    {
        Held.Clear();
        _leakObject = _leakTexture = false;
        // The flags are read when a load runs this builder, not at registration, so a test can
        // start or stop the leak between loads.
        SceneManager.Register("Room", () =>
        {
            var root = new SceneObject("Room");
            new SceneObject("Lamp", root.Transform).AddComponent<Ticker>();
            _ = new Texture(4, 4, "wall"); // dropped at once: collected, never counted
            if (_leakTexture) Held.Add(new Texture(4, 4, "kept"));
            if (_leakObject) SceneObject.DontDestroyOnLoad(new SceneObject("Survivor").AddComponent<Ticker>().SceneObject);
        });
        SceneManager.Register("Hall", () => new SceneObject("Hall").AddComponent<Ticker>());
    }

    public void Dispose()
    {
        Held.Clear();
        _host.Dispose();
    }

    void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        _host.Frames(2);
    }

    [Fact]
    public void A_scene_counts_its_objects_and_behaviours_and_loads_back_and_forth_leave_the_same_census()
    {
        Load("Room");
        var room = EngineCensus.Take();
        Assert.Equal(2, room.SceneObjects);
        Assert.Equal(1, room.Behaviours);
        Assert.Equal(1, room.CalledBehaviours);
        Load("Hall");
        Assert.Equal(1, EngineCensus.Take().SceneObjects);
        for (int i = 0; i < 10; i++) { Load("Room"); Load("Hall"); }
        Load("Room");
        // Compares the whole census with the first one, so growth in a count not checked above
        // fails too.
        Assert.Equal(room, EngineCensus.Take());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void What_each_load_leaves_behind_shows_in_the_census(bool leakObject, bool leakTexture)
    {
        Load("Room");
        var before = EngineCensus.Take();
        _leakObject = leakObject;
        _leakTexture = leakTexture;
        // Each round builds Room once, so five rounds leave five survivors or five textures.
        for (int i = 0; i < 5; i++) { Load("Hall"); Load("Room"); }
        var after = EngineCensus.Take();

        Assert.Equal(before.SceneObjects + (leakObject ? 5 : 0), after.SceneObjects);
        Assert.Equal(before.Behaviours + (leakObject ? 5 : 0), after.Behaviours);
        Assert.Equal(before.CalledBehaviours + (leakObject ? 5 : 0), after.CalledBehaviours);
        Assert.Equal(before.Textures + (leakTexture ? 5 : 0), after.Textures);

        // Let go of the leak and the count comes back.
        Held.Clear();
        // Room's own Lamp carries a Ticker too, so the name is needed to pick out the survivors.
        foreach (var o in SceneObject.FindObjectsOfType<Ticker>().Where(t => t.SceneObject.Name == "Survivor").ToArray()) SceneObject.Destroy(o.SceneObject);
        // The flags go off before the last loads, or building Room again would leave one more
        // behind.
        _leakObject = _leakTexture = false;
        Load("Hall");
        Load("Room");
        Assert.Equal(before, EngineCensus.Take());
    }
}

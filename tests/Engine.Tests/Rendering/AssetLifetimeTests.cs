/*
 * Follows textures and meshes through scene loads on a headless host, with no window needed. The
 * constructor registers three scenes whose builders leave what they make in fields; a test then
 * loads a scene, runs a frame so that the load takes effect, and looks at the owners. A small
 * engine system records the scene events in order. The later tests turn to the texture generator:
 * its sharing of equal pictures, its letting go of unused ones, and its noise.
 */
namespace Nestbreaker.Engine.Tests.Rendering;

/// <summary>
/// Who a texture or mesh belongs to: the scene being built or active when it was made (its GPU copy goes
/// with that scene), or the run (shared caches, run scopes, assets made before any scene); an unloading
/// scene is announced to the engine's systems, a failed build too; generated pictures are made once a
/// recipe and match the pixel-by-pixel noise exactly.
/// </summary>
public sealed class AssetLifetimeTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();
    readonly List<(string Event, string Scene)> _events = new();
    /// <summary>
    /// These stay null until the "Room" builder has run, so a test must load that scene and run a
    /// frame before reading them.
    /// </summary>
    Texture? _madeInBuild, _madeForRun, _keptExplicitly;
    Mesh? _meshInBuild;
    Texture? _madeAtRuntime;

    sealed class Watcher(List<(string, string)> events) : EngineSystem
    {
        public override void SceneUnloaded(Scene scene) => events.Add(("unloaded", scene.Name));
        public override void SceneActivated(Scene scene) => events.Add(("activated", scene.Name));
    }

    public AssetLifetimeTests()
    {
        // The watcher is added before any scene is loaded, so the first activation is in the list
        // too.
        EngineRuntime.AddSystem(new Watcher(_events));
        SceneManager.Register("Room", () =>
        {
            new SceneObject("Root");
            _madeInBuild = new Texture(2, 2, "room picture");
            _meshInBuild = Primitives.Box(1f);
            using (AssetLifetime.ForRun()) _madeForRun = new Texture(2, 2, "shared picture");
            _keptExplicitly = new Texture(2, 2, "kept").KeepForRun();
        });
        SceneManager.Register("Hall", () => new SceneObject("Hall root"));
        // The object is made before the exception, so the failed build leaves a part-built scene
        // that has to be released and announced.
        SceneManager.Register("Broken", () =>
        {
            new SceneObject("Half built");
            throw new SceneBuildException("the floor is missing");
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Assets_belong_to_the_scene_they_were_made_for_unless_made_for_the_run()
    {
        // No scene is active or being built yet, so there is none to own this texture and it
        // counts as the run's.
        var before = new Texture(2, 2, "before any scene");
        Assert.True(before.KeptForRun);

        SceneManager.LoadScene("Room");
        _host.Frame();
        var room = SceneManager.ActiveScene!;
        Assert.Same(room, _madeInBuild!.Owner);
        Assert.Same(room, _meshInBuild!.Owner);
        Assert.False(_madeInBuild.KeptForRun);
        Assert.True(_madeForRun!.KeptForRun);
        Assert.True(_keptExplicitly!.KeptForRun);
        // The scope opened inside the builder ended with its using statement, so it does not leak
        // into what is made later.
        Assert.False(AssetLifetime.MakingForRun);

        // Made while the room is on screen (a video frame, a picture drawn at run time): the room's too.
        _madeAtRuntime = new Texture(2, 2, "drawn later");
        Assert.Same(room, _madeAtRuntime.Owner);

        // Objects that survive loads are no scene's to release.
        var survivor = new SceneObject("Survivor");
        SceneObject.DontDestroyOnLoad(survivor);
        SceneManager.LoadScene("Hall");
        _host.Frame();
        // Ownership follows the scene that is active at the moment of making, so after the change
        // it is the hall and no longer the room.
        Assert.True(new Texture(2, 2, "after").Owner == SceneManager.ActiveScene);
    }

    [Fact]
    public void Unloading_and_failed_builds_are_announced_to_the_systems_before_the_next_scene_activates()
    {
        SceneManager.LoadScene("Room");
        _host.Frame();
        SceneManager.LoadScene("Broken");
        _host.Frame();
        SceneManager.LoadScene("Hall");
        _host.Frame();
        // "Broken" is unloaded before "Room" because a failed build leaves the active scene where
        // it was. "Room" goes only when "Hall" takes its place, just before "Hall" is activated.
        // Events of scenes with an empty name are left out.
        Assert.Equal(
            [("activated", "Room"), ("unloaded", "Broken"), ("unloaded", "Room"), ("activated", "Hall")],
            _events.Where(e => e.Scene != "").ToArray());
    }

    [Fact]
    public void Run_scopes_nest_and_close()
    {
        // Closing the inner scope must not end the outer one. A plain on/off flag would already
        // read false after the first Dispose.
        var outer = AssetLifetime.ForRun();
        var inner = AssetLifetime.ForRun();
        inner.Dispose();
        Assert.True(AssetLifetime.MakingForRun);
        outer.Dispose();
        Assert.False(AssetLifetime.MakingForRun);
    }

    [Fact]
    public void A_generated_picture_is_made_once_a_recipe_and_belongs_to_the_scene_that_asked_unless_asked_for_the_run()
    {
        SceneManager.LoadScene("Hall");
        _host.Frame();
        var grey = new Color(0.4f, 0.4f, 0.45f);
        var a = TextureGenerator.Panels(64, grey, Color.Black, 2, 7, "Test panels");
        Assert.Same(a, TextureGenerator.Panels(64, grey, Color.Black, 2, 7, "Test panels"));
        Assert.Same(SceneManager.ActiveScene, a.Owner); // its uploaded copy goes with the scene
        // Asking again within a run scope returns the same object but changes who it belongs to: a
        // picture first owned by the scene is raised to the run, so the unloading scene cannot
        // take it from its new user.
        using (AssetLifetime.ForRun())
            Assert.Same(a, TextureGenerator.Panels(64, grey, Color.Black, 2, 7, "Test panels"));
        Assert.True(a.KeptForRun, "asked for by something kept for the run, it stays for the run");
        using (AssetLifetime.ForRun())
            Assert.True(TextureGenerator.Glow(16, 3f, "Test run glow").KeptForRun);
        // Any difference in the recipe is another picture.
        Assert.NotSame(a, TextureGenerator.Panels(64, grey, Color.Black, 2, 8, "Test panels"));
        // One argument differs from the first call at a time, while Grid gets exactly the same
        // arguments, so the kind of picture has to be part of the recipe as well.
        Assert.NotSame(a, TextureGenerator.Panels(64, grey, Color.Black, 3, 7, "Test panels"));
        Assert.NotSame(a, TextureGenerator.Panels(128, grey, Color.Black, 2, 7, "Test panels"));
        Assert.NotSame(a, TextureGenerator.Panels(64, grey, Color.White, 2, 7, "Test panels"));
        Assert.NotSame(a, TextureGenerator.Grid(64, grey, Color.Black, 2, 7, "Test panels"));
        // 4 and 4.5 would become equal if the cell count were cut to a whole number when recipes
        // are compared.
        Assert.NotSame(TextureGenerator.Noise(32, grey, Color.White, 4f, 2, 1), TextureGenerator.Noise(32, grey, Color.White, 4.5f, 2, 1));
    }

    [Fact]
    public void A_generated_picture_nothing_holds_any_more_is_let_go_and_made_again_when_asked()
    {
        SceneManager.LoadScene("Hall");
        _host.Frame();
        var first = MadeAndDropped();
        // An object with a finalizer outlives the first collection, so the finalizers are waited
        // for and a second collection frees what they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.TryGetTarget(out _), "the cache held the picture");
        // The same recipe as before must give a usable picture, not a dead entry left over in the
        // cache.
        var again = TextureGenerator.Noise(32, Color.Black, Color.White, 3f, 2, 77, "Test let go");
        Assert.Equal(32, again.Width);
    }

    /// <summary>
    /// Inlining is forbidden so that the strong reference ends with this method's frame. Inlined,
    /// it could linger in the caller and keep the picture alive through the collections.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<Texture> MadeAndDropped() => new(TextureGenerator.Noise(32, Color.Black, Color.White, 3f, 2, 77, "Test let go"));

    /// <summary>
    /// The rows go beyond the easy sizes: 100 is not a power of two, 6.5 cells do not divide the
    /// picture evenly, one seed is negative, and 300 cells over 16 pixels put many cells within one
    /// pixel.
    /// </summary>
    [Theory]
    [InlineData(64, 8f, 4, 1)]
    [InlineData(256, 24f, 5, 17)]
    [InlineData(128, 16f, 3, 9)]
    [InlineData(100, 6.5f, 2, -3)]
    [InlineData(16, 300f, 1, 5)]
    public void The_noise_field_is_the_same_as_the_noise_pixel_by_pixel(int size, float cells, int octaves, int seed)
    {
        // The field is stored row by row, so pixel (3, 2) of a 64-wide picture is at 2 * 64 + 3 =
        // 131.
        var field = TextureGenerator.Field(size, cells, octaves, seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float expected = TextureGenerator.Fractal(x / (float)size, y / (float)size, cells, octaves, seed);
                // The comparison is exact, with no tolerance, so a faster way of filling the field
                // may not change even the last bit. The message is built only on a mismatch, not
                // for all 65,536 pixels of the largest row.
                if (field[y * size + x] != expected) Assert.Fail($"({x}, {y}): {field[y * size + x]} instead of {expected}");
            }
    }
}

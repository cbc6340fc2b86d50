using System.Collections;
using System.Numerics;
using Nestbreaker.Content.Audio;
using Nestbreaker.Content.Templates;
using Nestbreaker.Engine;
using Nestbreaker.Game.Tools;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using static Nestbreaker.Content.Building.SceneKit;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// Builds a level's scene from its level file (content/levels/NAME.yaml, read when the scene is built,
/// so an edited file shows at the next start). A mistake in the file stops the build with one error
/// naming the file, line, column and reason; the scene then fails to load like any scene whose
/// building fails. See content/levels/README.md for the format.
/// </summary>
public static class LevelLoader
{
    /// <summary>Where the build puts the level files: beside the game's executable.</summary>
    public static readonly string DefaultFolder = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>A level's own title (a custom level's card shows it): it fits on one card.</summary>
    public const int MaxTitleLength = 40;

    /// <summary>The folder the level files are read from (tests point it elsewhere).</summary>
    public static string Folder { get => FolderSlot.Value; set => FolderSlot.Value = value; }
    static readonly StaticSlot<string> FolderSlot = new(DefaultFolder);

    static Dictionary<string, LevelIntro?> Intros => IntrosSlot.Value;
    static readonly StaticSlot<Dictionary<string, LevelIntro?>> IntrosSlot = StaticSlot<Dictionary<string, LevelIntro?>>.Fresh(() => new(StringComparer.Ordinal));

    public static string PathOf(string scene) => Path.Combine(Folder, scene + ".yaml");

    /// <summary>True when the named scene has a level file.</summary>
    public static bool HasLevelFile(string scene) => File.Exists(PathOf(scene));

    /// <summary>The intro flight of the scene as its level file was last built; null before, or when the file has none.</summary>
    public static LevelIntro? IntroOf(string scene) => Intros.TryGetValue(scene, out var i) ? i : null;

    /// <summary>Builds the named scene's level file into the scene being built.</summary>
    public static LevelBuild Build(string scene)
    {
        LevelBuild? build = null;
        RunNow(BuildInSteps(scene, b => build = b));
        return build!;
    }

    /// <summary>
    /// Builds the named scene's level file into the scene being built, in steps (see
    /// <see cref="SceneManager.RegisterInSteps"/>): the file is read and parsed on a worker, then the
    /// level is made a piece at a time on the caller's thread; <paramref name="done"/> gets the build.
    /// </summary>
    public static IEnumerable BuildInSteps(string scene, Action<LevelBuild>? done = null)
    {
        string path = PathOf(scene);
        string shown = Path.Combine("levels", Path.GetFileName(path));
        var parsed = Task.Run(() => Parse(ReadFile(path, shown), shown));
        yield return parsed;
        foreach (var step in BuildSteps(parsed.GetAwaiter().GetResult(), shown, build =>
        {
            AddReloader(build.Root, Path.GetFullPath(path));
            Intros[scene] = build.Intro;
            done?.Invoke(build);
        }))
            yield return step;
    }

    /// <summary>
    /// Builds the level file at <paramref name="path"/> into the scene being built; <paramref name="shown"/>
    /// names it in errors. The level can be built again from the file while it runs (F5, or saving the file
    /// with <c>--watch</c>).
    /// </summary>
    public static LevelBuild BuildFile(string path, string shown)
    {
        var build = BuildText(ReadFile(path, shown), shown);
        AddReloader(build.Root, Path.GetFullPath(path));
        return build;
    }

    /// <summary>Over everything else on screen: the mistake of a reload that failed.</summary>
    const int ReloadErrorSortingOrder = 40;

    static void AddReloader(SceneObject root, string path)
    {
        var o = new SceneObject("Live reload", root.Transform);
        var reloader = o.AddComponent<Game.Levels.LevelReloader>();
        reloader.levelFile = path;
        var kit = new Templates.Progression.InterfaceKit();
        var canvas = kit.Canvas("canvas", o.Transform, ReloadErrorSortingOrder);
        var plate = kit.Image(canvas.Transform, "Error", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(1760, 130), new Color(0.12f, 0.02f, 0.02f, 0.88f));
        reloader.errorPanel = plate.SceneObject;
        reloader.errorText = kit.Text(plate.Transform, "Line", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1700, 120), 28,
            new Color(1f, 0.6f, 0.5f), Engine.Interface.TextAnchor.MiddleLeft);
    }

    /// <summary>The text of a level file; a file that cannot be read, or is too large to be one, is an error naming it.</summary>
    public static string ReadFile(string path, string shown)
    {
        try
        {
            var info = new FileInfo(path);
            // A level file is small text: a device, a pipe or a huge file is refused before it is read.
            if (info.Exists && info.Length > LevelLimits.FileCharacters * 4L)
                throw LevelFileError.At(shown, 1, 1, $"the level file is {info.Length / 1024} KB; a level file is at most {LevelLimits.FileCharacters / 1024} KB");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneBuildException($"{shown}: cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Builds a level from the text of a level file; <paramref name="file"/> names it in errors. The file
    /// is read part by part and every mistake the reader can get past is collected: the build then fails
    /// with all of them (one line each, in the order of the file's sections), and what it had made is taken away.
    /// </summary>
    public static LevelBuild BuildText(string text, string file)
    {
        LevelBuild? build = null;
        RunNow(BuildSteps(Parse(text, file), file, b => build = b));
        return build!;
    }

    // Runs a build's steps at once, waiting where a step waits for a worker.
    static void RunNow(IEnumerable steps)
    {
        foreach (var step in steps)
            if (step is Task task) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    // The level file's text to its top section (plain data: safe on a worker).
    static NodeMap Parse(string text, string file)
    {
        if (text.Length > LevelLimits.FileCharacters)
            throw LevelFileError.At(file, 1, 1, $"the level file is {text.Length / 1024} KB; a level file is at most {LevelLimits.FileCharacters / 1024} KB");
        var stream = new YamlStream();
        var parser = new Parser(new StringReader(text));
        try { stream.Load(parser); }
        catch (YamlException e)
        {
            throw LevelFileError.At(file, e.Start, Reason(e));
        }
        catch (InvalidOperationException)
        {
            // The YAML library gives up on some unfinished text (a bracket left open at the end of a line)
            // without a position of its own: the last piece it read is where the fault starts.
            var at = parser.Current?.End ?? new Mark(0, 1, 1);
            throw LevelFileError.At(file, at, "the YAML cannot be read after this point (a bracket, brace or quote left open?)");
        }
        if (stream.Documents.Count == 0) throw LevelFileError.At(file, 1, 1, "the level file is empty");
        if (stream.Documents.Count > 1) throw LevelFileError.At(file, stream.Documents[1].RootNode.Start, "a level file holds one document");
        return new LevelNode(stream.Documents[0].RootNode, file, "the level").Map();
    }

    // The level made from its parsed file, a piece (a geometry piece, an object, a zone, an alien, the
    // player, a merged mesh) a step, each step yielding how far the build is. A mistake in a part is
    // noted and the build goes on with the next; at the end a build with mistakes is taken away and
    // fails with all of them.
    static IEnumerable BuildSteps(NodeMap top, string file, Action<LevelBuild> done)
    {
        var ctx = new LevelContext(file);
        var problems = ctx.Problems;
        // Past too many mistakes the rest of the file is not read: every part after that is skipped.
        bool stopped = false;
        void Part(Action read)
        {
            if (stopped) return;
            try { read(); }
            catch (StopReading) { stopped = true; }
        }

        List<LevelNode> pieceList = [], objectList = [], zoneList = [], areaList = [], alienList = [];
        Part(() =>
        {
            if (top.Get("templates") is { } templates) problems.Try(() => ctx.Templates.Read(templates, ctx));
            if (top.Get("materials") is { } materials) LevelMaterials.Read(materials, ctx);
            if (top.Get("geometry") is { } pieces) problems.Try(() => pieceList = pieces.List());
            if (top.Get("objects") is { } list) problems.Try(() => objectList = list.List());
            if (top.Get("zones") is { } zones) problems.Try(() => zoneList = zones.List());
            if (top.Get("areas") is { } areas) problems.Try(() => areaList = areas.List());
            if (top.Get("aliens") is { } aliens) problems.Try(() => alienList = aliens.List());
        });
        // The player and the merged meshes are worth about as much as a tenth of the rest each.
        int items = pieceList.Count + objectList.Count + zoneList.Count + areaList.Count + alienList.Count;
        float total = items * 1.25f + 2, made = 0;
        float Made(float n = 1) => Math.Min(1f, (made += n) / total);

        // The level comes alive only once every reference is joined up, so its behaviours wake with their fields set.
        var root = new SceneObject("Level");
        root.SetActive(false);
        var geometry = new SceneObject("Geometry", root.Transform);
        foreach (var p in pieceList)
        {
            Part(() => problems.Try(() => LevelPieces.Build(p, geometry, ctx)));
            yield return Made();
        }
        var objects = new SceneObject("Objects", root.Transform);
        foreach (var o in objectList)
        {
            Part(() => ctx.Part(o, () => LevelObjects.Build(o, objects, ctx)));
            yield return Made();
        }
        var zoneRoot = new SceneObject("Alien zones", root.Transform);
        foreach (var z in zoneList)
        {
            Part(() => ctx.Part(z, () => LevelActors.Zone(z, zoneRoot, ctx)));
            yield return Made();
        }
        var areaRoot = new SceneObject("Areas", root.Transform);
        foreach (var area in areaList)
        {
            Part(() => ctx.Part(area, () => LevelActors.Area(area, areaRoot)));
            yield return Made();
        }
        var alienRoot = new SceneObject("Aliens", root.Transform);
        for (int i = 0; i < alienList.Count; i++)
        {
            int index = i;
            Part(() => ctx.Part(alienList[index], () => LevelActors.Alien(alienList[index], alienRoot, ctx, index)));
            yield return Made();
        }
        // The player's template is made once while the levels hold it, then copied: two steps.
        Part(() => _ = PlayerTemplate.Template);
        yield return Made();
        SceneObject? player = null;
        Game.Autoplay.AutoplayRoute? route = null;
        var lights = new List<Light>();
        AtmosphereValues? atmosphere = null;
        AmbienceValues? ambience = null;
        LevelIntro? intro = null;
        string? title = null;
        LevelShot? view = null;
        Part(() =>
        {
            if (top.Get("mission") is { } mission) problems.Try(() => LevelMission.Read(mission, objects, ctx));
            player = problems.TryMake(() => Player(top.Need("player"), ctx));
            if (player == null) ctx.Broken("player", "body", "ui");
            ctx.RunLinks();
            route = LevelRoute.Read(top.Get("route"), ctx, root);
            if (top.Get("lights") is { } lightList) problems.Try(() => Lights(lightList, root, lights, problems));
            if (top.Get("atmosphere") is { } a) problems.Try(() => atmosphere = ReadAtmosphere(a));
            if (top.Get("ambience") is { } am) problems.Try(() => ambience = ReadAmbience(am));
            if (top.Get("intro") is { } introNode) problems.Try(() => intro = LevelIntro.Read(introNode));
            if (top.Get("title") is { } titleNode) problems.Try(() => title = titleNode.Text(MaxTitleLength));
            if (top.Get("view") is { } viewNode) problems.Try(() => view = LevelIntro.ReadView(viewNode));
            problems.Try(top.Finish);
        });
        yield return Made();
        if (!stopped && problems.Count == 0 && player != null && route != null)
        {
            // The scene-wide settings come last, so a file that fails leaves the running scene's look alone.
            if (atmosphere != null) ApplyAtmosphere(atmosphere, player);
            if (ambience != null) Ambience(ambience, root);
            // The static geometry is drawn as one mesh for each material, merged while the level is built.
            var combine = geometry.AddComponent<MeshCombine>();
            root.SetActive(true);
            foreach (var _ in combine.CombineInSteps()) yield return Made(items * 0.25f / Math.Max(1, combine.Merged.Count + 1));
            done(new LevelBuild(root, geometry, player, route, lights, intro, title, view ?? intro?.Picture));
            yield break;
        }
        SceneObject.Destroy(root);
        if (player != null) SceneObject.Destroy(player);
        problems.ThrowIfAny();
        throw LevelFileError.At(file, 1, 1, "the level could not be built");
    }

    static string Reason(YamlException e)
    {
        // YamlDotNet puts the position in front of its messages; the error line gives it once.
        string m = e.Message;
        int i = m.IndexOf("): ", StringComparison.Ordinal);
        return i >= 0 && m.StartsWith("(Line", StringComparison.Ordinal) ? m[(i + 3)..] : m;
    }

    static SceneObject Player(LevelNode node, LevelContext ctx)
    {
        var m = node.Map();
        var feet = m.Need("at").Vector3();
        float facing = m.Float("facing", 0f, -LevelLimits.Coordinate, LevelLimits.Coordinate);
        m.Finish();
        var player = PlayerTemplate.Spawn(feet, facing);
        // Names the level file can refer to without giving them ids: the player and the parts of its template.
        ctx.Objects["player"] = player;
        ctx.Objects["body"] = player.Transform.Find("Body")!.SceneObject;
        ctx.Objects["ui"] = player.Transform.Find("GameUI")!.SceneObject;
        return player;
    }

    static void Lights(LevelNode section, SceneObject root, List<Light> lights, LevelProblems problems)
    {
        foreach (var item in section.List())
            problems.Try(() =>
            {
                var (kind, body) = item.Single();
                var m = body.Map();
                switch (kind)
                {
                    case "key":
                        {
                            var rotate = m.Vector3("rotate", new Vector3(50, 30, 0));
                            var color = m.Color("color", Color.White);
                            float intensity = m.Float("intensity", 0.7f, 0f, 100f);
                            m.Finish();
                            var light = KeyLight(rotate, color, intensity);
                            light.SceneObject.Transform.SetParent(root.Transform, worldPositionStays: true);
                            lights.Add(light);
                            break;
                        }
                    case "point":
                        {
                            var at = m.Need("at").Vector3();
                            var color = m.Color("color", Color.White);
                            string name = m.Text("name", "Light");
                            float intensity = m.Float("intensity", 1.5f, 0f, 100f);
                            float range = m.Float("range", 12f, 0.01f, 1000f);
                            bool lamp = m.Bool("lamp", false);
                            m.Finish();
                            var light = PointLight(name, at, color, intensity, range);
                            light.SceneObject.Transform.SetParent(root.Transform, worldPositionStays: true);
                            if (lamp)
                            {
                                var bulb = MeshPart(light.SceneObject, "Lamp", Primitives.Sphere(0.16f, 12, 8), Vector3.Zero,
                                    new Material(color, null, "Lamp") { EmissiveColor = color * 1.2f, Unlit = true });
                                var glow = bulb.AddComponent<Billboard>();
                                glow.Color = new Color(color.R, color.G, color.B, 0.45f);
                                glow.Size = new Vector2(1f, 1f);
                            }
                            lights.Add(light);
                            break;
                        }
                    default: throw item.Error($"unknown light \"{kind}\" (known: key, point)");
                }
            });
    }

    /// <summary>What the atmosphere section says: ambient light, fog and the sky the player's camera sees.</summary>
    sealed record AtmosphereValues(Color Ambient, Color FogColor, bool Fog, float FogStart, float FogEnd, Color Zenith, Color Horizon, Color Ground);

    static AtmosphereValues ReadAtmosphere(LevelNode node)
    {
        var m = node.Map();
        var ambient = m.Color("ambient", CurrentAtmosphere.Ambient);
        var fog = m.Get("fog")?.Map();
        var fogColor = fog?.Color("color", new Color(0.05f, 0.07f, 0.1f)) ?? new Color(0.05f, 0.07f, 0.1f);
        float start = fog?.Float("start", 12f, 0f, LevelLimits.Coordinate) ?? 12f, end = fog?.Float("end", 70f, 0f, LevelLimits.Coordinate) ?? 70f;
        fog?.Finish();
        var sky = m.Get("sky")?.Map();
        Color zenith = sky?.Color("zenith", fogColor) ?? fogColor, horizon = sky?.Color("horizon", fogColor) ?? fogColor, ground = sky?.Color("ground", fogColor) ?? fogColor;
        sky?.Finish();
        m.Finish();
        return new AtmosphereValues(ambient, fogColor, fog != null, start, end, zenith, horizon, ground);
    }

    static void ApplyAtmosphere(AtmosphereValues v, SceneObject player)
    {
        var atmosphere = Atmosphere(v.Ambient, v.FogColor, v.FogStart, v.FogEnd);
        if (!v.Fog) atmosphere.Fog = false;
        var cam = player.GetComponentInChildren<Camera>();
        if (cam != null) Sky(cam, v.Zenith, v.Horizon, v.Ground);
    }

    /// <summary>The level's ambience or music: a looping sound heard the same everywhere.</summary>
    sealed record AmbienceValues(string Clip, float Volume);

    static AmbienceValues ReadAmbience(LevelNode node)
    {
        var m = node.Map();
        var clipNode = m.Need("sound");
        string clip = clipNode.Text();
        if (!LevelSounds.Exists(clip)) throw clipNode.Error($"unknown sound \"{clip}\" (known: {string.Join(", ", LevelSounds.Names)})");
        float volume = m.Float("volume", 0.5f, 0f, 4f);
        m.Finish();
        return new AmbienceValues(clip, volume);
    }

    static void Ambience(AmbienceValues v, SceneObject root)
    {
        var o = new SceneObject("Ambience", root.Transform);
        var s = o.AddComponent<SoundSource>();
        s.Clip = LevelSounds.Get(v.Clip);
        s.Loop = true;
        s.PlayOnAwake = true;
        s.SpatialBlend = 0f;
        s.Music = true; // follows the master volume, not the effects volume
        s.Volume = v.Volume;
    }
}

/// <summary>
/// What building a level file made: the level's root, its static geometry (merged at start), the player,
/// the autoplay route, the lights, the intro flight, the title and the view of the level's picture (each
/// null when the file has none; the view is the file's <c>view</c>, else its intro's <c>picture</c>).
/// </summary>
public sealed record LevelBuild(SceneObject Root, SceneObject Geometry, SceneObject Player, Game.Autoplay.AutoplayRoute Route, IReadOnlyList<Light> Lights,
    LevelIntro? Intro, string? Title, LevelShot? PictureView);

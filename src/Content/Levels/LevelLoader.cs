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
        var parsed = Task.Run(() => Parse(Read(path, shown), shown));
        yield return parsed;
        foreach (var step in BuildSteps(parsed.GetAwaiter().GetResult(), shown, build =>
        {
            Intros[scene] = build.Intro;
            done?.Invoke(build);
        }))
            yield return step;
    }

    /// <summary>Builds a level from the text of a level file; <paramref name="file"/> names it in errors.</summary>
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

    static string Read(string path, string shown)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneBuildException($"{shown}: cannot be read: {e.Message}");
        }
    }

    // The level file's text to its top section (plain data: safe on a worker).
    static NodeMap Parse(string text, string file)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e)
        {
            throw LevelFileError.At(file, e.Start, Reason(e));
        }
        if (stream.Documents.Count == 0) throw LevelFileError.At(file, 1, 1, "the level file is empty");
        if (stream.Documents.Count > 1) throw LevelFileError.At(file, stream.Documents[1].RootNode.Start, "a level file holds one document");
        return new LevelNode(stream.Documents[0].RootNode, file, "the level").Map();
    }

    // The level made from its parsed file, a piece (a geometry piece, an object, a zone, an alien, the
    // player, a merged mesh) a step, each step yielding how far the build is.
    static IEnumerable BuildSteps(NodeMap top, string file, Action<LevelBuild> done)
    {
        var ctx = new LevelContext(file);
        var pieceList = top.Get("geometry")?.List() ?? [];
        var objectList = top.Get("objects")?.List() ?? [];
        var zoneList = top.Get("zones")?.List() ?? [];
        var alienList = top.Get("aliens")?.List() ?? [];
        // The player and the merged meshes are worth about as much as a tenth of the rest each.
        int items = pieceList.Count + objectList.Count + zoneList.Count + alienList.Count;
        float total = items * 1.25f + 2, made = 0;
        float Made(float n = 1) => Math.Min(1f, (made += n) / total);

        if (top.Get("materials") is { } materials) LevelMaterials.Read(materials, ctx);
        // The level comes alive only once every reference is joined up, so its behaviours wake with their fields set.
        var root = new SceneObject("Level");
        root.SetActive(false);
        var geometry = new SceneObject("Geometry", root.Transform);
        foreach (var p in pieceList)
        {
            LevelPieces.Build(p, geometry, ctx);
            yield return Made();
        }
        var objects = new SceneObject("Objects", root.Transform);
        foreach (var o in objectList)
        {
            LevelObjects.Build(o, objects, ctx);
            yield return Made();
        }
        var zones = new SceneObject("Alien zones", root.Transform);
        foreach (var z in zoneList)
        {
            LevelActors.Zone(z, zones, ctx);
            yield return Made();
        }
        var aliens = new SceneObject("Aliens", root.Transform);
        for (int i = 0; i < alienList.Count; i++)
        {
            LevelActors.Alien(alienList[i], aliens, ctx, i);
            yield return Made();
        }
        // The player's template is made once for the run, then copied: two steps.
        _ = PlayerTemplate.Template;
        yield return Made();
        var player = Player(top.Need("player"), ctx);
        yield return Made();
        ctx.RunLinks();
        var route = LevelRoute.Read(top.Get("route"), ctx, root);
        var lights = top.Get("lights") is { } lightList ? Lights(lightList, root) : new List<Light>();
        var atmosphere = top.Get("atmosphere");
        var ambience = top.Get("ambience");
        var intro = top.Get("intro") is { } introNode ? LevelIntro.Read(introNode) : null;
        // The scene-wide settings come last, so a file that fails leaves the running scene's look alone.
        if (atmosphere is { } a) ApplyAtmosphere(a, player);
        if (ambience is { } am) Ambience(am, root);
        top.Finish();
        // The static geometry is drawn as one mesh for each material, merged while the level is built.
        var combine = geometry.AddComponent<MeshCombine>();
        root.SetActive(true);
        yield return Made();
        foreach (var _ in combine.CombineInSteps()) yield return Made(items * 0.25f / Math.Max(1, combine.Merged.Count + 1));
        done(new LevelBuild(root, geometry, player, route, lights, intro));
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
        float facing = m.Float("facing", 0f);
        m.Finish();
        var player = PlayerTemplate.Spawn(feet, facing);
        // Names the level file can refer to without giving them ids: the player and the parts of its template.
        ctx.Objects["player"] = player;
        ctx.Objects["body"] = player.Transform.Find("Body")!.SceneObject;
        ctx.Objects["ui"] = player.Transform.Find("GameUI")!.SceneObject;
        return player;
    }

    static List<Light> Lights(LevelNode section, SceneObject root)
    {
        var lights = new List<Light>();
        foreach (var item in section.List())
        {
            var (kind, body) = item.Single();
            var m = body.Map();
            switch (kind)
            {
                case "key":
                    lights.Add(KeyLight(m.Vector3("rotate", new Vector3(50, 30, 0)), m.Color("color", Color.White), m.Float("intensity", 0.7f)));
                    break;
                case "point":
                    {
                        var at = m.Need("at").Vector3();
                        var color = m.Color("color", Color.White);
                        var light = PointLight(m.Text("name", "Light"), at, color, m.Float("intensity", 1.5f), m.Float("range", 12f));
                        light.SceneObject.Transform.SetParent(root.Transform, worldPositionStays: true);
                        if (m.Bool("lamp", false))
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
            m.Finish();
        }
        return lights;
    }

    /// <summary>Ambient light, fog and the sky the player's camera sees.</summary>
    static void ApplyAtmosphere(LevelNode node, SceneObject player)
    {
        var m = node.Map();
        var current = CurrentAtmosphere;
        var ambient = m.Color("ambient", current.Ambient);
        var fog = m.Get("fog")?.Map();
        var fogColor = fog?.Color("color", new Color(0.05f, 0.07f, 0.1f)) ?? new Color(0.05f, 0.07f, 0.1f);
        float start = fog?.Float("start", 12f) ?? 12f, end = fog?.Float("end", 70f) ?? 70f;
        fog?.Finish();
        var sky = m.Get("sky")?.Map();
        Color zenith = sky?.Color("zenith", fogColor) ?? fogColor, horizon = sky?.Color("horizon", fogColor) ?? fogColor, ground = sky?.Color("ground", fogColor) ?? fogColor;
        sky?.Finish();
        m.Finish();
        var atmosphere = Atmosphere(ambient, fogColor, start, end);
        if (fog == null) atmosphere.Fog = false;
        var cam = player.GetComponentInChildren<Camera>();
        if (cam != null) Sky(cam, zenith, horizon, ground);
    }

    /// <summary>The level's ambience or music: a looping sound heard the same everywhere.</summary>
    static void Ambience(LevelNode node, SceneObject root)
    {
        var m = node.Map();
        var clipNode = m.Need("sound");
        string clip = clipNode.Text();
        if (!LevelSounds.Exists(clip)) throw clipNode.Error($"unknown sound \"{clip}\" (known: {string.Join(", ", LevelSounds.Names)})");
        var o = new SceneObject("Ambience", root.Transform);
        var s = o.AddComponent<SoundSource>();
        s.Clip = LevelSounds.Get(clip);
        s.Loop = true;
        s.PlayOnAwake = true;
        s.SpatialBlend = 0f;
        s.Music = true; // follows the master volume, not the effects volume
        s.Volume = m.Float("volume", 0.5f);
        m.Finish();
    }
}

/// <summary>What building a level file made: the level's root, its static geometry (merged at start), the player, the autoplay route, the lights and the intro flight (null when the file has none).</summary>
public sealed record LevelBuild(SceneObject Root, SceneObject Geometry, SceneObject Player, Game.Autoplay.AutoplayRoute Route, IReadOnlyList<Light> Lights, LevelIntro? Intro);

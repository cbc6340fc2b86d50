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
        string path = PathOf(scene);
        string shown = Path.Combine("levels", Path.GetFileName(path));
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneBuildException($"{shown}: cannot be read: {e.Message}");
        }
        var build = BuildText(text, shown);
        Intros[scene] = build.Intro;
        return build;
    }

    /// <summary>Builds a level from the text of a level file; <paramref name="file"/> names it in errors.</summary>
    public static LevelBuild BuildText(string text, string file)
    {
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
        var top = new LevelNode(stream.Documents[0].RootNode, file, "the level").Map();
        var ctx = new LevelContext(file);

        if (top.Get("materials") is { } materials) LevelMaterials.Read(materials, ctx);
        // The level comes alive only once every reference is joined up, so its behaviours wake with their fields set.
        var root = new SceneObject("Level");
        root.SetActive(false);
        var geometry = new SceneObject("Geometry", root.Transform);
        if (top.Get("geometry") is { } pieces)
            foreach (var p in pieces.List()) LevelPieces.Build(p, geometry, ctx);
        var objects = new SceneObject("Objects", root.Transform);
        if (top.Get("objects") is { } list)
            foreach (var o in list.List()) LevelObjects.Build(o, objects, ctx);
        var zones = new SceneObject("Alien zones", root.Transform);
        if (top.Get("zones") is { } zoneList)
            foreach (var z in zoneList.List()) LevelActors.Zone(z, zones, ctx);
        var areas = new SceneObject("Areas", root.Transform);
        if (top.Get("areas") is { } areaList)
            foreach (var area in areaList.List()) LevelActors.Area(area, areas);
        var aliens = new SceneObject("Aliens", root.Transform);
        if (top.Get("aliens") is { } alienList)
        {
            var items = alienList.List();
            for (int i = 0; i < items.Count; i++) LevelActors.Alien(items[i], aliens, ctx, i);
        }
        var player = Player(top.Need("player"), ctx);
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
        // The static geometry is drawn as one mesh for each material, merged before the first frame.
        geometry.AddComponent<MeshCombine>();
        root.SetActive(true);
        return new LevelBuild(root, geometry, player, route, lights, intro);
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

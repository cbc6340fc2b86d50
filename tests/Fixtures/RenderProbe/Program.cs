using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;

namespace Nestbreaker.RenderProbe;

/// <summary>
/// Opens the desktop window on a small known scene and saves a screenshot, for the window tests:
/// RenderProbe SCENE OUT.png [--post on|off] [--bloom THRESHOLD,INTENSITY] [--limit N] [--aniso on|off] [--frames N] [--instancing on|off] [--quality N].
/// Scenes: "sides" (red box left, green box right, blue background, unlit), "glow" (a small white
/// block left and a small grey one right on black, unlit: only the white one is bright enough to bloom), "checker" (a floor of fine
/// stripes seen at a grazing angle), "lit" (a white box lit by a red point light, in fog), "crowd" (rows
/// of the same lit boxes and glowing spheres on a floor, turned and stretched), "crowd-merged" (the same
/// crowd merged into one mesh a material), "tiers" (a lit striped floor and a pillar under a low key light),
/// "in-front" and "in-front-plain" (a box on layer 10 behind a wall, drawn in front of it or not), "grain" and
/// "grain-none" (a plain lit wall close up on the left half and far off on the right, with and without close-up grain).
/// "reload" loads and unloads a scene over and over and prints the live GPU resources (see <see cref="Reloads"/>);
/// "layout" checks the menus' and the pause panel's layout at a window size (see <see cref="Layouts"/>);
/// "adverts" shows house adverts in the menu one after another and prints them too (see <see cref="Adverts"/>).
/// "hold DATA" opens a window with one preference value that only a save on the way out can write,
/// prints "set" and runs until the window or its display goes away.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: RenderProbe SCENE OUT.png [options]"); return 2; }
        string scene = args[0], output = args[1];
        if (scene == "reload") return Reloads.Run(output, args[2..]);
        if (scene == "layout") return Layouts.Run(output, args[2..]);
        if (scene == "adverts") return Adverts.Run(output, args[2..]);
        if (scene == "hold") return Hold(output);
        bool post = false;
        int limit = 0, frames = 3;
        bool aniso = true, instancing = true;
        int quality = -1;
        float[]? bloom = null;
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--post": post = args[i + 1] == "on"; break;
                case "--limit": limit = int.Parse(args[i + 1]); break;
                case "--aniso": aniso = args[i + 1] == "on"; break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--instancing": instancing = args[i + 1] == "on"; break;
                case "--quality": quality = int.Parse(args[i + 1]); break;
                case "--bloom": bloom = args[i + 1].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray(); break;
            }
        }
        var options = new HostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-probe", Guid.NewGuid().ToString("N")),
            FixedFrameSeconds = 1.0 / 60.0,
            LogToFile = false,
        };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null) { Console.Error.WriteLine("no window: " + error); return 3; }
        Quality.TextureLimit = limit;
        Quality.AnisotropicFiltering = aniso ? AnisotropicFiltering.ForceEnable : AnisotropicFiltering.Disable;
        if (quality >= 0) Quality.SetLevel(quality);
        var cam = Build(scene);
        if (cam == null) { Console.Error.WriteLine("unknown scene " + scene); return 2; }
        cam.PostProcessing = post;
        if (bloom != null) cam.PostProcess = new PostProcessSettings { BloomThreshold = bloom[0], BloomIntensity = bloom[1] };
        host.Instancing = instancing;
        host.Run(frames);
        Console.WriteLine($"drawn {host.LastDrawnCount}");
        Console.WriteLine($"calls {host.LastDrawCallCount}");
        Console.WriteLine($"casters {host.LastShadowCasterCount}");
        Console.WriteLine($"triangles {host.LastTriangleCount}");
        return host.SaveScreenshot(output) ? 0 : 1;
    }

    static int Hold(string data)
    {
        using var host = DesktopHost.TryCreate(new HostOptions { DataDir = data, FixedFrameSeconds = 1.0 / 60.0, CatchStopSignals = true }, out string error);
        if (host == null) { Console.Error.WriteLine("no window: " + error); return 3; }
        Build("sides");
        Prefs.Store!.SaveDelay = double.MaxValue; // nothing is written on the way unless the way out saves it
        Prefs.SetInt("CrystalCoins", 777);
        Console.WriteLine("set");
        Console.Out.Flush();
        host.Run();
        return 0;
    }

    static Camera? Build(string scene)
    {
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0, 0, 1);
        switch (scene)
        {
            case "sides":
                {
                    Unlit("Left", new Vector3(-2, 0, 6), new Color(1, 0, 0));
                    Unlit("Right", new Vector3(2, 0, 6), new Color(0, 1, 0));
                    // Behind the camera: must never show.
                    Unlit("Behind", new Vector3(0, 0, -6), new Color(1, 1, 1));
                    return cam;
                }
            case "glow":
                {
                    // On black: a small white lamp left of the middle (far over the bloom threshold) and a
                    // small mid-grey block right of it (under the threshold).
                    cam.BackgroundColor = new Color(0, 0, 0);
                    Unlit("Lamp", new Vector3(-1.5f, 0, 6), new Color(1, 1, 1), 0.5f);
                    Unlit("Grey", new Vector3(1.5f, 0, 6), new Color(0.5f, 0.5f, 0.5f), 0.5f);
                    return cam;
                }
            case "checker":
                {
                    // Stripes across the view, 4 pixels wide: at a grazing angle plain mip-mapping greys them out, anisotropic filtering keeps them.
                    var tex = new Texture(512, 512, "Stripes") { Filter = TextureFilter.Trilinear };
                    for (int y = 0; y < 512; y++)
                        for (int x = 0; x < 512; x++)
                            tex.SetPixel(x, y, (x / 4) % 2 == 0 ? Color.White : Color.Black);
                    tex.Apply();
                    var floor = new SceneObject("Floor");
                    var r = floor.AddComponent<MeshRenderer>();
                    r.Mesh = Primitives.Plane(20, 20, 1, 4);
                    r.Material = new Material(Color.White, tex) { Unlit = true };
                    camObj.Transform.LocalPosition = new Vector3(0, 1, -9);
                    camObj.Transform.LookAt(new Vector3(0, 0, 0));
                    return cam;
                }
            case "grain":
            case "grain-none":
                {
                    // A plain lit wall a hand's breadth in front of the camera, filling the view, and the same
                    // wall far off: with grain the near one shows a fine pattern, the far one stays plain.
                    RenderSettings.AmbientColor = new Color(0.6f, 0.6f, 0.6f);
                    var plain = new Texture(4, 4, "Plain");
                    for (int y = 0; y < 4; y++)
                        for (int x = 0; x < 4; x++) plain.SetPixel(x, y, new Color(0.8f, 0.8f, 0.8f));
                    plain.Apply();
                    float grain = scene == "grain" ? 0.5f : 0f;
                    var near = new SceneObject("Near wall");
                    near.Transform.LocalPosition = new Vector3(-1.5f, 0, 0.4f);
                    var nr = near.AddComponent<MeshRenderer>();
                    nr.Mesh = Primitives.Box(new Vector3(3f, 3f, 0.1f));
                    nr.Material = new Material(Color.White, plain) { Specular = 0, DetailStrength = grain };
                    var far = new SceneObject("Far wall");
                    far.Transform.LocalPosition = new Vector3(6f, 0, 12f);
                    var fr = far.AddComponent<MeshRenderer>();
                    fr.Mesh = Primitives.Box(new Vector3(12f, 12f, 0.1f));
                    fr.Material = new Material(Color.White, plain) { Specular = 0, DetailStrength = grain };
                    return cam;
                }
            case "lit":
                {
                    RenderSettings.AmbientColor = new Color(0, 0, 0);
                    var box = new SceneObject("Box");
                    box.Transform.LocalPosition = new Vector3(0, 0, 5);
                    var r = box.AddComponent<MeshRenderer>();
                    r.Mesh = Primitives.Box(new Vector3(4, 4, 1));
                    r.Material = new Material(Color.White) { Specular = 0 };
                    var lo = new SceneObject("Lamp");
                    lo.Transform.LocalPosition = new Vector3(0, 0, 3);
                    var l = lo.AddComponent<Light>();
                    l.Color = new Color(1, 0, 0);
                    l.Intensity = 1.5f;
                    l.Range = 6;
                    return cam;
                }
            case "tiers":
                {
                    // A lit striped floor seen at a slant, a pillar in the middle and the key light low from
                    // the left: the pillar's shadow falls on the floor to its right.
                    RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
                    var tex = new Texture(512, 512, "Stripes") { Filter = TextureFilter.Trilinear };
                    for (int y = 0; y < 512; y++)
                        for (int x = 0; x < 512; x++)
                            tex.SetPixel(x, y, (x / 4) % 2 == 0 ? Color.White : new Color(0.3f, 0.3f, 0.3f));
                    tex.Apply();
                    var floor = new SceneObject("Floor").AddComponent<MeshRenderer>();
                    floor.Mesh = Primitives.Plane(20, 20, 1, 4);
                    floor.Material = new Material(Color.White, tex) { Specular = 0 };
                    var pillar = new SceneObject("Pillar");
                    pillar.Transform.LocalPosition = new Vector3(0, 2, 0);
                    var pr = pillar.AddComponent<MeshRenderer>();
                    pr.Mesh = Primitives.Box(new Vector3(1, 4, 1));
                    pr.Material = new Material(new Color(0.8f, 0.3f, 0.2f));
                    var sun = new SceneObject("Key");
                    sun.Transform.LocalEulerAngles = new Vector3(40, 90, 0);
                    var key = sun.AddComponent<Light>();
                    key.Type = LightType.Directional;
                    key.Intensity = 1f;
                    camObj.Transform.LocalPosition = new Vector3(0, 7, -9);
                    camObj.Transform.LookAt(new Vector3(0, 0, 1));
                    return cam;
                }
            case "in-front":
            case "in-front-plain":
                {
                    // A red "gun" on layer 10 behind a green wall that covers the middle of the view: with
                    // layer 10 drawn in front the red box shows through the wall, without it the wall hides it.
                    Unlit("Wall", new Vector3(0, 0, 3), new Color(0, 1, 0));
                    Unlit("Gun", new Vector3(0, 0, 6), new Color(1, 0, 0));
                    SceneObject.Find("Gun")!.Layer = 10;
                    if (scene == "in-front") cam.InFrontMask = 1 << 10;
                    return cam;
                }
            case "crowd":
            case "crowd-merged":
                Crowd(scene == "crowd-merged");
                camObj.Transform.LocalPosition = new Vector3(0, 5, -9);
                camObj.Transform.LookAt(new Vector3(0, 0, 2));
                return cam;
            default:
                return null;
        }
    }

    // Boxes and spheres that repeat with one material each, some turned and stretched, on a floor,
    // under a key light and a warm lamp in light fog: every path of the lit program shows.
    static void Crowd(bool merged)
    {
        RenderSettings.AmbientColor = new Color(0.15f, 0.15f, 0.18f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.1f, 0.12f, 0.2f);
        RenderSettings.FogStart = 6;
        RenderSettings.FogEnd = 30;
        var sun = new SceneObject("Key");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        var key = sun.AddComponent<Light>();
        key.Type = LightType.Directional;
        key.Intensity = 0.9f;
        var lamp = new SceneObject("Lamp");
        lamp.Transform.LocalPosition = new Vector3(-2, 2, 1);
        var l = lamp.AddComponent<Light>();
        l.Color = new Color(1f, 0.7f, 0.4f);
        l.Intensity = 1.5f;
        l.Range = 8;
        var panels = TextureGenerator.Panels(128, new Color(0.7f, 0.72f, 0.8f), new Color(0.15f, 0.15f, 0.2f));
        var floorMat = new Material(Color.White, panels) { TextureScale = new Vector2(4, 4) };
        var boxMat = new Material(new Color(0.9f, 0.6f, 0.3f), panels) { Specular = 0.6f };
        var ballMat = new Material(new Color(0.3f, 0.6f, 0.9f)) { EmissiveColor = new Color(0.1f, 0.3f, 0.5f) };
        var floor = new SceneObject("Floor");
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = Primitives.Plane(16, 16);
        fr.Material = floorMat;
        var box = Primitives.Box(0.7f);
        var ball = Primitives.Sphere(0.35f, 16, 12);
        var boxes = new MeshBuilder();
        var balls = new MeshBuilder();
        for (int i = 0; i < 24; i++)
        {
            var t = new SceneObject($"Box {i}").Transform;
            t.LocalPosition = new Vector3(i % 6 * 1.3f - 3.25f, 0.35f, i / 6 * 1.4f);
            t.LocalEulerAngles = new Vector3(0, i * 17, i % 5 == 0 ? 20 : 0);
            if (i % 7 == 3) t.LocalScale = new Vector3(1.6f, 0.6f, 1f);
            Place(t.SceneObject, box, boxMat, merged, boxes);
        }
        for (int i = 0; i < 8; i++)
        {
            var t = new SceneObject($"Ball {i}").Transform;
            t.LocalPosition = new Vector3(i * 1.1f - 3.8f, 1.3f + (i % 2) * 0.3f, 2.5f);
            Place(t.SceneObject, ball, ballMat, merged, balls);
        }
        if (!merged) return;
        foreach (var (b, mat) in new[] { (boxes, boxMat), (balls, ballMat) })
        {
            var r = new SceneObject("Merged " + mat.Name).AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh();
            r.Material = mat;
        }
    }

    static void Place(SceneObject o, Mesh mesh, Material mat, bool merged, MeshBuilder into)
    {
        if (merged) { into.AddMesh(mesh, o.Transform.LocalToWorldMatrix); return; }
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
    }

    static void Unlit(string name, Vector3 pos, Color c, float size = 2)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(size, size, size));
        r.Material = new Material(c) { Unlit = true };
    }
}

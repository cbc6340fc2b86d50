using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;

namespace Nestbreaker.RenderProbe;

/// <summary>
/// Opens the desktop window on a small known scene and saves a screenshot, for the window tests:
/// RenderProbe SCENE OUT.png [--post on|off] [--limit N] [--aniso on|off] [--frames N].
/// Scenes: "sides" (red box left, green box right, blue background, unlit), "checker" (a floor of fine
/// stripes seen at a grazing angle), "lit" (a white box lit by a red point light, in fog).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: RenderProbe SCENE OUT.png [options]"); return 2; }
        string scene = args[0], output = args[1];
        bool post = false;
        int limit = 0, frames = 3;
        bool aniso = true;
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--post": post = args[i + 1] == "on"; break;
                case "--limit": limit = int.Parse(args[i + 1]); break;
                case "--aniso": aniso = args[i + 1] == "on"; break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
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
        var cam = Build(scene);
        if (cam == null) { Console.Error.WriteLine("unknown scene " + scene); return 2; }
        cam.PostProcessing = post;
        host.Run(frames);
        Console.WriteLine($"drawn {host.LastDrawnCount}");
        return host.SaveScreenshot(output) ? 0 : 1;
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
            default:
                return null;
        }
    }

    static void Unlit(string name, Vector3 pos, Color c)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(2, 2, 2));
        r.Material = new Material(c) { Unlit = true };
    }
}

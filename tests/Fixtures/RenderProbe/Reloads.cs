using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;

namespace Nestbreaker.RenderProbe;

/// <summary>
/// RenderProbe reload OUT.png [--cycles N] [--level NAME] [--held]: loads a scene and then an empty one, N times
/// over, and prints the renderer's live GPU resources at the start and after each load:
/// `start: ...`, `loaded K: ...`, `unloaded K: ...` (see <see cref="GpuResourceCounts"/>); with --held the
/// scene is loaded in the background and held back once prepared, and `held K: ...` is printed before it
/// may start. The scene is
/// "Room" (made here: meshes and pictures of its own each load, a generated picture asked for the
/// run and one mesh kept for the run) or, with --level, a scene of the game's build list.
/// </summary>
internal static class Reloads
{
    static Mesh? _kept;

    public static int Run(string output, string[] args)
    {
        int cycles = 5;
        string? level = null;
        bool held = args.Contains("--held");
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--cycles") cycles = int.Parse(args[++i]);
            else if (args[i] == "--level") level = args[++i];
        }
        var options = new HostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-probe", Guid.NewGuid().ToString("N")),
            FixedFrameSeconds = 1.0 / 60.0,
            LogToFile = false,
        };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null) { Console.Error.WriteLine("no window: " + error); return 3; }
        string scene = level ?? "Room";
        if (level != null) Content.GameContent.RegisterScenes();
        else SceneManager.Register("Room", BuildRoom);
        SceneManager.Register("Empty", static () => new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0, 0, 0.3f));
        if (!SceneManager.HasScene(scene)) { Console.Error.WriteLine("unknown scene " + scene); return 2; }
        host.Frame();
        Console.WriteLine($"start: {host.GpuResources}");
        for (int c = 0; c < cycles; c++)
        {
            if (held)
            {
                var op = SceneManager.LoadSceneAsync(scene)!;
                op.AllowSceneActivation = false;
                for (int i = 0; i < 600 && op.Progress < 0.9f; i++) host.Frame();
                Console.WriteLine($"held {c}: {host.GpuResources}");
                op.AllowSceneActivation = true;
            }
            else SceneManager.LoadScene(scene);
            host.Run(4);
            Console.WriteLine($"loaded {c}: {host.GpuResources}");
            SceneManager.LoadScene("Empty");
            host.Run(2);
            Console.WriteLine($"unloaded {c}: {host.GpuResources}");
        }
        SceneManager.LoadScene(scene);
        host.Run(4);
        return host.SaveScreenshot(output) ? 0 : 1;
    }

    // Three boxes with pictures of their own and a floor with the shared generated picture, in front of the camera.
    static void BuildRoom()
    {
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        camObj.Transform.LocalPosition = new Vector3(0, 2, -6);
        camObj.Transform.LookAt(new Vector3(0, 0, 2));
        Texture shared;
        using (AssetLifetime.ForRun())
        {
            shared = TextureGenerator.Panels(128, new Color(0.7f, 0.72f, 0.8f), new Color(0.15f, 0.15f, 0.2f), 2, 3, "Room floor");
            _kept ??= Primitives.Plane(10, 10, 1, 2, "Room floor");
        }
        var floor = new SceneObject("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = _kept;
        floor.Material = new Material(Color.White, shared) { Unlit = true };
        for (int i = 0; i < 3; i++)
        {
            var tex = new Texture(16, 16, $"Box {i} picture");
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++) tex.SetPixel(x, y, (x + y + i) % 2 == 0 ? new Color(1, 0.3f * i, 0) : Color.White);
            tex.Apply();
            var box = new SceneObject($"Box {i}");
            box.Transform.LocalPosition = new Vector3(i * 2 - 2, 0.5f, 2);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(new Vector3(1, 1 + i * 0.2f, 1));
            r.Material = new Material(Color.White, tex) { Unlit = true };
        }
    }
}

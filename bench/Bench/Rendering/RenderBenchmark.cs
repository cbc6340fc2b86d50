/*
 * Times two ways of drawing the same 500 objects and prints the comparison. Run opens a window,
 * has Build fill the scene, and runs engine frames before it collects mesh handles, matrices and
 * the material for Bare. After warming up Bare too, it alternates timed blocks of both loops and
 * averages them. The targets in the output are only printed: the exit code is 0 after a full run
 * and 3 when no window could be created.
 */
using System.Diagnostics;
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Raylib_cs;

namespace Nestbreaker.Bench.Rendering;

/// <summary>
/// Whole-frame drawing cost at 1280x720: 500 mesh renderers through the engine (frame loop, culling,
/// sorting, uniforms, render textures) against a bare raylib loop that draws the same uploaded
/// meshes with the same shader and material. Blocks of frames alternate so both see the same
/// machine state; prints the mean frame times, their ratio and the bytes allocated per engine frame.
/// Run under a display: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- render`.
/// </summary>
public static class RenderBenchmark
{
    const int Objects = 500;
    const int Warmup = 60;
    const int Block = 100;
    const int Rounds = 6;

    public static int Run()
    {
        // A fixed frame time advances the scene equally per frame, however long drawing takes.
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-bench"), FixedFrameSeconds = 1.0 / 60.0, LogToFile = false };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null)
        {
            Console.Error.WriteLine($"render benchmark: {error}");
            return 3;
        }
        var renderers = Build();
        // These frames come before the reads below, which dereference the renderer, the main
        // camera and each mesh's backend handle without null checks.
        for (int i = 0; i < Warmup; i++) host.Frame();
        var renderer = Renderer.Instance!;
        var camera = Camera.Main!;
        // System.Numerics keeps translation in the last row, while raylib reads it from the last
        // column, hence the transposes here and for each world matrix.
        var view = Matrix4x4.Transpose(camera.WorldToCameraMatrix);
        var proj = Matrix4x4.Transpose(camera.ProjectionMatrix(1280f / 720f));
        var meshes = new Raylib_cs.Mesh[Objects];
        var worlds = new Matrix4x4[Objects];
        for (int i = 0; i < Objects; i++)
        {
            // Only the first part of each mesh is passed to the bare loop, so a mesh with several
            // parts would make the two loops draw different amounts.
            meshes[i] = ((GpuMesh)renderers[i].Mesh!.BackendHandle!).Parts[0];
            worlds[i] = Matrix4x4.Transpose(renderers[i].Transform.LocalToWorldMatrix);
        }
        var material = renderer.BenchMaterial;
        for (int i = 0; i < Warmup; i++) Bare(meshes, worlds, material, view, proj);

        double bareMs = 0, engineMs = 0;
        long bytes = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < Block; i++) Bare(meshes, worlds, material, view, proj);
            bareMs += sw.Elapsed.TotalMilliseconds;

            // Counts allocations of this thread alone, and only around the engine block, so the
            // bare loop adds nothing to the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < Block; i++) host.Frame();
            engineMs += sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // 100 frames by 6 rounds gives 600 per loop; 1200 bytes in total would print as 2.0
        // bytes/frame.
        int frames = Block * Rounds;
        double bare = bareMs / frames, engine = engineMs / frames;
        Console.WriteLine($"render benchmark, {Objects} mesh renderers at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {frames} frames each, {Rlgl.GetVersion()}");
        Console.WriteLine($"  bare raylib loop   {bare,8:0.000} ms/frame");
        Console.WriteLine($"  engine renderer    {engine,8:0.000} ms/frame   (drew {host.LastDrawnCount} objects)");
        Console.WriteLine($"  ratio              {engine / bare,8:0.00}x   (target at most 1.3x)");
        Console.WriteLine($"  allocated          {bytes / (double)frames,8:0.0} bytes/frame (target 0)");
        return 0;
    }

    /// <summary>
    /// Creates the camera, two lights and the objects in the current engine, so the host must exist
    /// first. The returned array is in creation order, which Run relies on to pair meshes with
    /// world matrices.
    /// </summary>
    static MeshRenderer[] Build()
    {
        RenderSettings.AmbientColor = new Engine.Color(0.2f, 0.2f, 0.25f);
        var camObj = new SceneObject("Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 9, -16);
        camObj.Transform.LookAt(new Vector3(0, 0, 6));
        var cam = camObj.AddComponent<Camera>();
        // Keeps post-processing out of the engine's time, as Bare has no such pass.
        cam.PostProcessing = false;
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        var lamp = new SceneObject("Lamp");
        lamp.Transform.LocalPosition = new Vector3(0, 3, 5);
        lamp.AddComponent<Light>().Range = 12;
        var tex = TextureGenerator.Panels(256, new Engine.Color(0.6f, 0.62f, 0.7f), new Engine.Color(0.1f, 0.1f, 0.1f));
        var mats = new[]
        {
            new Engine.Material(Engine.Color.White, tex),
            new Engine.Material(new Engine.Color(0.8f, 0.3f, 0.2f), tex),
            new Engine.Material(new Engine.Color(0.3f, 0.7f, 0.9f), tex) { EmissiveColor = new Engine.Color(0.05f, 0.1f, 0.2f) },
        };
        var meshes = new[] { Primitives.Box(0.8f), Primitives.Sphere(0.45f, 16, 12), Primitives.Cylinder(0.4f, 0.9f, 16) };
        var list = new MeshRenderer[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject($"Object {i}");
            o.Transform.LocalPosition = new Vector3(i % 25 - 12, 0, i / 25 * 1.2f - 4);
            var r = o.AddComponent<MeshRenderer>();
            // Mesh and material share the index i % 3, so each shape has one material: 167 boxes,
            // 167 spheres and 166 cylinders.
            r.Mesh = meshes[i % 3];
            r.Material = mats[i % 3];
            list[i] = r;
        }
        return list;
    }

    static void Bare(Raylib_cs.Mesh[] meshes, Matrix4x4[] worlds, Raylib_cs.Material material, Matrix4x4 view, Matrix4x4 proj)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 30, 255));
        // Flushes what raylib has batched before the matrices change, since batched vertices are
        // drawn with the matrices set at flush time.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        // Mode 0 culls front faces by raylib's winding; mode 1 after the loop returns to back-face
        // culling, so the state does not leak into engine frames.
        Rlgl.SetCullFace(0);
        for (int i = 0; i < meshes.Length; i++) Raylib.DrawMesh(meshes[i], material, worlds[i]);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }
}

using System.Diagnostics;
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Raylib_cs;

namespace Nestbreaker.Bench.Rendering;

/// <summary>
/// Whole-frame drawing cost at 1280x720 of 500 mesh renderers whose meshes repeat (three kinds, one
/// material each, as props and aliens repeat in levels), through the engine (frame loop, culling,
/// sorting, instancing, uniforms, render textures) against bare raylib loops drawing the same uploaded
/// meshes with the same shader and material:
/// <list type="bullet">
/// <item>the bare loop: one draw call per object straight to the window;</item>
/// <item>the instanced bare loop: what a competent raylib program does with repeated meshes, one
///       <c>DrawMeshInstanced</c> a kind with the engine's instanced program (the fair baseline);</item>
/// <item>the merged floor: the same triangles merged into one mesh a kind;</item>
/// <item>the bare post-processed loops: the one-call-per-object and the instanced picture into a render
///       texture, then the same bloom and composite passes with the same shaders into the window;</item>
/// <item>the pass floor: the merged picture through the same switches of render target with no effect
///       in them (<see cref="PassFloor"/>), to show what the passes cost the driver by themselves.</item>
/// </list>
/// Blocks of frames alternate so all loops see the same machine state. Each comparison is printed as
/// one line `name: ratio x` for scripts; the level's quality tiers follow (<see cref="TierBenchmark"/>).
/// Run under a display: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- render`.
/// </summary>
public static class RenderBenchmark
{
    const int Objects = 500;
    const int Warmup = 40;
    const int Block = 40;
    const int Rounds = 6;

    public static int Run()
    {
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-bench"), FixedFrameSeconds = 1.0 / 60.0, LogToFile = false };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null)
        {
            Console.Error.WriteLine($"render benchmark: {error}");
            return 3;
        }
        var renderers = Build(out var camera);
        for (int i = 0; i < Warmup; i++) host.Frame();
        var renderer = Renderer.Instance!;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var view = Matrix4x4.Transpose(camera.WorldToCameraMatrix);
        var proj = Matrix4x4.Transpose(camera.ProjectionMatrix((float)w / h));
        var meshes = new Raylib_cs.Mesh[Objects];
        var worlds = new Matrix4x4[Objects];
        var builders = new Dictionary<Engine.Mesh, MeshBuilder>();
        for (int i = 0; i < Objects; i++)
        {
            meshes[i] = ((GpuMesh)renderers[i].Mesh!.BackendHandle!).Parts[0];
            var world = renderers[i].Transform.LocalToWorldMatrix;
            worlds[i] = Matrix4x4.Transpose(world);
            if (!builders.TryGetValue(renderers[i].Mesh!, out var b)) builders[renderers[i].Mesh!] = b = new MeshBuilder();
            b.AddMesh(renderers[i].Mesh!, world);
        }
        var merged = new List<Raylib_cs.Mesh>();
        foreach (var b in builders.Values) merged.AddRange(renderer.Upload(b.ToMesh("Merged"))!.Parts);
        var material = renderer.BenchMaterial;
        var post = new PostProcessor();
        post.Load();
        post.Resize(w, h);
        var sceneTarget = RenderTargets.Load(w, h);
        var floor = new PassFloor();

        var mergedParts = merged.ToArray();
        var instanced = Instanced(renderers, meshes, worlds, renderer);
        // The composite alone (grading and vignette, no bloom passes), to split the cost.
        var full = camera.PostProcess;
        var gradeOnly = new PostProcessSettings { Bloom = false };
        var loops = new (string Name, Action Frame)[]
        {
            ("bare", () => Bare(meshes, worlds, material, view, proj)),
            ("merged", () => Bare(mergedParts, null, material, view, proj)),
            ("engine", () => { camera.PostProcessing = false; host.Frame(); }),
            ("bare-post", () => BarePost(meshes, worlds, material, view, proj, post, camera, sceneTarget)),
            ("engine-post", () => { camera.PostProcessing = true; host.Frame(); }),
            ("engine-grade", () => { camera.PostProcessing = true; camera.PostProcess = gradeOnly; host.Frame(); camera.PostProcess = full; }),
            ("merged-passes", () => MergedPasses(mergedParts, material, view, proj, floor, sceneTarget)),
            ("instanced", () => BareInstanced(instanced, view, proj)),
            ("inst-post", () => BareInstancedPost(instanced, view, proj, post, camera, sceneTarget)),
        };
        foreach (var l in loops)
            for (int i = 0; i < Warmup / 2; i++) l.Frame();

        var ms = new double[loops.Length];
        long bytes = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            for (int k = 0; k < loops.Length; k++)
            {
                var frame = loops[k].Frame;
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < Block; i++) frame();
                ms[k] += sw.Elapsed.TotalMilliseconds;
                if (loops[k].Name == "engine-post") bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        int frames = Block * Rounds;
        for (int k = 0; k < ms.Length; k++) ms[k] /= frames;
        double bare = ms[0], mergedMs = ms[1], engine = ms[2], barePost = ms[3], enginePost = ms[4], engineGrade = ms[5], mergedPasses = ms[6];
        double instancedMs = ms[7], instancedPost = ms[8];
        camera.PostProcessing = false;
        host.Frame();
        int calls = host.LastDrawCallCount;
        Console.WriteLine($"render benchmark, {Objects} mesh renderers (3 repeated meshes) at {w}x{h}, {frames} frames each, {Rlgl.GetVersion()}");
        for (int k = 0; k < loops.Length; k++) Console.WriteLine($"  {loops[k].Name,-12} {ms[k],8:0.000} ms/frame");
        Console.WriteLine($"  engine draw calls {calls} (bare loop {Objects}), allocated {bytes / (double)frames:0.0} bytes/frame (target 0)");
        Ratio("repeated-engine-vs-instanced-bare", engine / instancedMs, "at most 1.05");
        Ratio("post-engine-vs-instanced-bare-post", enginePost / instancedPost, "at most 1.05");
        Ratio("repeated-engine-vs-bare", engine / bare, "below 1.0");
        Ratio("repeated-engine-vs-merged", engine / mergedMs, "at most 1.2");
        Ratio("post-engine-vs-bare-post", enginePost / barePost, "at most 1.3");
        Ratio("post-processing-share-of-frame", (enginePost - engine) / enginePost, "at most 0.15");
        Console.WriteLine($"  post-processing {enginePost - engine:0.000} ms a frame: composite {engineGrade - engine:0.000} ms, bloom passes {enginePost - engineGrade:0.000} ms");
        // No target: the same switches of render target with no effect in them, the driver's own floor.
        Line("post-processing-pass-floor-share-of-frame", (mergedPasses - mergedMs) / mergedPasses, "(floor: the same target switches with no effect in them)");

        floor.Unload();
        RenderTargets.Free(ref sceneTarget);
        post.Unload();
        return TierBenchmark.Run(host);
    }

    internal static void Ratio(string name, double ratio, string target) => Line(name, ratio, $"(target {target})");

    static void Line(string name, double ratio, string note) =>
        Console.WriteLine($"{name}: {ratio.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}x   {note}");

    /// <summary>The meshes of one kind, their world matrices, and the raylib material that draws them instanced.</summary>
    sealed record InstancedKind(Raylib_cs.Mesh Mesh, Matrix4x4[] Worlds, Raylib_cs.Material Material);

    // One instanced draw a kind: the engine's instanced lit program with raylib's own instancing hook
    // (the model-matrix location pointed at the per-instance attribute, as raylib's instancing example
    // does) and the kind's picture and colour.
    static unsafe InstancedKind[] Instanced(MeshRenderer[] renderers, Raylib_cs.Mesh[] meshes, Matrix4x4[] worlds, Renderer renderer)
    {
        var (shader, attribute) = renderer.BenchInstanced;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = (int)attribute;
        var kinds = new List<InstancedKind>();
        foreach (var group in Enumerable.Range(0, renderers.Length).GroupBy(i => renderers[i].Mesh))
        {
            int first = group.First();
            var mat = renderers[first].Material!;
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader;
            if (mat.Texture?.BackendHandle is GpuTexture t) m.Maps[(int)MaterialMapIndex.Albedo].Texture = t.Texture;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(mat.BaseColor.R * 255), (byte)(mat.BaseColor.G * 255), (byte)(mat.BaseColor.B * 255), (byte)255);
            kinds.Add(new InstancedKind(meshes[first], group.Select(i => worlds[i]).ToArray(), m));
        }
        return kinds.ToArray();
    }

    static void DrawInstanced(InstancedKind[] kinds, Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        foreach (var k in kinds) Raylib.DrawMeshInstanced(k.Mesh, k.Material, k.Worlds, k.Worlds.Length);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    static void BareInstanced(InstancedKind[] kinds, Matrix4x4 view, Matrix4x4 proj)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 30, 255));
        DrawInstanced(kinds, view, proj);
        Raylib.EndDrawing();
    }

    static void BareInstancedPost(InstancedKind[] kinds, Matrix4x4 view, Matrix4x4 proj, PostProcessor post, Camera cam, RenderTexture2D scene)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(scene);
        Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 30, 255));
        DrawInstanced(kinds, view, proj);
        Raylib.EndTextureMode();
        post.Apply(cam, scene);
        Raylib.EndDrawing();
    }

    static MeshRenderer[] Build(out Camera cam)
    {
        RenderSettings.AmbientColor = new Engine.Color(0.2f, 0.2f, 0.25f);
        var camObj = new SceneObject("Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 9, -16);
        camObj.Transform.LookAt(new Vector3(0, 0, 6));
        cam = camObj.AddComponent<Camera>();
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
            o.Transform.LocalEulerAngles = new Vector3(0, i * 23 % 360, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = meshes[i % 3];
            r.Material = mats[i % 3];
            list[i] = r;
        }
        return list;
    }

    static void DrawScene(Raylib_cs.Mesh[] meshes, Matrix4x4[]? worlds, Raylib_cs.Material material, Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        for (int i = 0; i < meshes.Length; i++) Raylib.DrawMesh(meshes[i], material, worlds == null ? Matrix4x4.Identity : worlds[i]);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    static void Bare(Raylib_cs.Mesh[] meshes, Matrix4x4[]? worlds, Raylib_cs.Material material, Matrix4x4 view, Matrix4x4 proj)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 30, 255));
        DrawScene(meshes, worlds, material, view, proj);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The merged picture through the same render-target switches as the screen effects, with no effect
    /// in them: into the scene texture, two passes into one-texel targets, then a plain copy into the
    /// window. What this adds to the merged frame is the driver's cost of the passes themselves.
    /// </summary>
    static void MergedPasses(Raylib_cs.Mesh[] merged, Raylib_cs.Material material, Matrix4x4 view, Matrix4x4 proj, PassFloor floor, RenderTexture2D scene)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(scene);
        Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 30, 255));
        DrawScene(merged, null, material, view, proj);
        Raylib.EndTextureMode();
        floor.Apply(scene);
        Raylib.EndDrawing();
    }

    static void BarePost(Raylib_cs.Mesh[] meshes, Matrix4x4[] worlds, Raylib_cs.Material material, Matrix4x4 view, Matrix4x4 proj,
        PostProcessor post, Camera cam, RenderTexture2D scene)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(scene);
        Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 30, 255));
        DrawScene(meshes, worlds, material, view, proj);
        Raylib.EndTextureMode();
        post.Apply(cam, scene);
        Raylib.EndDrawing();
    }
}

using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Draws each frame through raylib. For each camera (by depth): the background or sky, the draw
/// list (what the camera sees, sorted by state), the opaque pass, the transparent pass, then the
/// camera's screen effects when it has them; after the cameras the 2D overlay pass, and the
/// finished picture goes to the window. The world is left-handed; the projection maps it straight
/// to GL clip space, and since clockwise front faces look anticlockwise-back to GL, GL's "front"
/// faces are the ones culled.
/// </summary>
internal sealed class Renderer : EngineSystem
{
    readonly GpuCache _gpu = new();
    readonly LitShader _lit = new();
    readonly SkyBackground _sky = new();
    readonly SceneLights _lights = new();
    readonly DrawList _list = new();
    readonly DrawList _inFront = new();
    readonly PostProcessor _post = new();
    readonly OverlayPass _overlays = new();
    readonly ShadowMap _shadows = new();
    MeshDrawer _meshes = null!;
    OpaquePass _opaque = null!;
    TransparentPass _transparent = null!;
    Painter2D _painter = null!;
    bool _ready;

    RenderTexture2D _scene;
    bool _lastShotSaved, _captureRequested, _sceneOnly;
    byte[]? _captured;
    int _capturedWidth, _capturedHeight;
    int _w, _h;
    // The size the world is drawn at: the window's, or less at a render scale under 100 %.
    int _sceneW, _sceneH;

    Camera[] _cams = new Camera[8];
    string? _pendingShot;
    readonly System.Diagnostics.Stopwatch _frameWatch = new();
    readonly PassTimes _passes = new();

    /// <summary>Draw after every other system's drawing.</summary>
    public override int Order => 10_000;

    public bool ShowFrameTime
    {
        get => _overlays.FrameTime.Visible;
        set => _overlays.FrameTime.Visible = value;
    }

    /// <summary>Objects drawn in the last frame (after culling), for tests and the overlay.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>3D draw calls sent to the GPU in the last frame (an instanced group counts once a mesh part).</summary>
    public int LastDrawCallCount { get; private set; }

    /// <summary>Main-thread time of each pass (shadows, world, transparent, screen effects, interface), for the overlay and the benchmarks.</summary>
    internal PassTimes Passes => _passes;

    /// <summary>Each pass waits for the GPU to finish it before its time is taken, for a benchmark's breakdown (never while playing).</summary>
    internal bool FinishEachPass { get; set; }

    /// <summary>The transparent pass is left out, for a benchmark's comparison of the frame without it.</summary>
    internal bool SkipTransparent { get; set; }

    /// <summary>Mesh triangles sent in the last frame, the shadow map's included (quads of billboards, particles and labels are not counted).</summary>
    public long LastTriangleCount { get; private set; }

    /// <summary>Meshes drawn into the key light's shadow map in the last frame (0 with shadows off).</summary>
    public int LastShadowCasterCount => _shadows.CasterCount;

    /// <summary>Repeated meshes with the same material drawn instanced (on by default; off for comparisons).</summary>
    public bool Instancing
    {
        get => _meshes.Instancing;
        set => _meshes.Instancing = value;
    }

    /// <summary>Loads shaders and targets; needs the window open.</summary>
    public void Init()
    {
        _gpu.Init();
        _painter = new Painter2D(_gpu);
        _lit.Load();
        _sky.Load();
        _post.Load();
        _meshes = new MeshDrawer(_gpu, _lit);
        _opaque = new OpaquePass(_gpu, _meshes);
        _transparent = new TransparentPass(_gpu, _meshes);
        Engine.Font.Measurer = static (font, text, size) => Instance?._gpu.Get(font)?.Measure(text, size) ?? new Vector2(text.Length * size * 0.55f, size);
        _overlays.FrameTime.Passes = _passes;
        Instance = this;
        _ready = true;
        _frameWatch.Start();
    }

    internal static Renderer? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    static readonly StaticSlot<Renderer?> InstanceSlot = new(null);

    /// <summary>The lit material as set for the last mesh drawn, for the bare-loop benchmark.</summary>
    internal Raylib_cs.Material BenchMaterial => _lit.Material;

    /// <summary>The instanced lit program and the first location of its per-instance matrix, for the instanced bare-loop benchmark.</summary>
    internal (Shader Shader, uint InstanceAttribute) BenchInstanced => (_lit.Instanced, _lit.InstanceAttribute);

    /// <summary>Uploads a mesh (or finds it uploaded), for the bare-loop benchmark.</summary>
    internal GpuMesh? Upload(Engine.Mesh mesh) => _gpu.Get(mesh);

    /// <summary>Saves the last finished frame as a PNG after the next drawn frame (F12).</summary>
    public void RequestScreenshot(string path) => _pendingShot = path;

    /// <summary>A screenshot waits for the next drawn frame.</summary>
    public bool ScreenshotPending => _pendingShot != null;

    public override void Draw()
    {
        if (!_ready) return;
        _overlays.FrameTime.Record((float)_frameWatch.Elapsed.TotalMilliseconds);
        _frameWatch.Restart();
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var (sw, sh) = SceneSize(w, h, MathF.Min(Screen.RenderScale, Quality.RenderScaleLimit));
        EnsureTargets(w, h, sw, sh);
        bool scaled = sw != w || sh != h;
        Raylib.BeginDrawing();
        int camCount = SortCameras();
        // The first camera covers the whole window (its clear, or its composite), so the window needs
        // no clear of its own unless that camera keeps what was there.
        if (camCount == 0 || (_cams[0].ClearMode == CameraClearMode.DepthOnly && !_cams[0].PostProcessing))
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));

        // Cameras draw straight into the window; one with screen effects draws into the scene
        // texture, whose composite then lands in the window (no extra full-screen copy).
        int drawn = 0;
        _meshes.Calls = 0;
        _meshes.Triangles = 0;
        _passes.Start();
        if (scaled) drawn = DrawScaled(camCount, w, h);
        else for (int ci = 0; ci < camCount; ci++)
        {
            var cam = _cams[ci];
            bool post = cam.PostProcessing && (ci == 0 || cam.ClearMode != CameraClearMode.DepthOnly);
            if (ci == 0)
            {
                // The first camera's view decides what the key light's shadow map covers.
                _lights.Gather(cam.Transform.Position);
                _shadows.Render(cam, _lights.Key, _meshes, _w, _h);
                _lit.SetShadows(_shadows);
                EndPass(RenderPass.Shadows);
            }
            if (post) Raylib.BeginTextureMode(_scene);
            _sky.Clear(cam, post, _w, _h);
            drawn += DrawCamera(cam);
            if (post)
            {
                Raylib.EndTextureMode();
                EndPass(RenderPass.World);
                _post.Apply(cam, _scene);
                EndPass(RenderPass.Effects);
            }
        }
        for (int i = 0; i < camCount; i++) _cams[i] = null!;
        LastDrawnCount = drawn;
        LastDrawCallCount = _meshes.Calls;
        LastTriangleCount = _meshes.Triangles;
        _overlays.FrameTime.DrawCalls = LastDrawCallCount;

        EndPass(RenderPass.World); // what is left of the cameras' drawing (the window's clear)
        if (!_sceneOnly)
        {
            _painter.Begin(w, h);
            _overlays.Draw(_painter);
            _painter.End();
        }
        Rlgl.DrawRenderBatchActive();
        EndPass(RenderPass.Interface);
        _passes.EndFrame();

        if (_pendingShot != null)
        {
            string path = _pendingShot;
            _pendingShot = null;
            _lastShotSaved = Screenshots.SaveWindow(path);
        }
        if (_captureRequested)
        {
            _captureRequested = false;
            _captured = Screenshots.ReadWindow(out _capturedWidth, out _capturedHeight);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The world at a render scale under 100 %: every camera draws into the smaller scene texture, which
    /// then fills the window, through the first camera's screen effects when it has them, else
    /// stretched as it is. The interface is drawn after, at the window's own pixels, so it stays sharp.
    /// </summary>
    int DrawScaled(int camCount, int w, int h)
    {
        int drawn = 0;
        if (camCount > 0)
        {
            // The first camera's view decides what the key light's shadow map covers (a target of its own, drawn first).
            _lights.Gather(_cams[0].Transform.Position);
            _shadows.Render(_cams[0], _lights.Key, _meshes, _sceneW, _sceneH);
            _lit.SetShadows(_shadows);
            EndPass(RenderPass.Shadows);
        }
        Raylib.BeginTextureMode(_scene);
        if (camCount == 0) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        for (int ci = 0; ci < camCount; ci++)
        {
            var cam = _cams[ci];
            _sky.Clear(cam, true, _sceneW, _sceneH);
            drawn += DrawCamera(cam);
        }
        Raylib.EndTextureMode();
        EndPass(RenderPass.World);
        if (camCount > 0 && _cams[0].PostProcessing) _post.Apply(_cams[0], _scene, w, h);
        else Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, _sceneW, -_sceneH), new Rectangle(0, 0, w, h), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        EndPass(RenderPass.Effects);
        return drawn;
    }

    /// <summary>The size the world is drawn at for a window of <paramref name="w"/> x <paramref name="h"/> at render scale <paramref name="scale"/> (at least one pixel).</summary>
    internal static (int Width, int Height) SceneSize(int w, int h, float scale)
    {
        if (!float.IsFinite(scale) || scale >= 1f) return (w, h);
        scale = MathF.Max(Screen.MinRenderScale, scale);
        return (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
    }

    int DrawCamera(Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix((float)_w / _h);
        var eye = cam.Transform.Position;
        var viewProj = view * proj;
        int inFrontMask = cam.CullingMask & cam.InFrontMask;
        _list.Build(eye, viewProj, cam.CullingMask & ~inFrontMask);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL's front faces (anticlockwise) are our back faces
        _lights.Gather(eye);
        _lit.SetScene(eye, _lights);
        _opaque.Draw(_list, viewProj);
        Rlgl.DrawRenderBatchActive();
        EndPass(RenderPass.World);
        if (!SkipTransparent) _transparent.Draw(_list, cam.Transform);
        Rlgl.DrawRenderBatchActive();
        EndPass(RenderPass.Transparent);
        int count = _list.Count;
        if (inFrontMask != 0)
        {
            // The in-front layers (the weapons in hand) over a fresh depth buffer: the world never cuts into them.
            _inFront.Build(eye, viewProj, inFrontMask);
            if (_inFront.Count > 0)
            {
                Rlgl.EnableDepthMask();
                GlDepth.Clear();
                _opaque.Draw(_inFront, viewProj);
                Rlgl.DrawRenderBatchActive();
                EndPass(RenderPass.World);
                if (!SkipTransparent) _transparent.Draw(_inFront, cam.Transform);
                Rlgl.DrawRenderBatchActive();
                EndPass(RenderPass.Transparent);
                count += _inFront.Count;
            }
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Restore2D();
        return count;
    }

    void EndPass(RenderPass pass)
    {
        if (FinishEachPass) GlFinish.Wait();
        _passes.End(pass);
    }

    // Back to the target's own 2D projection (origin top left, y down) for what is drawn next.
    void Restore2D()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _sceneW, _sceneH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Writes the picture of the current state to a PNG; false (and a log line) when it cannot. The
    /// frame is drawn once more and read back from the window before it is shown, since a shown
    /// window's picture is gone.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!_ready || _w == 0) { Log.Error("No frame has been drawn yet, so no screenshot was saved."); return false; }
        _pendingShot = path;
        _lastShotSaved = false;
        Draw();
        return _lastShotSaved;
    }

    /// <summary>
    /// Draws the scene once more without the interface over it and writes it, scaled to
    /// <paramref name="width"/> x <paramref name="height"/>, as a PNG; false (and a log line) when it cannot.
    /// </summary>
    public bool SaveScenePicture(string path, int width, int height)
    {
        _sceneOnly = true;
        try
        {
            var px = CaptureFrame(out int w, out int h);
            return px != null && Screenshots.WritePng(path, Screenshots.Scale(px, w, h, width, height), width, height);
        }
        finally { _sceneOnly = false; }
    }

    /// <summary>
    /// The picture of the current state (RGBA, top row first), drawn once more and read from the
    /// window before it is shown; null (and a log line) before the first frame.
    /// </summary>
    public byte[]? CaptureFrame(out int width, out int height)
    {
        width = height = 0;
        if (!_ready || _w == 0) { Log.Error("No frame has been drawn yet, so there is no picture to read."); return null; }
        _captureRequested = true;
        _captured = null;
        Draw();
        (width, height) = (_capturedWidth, _capturedHeight);
        var px = _captured;
        _captured = null;
        return px;
    }

    void EnsureTargets(int w, int h, int sceneW, int sceneH)
    {
        if (w == _w && h == _h && sceneW == _sceneW && sceneH == _sceneH && _scene.Id != 0) return;
        FreeTargets();
        _w = w;
        _h = h;
        _sceneW = sceneW;
        _sceneH = sceneH;
        _scene = RenderTargets.Load(sceneW, sceneH);
        _post.Resize(sceneW, sceneH);
        // Stretched to the window, the smaller picture is filtered rather than drawn in blocks.
        if (sceneW != w || sceneH != h) Raylib.SetTextureFilter(_scene.Texture, Raylib_cs.TextureFilter.Bilinear);
        if (sceneW != w || sceneH != h) Log.Info($"The world is drawn at {sceneW}x{sceneH} for the window's {w}x{h}; the interface at the window's own pixels.");
    }

    void FreeTargets()
    {
        RenderTargets.Free(ref _scene);
    }

    int SortCameras()
    {
        var list = RenderBackend.Cameras;
        if (_cams.Length < list.Count) _cams = new Camera[list.Count * 2];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            int j = n++;
            while (j > 0 && _cams[j - 1].Depth > c.Depth) { _cams[j] = _cams[j - 1]; j--; }
            _cams[j] = c;
        }
        return n;
    }

    /// <summary>Frees every GPU resource; call before the window closes.</summary>
    public void Release()
    {
        if (!_ready) return;
        _ready = false;
        _gpu.Clear();
        _meshes.Release();
        _shadows.Release();
        FreeTargets();
        _lit.Unload();
        _sky.Unload();
        _post.Unload();
        if (Instance == this) Instance = null;
        Engine.Font.Measurer = null;
    }

    /// <summary>
    /// Frees GPU resources, so it has to run while the window and its GL context still exist.
    /// </summary>
    public override void Shutdown() => Release();

    /// <summary>A scene built ahead: what it draws goes up to the GPU before it starts, a piece a step.</summary>
    public override System.Collections.IEnumerable PrepareScene(Scene scene) =>
        _ready ? ScenePreload.Steps(scene, _gpu) : Array.Empty<object>();

    /// <summary>The GPU copies of what the unloaded scene owned are released.</summary>
    public override void TextureReleased(Engine.Texture texture)
    {
        if (_ready) _gpu.Release(texture);
    }

    public override void SceneUnloaded(Scene scene)
    {
        if (_ready) _gpu.ReleaseOwnedBy(scene);
        _list.Forget();
        _inFront.Forget();
        _shadows.Forget();
    }

    /// <summary>Live GPU resources the renderer holds for engine assets.</summary>
    public GpuResourceCounts GpuResources => new(_gpu.TextureCount, _gpu.MeshCount, _gpu.MeshPartCount, _gpu.FontCount);
}

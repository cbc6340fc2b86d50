/*
 * Turns the registered cameras, renderers, lights and effects into one finished picture per frame.
 * Init must run once the window is open; until then Draw returns at once. Draw sorts the cameras,
 * and for each one clears a target, draws the scene, and may pass the result through PostProcess
 * into _final. Overlays are then painted on _final, which is copied to the window and read back
 * for screenshots. GL state and the raylib batch are shared by all these steps, so batched
 * vertices are flushed before a state they depend on changes. Release frees the resources and
 * makes Draw idle again.
 */
using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Draws each frame through raylib: for each camera (by depth) the sky or background, opaque mesh
/// renderers (frustum-culled, per-pixel lit: one directional light, the eight point lights nearest
/// the camera, ambient light and distance fog), decals, then transparent renderers, billboards,
/// particles and world text farthest first; then the camera's screen effects (bloom, vignette,
/// colour grading) from a render texture, then the 2D overlays. The world is left-handed; the
/// projection maps it straight to GL clip space, and since clockwise front faces look
/// anticlockwise-back to GL, GL's "front" faces are the ones culled.
/// </summary>
internal sealed unsafe class Renderer : EngineSystem
{
    struct SortItem
    {
        /// <summary>
        /// Squared distance to the camera; it is just compared, so the square root is spared.
        /// </summary>
        public float Distance;
        public int Kind; // 0 renderer, 1 billboard, 2 emitter, 3 label
        /// <summary>
        /// Position in the registry list that Kind selects, so it holds only while those lists stay
        /// unchanged within one DrawScene call.
        /// </summary>
        public int Index;
    }

    readonly GpuCache _gpu = new();
    Painter2D _painter = null!;
    readonly FrameTimeOverlay _stats = new();
    bool _ready;

    Shader _lit, _sky, _bright, _blur, _composite;
    /// <summary>
    /// One material serves all meshes; DrawMesh overwrites its maps and the lit shader's uniforms
    /// before drawing.
    /// </summary>
    Raylib_cs.Material _material;
    int _locUv, _locEmissive, _locMatParams, _locViewPos, _locAmbient, _locDirDir, _locDirColor, _locPointCount, _locPointPos, _locPointColor, _locFogColor, _locFogParams;
    int _locSkyRes, _locSkyRight, _locSkyUp, _locSkyFwd, _locSkyTan, _locSkyZenith, _locSkyHorizon, _locSkyGround;
    int _locThreshold, _locBlurDir, _locBloomTex, _locBloomIntensity, _locGrading, _locTint, _locVignette;

    /// <summary>
    /// _scene takes a camera's picture before effects, _final gathers the whole frame, and the two
    /// bloom targets are half-size buffers that the blur passes swap between.
    /// </summary>
    RenderTexture2D _scene, _final, _bloomA, _bloomB;
    int _w, _h;

    /// <summary>
    /// Scratch array filled by SortCameras; Draw empties the used entries afterwards so that it
    /// does not keep removed cameras alive.
    /// </summary>
    Camera[] _cams = new Camera[8];
    SortItem[] _sorted = new SortItem[256];
    /// <summary>
    /// Working set of SetSceneUniforms: _points and _pointDist share an index, and the two arrays
    /// after them are the form sent to the shader.
    /// </summary>
    readonly Light?[] _points = new Light?[Light.MaxPointLights];
    readonly float[] _pointDist = new float[Light.MaxPointLights];
    readonly Vector4[] _pointPosRange = new Vector4[Light.MaxPointLights];
    readonly Vector3[] _pointColor = new Vector3[Light.MaxPointLights];
    string? _pendingShot;
    readonly System.Diagnostics.Stopwatch _frameWatch = new();

    /// <summary>Draw after every other system's drawing.</summary>
    public override int Order => 10_000;

    public bool ShowFrameTime
    {
        get => _stats.Visible;
        set => _stats.Visible = value;
    }

    /// <summary>Objects drawn in the last frame (after culling), for tests and the overlay.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>Loads shaders and targets; needs the window open.</summary>
    public void Init()
    {
        // The cache comes first because the painter and the later font lookups work through it.
        _gpu.Init();
        _painter = new Painter2D(_gpu);
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.SkyFragment);
        _bright = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BlurFragment);
        _composite = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.CompositeFragment);
        // raylib hands back its default shader when compiling fails, so that id counts as a
        // failure as well as 0. The error is logged and loading goes on.
        foreach (var s in new[] { _lit, _sky, _bright, _blur, _composite })
            if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) Log.Error("A renderer shader failed to compile; the picture will be wrong.");
        // raylib's DrawMesh binds a material map through the shader's Locs table, and the emission
        // entry is not filled from this uniform name by itself, so it is set by hand.
        _lit.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(_lit, "emissiveMap");
        // Locations are looked up once here and reused each frame; the names must match the
        // uniforms in the shader sources.
        _locUv = Raylib.GetShaderLocation(_lit, "uvTransform");
        _locEmissive = Raylib.GetShaderLocation(_lit, "emissive");
        _locMatParams = Raylib.GetShaderLocation(_lit, "matParams");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambient");
        _locDirDir = Raylib.GetShaderLocation(_lit, "dirLightDir");
        _locDirColor = Raylib.GetShaderLocation(_lit, "dirLightColor");
        _locPointCount = Raylib.GetShaderLocation(_lit, "pointCount");
        _locPointPos = Raylib.GetShaderLocation(_lit, "pointPosRange");
        _locPointColor = Raylib.GetShaderLocation(_lit, "pointColor");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(_lit, "fogParams");
        _locSkyRes = Raylib.GetShaderLocation(_sky, "resolution");
        _locSkyRight = Raylib.GetShaderLocation(_sky, "camRight");
        _locSkyUp = Raylib.GetShaderLocation(_sky, "camUp");
        _locSkyFwd = Raylib.GetShaderLocation(_sky, "camForward");
        _locSkyTan = Raylib.GetShaderLocation(_sky, "tanHalf");
        _locSkyZenith = Raylib.GetShaderLocation(_sky, "zenith");
        _locSkyHorizon = Raylib.GetShaderLocation(_sky, "horizon");
        _locSkyGround = Raylib.GetShaderLocation(_sky, "ground");
        _locThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _locBlurDir = Raylib.GetShaderLocation(_blur, "direction");
        _locBloomTex = Raylib.GetShaderLocation(_composite, "bloomTex");
        _locBloomIntensity = Raylib.GetShaderLocation(_composite, "bloomIntensity");
        _locGrading = Raylib.GetShaderLocation(_composite, "grading");
        _locTint = Raylib.GetShaderLocation(_composite, "tint");
        _locVignette = Raylib.GetShaderLocation(_composite, "vignette");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        // The static lambda captures no renderer and goes through Instance. Without an instance or
        // a font it estimates one line at 0.55 of the size per character: "Menu" at size 20 gives
        // 44 by 20.
        Engine.Font.Measurer = static (font, text, size) => Instance?._gpu.Get(font)?.Measure(text, size) ?? new Vector2(text.Length * size * 0.55f, size);
        Instance = this;
        // Set after everything above has loaded, since Draw, SaveScreenshot and Release test it.
        _ready = true;
        _frameWatch.Start();
    }

    /// <summary>
    /// Set by Init, and cleared by Release if it still points to the renderer being released.
    /// </summary>
    internal static Renderer? Instance { get; private set; }

    /// <summary>The lit material as set for the last mesh drawn, for the bare-loop benchmark.</summary>
    internal Raylib_cs.Material BenchMaterial => _material;

    /// <summary>Saves the last finished frame as a PNG after the next drawn frame (F12).</summary>
    public void RequestScreenshot(string path) => _pendingShot = path;

    public override void Draw()
    {
        if (!_ready) return;
        // Measures from the start of the previous Draw to the start of this one, so time spent
        // outside drawing is included.
        _stats.Record((float)_frameWatch.Elapsed.TotalMilliseconds);
        _frameWatch.Restart();
        // A window without area would give targets of size 0 and a division by zero in the aspect
        // ratio, hence at least 1.
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        EnsureTargets(w, h);
        Raylib.BeginDrawing();

        // _final keeps last frame's pixels, and a camera that does not clear would show them, so
        // it starts black.
        Raylib.BeginTextureMode(_final);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.EndTextureMode();

        int drawn = 0;
        // Lower depths come first, so later cameras land on top of what is already in _final.
        int camCount = SortCameras();
        for (int ci = 0; ci < camCount; ci++)
        {
            var cam = _cams[ci];
            // The composite step overwrites the whole of _final. A later DepthOnly camera must
            // keep the picture beneath it, so it draws straight into _final and goes without
            // effects; the first camera has nothing beneath it to lose.
            bool post = cam.PostProcessing && (ci == 0 || cam.ClearMode != CameraClearMode.DepthOnly);
            Raylib.BeginTextureMode(post ? _scene : _final);
            ClearFor(cam, post);
            drawn += DrawScene(cam);
            Raylib.EndTextureMode();
            if (post) PostProcess(cam);
        }
        for (int i = 0; i < camCount; i++) _cams[i] = null!;
        // Summed over the cameras, so an object seen by two of them counts twice.
        LastDrawnCount = drawn;

        // Overlays go on after the cameras' effects, so bloom and grading leave them alone, and
        // before the screenshot, so they appear in it.
        Raylib.BeginTextureMode(_final);
        _painter.Begin(w, h);
        DrawOverlays();
        _painter.End();
        Raylib.EndTextureMode();

        // The finished picture to the window, copied as it is (no blending with its alpha).
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // Flushes what was batched with blending on before blending is switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first; the negative source height turns the
        // picture upright.
        Raylib.DrawTextureRec(_final.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, new Raylib_cs.Color(255, 255, 255, 255));
        // The copy is still waiting in the batch and would be blended if blending came back before
        // this flush.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        if (_pendingShot != null)
        {
            string path = _pendingShot;
            // Cleared before saving, so a failed save is not tried again on the next frame.
            _pendingShot = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Kept between frames so that its storage is reused; DrawOverlays refills it on each call.
    /// </summary>
    readonly List<IOverlayDrawer> _overlayPass = new();

    // Systems that draw in 2D and registered drawers share one pass in OverlayOrder (stable for ties).
    void DrawOverlays()
    {
        var pass = _overlayPass;
        pass.Clear();
        // Systems are added before registered drawers, so with equal OverlayOrder a system is
        // painted first and lies underneath.
        var systems = EngineRuntime.Systems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is IOverlayDrawer d) pass.Add(d);
        var list = Overlays.Drawers;
        for (int i = 0; i < list.Count; i++) pass.Add(list[i]);
        for (int i = 1; i < pass.Count; i++)
        {
            var d = pass[i];
            int j = i - 1;
            // Only a strictly greater order is moved, which keeps ties in place: orders 5, 0, 5
            // become 0, 5, 5 with the two fives in their old sequence.
            while (j >= 0 && pass[j].OverlayOrder > d.OverlayOrder) { pass[j + 1] = pass[j]; j--; }
            pass[j + 1] = d;
        }
        for (int i = 0; i < pass.Count; i++) CallOverlay(pass[i]);
        // The frame-time display stays out of the sort and is painted last, on top of the rest.
        CallOverlay(_stats);
    }

    void CallOverlay(IOverlayDrawer d)
    {
        // Catching here lets the remaining overlays draw and lets Draw reach its closing calls; an
        // overlay that keeps throwing logs a line each frame.
        try { d.DrawOverlay(_painter); }
        catch (Exception e) { Log.Error($"Overlay {d.GetType().Name} failed: {e.Message}"); }
    }

    /// <summary>Writes the last finished frame to a PNG; false (and a log line) when it cannot.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_ready || _final.Id == 0) { Log.Error("No frame has been drawn yet, so no screenshot was saved."); return false; }
        // Copies the pixels back from the GPU, bottom row first, into unmanaged memory that must
        // be unloaded below.
        var img = Raylib.LoadImageFromTexture(_final.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref img);
            // Four bytes per pixel: 1920 by 1080 makes 8,294,400 bytes.
            int n = img.Width * img.Height * 4;
            var px = new byte[n];
            new ReadOnlySpan<byte>(img.Data, n).CopyTo(px);
            // Blending can leave alpha below 255 in _final, which would make parts of the PNG
            // see-through; every fourth byte is therefore set opaque.
            for (int i = 3; i < n; i += 4) px[i] = 255;
            return Screenshots.WritePng(path, px, img.Width, img.Height);
        }
        finally
        {
            // In a finally block because the unmanaged image would leak if writing the file threw.
            Raylib.UnloadImage(img);
        }
    }

    void EnsureTargets(int w, int h)
    {
        // Rebuilds on a size change or when _final does not exist, so a failed creation is tried
        // again on the next frame.
        if (w == _w && h == _h && _final.Id != 0) return;
        FreeTargets();
        _w = w;
        _h = h;
        _scene = Raylib.LoadRenderTexture(w, h);
        _final = Raylib.LoadRenderTexture(w, h);
        // Integer halves, at least 1: a width of 1281 gives 640 and a width of 1 stays 1.
        _bloomA = Raylib.LoadRenderTexture(Math.Max(1, w / 2), Math.Max(1, h / 2));
        _bloomB = Raylib.LoadRenderTexture(Math.Max(1, w / 2), Math.Max(1, h / 2));
        foreach (var t in new[] { _scene, _final, _bloomA, _bloomB })
        {
            // Bilinear filtering smooths the scaling between full and half size. Clamping stops
            // the blur from picking up colours from the opposite edge.
            Raylib.SetTextureFilter(t.Texture, Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t.Texture, Raylib_cs.TextureWrap.Clamp);
        }
    }

    void FreeTargets()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_final.Id != 0) Raylib.UnloadRenderTexture(_final);
        if (_bloomA.Id != 0) Raylib.UnloadRenderTexture(_bloomA);
        if (_bloomB.Id != 0) Raylib.UnloadRenderTexture(_bloomB);
        // An Id of 0 marks a target as freed, so calling this twice unloads nothing twice.
        _scene = _final = _bloomA = _bloomB = default;
    }

    int SortCameras()
    {
        var list = RenderRegistry.Cameras;
        // The old contents need no copying, because the loop below fills the array from its start.
        if (_cams.Length < list.Count) _cams = new Camera[list.Count * 2];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            int j = n++;
            // Insertion sort by rising Depth; equal depths keep their registry order, so the
            // camera registered later draws later.
            while (j > 0 && _cams[j - 1].Depth > c.Depth) { _cams[j] = _cams[j - 1]; j--; }
            _cams[j] = c;
        }
        return n;
    }

    void ClearFor(Camera cam, bool ownTarget)
    {
        switch (cam.ClearMode)
        {
            case CameraClearMode.Sky:
            {
                // Also clears the depth buffer, which the sky rectangle alone would not do.
                Raylib.ClearBackground(RenderColors.ToRaylib(cam.SkyHorizon));
                var t = cam.Transform;
                // Half the vertical angle: a field of view of 90 gives tan 45°, which is 1. The
                // clamp keeps the angle off 0 and 180, where the view collapses or the tangent
                // runs away.
                float tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
                SetVec2(_sky, _locSkyRes, new Vector2(_w, _h));
                SetVec3(_sky, _locSkyRight, t.Right);
                SetVec3(_sky, _locSkyUp, t.Up);
                SetVec3(_sky, _locSkyFwd, t.Forward);
                // The horizontal extent follows the aspect ratio: at 1920 by 1080 and tan 1 it is
                // about 1.78.
                SetVec2(_sky, _locSkyTan, new Vector2(tan * _w / _h, tan));
                SetVec3(_sky, _locSkyZenith, Rgb(cam.SkyZenith));
                SetVec3(_sky, _locSkyHorizon, Rgb(cam.SkyHorizon));
                SetVec3(_sky, _locSkyGround, Rgb(cam.SkyGround));
                Raylib.BeginShaderMode(_sky);
                // A rectangle over the whole target makes the sky shader run for each pixel; its
                // own colour is plain white.
                Raylib.DrawRectangle(0, 0, _w, _h, new Raylib_cs.Color(255, 255, 255, 255));
                Raylib.EndShaderMode();
                break;
            }
            // With a target of its own the camera has no earlier picture to keep, so the guard
            // sends it on to the default case, which clears.
            case CameraClearMode.DepthOnly when !ownTarget:
                Rlgl.DrawRenderBatchActive();
                break;
            default:
                // Alpha is forced to 1, so a translucent background colour still gives an opaque
                // base.
                Raylib.ClearBackground(RenderColors.ToRaylib(cam.BackgroundColor.WithAlpha(1f)));
                break;
        }
    }

    int DrawScene(Camera cam)
    {
        // The background may still be batched with the 2D matrices, so it is flushed before they
        // are replaced.
        Rlgl.DrawRenderBatchActive();
        var ct = cam.Transform;
        var camPos = ct.Position;
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix((float)_w / _h);
        // System.Numerics multiplies row vectors, so the view comes first and the projection
        // second.
        var viewProj = view * proj;
        var frustum = Frustum.FromViewProjection(viewProj);
        // raylib expects the column-vector layout, hence the transposes. The 2D matrices are not
        // put back here; the next BeginTextureMode sets its own.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL's front faces (anticlockwise) are our back faces

        // Done per camera, because the view position and the choice of nearest point lights depend
        // on it.
        SetSceneUniforms(camPos);

        int drawn = 0;
        int sortCount = 0;
        int mask = cam.CullingMask;
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var mat = r.Material;
            if (mesh == null || mat == null) continue;
            // Each layer is one bit of the mask: layer 3 is drawn when the bit worth 8 is set.
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var b = mesh.Bounds.Transformed(world);
            if (!frustum.Intersects(b)) continue;
            if (mat.Transparent)
            {
                // Transparent meshes wait for the sorted pass, since blending needs what lies
                // behind them to be drawn already. Opaque ones can go in any order thanks to the
                // depth buffer.
                Push(ref sortCount, (b.Center - camPos).LengthSquared(), 0, i);
                continue;
            }
            DrawMesh(mesh, mat, world);
            drawn++;
        }

        // Decals lie on the opaque surfaces: drawn over them, not writing depth.
        var decals = RenderRegistry.Decals;
        if (decals.Count > 0)
        {
            // Overlapping decals would hide one another if they wrote depth; the depth test itself
            // stays on, so nearer objects still cover them.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < decals.Count; i++)
            {
                var d = decals[i];
                if ((mask & (1 << d.SceneObject.Layer)) == 0) continue;
                var t = d.Transform;
                var s = t.LossyScale;
                var half = new Vector2(d.Size.X * s.X, d.Size.Y * s.Y) * 0.5f;
                var pos = t.Position;
                if (!frustum.Intersects(new Bounds(pos, new Vector3(MathF.Max(half.X, half.Y) * 2f)))) continue;
                // Lifted towards the camera a little so it wins the depth test against its surface.
                float lift = 0.004f + 0.0004f * Vector3.Distance(pos, camPos);
                // The shift runs against the decal's own Forward, so Forward has to point into the
                // surface. At distance 10 the lift is 0.008; it grows with distance because depth
                // precision falls.
                pos -= t.Forward * lift;
                BlendFor(d.Additive);
                Quad(_gpu.Get(d.Texture).Id, pos, t.Right * half.X, t.Up * half.Y, RenderColors.ToRaylib(d.Color));
                // Drawn at once, so this decal's quad is out before the next one may change the
                // blend mode.
                Rlgl.DrawRenderBatchActive();
                drawn++;
            }
            // Depth writes and culling go back to the scene's settings, as the passes after this
            // one start from them.
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
        }

        var boards = RenderRegistry.Billboards;
        for (int i = 0; i < boards.Count; i++)
        {
            var bb = boards[i];
            if ((mask & (1 << bb.SceneObject.Layer)) == 0) continue;
            var p = bb.Transform.Position;
            if (!frustum.Intersects(new Bounds(p, new Vector3(MathF.Max(bb.Size.X, bb.Size.Y))))) continue;
            Push(ref sortCount, (p - camPos).LengthSquared(), 1, i);
        }
        var emitters = RenderRegistry.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            // Emitters get no frustum test, so one outside the view is still sorted and counted;
            // an emitter without particles is skipped.
            if (e.ParticleCount == 0 || (mask & (1 << e.SceneObject.Layer)) == 0) continue;
            Push(ref sortCount, (e.Transform.Position - camPos).LengthSquared(), 2, i);
        }
        var labels = RenderRegistry.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.Text) || (mask & (1 << l.SceneObject.Layer)) == 0) continue;
            // Labels are likewise sorted by their object's position without a frustum test.
            Push(ref sortCount, (l.Transform.Position - camPos).LengthSquared(), 3, i);
        }

        // Farthest first; insertion sort keeps nearly-sorted frames cheap and allocates nothing.
        for (int i = 1; i < sortCount; i++)
        {
            var it = _sorted[i];
            int j = i - 1;
            // Squared distances 4, 25, 9 become 25, 9, 4. Equal ones keep the order they were
            // pushed in: meshes, billboards, emitters, labels.
            while (j >= 0 && _sorted[j].Distance < it.Distance) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = it;
        }

        if (sortCount > 0)
        {
            // See-through objects must not block one another through the depth buffer, but the
            // test stays on so that opaque surfaces still hide them.
            Rlgl.DisableDepthMask();
            // The camera's own axes, shared by billboards and particles so that their quads lie
            // parallel to the picture.
            var right = ct.Right;
            var up = ct.Up;
            for (int k = 0; k < sortCount; k++)
            {
                var it = _sorted[k];
                switch (it.Kind)
                {
                    case 0:
                    {
                        var r = renderers[it.Index];
                        BlendFor(r.Material!.Additive);
                        // The sort entry carries just an index, so the world matrix is fetched
                        // again.
                        DrawMesh(r.Mesh!, r.Material!, r.Transform.LocalToWorldMatrix);
                        break;
                    }
                    case 1:
                    {
                        var bb = boards[it.Index];
                        Rlgl.DisableBackfaceCulling();
                        BlendFor(bb.Additive);
                        // A billboard without a texture falls back to the cache's glow texture, as
                        // particles do.
                        uint tex = bb.Texture != null ? _gpu.Get(bb.Texture).Id : _gpu.Get(_gpu.GlowTexture).Id;
                        Quad(tex, bb.Transform.Position, right * (bb.Size.X * 0.5f), up * (bb.Size.Y * 0.5f), RenderColors.ToRaylib(bb.Color));
                        Rlgl.DrawRenderBatchActive();
                        break;
                    }
                    case 2:
                        DrawParticles(emitters[it.Index], right, up);
                        break;
                    case 3:
                        DrawLabel(labels[it.Index]);
                        break;
                }
                drawn++;
            }
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        // Flushes under the scene's matrices and depth test, before the state goes back to what 2D
        // drawing expects.
        Rlgl.DrawRenderBatchActive();
        // Returns to culling GL's back faces, which is raylib's default.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        return drawn;
    }

    void Push(ref int count, float dist, int kind, int index)
    {
        // Doubles when full, from 256 to 512 and so on, and keeps the larger array for later
        // frames.
        if (count == _sorted.Length) Array.Resize(ref _sorted, _sorted.Length * 2);
        _sorted[count++] = new SortItem { Distance = dist, Kind = kind, Index = index };
    }

    static void BlendFor(bool additive) => Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);

    /// <summary>
    /// Sends the camera position, ambient light, sun, point lights and fog to the lit shader.
    /// Uniforms keep their values between draws, so each one is written even when its feature is
    /// off.
    /// </summary>
    void SetSceneUniforms(Vector3 camPos)
    {
        SetVec3(_lit, _locViewPos, camPos);
        SetVec3(_lit, _locAmbient, Rgb(RenderSettings.AmbientColor));
        Light? sun = null;
        int np = 0;
        var lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional)
            {
                // The first directional light in the registry becomes the sun; further ones are
                // ignored.
                sun ??= l;
                continue;
            }
            // Keep the nearest point lights (by distance to the camera, less their range).
            float d = Vector3.Distance(l.Transform.Position, camPos) - l.Range;
            // Subtracting the range favours lights that reach the camera: one 30 away with range
            // 25 scores 5 and beats one 10 away with range 2, which scores 8. A negative score
            // means the camera is within range.
            if (np < _points.Length) { _points[np] = l; _pointDist[np] = d; np++; continue; }
            // With the slots full, the light with the highest score is replaced if the new one
            // scores lower.
            int worst = 0;
            for (int k = 1; k < np; k++) if (_pointDist[k] > _pointDist[worst]) worst = k;
            if (d < _pointDist[worst]) { _points[worst] = l; _pointDist[worst] = d; }
        }
        if (sun != null)
        {
            SetVec3(_lit, _locDirDir, sun.Transform.Forward);
            SetVec3(_lit, _locDirColor, Rgb(sun.Color) * sun.Intensity);
        }
        else
        {
            // A black sun with a valid unit direction overwrites whatever an earlier frame left in
            // the uniforms.
            SetVec3(_lit, _locDirDir, -Vector3.UnitY);
            SetVec3(_lit, _locDirColor, Vector3.Zero);
        }
        for (int k = 0; k < np; k++)
        {
            var l = _points[k]!;
            // The lower bound keeps a range of zero or less from reaching the shader.
            _pointPosRange[k] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            _pointColor[k] = Rgb(l.Color) * l.Intensity;
            // Drops the reference so that the scratch array does not keep a removed light alive.
            _points[k] = null;
        }
        Raylib.SetShaderValue(_lit, _locPointCount, np, ShaderUniformDataType.Int);
        // The arrays are sent at full length, so entries from np onwards may be left over from
        // earlier calls; pointCount says how many are valid.
        fixed (Vector4* pp = _pointPosRange) Raylib.SetShaderValueV(_lit, _locPointPos, pp, ShaderUniformDataType.Vec4, Light.MaxPointLights);
        fixed (Vector3* pc = _pointColor) Raylib.SetShaderValueV(_lit, _locPointColor, pc, ShaderUniformDataType.Vec3, Light.MaxPointLights);
        SetVec3(_lit, _locFogColor, Rgb(RenderSettings.FogColor));
        // The third component is the on/off flag for fog, after the start and end distances.
        SetVec3(_lit, _locFogParams, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.Fog ? 1f : 0f));
    }

    void DrawMesh(Engine.Mesh mesh, Engine.Material mat, in Matrix4x4 world)
    {
        var gm = _gpu.Get(mesh);
        // A mesh the cache cannot supply is skipped quietly, though DrawScene still counts it as
        // drawn.
        if (gm == null) return;
        // A pointer into the shared material's own map table, so the writes below take effect in
        // the next Raylib.DrawMesh call.
        var maps = _material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Get(mat.Texture);
        maps[(int)MaterialMapIndex.Albedo].Color = RenderColors.ToRaylib(mat.BaseColor);
        bool emMap = mat.EmissiveTexture != null;
        // Without an emissive texture a white one is bound, and the last component of matParams
        // tells the shader that there is no map.
        maps[(int)MaterialMapIndex.Emission].Texture = emMap ? _gpu.Get(mat.EmissiveTexture) : _gpu.White;
        SetVec4(_lit, _locUv, new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y));
        SetVec3(_lit, _locEmissive, Rgb(mat.EmissiveColor));
        SetVec4(_lit, _locMatParams, new Vector4(mat.Specular, mat.Shininess, mat.Unlit ? 1f : 0f, emMap ? 1f : 0f));
        // Raylib.DrawMesh draws immediately instead of batching, so culling can be switched around
        // it without a flush.
        if (mat.TwoSided) Rlgl.DisableBackfaceCulling();
        var m = Matrix4x4.Transpose(world);
        var parts = gm.Parts;
        // A mesh split for 16-bit indices is drawn part by part with the same material and matrix.
        for (int i = 0; i < parts.Length; i++) Raylib.DrawMesh(parts[i], _material, m);
        if (mat.TwoSided) Rlgl.EnableBackfaceCulling();
    }

    void DrawParticles(ParticleEmitter e, Vector3 right, Vector3 up)
    {
        var ps = e.Particles;
        if (ps.IsEmpty) return;
        Rlgl.DisableBackfaceCulling();
        BlendFor(e.Additive);
        uint tex = _gpu.Get(e.Texture ?? _gpu.GlowTexture).Id;
        // Four vertices per particle, so 100 particles ask for 400; the batch is flushed first if
        // they do not fit in what is left.
        Rlgl.CheckRenderBatchLimit(ps.Length * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < ps.Length; i++)
        {
            // Colour and size both follow from the particle's Life01. Particles are drawn in
            // stored order and are not sorted among themselves.
            float life = ps[i].Life01;
            var c = RenderColors.ToRaylib(e.ColorAt(life));
            float half = e.SizeAt(life) * 0.5f;
            QuadVertices(ps[i].Position, right * half, up * half, c, 0, 0, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    void DrawLabel(TextLabel l)
    {
        // A label without a font uses the default one, and nothing is drawn if the cache has no
        // usable font.
        var font = _gpu.Get(l.Font ?? Engine.Font.Default);
        if (font == null) return;
        var t = l.Transform;
        var s = t.LossyScale;
        // Only the Y scale counts: glyph widths derive from this size too, so a different X scale
        // does not stretch the text.
        float size = l.Size * s.Y;
        var up = t.Up;
        var f = font.Font;
        // Converts atlas pixels to world units: a size of 0.5 with a base size of 50 gives 0.01
        // per pixel.
        float scale = size / f.BaseSize;
        string text = l.Text;
        // Lines run down from the object; each line is aligned on its own.
        Rlgl.DisableBackfaceCulling();
        BlendFor(false);
        var c = RenderColors.ToRaylib(l.Color);
        float tw = f.Texture.Width, th = f.Texture.Height;
        int lineStart = 0;
        float y = size * 0.5f; // the first line is centred on the object
        Rlgl.SetTexture(f.Texture.Id);
        // With <= a trailing newline or an empty text still yields one last empty line. For "A\nB"
        // the starts are 0 and 2, and the next one, 4, ends the loop.
        while (lineStart <= text.Length)
        {
            int end = text.IndexOf('\n', lineStart);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(lineStart, end - lineStart);
            float width = font.Measure(line, size).X;
            // Alignment 0 starts the line at the object, 0.5 centres it and 1 ends it there: a
            // width of 2 at 0.5 starts at -1.
            float x = -width * Math.Clamp(l.Alignment, 0f, 1f);
            Rlgl.CheckRenderBatchLimit(line.Length * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < line.Length; i++)
            {
                int gi = Raylib.GetGlyphIndex(f, line[i]);
                var g = f.Glyphs[gi];
                var rec = f.Recs[gi];
                // A space draws no quad but still moves x on below.
                if (line[i] != ' ')
                {
                    // The quad and its texture area both grow by the atlas padding, so the glyph
                    // keeps its size while its smoothed edges are not cut off.
                    float pad = f.GlyphPadding;
                    float gx = x + (g.OffsetX - pad) * scale;
                    float gy = y - (g.OffsetY - pad) * scale; // from the line's top, downwards
                    float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    // gx and gy mark the quad's top-left corner, so half the width and height lead
                    // to its centre. The label's own axes are used, so it does not turn to face
                    // the camera.
                    var center = t.Position + t.Right * (gx + gw * 0.5f) + up * (gy - gh * 0.5f);
                    QuadVertices(center, t.Right * (gw * 0.5f), up * (gh * 0.5f), c,
                        (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
                }
                // The same rule as RaylibFont.Advance, which measured the line; if the two
                // differed, aligned text would sit off its mark.
                x += (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * scale;
            }
            Rlgl.End();
            y -= size;
            lineStart = end + 1;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    static void Quad(uint tex, Vector3 center, Vector3 halfRight, Vector3 halfUp, Raylib_cs.Color c)
    {
        // Makes room for all four corners before Begin, so the quad is not split by a flush.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        QuadVertices(center, halfRight, halfUp, c, 0, 0, 1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Corners top-left, bottom-left, bottom-right, top-right; texture rows count from the top.
    static void QuadVertices(Vector3 center, Vector3 halfRight, Vector3 halfUp, Raylib_cs.Color c, float u0, float t0, float u1, float t1)
    {
        // Must run between Begin in quad mode and End. The colour is set first because it applies
        // to the vertices that follow it.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var tl = center - halfRight + halfUp;
        var bl = center - halfRight - halfUp;
        var br = center + halfRight - halfUp;
        var tr = center + halfRight + halfUp;
        Rlgl.TexCoord2f(u0, t0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, t1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, t1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, t0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }

    /// <summary>
    /// Takes _scene, builds the blurred bloom picture if wanted, and writes the combined result
    /// over _final. DrawScene must have finished filling _scene.
    /// </summary>
    void PostProcess(Camera cam)
    {
        // A camera without settings of its own gets the default values, created anew on each call.
        var pp = cam.PostProcess ?? new PostProcessSettings();
        int hw = _bloomA.Texture.Width, hh = _bloomA.Texture.Height;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        bool bloom = pp.Bloom && pp.BloomIntensity > 0;
        if (bloom)
        {
            Raylib.BeginTextureMode(_bloomA);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Raylib.SetShaderValue(_bright, _locThreshold, pp.BloomThreshold, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(_bright);
            // Shrinks the scene to the bloom size while the shader applies the threshold; the
            // negative height turns the stored picture upright.
            Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, hw, hh), Vector2.Zero, 0, white);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            // Two rounds of a horizontal and then a vertical pass. A texture cannot be read while
            // it is the render target, so the pair alternates, and the result ends in _bloomA,
            // where the composite reads it.
            for (int pass = 0; pass < 2; pass++)
            {
                // The direction is one texel of the half-size target: 1/960 at a width of 960.
                Blur(_bloomA, _bloomB, new Vector2(1f / hw, 0));
                Blur(_bloomB, _bloomA, new Vector2(0, 1f / hh));
            }
        }
        Raylib.BeginTextureMode(_final);
        // The composite replaces the pixels of _final instead of mixing with them by the scene's
        // alpha.
        Rlgl.DisableColorBlend();
        // An intensity of 0 cancels the old contents that _bloomA keeps when the bloom passes are
        // skipped.
        Raylib.SetShaderValue(_composite, _locBloomIntensity, bloom ? pp.BloomIntensity : 0f, ShaderUniformDataType.Float);
        SetVec4(_composite, _locGrading, new Vector4(pp.Exposure, pp.Contrast, pp.Saturation, pp.ColorGrading ? 1f : 0f));
        SetVec3(_composite, _locTint, Rgb(pp.Tint));
        Raylib.SetShaderValue(_composite, _locVignette, pp.Vignette ? Math.Clamp(pp.VignetteIntensity, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_composite);
        // Has to follow BeginShaderMode: raylib forgets an extra texture at the next flush, and
        // switching the shader causes one.
        Raylib.SetShaderValueTexture(_composite, _locBloomTex, _bloomA.Texture);
        Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, _w, _h), Vector2.Zero, 0, white);
        // Ending shader mode flushes the rectangle while blending is still off.
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Runs one blur pass along dir, covering the whole of the target; from and to must be
    /// different targets.
    /// </summary>
    void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 dir)
    {
        int w = to.Texture.Width, h = to.Texture.Height;
        Raylib.BeginTextureMode(to);
        SetVec2(_blur, _locBlurDir, dir);
        Raylib.BeginShaderMode(_blur);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Drops alpha, as the uniforms filled from it have three components, and keeps values above 1,
    /// which a byte colour would clamp.
    /// </summary>
    static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    static void SetVec2(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);

    static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    static void SetVec4(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);

    /// <summary>Frees every GPU resource; call before the window closes.</summary>
    public void Release()
    {
        // A second call does nothing, so releasing by hand and a later Shutdown can both happen.
        if (!_ready) return;
        _ready = false;
        _gpu.Clear();
        FreeTargets();
        foreach (var s in new[] { _lit, _sky, _bright, _blur, _composite }) Raylib.UnloadShader(s);
        // Another renderer may have become the instance since, and it must stay registered.
        if (Instance == this) Instance = null;
        Engine.Font.Measurer = null;
    }

    /// <summary>
    /// Frees GPU resources, so it has to run while the window and its GL context still exist.
    /// </summary>
    public override void Shutdown() => Release();
}

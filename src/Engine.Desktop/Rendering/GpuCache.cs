using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Uploads engine meshes, textures and fonts to the GPU on first use and again when they change,
/// applying the quality settings (anisotropic filtering, texture resolution limit) to textures.
/// Every upload belongs to its asset's owner (see <see cref="AssetLifetime"/>): when a scene unloads,
/// the copies of what it owned are released; what is kept for the run (shared generated textures,
/// templates, fonts) stays until the window closes.
/// </summary>
internal sealed unsafe class GpuCache
{
    readonly List<Engine.Texture> _textures = new();
    readonly List<Engine.Mesh> _meshes = new();
    // Faces by file and size: every font object of the same face shares one atlas for the run.
    readonly Dictionary<(string Path, int Size), RaylibFont> _faces = new();
    static int _generations;
    int _generation = Interlocked.Increment(ref _generations);

    // A font's handle names the cache it came from, so a font kept across windows (the default one)
    // never uses an atlas of a closed window.
    sealed class FontHandle(RaylibFont face, int generation)
    {
        public readonly RaylibFont Face = face;
        public readonly int Generation = generation;
    }
    readonly Dictionary<int, ushort> _remap = new();

    public Texture2D White { get; private set; }

    public Engine.Texture GlowTexture { get; } = TextureGenerator.Glow(64, 2f, "Particle glow").KeepForRun();

    Texture2D _white;
    bool _whiteLoaded;

    public void Init()
    {
        var white = TextureGenerator.Solid(Color.White, 4, "White");
        White = _white = Upload(white);
        _whiteLoaded = true;
    }

    /// <summary>Textures with an uploaded copy, the built-in white one included.</summary>
    public int TextureCount => _textures.Count + (_whiteLoaded ? 1 : 0);

    /// <summary>Meshes with an uploaded copy.</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>GPU meshes of those copies (a large mesh goes up in several parts).</summary>
    public int MeshPartCount
    {
        get
        {
            int n = 0;
            foreach (var m in _meshes)
                if (m.BackendHandle is GpuMesh g) n += g.Parts.Length;
            return n;
        }
    }

    /// <summary>Fonts with a loaded face (kept for the run).</summary>
    public int FontCount => _faces.Count;

    /// <summary>Releases the uploaded copies of every texture and mesh the unloaded scene owned.</summary>
    public void ReleaseOwnedBy(Scene scene)
    {
        int textures = 0, meshes = 0;
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (!ReferenceEquals(t.Owner, scene)) continue;
            if (t.BackendHandle is GpuTexture g) Raylib.UnloadTexture(g.Texture);
            t.BackendHandle = null;
            _textures.RemoveAt(i);
            textures++;
        }
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var m = _meshes[i];
            if (!ReferenceEquals(m.Owner, scene)) continue;
            if (m.BackendHandle is GpuMesh g) Free(g);
            m.BackendHandle = null;
            _meshes.RemoveAt(i);
            meshes++;
        }
        if (textures + meshes > 0) Log.Info($"Released {textures} textures and {meshes} meshes of scene \"{scene.Name}\".");
    }

    /// <summary>Frees the uploaded copy of one texture and forgets it; drawn again, it goes up again.</summary>
    public void Release(Engine.Texture t)
    {
        if (t.BackendHandle is not GpuTexture g) return;
        Raylib.UnloadTexture(g.Texture);
        t.BackendHandle = null;
        _textures.Remove(t);
    }

    bool QualityAniso => Quality.AnisotropicFiltering != AnisotropicFiltering.Disable;

    public Texture2D Get(Engine.Texture? t)
    {
        if (t == null) return White;
        int limit = t.Dynamic ? 0 : Quality.TextureLimit;
        bool aniso = QualityAniso;
        if (t.BackendHandle is GpuTexture g)
        {
            if (g.Version == t.Version && g.Limit == limit && g.Aniso == aniso && g.Filter == t.Filter && g.Wrap == t.Wrap) return g.Texture;
            if (g.Version != t.Version && g.Limit == limit && t.Dynamic && g.SourceWidth == t.Width && g.SourceHeight == t.Height)
            {
                // Same size, new pixels (video frames): update in place without re-creating it.
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(g.Texture, p);
                g.Version = t.Version;
                return g.Texture;
            }
            Raylib.UnloadTexture(g.Texture);
            t.BackendHandle = null;
            _textures.Remove(t);
        }
        AssetLifetime.OwnerAtUpload(t);
        var tex = Upload(t);
        t.BackendHandle = new GpuTexture
        {
            Texture = tex,
            Version = t.Version,
            Limit = limit,
            Aniso = aniso,
            Filter = t.Filter,
            Wrap = t.Wrap,
            SourceWidth = t.Width,
            SourceHeight = t.Height,
        };
        _textures.Add(t);
        return tex;
    }

    Texture2D Upload(Engine.Texture t)
    {
        int limit = t.Dynamic ? 0 : Quality.TextureLimit;
        bool mips = t.Mipmaps && !t.Dynamic && t.Filter != Engine.TextureFilter.Point;
        byte[] px = t.Pixels;
        int w = t.Width, h = t.Height;
        // A mip-mapped texture keeps its full picture and is drawn from a lower level (the resolution
        // limit raises the base level); its levels are made here and go up with it in one upload:
        // the software GL made them with a render pass a level, which was most of a level's first
        // frame. Others are halved here.
        // The levels are made in memory of the C heap, given back as soon as they are up, so a load
        // leaves no large garbage behind in the managed heap.
        Texture2D tex;
        if (mips)
        {
            int levels = MipLevels(w, h, out long total);
            byte* chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)total);
            try
            {
                MipChainInto(px, w, h, new Span<byte>(chain, checked((int)total)));
                var img = new Image { Data = chain, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            finally { System.Runtime.InteropServices.NativeMemory.Free(chain); }
        }
        else
        {
            for (int i = 0; i < limit && w > 1 && h > 1; i++) px = Halve(px, ref w, ref h);
            fixed (byte* p = px)
            {
                var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        if (mips && limit > 0) GlTextureLevels.SetBaseLevel(tex.Id, Math.Min(limit, tex.Mipmaps - 1));
        var filter = t.Filter switch
        {
            Engine.TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            Engine.TextureFilter.Bilinear => Raylib_cs.TextureFilter.Bilinear,
            _ => mips ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear,
        };
        Raylib.SetTextureFilter(tex, filter);
        if (mips) GlAnisotropy.Apply(tex.Id, QualityAniso ? 8f : 1f);
        Raylib.SetTextureWrap(tex, t.Wrap == Engine.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        return tex;
    }

    /// <summary>
    /// The picture followed by each of its mip levels down to 1x1, every level the box-filtered half
    /// of the one above (sizes rounded down, at least 1), laid out one after another as GL takes them.
    /// </summary>
    internal static byte[] MipChain(byte[] px, int w, int h, out int levels)
    {
        levels = MipLevels(w, h, out long total);
        var chain = new byte[total];
        MipChainInto(px, w, h, chain);
        return chain;
    }

    /// <summary>How many levels a w-by-h picture has down to 1x1, and the bytes of them all.</summary>
    internal static int MipLevels(int w, int h, out long total)
    {
        int levels = 1;
        total = (long)w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * 4;
        }
        return levels;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void MipChainInto(byte[] px, int w, int h, Span<byte> chain)
    {
        px.AsSpan(0, w * h * 4).CopyTo(chain);
        int at = 0;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            HalveInto(chain[at..], w, h, chain[(at + w * h * 4)..]);
            at += w * h * 4;
            w = nw;
            h = nh;
        }
    }

    // A box filter to half size: the first mip level, for the texture resolution limit.
    static byte[] Halve(byte[] src, ref int w, ref int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        HalveInto(src, w, h, dst);
        w = nw;
        h = nh;
        return dst;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void HalveInto(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) / 4);
            }
        }
    }

    public GpuMesh? Get(Engine.Mesh? m)
    {
        if (m == null || m.Indices.Length == 0 || m.Vertices.Length == 0) return null;
        if (m.BackendHandle is GpuMesh g)
        {
            if (g.Version == m.Version) return g;
            Free(g);
            m.BackendHandle = null;
            _meshes.Remove(m);
        }
        AssetLifetime.OwnerAtUpload(m);
        var gm = new GpuMesh { Parts = Split(m), Version = m.Version };
        m.BackendHandle = gm;
        _meshes.Add(m);
        return gm;
    }

    // raylib meshes index with 16 bits: large meshes go up in parts of at most 65535 vertices.
    Raylib_cs.Mesh[] Split(Engine.Mesh m)
    {
        // Most meshes fit: their own indices are used as they are.
        if (m.Vertices.Length <= 65535) return [UploadPart(m, null, m.Indices, 0, m.Indices.Length)];
        var parts = new List<Raylib_cs.Mesh>();
        var idx = m.Indices;
        int start = 0;
        var chunkVerts = new List<int>();
        while (start < idx.Length)
        {
            _remap.Clear();
            chunkVerts.Clear();
            int end = start;
            while (end + 2 < idx.Length)
            {
                int need = 0;
                for (int k = 0; k < 3; k++) if (!_remap.ContainsKey(idx[end + k])) need++;
                if (chunkVerts.Count + need > 65535) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[end + k];
                    if (!_remap.ContainsKey(v)) { _remap[v] = (ushort)chunkVerts.Count; chunkVerts.Add(v); }
                }
                end += 3;
            }
            parts.Add(UploadPart(m, chunkVerts, idx, start, end));
            start = end;
            if (end + 2 >= idx.Length) break;
        }
        return parts.ToArray();
    }

    // verts maps the part's vertices to the mesh's; null when the part is the whole mesh.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    Raylib_cs.Mesh UploadPart(Engine.Mesh m, List<int>? verts, int[] idx, int start, int end)
    {
        int n = verts?.Count ?? m.Vertices.Length;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = (end - start) / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        bool colours = m.Colors.Length == m.Vertices.Length;
        if (colours) rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)((end - start) * sizeof(ushort)));
        var pos = m.Vertices;
        var nrm = m.Normals;
        var uv = m.Uvs;
        for (int i = 0; i < n; i++)
        {
            int v = verts == null ? i : verts[i];
            rm.Vertices[i * 3] = pos[v].X;
            rm.Vertices[i * 3 + 1] = pos[v].Y;
            rm.Vertices[i * 3 + 2] = pos[v].Z;
            var nv = v < nrm.Length ? nrm[v] : System.Numerics.Vector3.UnitY;
            rm.Normals[i * 3] = nv.X;
            rm.Normals[i * 3 + 1] = nv.Y;
            rm.Normals[i * 3 + 2] = nv.Z;
            var t = v < uv.Length ? uv[v] : default;
            rm.TexCoords[i * 2] = t.X;
            rm.TexCoords[i * 2 + 1] = t.Y;
            if (colours)
            {
                var c = m.Colors[v];
                rm.Colors[i * 4] = ToByte(c.R);
                rm.Colors[i * 4 + 1] = ToByte(c.G);
                rm.Colors[i * 4 + 2] = ToByte(c.B);
                rm.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        if (verts == null)
            for (int i = start; i < end; i++) rm.Indices[i - start] = (ushort)idx[i];
        else
            for (int i = start; i < end; i++) rm.Indices[i - start] = _remap[idx[i]];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void Free(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        g.Parts = [];
    }

    public RaylibFont? Get(Engine.Font font)
    {
        if (font.BackendHandle is FontHandle h && h.Generation == _generation) return h.Face.Valid ? h.Face : null;
        var key = (font.FullPath, font.BaseSize);
        if (!_faces.TryGetValue(key, out var f))
        {
            var fallback = font == Engine.Font.Default ? null : Get(Engine.Font.Default);
            if (!_faces.TryGetValue(key, out f))
            {
                f = RaylibFont.Load(font, fallback);
                _faces[key] = f;
            }
        }
        font.BackendHandle = new FontHandle(f, _generation);
        return f.Valid ? f : null;
    }

    public void Clear()
    {
        foreach (var t in _textures)
            if (t.BackendHandle is GpuTexture g) { Raylib.UnloadTexture(g.Texture); t.BackendHandle = null; }
        _textures.Clear();
        foreach (var m in _meshes)
            if (m.BackendHandle is GpuMesh g) { Free(g); m.BackendHandle = null; }
        _meshes.Clear();
        foreach (var f in _faces.Values) f.Unload();
        _faces.Clear();
        _generation = Interlocked.Increment(ref _generations);
        if (_whiteLoaded) Raylib.UnloadTexture(_white);
        _whiteLoaded = false;
    }
}

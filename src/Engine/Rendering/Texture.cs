namespace Nestbreaker.Engine;

/// <summary>
/// A picture in RGBA8 pixels, top row first. Texture coordinates are (0,0) at the picture's
/// bottom-left and (1,1) at its top-right. Change <see cref="Pixels"/> and call <see cref="Apply"/>
/// so the renderer uploads the new pixels (video frames do this every frame).
/// </summary>
public sealed class Texture : SharedAsset
{
    byte[] _pixels;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
        TextureCensus.Add(this);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA8 pixels, Width * Height * 4 bytes, the top row first.</summary>
    public byte[] Pixels => Px;

    // The pixels, once a background fill (if any) is done.
    byte[] Px
    {
        get
        {
            if (_filling != null) AwaitFill();
            return _pixels;
        }
    }

    Task? _filling;

    /// <summary>True while <see cref="FillInBackground"/> is still making the pixels.</summary>
    public bool IsFilling => _filling is { IsCompleted: false };

    /// <summary>
    /// Makes the pixels on the thread pool while the caller goes on: <paramref name="fill"/> gets the
    /// pixel array to write (Width * Height * 4 bytes, the top row first). Everything that reads or
    /// changes the pixels, the renderer's upload included, waits for it first. A fill that throws is
    /// logged and leaves the pixels as far as it got.
    /// </summary>
    public void FillInBackground(Action<byte[]> fill)
    {
        if (_filling != null) AwaitFill();
        var px = _pixels;
        _filling = Task.Run(() => fill(px));
        Apply();
    }

    void AwaitFill()
    {
        var f = _filling;
        if (f == null) return;
        try { f.Wait(); }
        catch (AggregateException e) { Log.Error($"Making the pixels of texture '{Name}' failed: {e.InnerException?.Message ?? e.Message}"); }
        _filling = null;
    }

    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Build mip levels on upload (needed for trilinear filtering and the resolution limit).</summary>
    public bool Mipmaps { get; set; } = true;

    /// <summary>Pixels change often (video frames): no mip levels, the resolution limit does not apply.</summary>
    public bool Dynamic { get; set; }

    /// <summary>Increases on every <see cref="Apply"/>; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's handle for the uploaded copy; set and read only by that backend, engine and game code leave it alone.</summary>
    [NonSerialized] public object? BackendHandle;

    /// <summary>The scene whose unloading releases the uploaded copy; null keeps it for the run (see <see cref="AssetLifetime"/>).</summary>
    [field: NonSerialized] public Scene? Owner { get; internal set; } = AssetLifetime.OwnerForNew();

    /// <summary>True when the uploaded copy is kept for the whole run rather than released with a scene.</summary>
    public bool KeptForRun => Owner == null;

    /// <summary>Keeps the uploaded copy for the whole run (a shared picture made while a scene was being built).</summary>
    public Texture KeepForRun()
    {
        Owner = null;
        return this;
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Gives up the uploaded copy now, for a texture its maker is done with before its scene ends (an
    /// advert's picture, a video's frames): the renderer frees the copy and forgets the texture, so
    /// nothing but its own users keep the pixels. Drawn again later, it is simply uploaded again.
    /// </summary>
    public void Release() => EngineRuntime.NotifyTextureReleased(this);

    /// <summary>Copies RGBA8 pixels in (top row first) and marks them changed.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Px.Length)
        {
            Log.Error($"Texture '{Name}' got {rgba.Length} bytes of pixels; {Width}x{Height} needs {_pixels.Length}.");
            return;
        }
        rgba.CopyTo(_pixels);
        Apply();
    }

    /// <summary>Changes the size; the pixels are cleared to transparent black.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) { Log.Error($"Texture '{Name}' cannot take the size {width}x{height}."); return; }
        Width = width;
        Height = height;
        if (_filling != null) AwaitFill();
        _pixels = new byte[width * height * 4];
        Apply();
    }

    /// <summary>Sets one pixel; (0,0) is the top-left pixel. Call <see cref="Apply"/> after a batch of changes.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        var px = Px;
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(c.A);
    }

    /// <summary>Reads one pixel; (0,0) is the top-left pixel. Outside the picture gives transparent black.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        var px = Px;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Decodes a PNG (or JPEG) file; logs and returns null when it is missing or broken.</summary>
    public static Texture? Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Error($"Cannot read the picture {path}: {e.Message}");
            return null;
        }
        return Decode(data, System.IO.Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Decodes a PNG (or JPEG) held in memory; logs and returns null when it is broken.</summary>
    public static Texture? Decode(byte[] data, string name = "")
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var t = new Texture(img.Width, img.Height, name);
            img.Data.AsSpan(0, t._pixels.Length).CopyTo(t._pixels);
            return t;
        }
        catch (Exception e)
        {
            // The decoder's reason can be empty or made of NUL bytes (a PNG cut short): say something readable.
            string reason = LogText.Readable(e.Message).Trim();
            if (reason.Length == 0) reason = "the data is broken or cut short";
            Log.Error($"The picture '{name}' could not be decoded: {reason}");
            return null;
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// A TrueType font from the content (a path relative to the content folder, or absolute) and the
/// pixel size its glyphs are rasterised at. The renderer loads it on first use; text can be drawn
/// at any size. <see cref="Default"/> is the font that ships with the game.
/// </summary>
public sealed class Font : SharedAsset
{
    /// <summary>The font shipped in the content (DejaVu Sans, see content/fonts/README.md).</summary>
    public const string DefaultPath = "fonts/DejaVuSans.ttf";

    static Font? _default;

    public Font(string path, int baseSize = 48, string name = "")
    {
        Path = path;
        BaseSize = Math.Clamp(baseSize, 8, 256);
        Name = name.Length > 0 ? name : System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The TTF file: relative to the content folder, or absolute.</summary>
    public string Path { get; }

    /// <summary>Pixel size the glyph atlas is made at.</summary>
    public int BaseSize { get; }

    /// <summary>The game's shared default font.</summary>
    public static Font Default => _default ??= new Font(DefaultPath, 48, "DejaVuSans");

    /// <summary>The content folder that relative font paths start from.</summary>
    public static string ContentRoot { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The file on disk.</summary>
    public string FullPath => System.IO.Path.IsPathRooted(Path) ? Path : System.IO.Path.Combine(ContentRoot, Path);

    /// <summary>The renderer's handle for the loaded font; set and read only by that backend, engine and game code leave it alone.</summary>
    [NonSerialized] public object? BackendHandle;

    /// <summary>Set by the renderer: exact text measurement. Without a renderer text is estimated.</summary>
    public static Func<Font, string, float, Vector2>? Measurer { get => MeasurerSlot.Value; set => MeasurerSlot.Value = value; }
    static readonly StaticSlot<Func<Font, string, float, Vector2>?> MeasurerSlot = new(null);

    /// <summary>Size in pixels of one or more lines of text drawn at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, text is { Length: > 0 } ? size : 0);
        var m = Measurer;
        if (m != null) return m(this, text, size);
        int lines = 1, longest = 0, run = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; longest = Math.Max(longest, run); run = 0; }
            else run++;
        }
        longest = Math.Max(longest, run);
        return new Vector2(longest * size * 0.55f, lines * size);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>A loaded TTF atlas and the text layout on it (advances, line height), shared by 2D and 3D text.</summary>
internal sealed unsafe class RaylibFont
{
    public Raylib_cs.Font Font;
    public bool Valid;
    bool _owned; // false for a font borrowed from another (a fallback): it is not unloaded here

    /// <summary>
    /// Loads the font's file, checked first: a missing or damaged file is logged once and the text is
    /// drawn with <paramref name="fallback"/> (the shipped face), or raylib's built-in font when there is
    /// none, so text is always drawn and a bad file never reaches the rasteriser.
    /// </summary>
    public static RaylibFont Load(Engine.Font f, RaylibFont? fallback)
    {
        string path = f.FullPath;
        string? problem;
        byte[] data = [];
        try
        {
            data = File.ReadAllBytes(path);
            problem = FontFileCheck.Problem(data);
        }
        catch (FileNotFoundException) { problem = "it is missing"; }
        catch (DirectoryNotFoundException) { problem = "it is missing"; }
        catch (Exception e) { problem = $"it cannot be read ({e.Message})"; }

        var r = new RaylibFont();
        if (problem == null)
        {
            // The checked bytes themselves are loaded, so the file cannot change between check and load.
            r.Font = Raylib.LoadFontFromMemory(".ttf", data, f.BaseSize, Codepoints, Codepoints.Length);
            r.Valid = r.Font.Texture.Id != 0 && r.Font.GlyphCount > 0;
            r._owned = r.Valid;
            if (!r.Valid) problem = "the rasteriser could not load it";
        }
        if (r.Valid)
        {
            Raylib.GenTextureMipmaps(ref r.Font.Texture);
            Raylib.SetTextureFilter(r.Font.Texture, Raylib_cs.TextureFilter.Trilinear);
            return r;
        }
        if (fallback is { Valid: true })
        {
            Log.Error($"The font file {path} cannot be used: {problem}. Text in '{f.Name}' is drawn in '{Engine.Font.Default.Name}'.");
            r.Font = fallback.Font;
        }
        else
        {
            Log.Error($"The font file {path} cannot be used: {problem}. Text in '{f.Name}' is drawn in the built-in font.");
            r.Font = Raylib.GetFontDefault();
        }
        r.Valid = r.Font.GlyphCount > 0;
        return r;
    }

    // Latin-1 and a few symbols the interface uses.
    static readonly int[] Codepoints = MakeCodepoints();

    static int[] MakeCodepoints()
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x2605]);
        return codepoints.ToArray();
    }

    /// <summary>Advance in pixels at <paramref name="size"/> for one character.</summary>
    public float Advance(int codepoint, float size)
    {
        int gi = Raylib.GetGlyphIndex(Font, codepoint);
        float scale = size / Font.BaseSize;
        var g = Font.Glyphs[gi];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[gi].Width;
        return adv * scale;
    }

    /// <summary>The box of some text: widest line by number of lines times the size.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { w = MathF.Max(w, line); line = 0; lines++; continue; }
            line += Advance(c, size);
        }
        return new Vector2(MathF.Max(w, line), lines * size);
    }

    public void Unload()
    {
        if (Valid && _owned) Raylib.UnloadFont(Font);
        Valid = false;
        _owned = false;
    }
}

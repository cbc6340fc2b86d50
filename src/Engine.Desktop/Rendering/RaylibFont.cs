using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>A loaded TTF atlas and the text layout on it (advances, line height), shared by 2D and 3D text.</summary>
internal sealed unsafe class RaylibFont
{
    public Raylib_cs.Font Font;
    public bool Valid;

    public static RaylibFont Load(Engine.Font f)
    {
        var r = new RaylibFont();
        string path = f.FullPath;
        if (!File.Exists(path))
        {
            Log.Error($"The font file {path} is missing; text in '{f.Name}' is not drawn.");
            return r;
        }
        // Latin-1 and a few symbols the interface uses.
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x2605]);
        r.Font = Raylib.LoadFontEx(path, f.BaseSize, codepoints.ToArray(), codepoints.Count);
        r.Valid = r.Font.Texture.Id != 0 && r.Font.GlyphCount > 0;
        if (!r.Valid) Log.Error($"The font file {path} could not be loaded.");
        else
        {
            Raylib.GenTextureMipmaps(ref r.Font.Texture);
            Raylib.SetTextureFilter(r.Font.Texture, Raylib_cs.TextureFilter.Trilinear);
        }
        return r;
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
        if (Valid) Raylib.UnloadFont(Font);
        Valid = false;
    }
}

using System.Runtime.CompilerServices;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Widths of single characters per font, measured once through the font (the renderer's exact
/// measure when it runs, an estimate headless) and kept, so that laying out text allocates nothing.
/// </summary>
internal static class GlyphWidths
{
    const float ReferenceSize = 100f;

    sealed class Table
    {
        public readonly Dictionary<char, float> Exact = new();
        public readonly Dictionary<char, float> Estimated = new();
    }

    static readonly ConditionalWeakTable<Font, Table> Tables = new();

    /// <summary>Advance of one character at a line height of <paramref name="size"/>.</summary>
    public static float Of(Font font, char c, float size)
    {
        var table = Tables.GetValue(font, static _ => new Table());
        bool exact = Font.Measurer != null;
        var map = exact ? table.Exact : table.Estimated;
        if (!map.TryGetValue(c, out float w))
        {
            w = c == '\t' ? font.Measure("    ", ReferenceSize).X : font.Measure(c.ToString(), ReferenceSize).X;
            if (!float.IsFinite(w) || w < 0) w = 0;
            map[c] = w;
        }
        return w * size / ReferenceSize;
    }

    public static float Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (char c in text) w += Of(font, c, size);
        return w;
    }
}

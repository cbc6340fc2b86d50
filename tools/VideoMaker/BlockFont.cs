/*
 * Draws short texts into a frame buffer from glyphs stored as rows of characters, where '#' is a
 * filled block. DrawCentred places the text with Measure, cuts a padded box around it to the
 * frame, and fills a coverage mask by asking Covered about sample points in each pixel. Blur then
 * spreads a copy of that mask into a halo, and both are laid onto the frame. Measure and Covered
 * must agree on the advance from letter to letter, or the text would no longer sit on its centre.
 */
using System.Numerics;

namespace Nestbreaker.VideoMaker;

/// <summary>A 5x7 block font of our own for titles, drawn anti-aliased with a glow.</summary>
internal static class BlockFont
{
    /// <summary>
    /// Every glyph below needs Rows strings of Cols characters, because Covered indexes them
    /// without checking their lengths.
    /// </summary>
    const int Cols = 5, Rows = 7;

    /// <summary>
    /// Keys are capitals, digits and a few signs. Covered converts letters to capitals before the
    /// lookup and draws the '-' glyph for a character that has no entry.
    /// </summary>
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".####", "#....", "#....", "#....", "#....", "#....", ".####" },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".####", "#....", "#....", "#.###", "#...#", "#...#", ".###." },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" },
        ['J'] = new[] { "..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['Q'] = new[] { ".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#" },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#" },
        ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['Z'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" },
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { ".###.", "#....", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "....#", ".###." },
        ['.'] = new[] { ".....", ".....", ".....", ".....", ".....", ".##..", ".##.." },
        [','] = new[] { ".....", ".....", ".....", ".....", ".##..", "..#..", ".#..." },
        ['!'] = new[] { "..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.." },
        [':'] = new[] { ".....", ".##..", ".##..", ".....", ".##..", ".##..", "....." },
        ['-'] = new[] { ".....", ".....", ".....", "#####", ".....", ".....", "....." },
        ['/'] = new[] { "....#", "....#", "...#.", "..#..", ".#...", "#....", "#...." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="cell"/> pixels a block, with <paramref name="spacing"/> blocks between letters.</summary>
    public static float Measure(string text, float cell, float spacing = 1f) =>
        text.Length == 0 ? 0 : (text.Length * (Cols + spacing) - spacing) * cell;

    /// <summary>
    /// Draws text centred on (<paramref name="cx"/>, <paramref name="cy"/>) with coverage
    /// <paramref name="alpha"/>, and a soft glow of <paramref name="glow"/> around the letters.
    /// </summary>
    public static void DrawCentred(FrameBuffer fb, string text, float cx, float cy, float cell, Vector3 color, Vector3 glow,
        float alpha, float spacing = 1f)
    {
        // Text that has not faded in yet costs nothing, as the mask and blurs are skipped.
        if (alpha <= 0.001f || text.Length == 0) return;
        float w = Measure(text, cell, spacing), h = Rows * cell;
        float left = cx - w / 2, top = cy - h / 2;
        // Room for the halo on each side. At a cell of 10 pixels the two blurs reach 12 pixels
        // each, 24 in all, within a padding of 30.
        int pad = (int)MathF.Ceiling(cell * 3);
        // Cutting the box to the frame keeps the pixel coordinates used below inside it, and text
        // partly off the frame is drawn only where it shows.
        int x0 = Math.Max(0, (int)left - pad), x1 = Math.Min(fb.Width, (int)(left + w) + pad + 1);
        int y0 = Math.Max(0, (int)top - pad), y1 = Math.Min(fb.Height, (int)(top + h) + pad + 1);
        int bw = x1 - x0, bh = y1 - y0;
        // The text and its padding lie wholly outside the frame.
        if (bw <= 0 || bh <= 0) return;

        // Coverage with 4x4 samples a pixel; each block is a square with slightly rounded corners.
        var mask = new float[bw * bh];
        // Width of the seam in pixels, 0.8 for a cell of 10. It grows with the cell, so the
        // letters look alike at each size.
        float inset = cell * 0.08f;
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        // Sample points sit at 0.125, 0.375, 0.625 and 0.875 of the pixel, then
                        // are shifted so that (0, 0) is the top left corner of the text.
                        float px = x0 + x + (sx + 0.5f) / 4 - left, py = y0 + y + (sy + 0.5f) / 4 - top;
                        if (Covered(text, px, py, cell, spacing, inset)) hits++;
                    }
                // Eight hits out of sixteen give a coverage of 0.5, which softens the edges of the
                // blocks.
                mask[y * bw + x] = hits / 16f;
            }
        // Two box blurs in a row fall off more smoothly than one. Blur returns a new array, so the
        // mask keeps its sharp letters for the blend below.
        var halo = Blur(Blur(mask, bw, bh, Math.Max(1, (int)(cell * 1.2f))), bw, bh, Math.Max(1, (int)(cell * 1.2f)));
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                int i = y * bw + x;
                // The glow goes in before the letter colour, so that the letters are blended over
                // it. Both scale with alpha and therefore fade together.
                fb.Add(x0 + x, y0 + y, glow * (halo[i] * alpha));
                fb.Blend(x0 + x, y0 + y, color, mask[i] * alpha);
            }
    }

    /// <summary>
    /// Tells whether a point, in pixels from the text's top left corner, lies on a filled block.
    /// With a cell of 10 and a spacing of 1 the advance is 60, so px = 75 falls in letter 1 at gx =
    /// 15, which is column 1.
    /// </summary>
    static bool Covered(string text, float px, float py, float cell, float spacing, float inset)
    {
        // Samples in the padding can be negative. Since the cast truncates toward zero, px = -25
        // at a cell of 10 would still give letter 0 but column -2, outside the glyph's row.
        if (px < 0 || py < 0) return false;
        float advance = (Cols + spacing) * cell;
        int ci = (int)(px / advance);
        if (ci >= text.Length) return false;
        float gx = px - ci * advance;
        int col = (int)(gx / cell), row = (int)(py / cell);
        // Columns from Cols upward are the gap between letters: with the same numbers, px = 55
        // gives column 5.
        if (col >= Cols || row >= Rows) return false;
        if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[ci]), out var g)) g = Glyphs['-'];
        if (g[row][col] != '#') return false;
        // Seams between blocks where a neighbour is empty: small inset for a panelled look.
        float fx = gx - col * cell, fy = py - row * cell;
        // Only blocks of the same glyph count as neighbours, so the outer sides of a letter are
        // always treated as open.
        bool left = col > 0 && g[row][col - 1] == '#', right = col < Cols - 1 && g[row][col + 1] == '#';
        bool up = row > 0 && g[row - 1][col] == '#', down = row < Rows - 1 && g[row + 1][col] == '#';
        // Only open sides are trimmed, so touching blocks join without a gap. A lone block of 10
        // pixels shrinks to 8.4.
        if (!left && fx < inset || !right && fx > cell - inset) return false;
        if (!up && fy < inset || !down && fy > cell - inset) return false;
        return true;
    }

    /// <summary>
    /// Averages each pixel with its neighbours up to r away, first along rows and then along
    /// columns, which gives a square blur for far fewer reads than a full square per pixel. The
    /// source is left unchanged.
    /// </summary>
    static float[] Blur(float[] src, int w, int h, int r)
    {
        var tmp = new float[src.Length];
        var dst = new float[src.Length];
        // A window has 2r + 1 values, so with r = 1 a single 1 among zeros becomes 1/3 in three
        // neighbouring places.
        float norm = 1f / (2 * r + 1);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float s = 0;
                // Clamping repeats the border pixel beyond the edge, so the divisor stays right
                // there and no index leaves the row.
                for (int k = -r; k <= r; k++) s += src[y * w + Math.Clamp(x + k, 0, w - 1)];
                tmp[y * w + x] = s * norm;
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float s = 0;
                // Reads the result of the row pass, not the source, so that the two directions
                // combine.
                for (int k = -r; k <= r; k++) s += tmp[Math.Clamp(y + k, 0, h - 1) * w + x];
                dst[y * w + x] = s * norm;
            }
        return dst;
    }
}

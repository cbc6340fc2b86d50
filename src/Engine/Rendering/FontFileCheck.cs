/*
 * Reads a TrueType file's bytes by hand and answers with null or a short phrase naming the first
 * problem met. Problem goes from the outside in: file size and version, table directory, the
 * tables' own sizes, the character map through CheckCmap, then each glyph with an outline through
 * CheckGlyph. Each stage relies on the bounds proved by the one before, so the order of the checks
 * matters. Nothing is kept between calls, and the data is only read, through the big-endian
 * helpers U16 and U32.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Nestbreaker.Engine;

/// <summary>
/// Checks a TrueType file before the native rasteriser sees it. The rasteriser trusts every offset
/// in the file, so a cut or damaged file would make it read outside the data and crash the game:
/// here the size, the table directory, the tables it reads (cmap, head, hhea, hmtx, loca, glyf,
/// maxp) and every glyph's outline are checked to lie inside the data.
/// </summary>
public static class FontFileCheck
{
    /// <summary>
    /// 67,108,864 bytes; under this limit an offset that lies inside the file also fits an int,
    /// which the casts in Problem rely on.
    /// </summary>
    const int MaxFileBytes = 64 << 20;
    /// <summary>
    /// The order matters: Problem picks the tables out by their index here, so a new name goes at
    /// the end or the slices must be renumbered.
    /// </summary>
    static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" };

    /// <summary>Null when the font can be handed to the rasteriser, otherwise what is wrong with it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once a face, over thousands of glyphs: straight to optimised code
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return $"it is {data.Length} bytes long, too short for a font";
        if (data.Length > MaxFileBytes) return "it is larger than any font the game uses";
        uint version = U32(data, 0);
        if (version == 0x74746366) return "it is a font collection, not a single font";
        if (version == 0x4F54544F) return "it holds PostScript outlines, not TrueType ones";
        if (version != 0x00010000 && version != 0x74727565) return "it is not a TrueType font";
        int tables = U16(data, 4);
        if (tables == 0 || tables > 256) return $"its table directory names {tables} tables";
        // The directory is a 12-byte header and 16 bytes a table, so seven tables need 124 bytes.
        // Passing this keeps the record reads in the loop inside the data.
        if (12 + 16L * tables > data.Length) return "its table directory is cut off";

        Span<int> offsets = stackalloc int[Needed.Length];
        Span<int> lengths = stackalloc int[Needed.Length];
        // -1 marks a table not seen yet; 0 could be an offset read from the file.
        offsets.Fill(-1);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            uint offset = U32(data, rec + 8), length = U32(data, rec + 12);
            // The sum is made in 64 bits because it could wrap in 32: offset 0xFFFFFFF0 with
            // length 0x20 would come out as 16 and pass.
            if ((ulong)offset + length > (ulong)data.Length)
                return $"its table \"{Tag(data, rec)}\" lies beyond the end of the file";
            for (int n = 0; n < Needed.Length; n++)
                if (TagIs(data, rec, Needed[n])) { offsets[n] = (int)offset; lengths[n] = (int)length; }
        }
        for (int n = 0; n < Needed.Length; n++)
            if (offsets[n] < 0) return $"it has no \"{Needed[n]}\" table";

        var cmap = data.Slice(offsets[0], lengths[0]);
        var head = data.Slice(offsets[1], lengths[1]);
        var hhea = data.Slice(offsets[2], lengths[2]);
        var hmtx = data.Slice(offsets[3], lengths[3]);
        var loca = data.Slice(offsets[4], lengths[4]);
        var glyf = data.Slice(offsets[5], lengths[5]);
        var maxp = data.Slice(offsets[6], lengths[6]);

        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "its \"head\" table is damaged";
        int unitsPerEm = U16(head, 18), locFormat = (short)U16(head, 50);
        if (unitsPerEm < 16 || unitsPerEm > 16384) return "its \"head\" table is damaged";
        if (locFormat != 0 && locFormat != 1) return "its \"head\" table is damaged";
        if (maxp.Length < 6) return "its \"maxp\" table is damaged";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "it has no glyphs";
        if (hhea.Length < 36) return "its \"hhea\" table is damaged";
        int metrics = U16(hhea, 34);
        // The first "metrics" glyphs take 4 bytes each and the rest 2: 10 glyphs with 4 metrics
        // need 16 + 12 = 28 bytes.
        if (metrics == 0 || metrics > glyphs || hmtx.Length < 4L * metrics + 2L * (glyphs - metrics)) return "its \"hmtx\" table is damaged";
        if (CheckCmap(cmap) is string cmapProblem) return cmapProblem;

        int entry = locFormat == 0 ? 2 : 4;
        // One entry more than there are glyphs, since a glyph ends where the next begins: 100
        // glyphs in the short format need 202 bytes.
        if (loca.Length < (long)entry * (glyphs + 1)) return "its \"loca\" table is cut off";
        for (int g = 0; g < glyphs; g++)
        {
            long start = GlyphOffset(loca, locFormat, g), end = GlyphOffset(loca, locFormat, g + 1);
            if (start > end || end > glyf.Length) return $"its glyph {g} lies outside the \"glyf\" table";
            // Equal offsets mean a glyph without an outline, such as a space, which is valid and
            // has no header to check.
            if (end - start > 0 && CheckGlyph(glyf.Slice((int)start, (int)(end - start)), g, glyphs) is string why)
                return $"its glyph {g} is damaged ({why})";
        }
        return null;
    }

    /// <summary>
    /// The short format stores half the offset, so an entry of 50 means byte 100; the long format
    /// stores it as it is.
    /// </summary>
    static long GlyphOffset(ReadOnlySpan<byte> loca, int format, int g) =>
        format == 0 ? 2L * U16(loca, g * 2) : U32(loca, g * 4);

    // The rasteriser picks a Unicode map (platform 0, or platform 3 encodings 1 and 10) and reads it unchecked.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its \"cmap\" table is damaged";
        int count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length) return "its \"cmap\" table is cut off";
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + 8 * i;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            uint offset = U32(cmap, rec + 4);
            // Four bytes must remain so that the format and a 16-bit length can be read from the
            // map.
            if (offset + 4L > cmap.Length) return "its character map lies outside the \"cmap\" table";
            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            // Formats 12 and 13 keep a 32-bit length further in. If that field is missing,
            // long.MaxValue makes the map count as cut off, while -1 stands for an unknown format.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(sub, 2),
                12 or 13 => sub.Length >= 8 ? U32(sub, 4) : long.MaxValue,
                _ => -1,
            };
            if (length < 0) return $"its character map has the unknown format {format}";
            if (length > sub.Length) return "its character map is cut off";
            if (format == 4)
            {
                if (length < 14) return "its character map is damaged";
                int segX2 = U16(sub, 6);
                // The field is twice the segment count, so it must be even. Four arrays of that
                // many bytes follow 16 fixed ones: 3 segments give 6, and need 16 + 24 = 40 bytes.
                if (segX2 == 0 || segX2 % 2 != 0 || 16L + 4L * segX2 > length) return "its character map is damaged";
            }
            else if (format is 12 or 13)
            {
                // A 16-byte header, then 12 bytes a group: two groups need 40.
                if (length < 16 || 16L + 12L * U32(sub, 12) > length) return "its character map is damaged";
            }
            found = true;
        }
        return found ? null : "it has no Unicode character map";
    }

    // Walks an outline as the rasteriser does and checks that every byte it would read is there.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static string? CheckGlyph(ReadOnlySpan<byte> g, int self, int glyphCount)
    {
        if (g.Length < 10) return "its header is cut off";
        // Read as signed: zero or more is a simple outline with that many contours, -1 one
        // composed of other glyphs.
        int contours = (short)U16(g, 0);
        if (contours >= 0)
        {
            long p = 10 + 2L * contours;
            if (p + 2 > g.Length) return "its contour ends are cut off";
            // Contour ends are point indices, so the last one plus one is the point count: ends 3
            // and 7 give 8 points. The loop below makes sure that last end is also the largest.
            int points = contours == 0 ? 0 : U16(g, 10 + 2 * (contours - 1)) + 1;
            for (int c = 1; c < contours; c++)
                if (U16(g, 10 + 2 * c) < U16(g, 10 + 2 * (c - 1))) return "its contour ends go backwards";
            int instructions = U16(g, (int)p);
            p += 2 + instructions;
            long xBytes = 0, yBytes = 0;
            // One flag can cover several points, so the loop advances by the repeat count instead
            // of by one.
            for (int i = 0; i < points;)
            {
                if (p >= g.Length) return "its point flags are cut off";
                int flag = g[(int)p++];
                int repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (p >= g.Length) return "its point flags are cut off";
                    repeat += g[(int)p++];
                }
                // A coordinate takes one byte when short, none when unchanged, else two. Flag 8
                // with repeat byte 3 covers 4 points and adds 8 bytes to each axis.
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                i += repeat;
            }
            if (p + xBytes + yBytes > g.Length) return "its coordinates are cut off";
            return null;
        }
        if (contours != -1) return "its outline kind is unknown";
        int at = 10;
        for (int parts = 0; ; parts++)
        {
            if (parts > 256) return "it has too many parts";
            if (at + 4 > g.Length) return "its parts are cut off";
            int flags = U16(g, at), index = U16(g, at + 2);
            if (index >= glyphCount) return "a part names a glyph that does not exist";
            if (index == self) return "it is made of itself";
            // Two arguments follow flags and index, as words or bytes, then a scale of 2, 4 or 8
            // bytes if flagged. Flags 1 and 64 together make a part of 4 + 4 + 4 = 12 bytes.
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            if ((flags & 8) != 0) at += 2;
            else if ((flags & 64) != 0) at += 4;
            else if ((flags & 128) != 0) at += 8;
            if (at > g.Length) return "its parts are cut off";
            // Bit 32 says another part follows; without it the outline is complete.
            if ((flags & 32) == 0) return null;
        }
    }

    /// <summary>
    /// Past the end this gives 0 instead of throwing, so callers check lengths first wherever 0
    /// would be mistaken for a real value.
    /// </summary>
    static int U16(ReadOnlySpan<byte> d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : 0;

    static uint U32(ReadOnlySpan<byte> d, int at) => at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : 0;

    static bool TagIs(ReadOnlySpan<byte> d, int rec, string tag) =>
        d[rec] == tag[0] && d[rec + 1] == tag[1] && d[rec + 2] == tag[2] && d[rec + 3] == tag[3];

    static string Tag(ReadOnlySpan<byte> d, int rec)
    {
        Span<char> c = stackalloc char[4];
        // Bytes outside printable ASCII become '?', so a damaged tag cannot put control characters
        // into the message.
        for (int i = 0; i < 4; i++) c[i] = d[rec + i] is >= 32 and < 127 ? (char)d[rec + i] : '?';
        return new string(c);
    }
}

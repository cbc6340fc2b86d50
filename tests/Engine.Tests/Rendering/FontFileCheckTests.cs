/*
 * Takes a real font from the source tree, damages a copy in memory and expects the check to return
 * a text naming the fault, or null for a whole font. The helpers read the TrueType table directory
 * to find the exact bytes to spoil, so a row can aim at one particular rule. Two tests with fixed
 * random seeds then cut and scramble the font widely to show that the check answers instead of
 * throwing.
 */
using System.Buffers.Binary;

namespace Nestbreaker.Engine.Tests.Rendering;

/// <summary>Damaged font files are refused, with what is wrong, before the rasteriser reads them.</summary>
public sealed class FontFileCheckTests
{
    static string FontsFolder()
    {
        // The search climbs from the test output folder to the first parent holding the fonts, so
        // it does not depend on how deep the build output lies. Without such a parent it ends at
        // null and the assertion fails.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !Directory.Exists(Path.Combine(d.FullName, "src", "Content", "content", "fonts"))) d = d.Parent;
        Assert.NotNull(d);
        return Path.Combine(d!.FullName, "src", "Content", "content", "fonts");
    }

    static byte[] Bold() => File.ReadAllBytes(Path.Combine(FontsFolder(), "DejaVuSans-Bold.ttf"));

    // Offset and length of a table in the directory, and where its record is.
    static (int Record, int Offset, int Length) Table(byte[] font, string tag)
    {
        // The table count is the big-endian 16-bit number at byte 4. Records of 16 bytes follow
        // from byte 12, each with tag, checksum, offset and length, hence the +8 and +12. Record
        // 2, for example, starts at 12 + 32 = 44.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) == tag)
                return (rec, (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12)));
        }
        throw new InvalidOperationException($"no {tag} table");
    }

    /// <summary>
    /// Finds the first glyph with outlines of its own and gives its position in the file.
    /// Neighbouring "loca" entries mark a glyph's start and end: equal ones mean an empty glyph,
    /// and a negative contour count at the start means one composed of others. The loop has no
    /// upper bound, so the font must contain a simple glyph.
    /// </summary>
    static int FirstSimpleGlyph(byte[] font, out int start)
    {
        var head = Table(font, "head");
        var loca = Table(font, "loca");
        var glyf = Table(font, "glyf");
        // The number at byte 50 of "head" selects the format of "loca": 1 means 32-bit offsets,
        // otherwise 16-bit ones stored at half their value, so an entry of 300 means byte 600.
        bool longLoca = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head.Offset + 50)) == 1;
        for (int g = 0; ; g++)
        {
            long a = longLoca ? BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca.Offset + 4 * g)) : 2L * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca.Offset + 2 * g));
            long b = longLoca ? BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca.Offset + 4 * g + 4)) : 2L * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca.Offset + 2 * g + 2));
            start = glyf.Offset + (int)a;
            if (b > a && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(start)) > 0) return g;
        }
    }

    /// <summary>
    /// Each entry holds a label, the damage and a part of the expected message. Entries that write
    /// bytes clone the font first. In the last one the glyph header takes 10 bytes and the end
    /// points of the contours follow; the final end point is the number of points less one, so
    /// 0xFFF0 claims 65,521 points.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "cut at 20,000 bytes", f => f[..20_000], "beyond the end of the file" },
        { "cut inside the directory", f => f[..100], "table directory is cut off" },
        { "empty", _ => [], "too short" },
        { "not a font", _ => System.Text.Encoding.ASCII.GetBytes("<html><body>404 Not Found</body></html>"), "not a TrueType font" },
        { "a collection", f => { var c = (byte[])f.Clone(); "ttcf"u8.CopyTo(c); return c; }, "font collection" },
        { "no outlines", f => { var c = (byte[])f.Clone(); "xxxx"u8.CopyTo(c.AsSpan(Table(c, "glyf").Record)); return c; }, "no \"glyf\" table" },
        { "a table's length past the end", f => { var c = (byte[])f.Clone(); BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(Table(c, "hmtx").Record + 12), 0x7FFFFFFF); return c; }, "\"hmtx\" lies beyond the end" },
        { "head damaged", f => { var c = (byte[])f.Clone(); c[Table(c, "head").Offset + 12] ^= 0xFF; return c; }, "\"head\" table is damaged" },
        { "glyph count past the metrics", f => { var c = (byte[])f.Clone(); BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan(Table(c, "maxp").Offset + 4), 0xFFFF); return c; }, "table" },
        { "character map outside its table", f => { var c = (byte[])f.Clone(); var t = Table(c, "cmap"); BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(t.Offset + 4 + 4), (uint)t.Length + 100); return c; }, "character map" },
        { "glyph offsets past the outlines", f => { var c = (byte[])f.Clone(); var t = Table(c, "loca"); for (int i = 8; i < t.Length; i++) c[t.Offset + i] = 0xFF; return c; }, "outside the \"glyf\" table" },
        { "a glyph with more points than bytes", f => { var c = (byte[])f.Clone(); FirstSimpleGlyph(c, out int at); int contours = BinaryPrimitives.ReadInt16BigEndian(c.AsSpan(at)); BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan(at + 10 + 2 * (contours - 1)), 0xFFF0); return c; }, "is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_what_is_wrong(string what, Func<byte[], byte[]> damage, string reason)
    {
        string? problem = FontFileCheck.Problem(damage(Bold()));
        // Checked apart from the message, so that a font wrongly accepted is reported under the
        // name of its damage.
        Assert.True(problem != null, $"{what}: accepted");
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// Guards the other side: a check grown too strict would refuse the fonts the game itself uses.
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_faces_pass(string file) => Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(FontsFolder(), file))));

    [Fact]
    public void A_font_cut_anywhere_is_refused_and_never_throws()
    {
        var font = Bold();
        var rng = new Random(19);
        for (int i = 0; i < 200; i++)
        {
            int cut = rng.Next(0, font.Length - 4); // the last few bytes may be padding after the last table
            // A cut can fall anywhere from an empty file to just short of the end, and each must
            // give a reason. An exception would fail the test as well.
            Assert.NotNull(FontFileCheck.Problem(font.AsSpan(0, cut)));
        }
    }

    [Fact]
    public void Random_damage_to_the_tables_never_makes_the_check_throw()
    {
        var font = Bold();
        var rng = new Random(7);
        int refused = 0;
        for (int i = 0; i < 300; i++)
        {
            // A fresh clone each round keeps the damage from piling up, so a round has at most
            // eight changed bytes.
            var c = (byte[])font.Clone();
            // Damage the directory and the start of the tables, where the offsets and counts live.
            for (int k = 0; k < 8; k++) c[rng.Next(0, 4096)] = (byte)rng.Next(256);
            if (FontFileCheck.Problem(c) != null) refused++;
        }
        // Some random changes may do no harm, so acceptance is allowed in a round. At least one
        // refusal is required, or a check that accepted everything would pass.
        Assert.True(refused > 0);
    }
}

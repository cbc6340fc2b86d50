/*
 * Builds elements from the inside out: each call returns finished bytes, which the caller passes
 * as children to the element around them. Element, UInt, Text and Float end in Raw, which joins
 * id, size and content, while UnknownSize writes its own size field.
 */
using System.Buffers.Binary;
using System.Text;

namespace Nestbreaker.Engine.Tests.Video;

/// <summary>Builds raw EBML bytes by hand, for files shaped unlike our writer's (unknown sizes, block groups).</summary>
internal static class EbmlBuilder
{
    public static byte[] Element(ulong id, params byte[][] children) => Raw(id, Concat(children));

    public static byte[] UnknownSize(ulong id, params byte[][] children)
    {
        // A size field with all its value bits set is EBML's mark for an unknown size, so a reader
        // has to find the end by other means.
        var content = Concat(children);
        return Concat(IdBytes(id), new byte[] { 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF }, content);
    }

    public static byte[] Raw(ulong id, byte[] content) => Concat(IdBytes(id), Size(content.Length), content);

    public static byte[] UInt(ulong id, ulong value)
    {
        // Uses the fewest bytes that hold the value, and one for zero: 1000 becomes 03 E8.
        // Stopping at 8 matters because C# would treat a shift by 64 as a shift by 0.
        int n = 1;
        while (n < 8 && value >> (8 * n) != 0) n++;
        var bytes = new byte[n];
        for (int i = 0; i < n; i++) bytes[i] = (byte)(value >> (8 * (n - 1 - i)));
        return Raw(id, bytes);
    }

    public static byte[] Text(ulong id, string value) => Raw(id, Encoding.ASCII.GetBytes(value));

    public static byte[] Float(ulong id, double value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(bytes, value);
        return Raw(id, bytes);
    }

    /// <summary>Block payload: track number, relative time, flags, data.</summary>
    public static byte[] BlockBody(int track, short relativeMs, byte flags, byte[] data)
    {
        var header = new byte[4];
        // The top bit marks a one-byte track number, so track 5 becomes 0x85. Tracks must stay
        // below 127 to fit this form.
        header[0] = (byte)(0x80 | track);
        BinaryPrimitives.WriteInt16BigEndian(header.AsSpan(1), relativeMs);
        header[3] = flags;
        return Concat(header, data);
    }

    public static byte[] Concat(params byte[][] parts)
    {
        var result = new byte[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }
        return result;
    }

    private static byte[] IdBytes(ulong id)
    {
        // Ids carry their own length marker, so they are written without leading zeros: 0x4282
        // takes two bytes and 0x1A45DFA3 four.
        int n = id > 0xFFFFFF ? 4 : id > 0xFFFF ? 3 : id > 0xFF ? 2 : 1;
        var bytes = new byte[n];
        for (int i = 0; i < n; i++) bytes[i] = (byte)(id >> (8 * (n - 1 - i)));
        return bytes;
    }

    private static byte[] Size(long size)
    {
        var bytes = new byte[8];
        // Uses the eight-byte form whatever the size: bit 56 makes the first byte 0x01 and the
        // other seven hold the number, so 40 ends in 0x28.
        BinaryPrimitives.WriteUInt64BigEndian(bytes, (ulong)size | (1UL << 56));
        return bytes;
    }
}

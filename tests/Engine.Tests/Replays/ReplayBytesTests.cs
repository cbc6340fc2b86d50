/*
 * Writes values with ReplayByteWriter, reads them back with ReplayByteReader, and checks that
 * nothing changed and that small values took few bytes. A reader covers one span of an array and
 * must be called in the order of the writes. Running out of data sets its Failed flag. The block
 * checksum is held to known results.
 */
using Nestbreaker.Engine.Replays;

namespace Nestbreaker.Engine.Tests.Replays;

/// <summary>The replay file's compact numbers: every value comes back to the last bit, and small ones are small.</summary>
public sealed class ReplayBytesTests
{
    /// <summary>
    /// The second argument is the whole encoded length. -32 to 31 marks the edge of the one-byte
    /// form: -33 already takes two. -0f needs the five-byte form, because the whole number 0 would
    /// lose its sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(31f, 1)]
    [InlineData(-32f, 1)]
    [InlineData(-33f, 2)]
    [InlineData(1280f, 2)]
    [InlineData(0.5f, 5)]
    [InlineData(-0f, 5)]
    [InlineData(1.23456789e-20f, 5)]
    [InlineData(123456789f, 5)]
    [InlineData(float.NaN, 5)]
    [InlineData(float.PositiveInfinity, 5)]
    [InlineData(float.NegativeInfinity, 5)]
    public void A_float_comes_back_exactly_in_few_bytes_when_it_is_a_small_whole_number(float value, int bytes)
    {
        var w = new ReplayByteWriter();
        w.Float(value);
        Assert.Equal(bytes, w.Length);
        var r = new ReplayByteReader(w.Written.ToArray(), 0, w.Length);
        float back = r.Float();
        Assert.False(r.Failed);
        // Bits are compared because -0f equals 0f as a float.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        Assert.True(r.AtEnd);
    }

    [Fact]
    public void Numbers_and_strings_come_back_in_order_and_a_read_past_the_end_fails_without_throwing()
    {
        var w = new ReplayByteWriter(16);
        w.Varint(0);
        w.Varint(127);
        w.Varint(128);
        w.Varint(ulong.MaxValue);
        w.Signed(-1);
        w.Signed(long.MinValue);
        w.Double(1.0 / 60.0);
        w.String("alien \"Brute 2\" ü");
        w.UInt32(0xDEADBEEF);
        var data = w.Written.ToArray();
        var r = new ReplayByteReader(data, 0, data.Length);
        Assert.Equal(0UL, r.Varint());
        Assert.Equal(127UL, r.Varint());
        Assert.Equal(128UL, r.Varint());
        Assert.Equal(ulong.MaxValue, r.Varint());
        Assert.Equal(-1L, r.Signed());
        Assert.Equal(long.MinValue, r.Signed());
        Assert.Equal(1.0 / 60.0, r.Double());
        Assert.Equal("alien \"Brute 2\" ü", r.String());
        Assert.Equal(0xDEADBEEFu, r.UInt32());
        Assert.False(r.Failed);

        // Every cut of the data fails at the cut, never with an exception.
        for (int cut = 0; cut < data.Length; cut++)
        {
            // The array stays whole and only the bound shrinks, so the reader must stop at its
            // bound. Failed is looked at after all nine reads, so an early failure must still
            // show.
            var c = new ReplayByteReader(data, 0, cut);
            c.Varint(); c.Varint(); c.Varint(); c.Varint(); c.Signed(); c.Signed(); c.Double(); c.String(); c.UInt32();
            Assert.True(c.Failed, $"cut at {cut}");
        }
    }

    [Fact]
    public void The_block_check_is_the_common_crc32()
    {
        // 0xCBF43926 is the published CRC-32 check value for these nine digits.
        Assert.Equal(0xCBF43926u, ReplayCrc.Of("123456789"u8));
        Assert.Equal(0u, ReplayCrc.Of([]));
    }
}

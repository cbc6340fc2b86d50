/*
 * Feeds hand-built Matroska files to MatroskaReader and checks which packets come out or which
 * error is raised. The byte helpers come from EbmlBuilder; Header, TrackList, Cluster, Simple and
 * Payload combine them into the usual parts of a small file, and each test arranges those parts in
 * an unusual way. ReadAll runs the reader over the whole stream, and Fails expects that same run
 * to throw, after which the test looks for a phrase in the message. Error wording is therefore
 * part of what these tests fix.
 */
using Nestbreaker.Engine.Video;
using static Nestbreaker.Engine.Tests.Video.EbmlBuilder;

namespace Nestbreaker.Engine.Tests.Video;

/// <summary>
/// File shapes other muxers make and our writer never does, built byte by byte: elements before the
/// segment, a cluster ahead of the track list, children that overrun their parent, data after a
/// segment of known size, keyframe flags, and a stream that hands out only a few bytes per read.
/// </summary>
public class MatroskaShapesTests
{
    private const ulong EbmlId = 0x1A45DFA3, SegmentId = 0x18538067, TracksId = 0x1654AE6B, ClusterId = 0x1F43B675;
    private const ulong TimecodeId = 0xE7, SimpleBlockId = 0xA3, BlockGroupId = 0xA0, BlockId = 0xA1, VoidId = 0xEC, CrcId = 0xBF;
    private const ulong BlockDurationId = 0x9B, ReferenceBlockId = 0xFB;

    private static readonly byte[] Header = Element(EbmlId, Text(0x4282, "matroska"));

    /// <summary>
    /// The track is declared as V_MJPEG, yet the payloads in these tests are plain counting bytes:
    /// the reader hands packets on without decoding them.
    /// </summary>
    private static readonly byte[] TrackList = Element(TracksId,
        Element(0xAE, UInt(0xD7, 1), UInt(0x83, 1), Text(0x86, "V_MJPEG"), Element(0xE0, UInt(0xB0, 16), UInt(0xBA, 16))));

    /// <summary>
    /// The start depends on i, so packets can be told apart: Payload(0) begins 0, 1, 2 and
    /// Payload(1) begins 31, 32, 33. Values wrap past 255 in long payloads.
    /// </summary>
    private static byte[] Payload(int i, int length = 24) => Enumerable.Range(0, length).Select(k => (byte)(i * 31 + k)).ToArray();

    /// <summary>
    /// Block i is stamped 40 * i, relative to its cluster's time. Simple(1) comes out at 0.04 s.
    /// </summary>
    private static byte[] Simple(int i, byte flags = 0x80) => Raw(SimpleBlockId, BlockBody(1, (short)(40 * i), flags, Payload(i)));

    /// <summary>
    /// The cluster time is 0 and comes first, so a block's own stamp is also its time in the file.
    /// </summary>
    private static byte[] Cluster(params byte[][] children) => Element(ClusterId, [UInt(TimecodeId, 0), .. children]);

    /// <summary>
    /// ReadHeaders has to come before the first ReadPacket.
    /// </summary>
    private static List<(MatroskaPacket Packet, byte[] Data)> ReadAll(Stream stream)
    {
        var reader = new MatroskaReader(stream);
        reader.ReadHeaders();
        var list = new List<(MatroskaPacket, byte[])>();
        // Starts smaller than a 24-byte payload, so the reader must replace it through the ref. It
        // is passed in again for the next packet and may be longer than the current one, hence the
        // copy of just packet.Length bytes.
        var buffer = new byte[4];
        while (reader.ReadPacket(ref buffer, out var packet)) list.Add((packet, buffer.AsSpan(0, packet.Length).ToArray()));
        return list;
    }

    /// <summary>
    /// Covers the whole read, so the error may come from the headers or from any later packet.
    /// </summary>
    private static MatroskaFormatException Fails(byte[] file) =>
        Assert.Throws<MatroskaFormatException>(() => ReadAll(new MemoryStream(file)));

    public static TheoryData<string, int> BeforeTheSegment => new()
    {
        { "void", 1 },
        { "crc", 1 },
        { "void", 3 },
    };

    [Theory]
    [MemberData(nameof(BeforeTheSegment))]
    public void Void_and_checksum_elements_before_the_segment_are_stepped_over(string kind, int count)
    {
        var junk = Enumerable.Range(0, count).Select(_ => kind == "void" ? Raw(VoidId, new byte[37]) : Raw(CrcId, new byte[4])).ToArray();
        // Two blocks follow the junk, so the test also shows that the reader is still aligned on
        // element starts afterwards.
        var file = Concat([Header, .. junk, Element(SegmentId, TrackList, Cluster(Simple(0), Simple(1)))]);
        var packets = ReadAll(new MemoryStream(file));
        Assert.Equal(2, packets.Count);
        Assert.Equal(Payload(1), packets[1].Data);
    }

    [Fact]
    public void Another_top_level_element_before_the_segment_is_refused()
    {
        var file = Concat(Header, Raw(0x1C53BB6B, new byte[8]), Element(SegmentId, TrackList, Cluster(Simple(0))));
        Assert.Contains("before the segment", Fails(file).Message);
    }

    [Fact]
    public void A_file_with_only_junk_after_the_header_has_no_segment()
    {
        var file = Concat(Header, Raw(VoidId, new byte[10]));
        Assert.Contains("no Matroska segment", Fails(file).Message);
    }

    [Fact]
    public void A_cluster_before_the_track_list_is_refused()
    {
        var file = Concat(Header, Element(SegmentId, Cluster(Simple(0)), TrackList));
        Assert.Contains("before the track list", Fails(file).Message);
    }

    [Fact]
    public void A_segment_without_a_track_list_is_refused()
    {
        // The segment is well formed and holds only filler, so the missing track list shows only
        // once its end is reached.
        var file = Concat(Header, Element(SegmentId, Raw(VoidId, new byte[5])));
        Assert.Contains("no track list", Fails(file).Message);
    }

    /// <summary>
    /// A file in which the last child of <paramref name="parent"/> claims <paramref name="extra"/> bytes more
    /// than it holds. More bytes follow the parent, so the claim stays inside the file and crosses only the
    /// parent's end; with no extra bytes the same file is sound.
    /// </summary>
    private static byte[] Overrun(string parent, int extra)
    {
        // Writes id, size and content by hand, because the size must disagree with the content: 16
        // bytes with an extra of 40 are announced as 56.
        byte[] Liar(ulong id, byte[] content) => Concat(IdOf(id), SizeBytes(content.Length + extra), content);
        // In each case something follows that is at least as long as the largest extra used, so
        // the false size never runs past the end of the file, which would be a different error. In
        // the "segment, a cluster" case the trailing void takes 9 bytes for id and size, so extra
        // - 9 content bytes end exactly at the claimed end: 10 gives 1 + 9, and 50 gives 41 + 9.
        return parent switch
        {
            "cluster" => Concat(Header, Element(SegmentId, TrackList,
                Element(ClusterId, UInt(TimecodeId, 0), Liar(SimpleBlockId, BlockBody(1, 0, 0x80, Payload(0)))),
                Cluster(Simple(1)))),
            "block group" => Concat(Header, Element(SegmentId, TrackList,
                Cluster(Element(BlockGroupId, Liar(BlockId, BlockBody(1, 0, 0, Payload(0)))), Simple(1)))),
            "segment, a cluster" => Concat(Header, Element(SegmentId, TrackList, Cluster(Simple(0)),
                Liar(ClusterId, Concat(UInt(TimecodeId, 0), Simple(1)))), Raw(VoidId, new byte[Math.Max(0, extra - 9)])), // to the claimed end
            _ => Concat(Header, Element(SegmentId, TrackList, Cluster(Simple(0), Simple(1)), Liar(VoidId, new byte[16])),
                Raw(VoidId, new byte[64])),
        };
    }

    [Theory]
    [InlineData("cluster", 1)]
    [InlineData("cluster", 20)]
    [InlineData("block group", 1)]
    [InlineData("block group", 30)]
    [InlineData("segment", 1)]
    [InlineData("segment", 40)]
    [InlineData("segment, a cluster", 10)]
    [InlineData("segment, a cluster", 50)]
    public void A_child_that_claims_more_than_its_parent_holds_is_refused(string parent, int extra)
    {
        var e = Fails(Overrun(parent, extra));
        Assert.Contains("overruns its parent", e.Message);
    }

    [Theory]
    [InlineData("cluster")]
    [InlineData("block group")]
    [InlineData("segment")]
    [InlineData("segment, a cluster")]
    public void A_child_that_ends_exactly_at_its_parents_end_is_read(string parent)
    {
        // Each shape of Overrun holds blocks 0 and 1 in that order, so one expectation fits them
        // all. This also shows that the refusals above come from the extra bytes and not from the
        // shape.
        var packets = ReadAll(new MemoryStream(Overrun(parent, 0)));
        Assert.Equal(new[] { Payload(0), Payload(1) }, packets.Select(p => p.Data));
    }

    [Fact]
    public void Reading_stops_at_the_end_of_a_segment_of_known_size_whatever_follows()
    {
        var segment = Element(SegmentId, TrackList, Cluster(Simple(0), Simple(1)));
        // What follows a known-size segment (a second segment, a stray cluster, junk) is not part of this file.
        var file = Concat(Header, segment, Cluster(Simple(7)), new byte[] { 0xFF, 0x00, 0x13 });
        // Reading on would show up as a third packet, Payload(7), or as an error from the junk
        // bytes.
        var packets = ReadAll(new MemoryStream(file));
        Assert.Equal(new[] { Payload(0), Payload(1) }, packets.Select(p => p.Data));
    }

    [Fact]
    public void A_segment_of_known_size_that_the_file_cuts_short_is_truncated()
    {
        var segment = Element(SegmentId, TrackList, Cluster(Simple(0)), Cluster(Simple(1)));
        // Removes exactly the second cluster while the segment's size still counts it. The cut
        // falls between two elements, so only the segment's announced size can reveal the loss.
        var cut = segment[..^Cluster(Simple(1)).Length];
        var e = Fails(Concat(Header, cut));
        Assert.Contains("truncated", e.Message);
    }

    [Theory]
    [InlineData(0x80, true)]
    [InlineData(0x00, false)]
    [InlineData(0x81, true)] // the discardable bit does not matter
    [InlineData(0x08, false)] // nor the invisible one
    public void A_simple_block_is_a_keyframe_exactly_when_its_flag_says_so(byte flags, bool keyframe)
    {
        var file = Concat(Header, Element(SegmentId, TrackList, Cluster(Simple(0, flags))));
        var packet = Assert.Single(ReadAll(new MemoryStream(file)));
        Assert.Equal(keyframe, packet.Packet.Keyframe);
        Assert.Equal(Payload(0), packet.Data);
    }

    [Fact]
    public void A_block_in_a_group_counts_as_a_keyframe()
    {
        // Both blocks have flags of 0; only the one inside a group is expected as a keyframe.
        var file = Concat(Header, Element(SegmentId, TrackList,
            Cluster(Element(BlockGroupId, Raw(BlockId, BlockBody(1, 0, 0, Payload(0)))), Simple(1, 0))));
        var packets = ReadAll(new MemoryStream(file));
        Assert.Equal(new[] { true, false }, packets.Select(p => p.Packet.Keyframe));
    }

    [Fact]
    public void A_block_group_s_other_children_are_stepped_over_before_and_after_its_block()
    {
        // Children sit on both sides of the block, so the reader must skip one to find the block
        // and another before it can reach Simple(1).
        var group = Element(BlockGroupId, UInt(BlockDurationId, 40), Raw(BlockId, BlockBody(1, 0, 0, Payload(0))), Raw(ReferenceBlockId, [0xFF]));
        var file = Concat(Header, Element(SegmentId, TrackList, Cluster(group, Simple(1))));
        var packets = ReadAll(new MemoryStream(file));
        Assert.Equal(new[] { Payload(0), Payload(1) }, packets.Select(p => p.Data));
        Assert.Equal(new[] { 0.0, 0.04 }, packets.Select(p => p.Packet.Timestamp));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_stream_that_hands_out_a_few_bytes_per_read_reads_the_same(int most)
    {
        // The 300-byte payload needs many reads at every tested limit, 300 of them at one byte
        // each, so a reader that takes a short read for a full one would return wrong data.
        var file = Concat(Header, Element(SegmentId, TrackList,
            Cluster(Simple(0), Element(BlockGroupId, Raw(BlockId, BlockBody(1, 40, 0, Payload(1, 300))))),
            Cluster(Simple(2))));
        var whole = ReadAll(new MemoryStream(file));
        var trickled = ReadAll(new TricklingStream(new MemoryStream(file), most));
        Assert.Equal(3, whole.Count);
        Assert.Equal(whole.Select(p => p.Data), trickled.Select(p => p.Data));
        // Comparing the packet records as well covers details such as time and keyframe flag,
        // which the data alone would not show.
        Assert.Equal(whole.Select(p => p.Packet), trickled.Select(p => p.Packet));
    }

    [Fact]
    public void A_block_cut_off_by_the_end_of_the_file_is_truncated_even_when_read_a_byte_at_a_time()
    {
        // Segment and cluster have unknown sizes, so no parent can announce the loss. Only the
        // block's own size does: after the cut, 19 of its 24 payload bytes are left.
        var file = Concat(Header, UnknownSize(SegmentId, TrackList, UnknownSize(ClusterId, UInt(TimecodeId, 0), Simple(0))));
        var cut = file[..^5];
        var e = Assert.Throws<MatroskaFormatException>(() => ReadAll(new TricklingStream(new MemoryStream(cut), 1)));
        Assert.Contains("truncated", e.Message);
    }

    /// <summary>
    /// An empty element is its id followed by an eight-byte size; dropping those eight bytes leaves
    /// the id as it is written in a file.
    /// </summary>
    private static byte[] IdOf(ulong id) => Raw(id, [])[..^8];

    /// <summary>
    /// Builds the eight-byte form of an EBML size: the bit at position 56 marks the length and the
    /// lower bits hold the value. 24 becomes 01 00 00 00 00 00 00 18.
    /// </summary>
    private static byte[] SizeBytes(long size)
    {
        var b = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(b, (ulong)size | (1UL << 56));
        return b;
    }

    /// <summary>A seekable stream that returns at most a few bytes from each read, as pipes and some file systems do.</summary>
    private sealed class TricklingStream(Stream inner, int most) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        /// <summary>
        /// Both Read overloads are capped, so the limit holds whichever one the reader calls. With
        /// a limit of at least 1, a non-empty request returns 0 only at the real end of the stream.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, most));
        public override int Read(Span<byte> buffer) => inner.Read(buffer[..Math.Min(buffer.Length, most)]);
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

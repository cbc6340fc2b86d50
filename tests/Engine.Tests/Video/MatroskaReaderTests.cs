/*
 * Tests MatroskaReader on files that VideoFixtures writes and on files put together by hand with
 * EbmlBuilder. The tests call ReadHeaders first, which fills in the tracks and duration, and then
 * ReadPacket, which returns one packet at a time and false at the end. CountingStream sits under
 * the reader where the amount of reading itself is under test.
 */
using Nestbreaker.Engine.Video;
using static Nestbreaker.Engine.Tests.Video.EbmlBuilder;

namespace Nestbreaker.Engine.Tests.Video;

public class MatroskaReaderTests
{
    private static List<(MatroskaPacket Packet, byte[] Data)> ReadAll(MatroskaReader reader)
    {
        var list = new List<(MatroskaPacket, byte[])>();
        // Starts too small for a picture, so the reader has to put a larger array in its place
        // through the ref. The buffer is reused from packet to packet and can be longer than the
        // data, hence the copy of just packet.Length bytes.
        var buffer = new byte[16];
        while (reader.ReadPacket(ref buffer, out var packet)) list.Add((packet, buffer.AsSpan(0, packet.Length).ToArray()));
        return list;
    }

    /// <summary>
    /// A sample rate of 0 stands for a file without sound, which must then have no audio track.
    /// </summary>
    [Theory]
    [InlineData(30.0, 45, 0)]
    [InlineData(25.0, 60, 8000)]
    [InlineData(24.0, 10, 44100)]
    public void Written_file_reads_back_with_its_tracks_timestamps_and_payloads(double fps, int frames, int sampleRate)
    {
        var file = VideoFixtures.Build(frames, fps, sampleRate, channels: 2);
        var reader = new MatroskaReader(new MemoryStream(file));
        reader.ReadHeaders();

        Assert.Equal("matroska", reader.DocType);
        Assert.Equal(1_000_000, reader.TimecodeScale);
        Assert.Equal(frames / fps, reader.Duration, 3);
        var video = Assert.Single(reader.Tracks, t => t.Kind == MatroskaTrackKind.Video);
        Assert.Equal("V_MJPEG", video.CodecId);
        Assert.Equal((VideoFixtures.Width, VideoFixtures.Height), (video.PixelWidth, video.PixelHeight));
        Assert.Equal(1 / fps, video.DefaultDuration, 6);
        if (sampleRate > 0)
        {
            var audio = Assert.Single(reader.Tracks, t => t.Kind == MatroskaTrackKind.Audio);
            Assert.Equal(("A_PCM/INT/LIT", sampleRate, 2, 16), (audio.CodecId, (int)audio.SampleRate, audio.Channels, audio.BitDepth));
        }
        else
        {
            Assert.DoesNotContain(reader.Tracks, t => t.Kind == MatroskaTrackKind.Audio);
        }

        var packets = ReadAll(reader);
        var pictures = packets.Where(p => p.Packet.TrackNumber == video.Number).ToList();
        Assert.Equal(frames, pictures.Count);
        for (int i = 0; i < frames; i++)
        {
            // A scale of 1,000,000 ns means whole milliseconds, so picture 1 at 30 a second is
            // stamped 0.033 and not 0.03333.
            Assert.Equal(Math.Round(i / fps, 3), pictures[i].Packet.Timestamp, 6);
            Assert.True(pictures[i].Packet.Keyframe);
            // Compares the stored JPEG byte for byte, which relies on SolidJpeg giving the same
            // bytes for the same size and colour.
            Assert.Equal(VideoFixtures.SolidJpeg(VideoFixtures.Width, VideoFixtures.Height, VideoFixtures.ColourOf(i)), pictures[i].Data);
        }

        if (sampleRate > 0)
        {
            // Joins the sound packets first, so the check does not depend on where the writer cut
            // them.
            var pcm = packets.Where(p => p.Packet.TrackNumber != video.Number).SelectMany(p => p.Data).ToArray();
            // Counts 16-bit values over both channels: 10 pictures at 24 a second and 44100 Hz
            // give 18375 * 2 = 36750 values, or 73500 bytes.
            long expectedSamples = (long)Math.Round(frames / fps * sampleRate) * 2;
            Assert.Equal(expectedSamples * 2, pcm.Length);
            for (int i = 0; i < expectedSamples; i++)
                Assert.Equal(VideoFixtures.SampleAt(i), BitConverter.ToInt16(pcm, i * 2));
        }
        // Asking again after the end must still give false and not throw.
        var tail = new byte[1];
        Assert.False(reader.ReadPacket(ref tail, out _));
    }

    [Fact]
    public void Reader_reads_sequentially_and_no_further_than_the_packets_asked_for()
    {
        var file = VideoFixtures.Build(frames: 120, fps: 30, sampleRate: 8000);
        var counting = new CountingStream(new MemoryStream(file));
        var reader = new MatroskaReader(counting);
        reader.ReadHeaders();
        long afterHeaders = counting.BytesRead;
        long positionAfterHeaders = counting.Position;
        // Elements the reader does not need (seek head) are stepped over, not read.
        Assert.True(afterHeaders <= positionAfterHeaders);
        Assert.True(afterHeaders < 512, $"headers took {afterHeaders} bytes");

        var buffer = new byte[1];
        // Sum of the packet lengths, the least that had to be read. The upper bound below adds 32
        // bytes plus 12 for each packet so far, so 152 bytes after ten.
        long payload = 0;
        for (int k = 1; k <= 10; k++)
        {
            Assert.True(reader.ReadPacket(ref buffer, out var packet));
            payload += packet.Length;
            // Never reads ahead, never reads a byte twice: what was read is exactly what was consumed.
            Assert.Equal(counting.Position - positionAfterHeaders, counting.BytesRead - afterHeaders);
            // Only the packets themselves plus their few bytes of framing (cluster header, timecode, block header).
            Assert.InRange(counting.BytesRead - afterHeaders, payload, payload + 32 + 12L * k);
        }
        // Ten of the 120 pictures are taken, so a reader that loaded the file ahead of need would
        // go over a tenth of it.
        Assert.True(counting.BytesRead < file.Length / 10, $"read {counting.BytesRead} of {file.Length} bytes for 10 packets");
        Assert.True(counting.LargestRead <= 4096, $"largest single read {counting.LargestRead}");
    }

    [Fact]
    public void Unknown_sizes_block_groups_and_foreign_elements_are_read()
    {
        // Three different colours, so packets that change places or mix their data fail the
        // comparison at the end.
        var jpegs = Enumerable.Range(0, 3).Select(i => VideoFixtures.SolidJpeg(16, 16, VideoFixtures.ColourOf(i))).ToArray();
        // The outer element and the first of the two 0x1F43B675 elements have no stated size, so
        // the reader must notice where the first ends and the second begins. Elements it has no
        // use for lie between the ones it needs, and the first picture sits in a group while the
        // other two are plain blocks.
        var file = Concat(
            Element(0x1A45DFA3, Text(0x4282, "webm"), UInt(0x4287, 4), UInt(0x4285, 2)),
            UnknownSize(0x18538067,
                Element(0x114D9B74, Raw(0x4DBB, new byte[] { 1, 2, 3 })),
                Element(0x1549A966, UInt(0x2AD7B1, 1_000_000), Float(0x4489, 120.0), Text(0x4D80, "hand")),
                Element(0x1654AE6B,
                    Element(0xAE, UInt(0xD7, 5), UInt(0x83, 1), Text(0x86, "V_MJPEG"), Raw(0x536E, new byte[] { 9, 9 }),
                        Element(0xE0, UInt(0xB0, 16), UInt(0xBA, 16), UInt(0x54B0, 16)))),
                Element(0x1254C367, Raw(0x7373, new byte[40])),
                UnknownSize(0x1F43B675,
                    UInt(0xE7, 1000),
                    Element(0xA0, Raw(0xA1, BlockBody(5, 0, 0, jpegs[0])), UInt(0x9B, 40)),
                    Raw(0xEC, new byte[7]),
                    Raw(0xA3, BlockBody(5, 40, 0x80, jpegs[1]))),
                Element(0x1F43B675, UInt(0xE7, 1080), Raw(0xA3, BlockBody(5, 0, 0x80, jpegs[2])))));

        var reader = new MatroskaReader(new MemoryStream(file));
        reader.ReadHeaders();
        Assert.Equal("webm", reader.DocType);
        // The stored 120.0 counts units of the 1,000,000 ns scale, so it means 120 ms.
        Assert.Equal(0.12, reader.Duration, 6);
        // The only track is numbered 5, so code that took the number for a position in the list
        // would fail.
        Assert.Equal(5, Assert.Single(reader.Tracks).Number);

        var packets = ReadAll(reader);
        // A packet's time is the 0xE7 value around it plus the block's own offset: 1000 + 0, 1000
        // + 40 and 1080 + 0 ms.
        Assert.Equal(new[] { 1.0, 1.04, 1.08 }, packets.Select(p => Math.Round(p.Packet.Timestamp, 6)));
        for (int i = 0; i < 3; i++) Assert.Equal(jpegs[i], packets[i].Data);
    }

    [Fact]
    public void Laced_blocks_are_refused_with_a_clear_message()
    {
        var jpeg = VideoFixtures.SolidJpeg(16, 16, VideoFixtures.ColourOf(0));
        // The 0x02 added to the block's flags is what makes it laced; the same 0x80 without it is
        // read normally in the test above.
        var file = Concat(
            Element(0x1A45DFA3, Text(0x4282, "matroska")),
            Element(0x18538067,
                Element(0x1654AE6B, Element(0xAE, UInt(0xD7, 1), UInt(0x83, 1), Text(0x86, "V_MJPEG"), Element(0xE0, UInt(0xB0, 16), UInt(0xBA, 16)))),
                Element(0x1F43B675, UInt(0xE7, 0), Raw(0xA3, BlockBody(1, 0, 0x80 | 0x02, jpeg)))));
        var reader = new MatroskaReader(new MemoryStream(file));
        reader.ReadHeaders();
        var buffer = new byte[16];
        // The headers are sound, so ReadHeaders passes and the refusal comes with the packet
        // itself.
        var e = Assert.Throws<MatroskaFormatException>(() => reader.ReadPacket(ref buffer, out _));
        Assert.Contains("laced", e.Message);
    }
}

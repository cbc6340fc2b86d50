/*
 * Holds MjpegDecoder to the output of StbImageSharp's ordinary loader, byte for byte, and checks
 * that refused input does not spoil it for the next picture. The caller supplies both buffers: the
 * packet with its count of valid bytes, and an RGBA array of width * height * 4 bytes for the size
 * it expects.
 */
using Nestbreaker.Engine.Video;
using StbImageSharp;

namespace Nestbreaker.Engine.Tests.Video;

public class MjpegDecoderTests
{
    [Theory]
    [InlineData(64, 36, 80)]   // 4:2:0 chroma
    [InlineData(63, 35, 85)]   // odd size: partial chroma blocks
    [InlineData(640, 360, 95)] // 4:4:4 chroma
    [InlineData(17, 300, 50)]
    public void Decoding_into_a_pooled_buffer_matches_the_library_loader_exactly(int width, int height, int quality)
    {
        using var decoder = new MjpegDecoder();
        var rgba = new byte[width * height * 4];
        // Decoder and output array are shared by the three pictures, so anything left over from
        // one would break the match for the next.
        for (int seed = 0; seed < 3; seed++)
        {
            var jpeg = VideoFixtures.DetailedJpeg(width, height, seed, quality);
            var reference = ImageResult.FromMemory(jpeg, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            // A packet buffer longer than the picture, as the reader hands it out.
            var packet = new byte[jpeg.Length + 100];
            jpeg.CopyTo(packet, 0);
            decoder.Decode(packet, jpeg.Length, rgba, width, height);
            Assert.Equal(reference.Data, rgba);
        }
    }

    [Fact]
    public void Grey_pictures_decode_to_opaque_grey()
    {
        var grey = new byte[32 * 16];
        // The ramp rises by 32 a row, so rows 0 to 7 cover the levels 0 to 255 and rows 8 to 15
        // repeat them.
        for (int i = 0; i < grey.Length; i++) grey[i] = (byte)(i % 256);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(grey, 32, 16, StbImageWriteSharp.ColorComponents.Grey, ms, 90);
        var jpeg = ms.ToArray();
        var reference = ImageResult.FromMemory(jpeg, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        using var decoder = new MjpegDecoder();
        var rgba = new byte[32 * 16 * 4];
        decoder.Decode(jpeg, jpeg.Length, rgba, 32, 16);
        Assert.Equal(reference.Data, rgba);
    }

    [Fact]
    public void A_picture_of_the_wrong_size_or_a_broken_one_is_refused_and_the_decoder_stays_usable()
    {
        using var decoder = new MjpegDecoder();
        var rgba = new byte[64 * 36 * 4];
        var good = VideoFixtures.SolidJpeg(64, 36, (10, 200, 30));
        var small = VideoFixtures.SolidJpeg(32, 18, (10, 200, 30));
        // The message must name the size found in the data, not the one asked for.
        Assert.Contains("32x18", Assert.Throws<InvalidDataException>(() => decoder.Decode(small, small.Length, rgba, 64, 36)).Message);
        var broken = (byte[])good.Clone();
        // Keeps the two-byte start marker and wipes the 30 bytes after it, so the data still
        // begins like a JPEG.
        Array.Clear(broken, 2, 30);
        Assert.Throws<InvalidDataException>(() => decoder.Decode(broken, broken.Length, rgba, 64, 36));
        // The array is whole but just 200 bytes are declared valid, so the decoder must go by the
        // length it is given.
        Assert.Throws<InvalidDataException>(() => decoder.Decode(good, 200, rgba, 64, 36));

        decoder.Decode(good, good.Length, rgba, 64, 36);
        Assert.InRange(rgba[1], 190, 210);
        Assert.Equal(255, rgba[3]);
    }
}

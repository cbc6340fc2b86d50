/*
 * Decodes a WAV file held in memory into float samples. Read walks the chunks in whatever order
 * they come, remembering the format fields and the sample bytes, and checks them only after the
 * walk, so the data chunk may precede the format chunk. Unsupported or incomplete input throws
 * InvalidDataException, which SoundClip.LoadWav logs and turns into null.
 */
using System.Buffers.Binary;

namespace Nestbreaker.Engine;

/// <summary>Parses RIFF WAV data into a <see cref="SoundClip"/>.</summary>
internal static class WavReader
{
    public static SoundClip Read(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body; // cut-short files keep what is there
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // An extensible header holds the real format code in the first two bytes of its
                // sub-format field, 24 bytes into the chunk.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = data.Slice(body, size);
                haveData = true;
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6. Chunks with other
            // ids are skipped here too.
            pos = body + size + (size & 1);
        }
        if (!haveFmt || !haveData) throw new InvalidDataException("missing fmt or data chunk");
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (mono and stereo are supported)");
        if (rate <= 0 || rate > 384000) throw new InvalidDataException($"sample rate {rate}");
        int bytes = bits / 8;
        bool isFloat = format == 3 && bits == 32;
        // Also guards the division below: past this check, bytes is 1 to 4.
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !isFloat) throw new InvalidDataException($"format {format} with {bits} bits");
        // Drops an incomplete last frame: 11 bytes of 16-bit stereo give 5 samples, then 2 frames,
        // so 4 samples.
        int count = pcm.Length / bytes / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytes, bytes);
            // Integers are divided by the size of their most negative value, so results start at
            // -1 and end just below or at 1. 8-bit data is unsigned with silence at 128. For 24
            // bits, the shift up and back copies the sign bit: FF FF FF becomes -1, not 16777215.
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return new SoundClip(samples, rate, channels, name);
    }
}

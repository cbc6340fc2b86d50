using System.Text;

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// A growing byte buffer for the compact parts of a replay file: variable-length whole numbers, floats
/// that take one byte when they are small whole numbers (mouse motion in pixels) and five otherwise, and
/// strings. It grows only while a recording finds its size, so writing a frame allocates nothing.
/// </summary>
public sealed class ReplayByteWriter
{
    byte[] _buffer;

    public ReplayByteWriter(int capacity = 4096) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => new(_buffer, 0, Length);

    internal byte[] Buffer => _buffer;

    public void Clear() => Length = 0;

    void Ensure(int more)
    {
        if (Length + more <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + more));
    }

    public void Byte(byte b)
    {
        Ensure(1);
        _buffer[Length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>An unsigned whole number in 7-bit groups, low first (one byte below 128).</summary>
    public void Varint(ulong v)
    {
        Ensure(10);
        while (v >= 0x80)
        {
            _buffer[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[Length++] = (byte)v;
    }

    /// <summary>A signed whole number, small either side of zero in few bytes.</summary>
    public void Signed(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

    public void UInt32(uint v)
    {
        Ensure(4);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(Length), v);
        Length += 4;
    }

    public void Double(double v)
    {
        Ensure(8);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(Length), BitConverter.DoubleToInt64Bits(v));
        Length += 8;
    }

    /// <summary>
    /// A float exactly: a whole number below 2^26 either side of zero as a signed number with a 0 tag bit
    /// (one byte from -32 to 31), anything else as a 1 tag and its four bytes.
    /// </summary>
    public void Float(float v)
    {
        if (v == MathF.Round(v) && MathF.Abs(v) < (1 << 26) && !(v == 0 && float.IsNegative(v)))
        {
            long i = (long)v;
            Varint((ulong)(((i << 1) ^ (i >> 63)) << 1));
            return;
        }
        Byte(1);
        UInt32(BitConverter.SingleToUInt32Bits(v));
    }

    public void String(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        Varint((ulong)n);
        Ensure(n);
        Encoding.UTF8.GetBytes(s, _buffer.AsSpan(Length, n));
        Length += n;
    }
}

/// <summary>
/// Reads what <see cref="ReplayByteWriter"/> wrote. Reading past the end does not throw: it gives zero and
/// sets <see cref="Failed"/>, so the caller can tell a whole frame from one cut off by the end of the file.
/// </summary>
public sealed class ReplayByteReader
{
    byte[] _data = [];
    int _end;

    public ReplayByteReader() { }

    public ReplayByteReader(byte[] data, int start, int end) => Reset(data, start, end);

    public void Reset(byte[] data, int start, int end)
    {
        _data = data;
        Position = start;
        _end = end;
        Failed = false;
    }

    public int Position { get; set; }

    public bool AtEnd => Position >= _end;

    /// <summary>A read went past the end of the data.</summary>
    public bool Failed { get; private set; }

    public byte Byte()
    {
        if (Position >= _end) { Failed = true; return 0; }
        return _data[Position++];
    }

    public ulong Varint()
    {
        ulong v = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (Position >= _end) { Failed = true; return 0; }
            byte b = _data[Position++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        Failed = true;
        return 0;
    }

    public long Signed()
    {
        ulong z = Varint();
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    public uint UInt32()
    {
        if (Position + 4 > _end) { Failed = true; Position = _end; return 0; }
        uint v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(Position));
        Position += 4;
        return v;
    }

    public double Double()
    {
        if (Position + 8 > _end) { Failed = true; Position = _end; return 0; }
        long v = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(_data.AsSpan(Position));
        Position += 8;
        return BitConverter.Int64BitsToDouble(v);
    }

    public float Float()
    {
        ulong tagged = Varint();
        if ((tagged & 1) == 0)
        {
            ulong z = tagged >> 1;
            return (float)((long)(z >> 1) ^ -(long)(z & 1));
        }
        if (tagged != 1) { Failed = true; return 0; }
        return BitConverter.UInt32BitsToSingle(UInt32());
    }

    public string String()
    {
        ulong n = Varint();
        if (Failed || n > (ulong)(_end - Position)) { Failed = true; Position = _end; return ""; }
        string s = Encoding.UTF8.GetString(_data, Position, (int)n);
        Position += (int)n;
        return s;
    }
}

/// <summary>CRC-32 (the common polynomial), the check on each block of frames in a replay file.</summary>
public static class ReplayCrc
{
    static readonly uint[] Table = Make();

    static uint[] Make()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// The layout of a replay file. After the magic bytes "NBREPLAY", a 16-bit format version, the 32-bit
/// <see cref="HashCode"/> seed of the recording's process (<see cref="ProcessHashSeed"/>) and the header
/// (a 32-bit length and <see cref="ReplayHeader"/> as JSON) come blocks: a block of frames, about
/// one game second each, written as the visit goes (a tag byte, the payload's length, a CRC-32 of the
/// payload, then the frames), and at the end one closing block (<see cref="ReplayTrailer"/> as JSON).
/// A file cut short by a crash or a kill keeps every block written before; inside a block cut in the
/// middle, every whole frame still plays.
/// <para>
/// A frame is a set of flags (<see cref="FrameFlags"/>) and then only what the flags announce: the
/// frame's time step (unless it repeats the last one), the mouse's motion, position and wheel, the
/// frame's events in order (keys, mouse buttons, pad buttons, typed characters), the touches, the keys
/// and buttons whose held state changed, the pad's sticks and triggers, the window's size and focus, and
/// once a game second a checkpoint of the game's state (<see cref="CheckpointValues"/>).
/// </para>
/// </summary>
public static class ReplayFormat
{
    /// <summary>The version of this layout; a file of another version is refused with its version named.</summary>
    public const int Version = 1;

    /// <summary>The file name ending of replay files.</summary>
    public const string Extension = ".nbreplay";

    public static ReadOnlySpan<byte> Magic => "NBREPLAY"u8;

    /// <summary>Bytes before the header's JSON: the magic, the version, the hash seed, the header's length.</summary>
    public const int PreambleLength = 18;

    /// <summary>Reads the fixed start of a file; false when it is not the start of a replay file.</summary>
    public static bool TryReadPreamble(ReadOnlySpan<byte> data, out int version, out uint hashSeed, out int headerLength)
    {
        version = 0;
        hashSeed = 0;
        headerLength = 0;
        if (data.Length < PreambleLength || !data[..Magic.Length].SequenceEqual(Magic)) return false;
        version = data[8] | (data[9] << 8);
        hashSeed = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[10..]);
        uint len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[14..]);
        headerLength = len > int.MaxValue ? int.MaxValue : (int)len;
        return true;
    }

    internal const byte FramesBlock = 0xC5;
    internal const byte EndBlock = 0xE5;

    /// <summary>Level-change ids: keys as they are, mouse buttons and pad buttons after these.</summary>
    internal const int MouseLevelBase = 200, PadLevelBase = 300;
}

/// <summary>What a recorded frame holds beyond its flags.</summary>
[Flags]
internal enum FrameFlags : uint
{
    None = 0,
    DeltaSame = 1 << 0,
    DeltaMicros = 1 << 1,
    MouseDelta = 1 << 2,
    MousePosition = 1 << 3,
    Wheel = 1 << 4,
    Events = 1 << 5,
    Touches = 1 << 6,
    Levels = 1 << 7,
    Pad = 1 << 8,
    ScreenSize = 1 << 9,
    Focus = 1 << 10,
    Checkpoint = 1 << 11,
}

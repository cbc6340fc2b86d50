/*
 * Names the element identifiers and codec strings that MatroskaReader and MatroskaWriter share, so
 * that both sides agree on the bytes. Each identifier keeps the length marker in its leading bits,
 * which lets the reader compare it with an encoded value as it stands and the writer turn it back
 * into a VInt. The one method helps the reader notice where a cluster of unknown size stops.
 */
namespace Nestbreaker.Engine.Video;

/// <summary>Matroska and EBML element identifiers in their encoded (on-disk) form.</summary>
internal static class MatroskaIds
{
    /// <summary>
    /// The leading bits give the length on disk: 0xEC starts with a set bit and takes one byte,
    /// 0x4286 takes two, 0x1A45DFA3 takes four. MatroskaWriter.IdLength relies on this, so a value
    /// stripped of its marker would be written wrongly.
    /// </summary>
    public const ulong Ebml = 0x1A45DFA3;
    public const ulong EbmlVersion = 0x4286;
    public const ulong EbmlReadVersion = 0x42F7;
    public const ulong EbmlMaxIdLength = 0x42F2;
    public const ulong EbmlMaxSizeLength = 0x42F3;
    public const ulong DocType = 0x4282;
    public const ulong DocTypeVersion = 0x4287;
    public const ulong DocTypeReadVersion = 0x4285;
    public const ulong Void = 0xEC;
    public const ulong Crc32 = 0xBF;

    public const ulong Segment = 0x18538067;
    public const ulong SeekHead = 0x114D9B74;
    public const ulong Seek = 0x4DBB;
    public const ulong SeekId = 0x53AB;
    public const ulong SeekPosition = 0x53AC;

    public const ulong Info = 0x1549A966;
    public const ulong TimecodeScale = 0x2AD7B1;
    public const ulong Duration = 0x4489;
    public const ulong MuxingApp = 0x4D80;
    public const ulong WritingApp = 0x5741;

    public const ulong Tracks = 0x1654AE6B;
    public const ulong TrackEntry = 0xAE;
    public const ulong TrackNumber = 0xD7;
    public const ulong TrackUid = 0x73C5;
    public const ulong TrackType = 0x83;
    public const ulong FlagLacing = 0x9C;
    public const ulong CodecId = 0x86;
    public const ulong DefaultDuration = 0x23E383;
    public const ulong ContentEncodings = 0x6D80;
    public const ulong Video = 0xE0;
    public const ulong PixelWidth = 0xB0;
    public const ulong PixelHeight = 0xBA;
    public const ulong Audio = 0xE1;
    public const ulong SamplingFrequency = 0xB5;
    public const ulong Channels = 0x9F;
    public const ulong BitDepth = 0x6264;

    public const ulong Cluster = 0x1F43B675;
    public const ulong Timecode = 0xE7;
    public const ulong SimpleBlock = 0xA3;
    public const ulong BlockGroup = 0xA0;
    public const ulong Block = 0xA1;

    public const ulong Cues = 0x1C53BB6B;
    public const ulong CuePoint = 0xBB;
    public const ulong CueTime = 0xB3;
    public const ulong CueTrackPositions = 0xB7;
    public const ulong CueTrack = 0xF7;
    public const ulong CueClusterPosition = 0xF1;

    public const ulong Tags = 0x1254C367;
    public const ulong Chapters = 0x1043A770;
    public const ulong Attachments = 0x1941A469;

    /// <summary>True for the elements that live directly in a Segment; they end an unknown-size cluster.</summary>
    public static bool IsSegmentChild(ulong id) =>
        id is Cluster or Cues or Tags or Chapters or Attachments or SeekHead or Info or Tracks;

    /// <summary>
    /// Codec strings are stored as ASCII and matched exactly. The writer emits this one for
    /// pictures and the little-endian PCM one for sound, whose samples it stores low byte first.
    /// </summary>
    public const string CodecMjpeg = "V_MJPEG";
    public const string CodecPcmLittle = "A_PCM/INT/LIT";
    public const string CodecPcmBig = "A_PCM/INT/BIG";
    public const string CodecPcmFloat = "A_PCM/FLOAT/IEEE";
}

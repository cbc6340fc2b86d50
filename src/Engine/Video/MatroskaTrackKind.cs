namespace Nestbreaker.Engine.Video;

/// <summary>What a Matroska track carries.</summary>
public enum MatroskaTrackKind
{
    Other = 0,
    Video = 1,
    Audio = 2,
}

namespace Nestbreaker.Engine.Video;

/// <summary>One block read from a Matroska cluster; its payload sits at the start of the reader's buffer.</summary>
public readonly record struct MatroskaPacket(int TrackNumber, double Timestamp, bool Keyframe, int Length);

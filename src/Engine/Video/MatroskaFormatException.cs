namespace Nestbreaker.Engine.Video;

/// <summary>Thrown by the Matroska reader when a file is not Matroska, is damaged, or uses a feature we do not read.</summary>
public sealed class MatroskaFormatException : Exception
{
    public MatroskaFormatException(string message) : base(message) { }

    public MatroskaFormatException(string message, Exception inner) : base(message, inner) { }
}

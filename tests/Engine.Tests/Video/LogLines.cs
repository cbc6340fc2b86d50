using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Tests.Video;

/// <summary>Collects the error and warning lines of video streams opened with its options.</summary>
internal sealed class LogLines
{
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();

    public VideoStreamOptions Options(bool wait = true) => new()
    {
        Error = line => { lock (Errors) Errors.Add(line); },
        Warning = line => { lock (Warnings) Warnings.Add(line); },
        WaitForDecoder = wait,
    };
}

namespace Nestbreaker.Engine.Video;

/// <summary>
/// Where video faults are reported when a stream is opened without its own callbacks. The engine
/// points these at its log at start-up; until then lines go to standard error.
/// </summary>
public static class VideoLog
{
    public static Action<string> Error { get; set; } = line => Console.Error.WriteLine("Error: " + line);

    public static Action<string> Warning { get; set; } = line => Console.Error.WriteLine("Warning: " + line);
}

namespace Nestbreaker.Engine;

/// <summary>What a host is started with: folders, clock, and whether to log to a file.</summary>
public sealed class HostOptions
{
    /// <summary>The one folder for everything of the run (data, log, cache); null for the user's XDG folders.</summary>
    public string? DataDir { get; set; }

    /// <summary>The streaming-assets folder; null for content/streaming beside the program.</summary>
    public string? StreamingAssetsDir { get; set; }

    /// <summary>Each frame advances exactly this time when set; otherwise the wall clock runs the game.</summary>
    public double? FixedFrameSeconds { get; set; }

    /// <summary>Write the log to nestbreaker.log in the state folder (the data folder given, if any).</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>
    /// When set, the preferences are read from this (a preference file's JSON) and kept in memory only:
    /// a recording's playback starts from the preferences its visit started from and writes nothing.
    /// </summary>
    public string? PreferencesSnapshot { get; set; }

    /// <summary>Catch SIGINT, SIGTERM and SIGHUP: the run stops after the frame and saves first (the game's own runs; tests leave it off).</summary>
    public bool CatchStopSignals { get; set; }
}

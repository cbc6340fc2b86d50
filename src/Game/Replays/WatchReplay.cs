using Nestbreaker.Engine;

namespace Nestbreaker.Game.Replays;

/// <summary>
/// Opens a replay for the player to watch (WATCH REPLAY on the mission panels, a best run in the menu).
/// The program says how (<see cref="Viewer"/>: a window of its own playing the file); the visit being
/// recorded hands its frames to the file first, so the replay shows everything up to the press.
/// </summary>
public static class WatchReplay
{
    /// <summary>Opens a viewer for a replay file; false when it could not. Set by the program; none in tests unless they set one.</summary>
    public static Func<string, bool>? Viewer { get => ViewerSlot.Value; set => ViewerSlot.Value = value; }
    static readonly StaticSlot<Func<string, bool>?> ViewerSlot = new(null);

    /// <summary>The file a press would play now: the visit being recorded, or null when none is.</summary>
    public static string? CurrentVisit => VisitRecorder.Current?.RecordingPath;

    /// <summary>This run is a playback of a recorded visit (whose panels offered the replay as they do now).</summary>
    public static bool PlayingBack { get => PlayingBackSlot.Value; set => PlayingBackSlot.Value = value; }
    static readonly StaticSlot<bool> PlayingBackSlot = new(false);

    /// <summary>
    /// WATCH REPLAY has something to play: the visit being recorded, with a viewer to play it in; and in a
    /// playback, so that its panels look as the recording's did (a press there does nothing).
    /// </summary>
    public static bool Offered => PlayingBack || (CurrentVisit != null && Viewer != null);

    /// <summary>Plays <paramref name="path"/> in a viewer; false (logged) when there is no file or no viewer.</summary>
    public static bool Open(string? path)
    {
        if (PlayingBack)
        {
            Log.Info("Watch replay: this is the replay already.");
            return false;
        }
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Warning("Watch replay: there is no recording of this visit to watch.");
            return false;
        }
        if (VisitRecorder.Current is { } recorder && recorder.RecordingPath == path) recorder.Flush();
        var viewer = Viewer;
        if (viewer == null)
        {
            Log.Warning($"Watch replay: no viewer is available in this run; the file is {path}.");
            return false;
        }
        bool opened;
        try { opened = viewer(path); }
        catch (Exception e)
        {
            Log.Error($"Watch replay: the viewer could not be opened ({e.Message}).");
            return false;
        }
        if (opened) Log.Info($"Watch replay: playing {path}.");
        return opened;
    }
}

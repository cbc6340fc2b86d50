namespace Nestbreaker.Engine.Replays;

/// <summary>
/// Records a level visit as it is played: installed on the frame loop, it writes every frame's time step,
/// the input that reached the game (after the input layers: the player's own, or the autoplay bot's),
/// the window's size and focus, and at the first frame and once every game second after it a checkpoint
/// of the game's state. The frames go to the file at each checkpoint, so a crash or a kill loses at most
/// the last second. A file that cannot be written is reported once and the game goes on unrecorded.
/// </summary>
public sealed class ReplayRecorder : IFrameTap
{
    readonly ReplayWriter _writer;
    readonly IReplaySubject _subject;
    readonly CheckpointValues _values = new();
    readonly double _start;
    double _lastTime;
    int _nextSecond = 1;
    bool _begun, _stopped;

    ReplayRecorder(string path, ReplayWriter writer, ReplayHeader header, IReplaySubject subject)
    {
        Path = path;
        Header = header;
        _writer = writer;
        _subject = subject;
        _start = _lastTime = header.Run.Time;
    }

    /// <summary>The file being written.</summary>
    public string Path { get; }

    public ReplayHeader Header { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _writer.Frames;

    /// <summary>Game seconds recorded so far.</summary>
    public double Seconds => _lastTime - _start;

    /// <summary>Bytes of the file so far, with those waiting for the next block.</summary>
    public long Bytes => _writer.BytesWritten + _writer.PendingBytes;

    /// <summary>The recording has ended (finished, or stopped by a failed write).</summary>
    public bool Stopped => _stopped;

    /// <summary>
    /// Starts recording into a new file at <paramref name="path"/> and puts the recorder on the frame loop;
    /// <paramref name="header"/> must hold the run's state as it is now. Null (logged) when the file
    /// cannot be made.
    /// </summary>
    public static ReplayRecorder? Start(string path, ReplayHeader header, IReplaySubject subject)
    {
        FileStream? stream = null;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Unbuffered: each block goes straight to the file, where a kill of the game cannot take it back.
            stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
            var writer = new ReplayWriter(stream, header);
            var recorder = new ReplayRecorder(path, writer, header, subject);
            EngineRuntime.Tap = recorder;
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            Log.Error($"Replays: cannot record into {path} ({e.Message}); this visit is not recorded.");
            return null;
        }
    }

    void IFrameTap.InputSampled(InputSnapshot input, double realDelta)
    {
        if (_stopped) return;
        _writer.BeginFrame(input, realDelta, Screen.Width, Screen.Height, App.IsFocused);
        _begun = true;
    }

    void IFrameTap.FrameSimulated()
    {
        if (!_begun || _stopped) return;
        _begun = false;
        _subject.FrameSimulated();
        _lastTime = Time.S.Elapsed;
        double t = _lastTime - _start;
        bool checkpoint = _writer.Frames == 0 || t >= _nextSecond - 1e-9;
        if (checkpoint)
        {
            while (t >= _nextSecond - 1e-9) _nextSecond++;
            ReplayCheckpoint.Fill(_values, _subject);
        }
        _writer.EndFrame(checkpoint ? _values : null);
        if (checkpoint) Flush();
    }

    /// <summary>Hands the frames recorded so far to the file (a playback started now sees them all).</summary>
    public void Flush()
    {
        if (_stopped) return;
        try { _writer.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
    }

    /// <summary>
    /// Ends the recording with its closing record (the game's facts about the end) and takes it off the frame
    /// loop; false when the record could not be written (or the recording had already stopped).
    /// </summary>
    public bool Finish(IReadOnlyDictionary<string, string> properties)
    {
        if (_stopped) return false;
        var trailer = new ReplayTrailer { Frames = _writer.Frames, Seconds = Seconds };
        foreach (var kv in properties) trailer.Properties[kv.Key] = kv.Value;
        try
        {
            _writer.Finish(trailer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
            return false;
        }
        Stop();
        return true;
    }

    void Fail(Exception e)
    {
        Log.Error($"Replays: writing {Path} failed ({e.Message}); the recording of this visit stops here.");
        Stop();
    }

    void Stop()
    {
        _stopped = true;
        try { _writer.Dispose(); } catch (IOException) { }
        if (EngineRuntime.Tap == this) EngineRuntime.Tap = null;
    }
}

/// <summary>What a checkpoint holds, the same for a recording and its playback.</summary>
internal static class ReplayCheckpoint
{
    public static void Fill(CheckpointValues values, IReplaySubject subject)
    {
        values.Clear();
        subject.WriteCheckpoint(values);
        PhysicsSystem.Current?.MixState(values);
        Seeds.MixState(values);
    }
}

using System.Globalization;

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// Plays a recorded level visit: it loads the visit's scene, puts back the run's state and seeds as the
/// scene activates (where the recording captured them), and then gives the game every recorded frame's
/// time step, input, window size and focus in place of the real ones (as the host's <see cref="IFrameDriver"/>).
/// At each recorded checkpoint it holds the game's state against the recording's and stops at the first
/// difference with one line naming the frame, the game second and what differs. The host runs a frame
/// for every <see cref="Next"/> that returns true.
/// </summary>
public sealed class ReplayPlayer : IFrameTap, IFrameDriver, IInputDevice
{
    readonly IReplaySubject _subject;
    readonly FrameCursor _cursor;
    readonly CheckpointValues _values = new();
    bool _loadFrame, _hasFrame, _begun;
    double _start;

    public ReplayPlayer(ReplayFile file, IReplaySubject subject)
    {
        File = file;
        _subject = subject;
        _cursor = file.Frames();
    }

    public ReplayFile File { get; }

    /// <summary>The visit's scene has activated and the recorded frames are playing.</summary>
    public bool Started { get; private set; }

    /// <summary>Nothing more plays: every whole frame has played, or the playback stopped at a difference.</summary>
    public bool Ended { get; private set; }

    /// <summary>The line that says where and how the playback left the recording, or null.</summary>
    public string? Desync { get; private set; }

    /// <summary>The recorded frame played last (counted from 1).</summary>
    public int Frame => _cursor.Frame;

    /// <summary>The real seconds the frame made ready last takes (its recorded time step).</summary>
    public double FrameSeconds => _hasFrame ? _cursor.Decoder.Delta : 0;

    /// <summary>Game seconds since the visit began, as the recording counted them.</summary>
    public double Seconds => Started ? Time.S.Elapsed - _start : 0;

    /// <summary>Every whole frame of the file has played, in step with the recording.</summary>
    public bool PlayedAll => Ended && Desync == null && Frame == File.WholeFrames;

    /// <summary>Every whole frame of a file without its closing record has played.</summary>
    public bool PlayedToCut => PlayedAll && !File.IsComplete;

    IInputDevice IFrameDriver.Input => this;

    /// <summary>Puts the player on the frame loop and asks for the visit's scene; the next frame loads it.</summary>
    public void Begin()
    {
        if (_begun) return;
        _begun = true;
        if (!File.IsComplete)
            Log.Warning($"Replay {File.Name}: {File.CutReason}; it plays to frame {File.WholeFrames}, the last whole frame.");
        if (File.HashSeed != 0 && ProcessHashSeed.Current is uint seed && seed != File.HashSeed)
            Log.Warning($"Replay {File.Name}: this process hashes with another seed than the recording's; the physics may drift from it (a playback started with --replay takes the recording's seed).");
        Input.LayersSuspended = true;
        EngineRuntime.Tap = this;
        SceneManager.SceneActivating += OnActivating;
        SceneManager.LoadScene(File.Header.Scene);
        _loadFrame = true;
    }

    void OnActivating(Scene scene)
    {
        if (Started || scene.Name != File.Header.Scene) return;
        SceneManager.SceneActivating -= OnActivating;
        File.Header.Run.Restore();
        Seeds.Begin(File.Header.MasterSeed, File.Header.Seeds);
        _start = Time.S.Elapsed;
        Started = true;
        // The visit ends where the recording's did: a load the player asked for on the way out waits.
        SceneManager.LoadsHeld = true;
    }

    /// <summary>Makes the next frame ready; false when nothing more plays.</summary>
    public bool Next()
    {
        if (Ended || !_begun) return false;
        _hasFrame = false;
        if (_loadFrame)
        {
            _loadFrame = false;
            return true;
        }
        if (!Started)
        {
            End($"replay: the scene \"{File.Header.Scene}\" of {File.Name} could not be loaded");
            return false;
        }
        if (!_cursor.Next())
        {
            End(null);
            return false;
        }
        _hasFrame = true;
        return true;
    }

    /// <summary>Stops the playback here (the viewer left): the player leaves the frame loop.</summary>
    public void Stop() => End(null);

    void End(string? desync)
    {
        if (Ended) return;
        Ended = true;
        Desync ??= desync;
        SceneManager.SceneActivating -= OnActivating;
        if (EngineRuntime.Tap == this) EngineRuntime.Tap = null;
        Input.LayersSuspended = false;
        SceneManager.LoadsHeld = false;
    }

    void IFrameDriver.BeforeFrame()
    {
        if (!_hasFrame) return;
        var d = _cursor.Decoder;
        Screen.SetSize(d.Width, d.Height);
        App.SetFocus(d.Focused);
    }

    double IFrameDriver.NextFrameDelta() => _hasFrame ? _cursor.Decoder.Delta : 0;

    void IInputDevice.Sample(InputSnapshot state)
    {
        if (_hasFrame) _cursor.Decoder.Input.CopyTo(state);
    }

    // The viewer's cursor is the viewer's: the recorded game's lock requests do not reach the window.
    void IInputDevice.ApplyCursor(CursorLockMode mode, bool visible) { }

    void IFrameTap.InputSampled(InputSnapshot input, double realDelta) { }

    void IFrameTap.FrameSimulated()
    {
        if (!_hasFrame || Ended) return;
        _subject.FrameSimulated();
        if (!_cursor.Decoder.HasCheckpoint) return;
        ReplayCheckpoint.Fill(_values, _subject);
        string? difference = _cursor.Ledger.Compare(_values);
        if (difference != null)
            End(string.Create(CultureInfo.InvariantCulture, $"replay desync at frame {Frame} ({Seconds:0.0} s): {difference}"));
    }
}

namespace Nestbreaker.Engine;

/// <summary>
/// Runs the engine with no window: the same frame loop, a scripted input device, and either the
/// wall clock (paced to the target frame rate) or a fixed clock for tests.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    readonly ScriptedInput _input = new();
    readonly bool _pace;
    readonly RealClock? _pacer;
    double _nextFrameAt;

    public HeadlessHost(HostOptions options) : base(options)
    {
        App.Platform = RuntimePlatform.Headless;
        _pace = options.FixedFrameSeconds == null;
        if (_pace) _pacer = new RealClock();
    }

    /// <summary>A headless host for tests: fixed 1/60 s frames, a throwaway data folder unless one is given, no log file.</summary>
    public static HeadlessHost ForTests(string? dataDir = null, double frameSeconds = 1.0 / 60.0) =>
        new(new HostOptions
        {
            DataDir = dataDir ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N")),
            FixedFrameSeconds = frameSeconds,
            LogToFile = false,
        });

    /// <summary>The scripted device: hold keys, move the mouse, inject touches for the next frame.</summary>
    public ScriptedInput Input => _input;

    public override IInputDevice InputDevice => _input;

    /// <summary>Runs exactly <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Time.S.Elapsed + seconds - 1e-9;
        int guard = 0;
        while (Time.S.Elapsed < end && guard++ < 10_000_000) Frame();
    }

    protected override void AfterFrame()
    {
        if (!_pace || _pacer == null || Driver != null) return; // a playback runs as fast as it can
        int fps = Screen.TargetFrameRate > 0 ? Screen.TargetFrameRate : 60;
        _nextFrameAt += 1.0 / fps;
        double wait = _nextFrameAt - _pacer.Now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        else if (wait < -0.25) _nextFrameAt = _pacer.Now; // fell far behind: do not try to catch up
    }
}

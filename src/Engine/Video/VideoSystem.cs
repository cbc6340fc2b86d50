namespace Nestbreaker.Engine.Video;

/// <summary>
/// Advances every enabled <see cref="VideoPlayer"/> in the frame loop's video step, hands their
/// sound to the device the backend plugs in, and stops every decoder when the engine shuts down.
/// </summary>
public sealed class VideoSystem : EngineSystem
{
    private readonly List<VideoPlayer> _players = new();
    private VideoPlayer[] _pass = new VideoPlayer[8];

    public override int Order => 200;

    /// <summary>Where video sound goes; null plays videos silently (headless runs, no sound card).</summary>
    public IVideoSoundOutput? SoundOutput { get; set; }

    /// <summary>The enabled players, in the order they were enabled (the drawing order).</summary>
    public IReadOnlyList<VideoPlayer> Players => _players;

    /// <summary>The running engine's video system, added if the host has none.</summary>
    internal static VideoSystem Require()
    {
        var system = EngineRuntime.GetSystem<VideoSystem>();
        if (system == null)
        {
            system = new VideoSystem();
            EngineRuntime.AddSystem(system);
        }
        return system;
    }

    internal void Add(VideoPlayer player)
    {
        if (player._systemSlot >= 0) return;
        player._systemSlot = _players.Count;
        _players.Add(player);
    }

    internal void Remove(VideoPlayer player)
    {
        if (player._systemSlot < 0) return;
        int i = _players.IndexOf(player);
        if (i >= 0) _players.RemoveAt(i);
        player._systemSlot = -1;
    }

    public override void Advance(float deltaTime)
    {
        int n = _players.Count;
        if (n == 0) return;
        // End-reached handlers may add or remove players: step a copy of the list.
        if (_pass.Length < n) _pass = new VideoPlayer[Math.Max(n, _pass.Length * 2)];
        _players.CopyTo(_pass);
        float unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var p = _pass[i];
            _pass[i] = null!;
            try { p.Advance(deltaTime, unscaled); }
            catch (Exception e) { EngineRuntime.ReportException(e, p, "video step"); }
        }
    }

    public override void Shutdown()
    {
        foreach (var p in _players.ToArray())
        {
            try { p.Stop(); }
            catch (Exception e) { Log.Error($"Stopping the video on '{p.Name}' failed: {e.Message}"); }
            p._systemSlot = -1;
        }
        _players.Clear();
        MoviePlayer.ForgetCurrent();
    }
}

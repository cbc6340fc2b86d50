namespace Nestbreaker.Engine.Video;

/// <summary>
/// Advances every enabled <see cref="VideoPlayer"/> in the frame loop's video step, hands their
/// sound to the device the backend plugs in, draws their pictures over the 3D picture, and stops
/// every decoder when the engine shuts down.
/// </summary>
/// <remarks>
/// Videos on the camera's near plane are drawn first among the 2D layers, so the interface stays on
/// top; full-screen movies are drawn last, over everything.
/// </remarks>
public sealed class VideoSystem : EngineSystem, IOverlayDrawer
{
    /// <summary>Drawing order of videos on the camera's near plane: before every other 2D layer.</summary>
    public const int NearPlaneOverlayOrder = -1_000_000;

    /// <summary>Drawing order of full-screen movies: after every other 2D layer.</summary>
    public const int ScreenOverlayOrder = 1_000_000;

    private static readonly Rect WholePicture = new(0, 0, 1, 1);
    private readonly MovieLayer _movieLayer;
    private readonly List<VideoPlayer> _players = new();
    private VideoPlayer[] _pass = new VideoPlayer[8];

    public VideoSystem()
    {
        _movieLayer = new MovieLayer(this);
        Overlays.Add(_movieLayer);
    }

    // Before the interface, so that pictures on the camera's near plane are drawn under it.
    public override int Order => -200;

    int IOverlayDrawer.OverlayOrder => NearPlaneOverlayOrder;

    void IOverlayDrawer.DrawOverlay(I2DPainter painter) => DrawPlayers(painter, VideoRenderMode.CameraNearPlane);

    private void DrawPlayers(I2DPainter painter, VideoRenderMode mode)
    {
        int w = painter.Width, h = painter.Height;
        for (int i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            if (p.RenderMode != mode || !p.IsActiveAndEnabled) continue;
            var texture = p.Texture;
            if (texture == null && !p.IsPlaying && !p.IsPaused) continue;
            if (p.BackgroundColor.A > 0) painter.FillRect(new Rect(0, 0, w, h), p.BackgroundColor);
            if (texture != null)
                painter.DrawTexture(texture, VideoPlayer.FitRect(p.AspectMode, texture.Width, texture.Height, w, h), WholePicture, Color.White);
        }
    }

    /// <summary>The second 2D layer of the system: full-screen movies over everything.</summary>
    private sealed class MovieLayer(VideoSystem system) : IOverlayDrawer
    {
        public int OverlayOrder => ScreenOverlayOrder;

        public void DrawOverlay(I2DPainter painter) => system.DrawPlayers(painter, VideoRenderMode.ScreenOverlay);
    }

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
        Overlays.Remove(_movieLayer);
    }
}

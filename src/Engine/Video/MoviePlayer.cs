namespace Nestbreaker.Engine.Video;

/// <summary>
/// The full-screen movie player: a movie over everything, on an opaque background, with no
/// playback controls. It lives on its own object that survives scene loads and removes itself
/// when the movie ends (or cannot be played: one log line, and it ends at once).
/// </summary>
/// <remarks>
/// The game goes on underneath while the movie covers the screen; the movie runs on unscaled
/// time, so pausing the game does not hold it.
/// </remarks>
[RunsWhilePaused]
public sealed class MoviePlayer : Behaviour
{
    [NonSerialized] private VideoPlayer? _video;
    [NonSerialized] private bool _finished;

    /// <summary>The movie on show, or null.</summary>
    public static MoviePlayer? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }
    static readonly ServiceSlot<MoviePlayer> CurrentSlot = new(ServiceLifetime.Run);

    /// <summary>The video player that shows the movie.</summary>
    public VideoPlayer? Video => _video;

    public MovieControlMode Controls { get; private set; }

    /// <summary>True until the movie has ended, been cancelled, or failed.</summary>
    public bool IsPlaying => !_finished && this.IsAlive();

    /// <summary>Raised once when the movie is over.</summary>
    [field: NonSerialized]
    public event Action<MoviePlayer>? Finished;

    /// <summary>
    /// Plays <paramref name="file"/> (relative paths are taken from the streaming-assets folder) over
    /// the whole screen on <paramref name="background"/>, made opaque. A movie already on show is ended first.
    /// </summary>
    public static MoviePlayer Play(string file, Color background, MovieControlMode controls = MovieControlMode.Hidden)
    {
        Current?.End();
        var host = new SceneObject("Full-screen movie");
        SceneObject.DontDestroyOnLoad(host);
        var video = host.AddComponent<VideoPlayer>();
        video.PlayOnAwake = false;
        video.Url = file ?? "";
        video.RenderMode = VideoRenderMode.ScreenOverlay;
        video.AspectMode = VideoAspectMode.FitInside;
        video.BackgroundColor = new Color(background.R, background.G, background.B, 1f);
        video.TimeSource = VideoTimeSource.UnscaledTime;
        var movie = host.AddComponent<MoviePlayer>();
        movie._video = video;
        movie.Controls = controls;
        video.EndReached += movie.OnEndReached;
        Current = movie;
        // An object made while a scene is being built is not live yet: it starts with its scene.
        if (video.IsActiveAndEnabled) video.Play();
        else video.PlayOnAwake = true;
        return movie;
    }

    /// <summary>Ends the movie now, as if it had reached its end.</summary>
    public void End()
    {
        if (_finished) return;
        _video?.Stop();
        OnEndReached(_video);
    }

    protected override void Update()
    {
        if (Controls != MovieControlMode.CancelOnInput || _finished) return;
        bool tapped = Input.GetMouseButtonDown(0) || Input.AnyKeyDown;
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Began) tapped = true;
        if (tapped) End();
    }

    protected override void OnDestroy()
    {
        // Destroyed from outside (or with the engine): still report the end once.
        if (!_finished) OnEndReached(_video);
    }

    private void OnEndReached(VideoPlayer? _)
    {
        if (_finished) return;
        _finished = true;
        if (ReferenceEquals(Current, this)) Current = null;
        var handlers = Finished;
        Finished = null;
        if (handlers != null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<MoviePlayer>)d)(this); }
                catch (Exception e) { EngineRuntime.ReportException(e, this, "Finished handler"); }
            }
        }
        if (_owner != null && !_destroyed) Destroy(SceneObject);
    }
}

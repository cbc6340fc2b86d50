namespace Nestbreaker.Engine.Video;

/// <summary>
/// Plays a Motion-JPEG Matroska video on its scene object: drawn in front of the camera (or over
/// the whole screen), fitted to the screen, with its sound through the sound device. Time follows
/// the engine's clock, so a fixed-clock run reaches the end on the same frame every time.
/// </summary>
/// <remarks>
/// Pictures are decoded on a worker thread ahead of the display into pooled buffers. A source that
/// cannot be played (missing, not Matroska, unsupported codec, damaged) writes one error line to the
/// log and raises <see cref="EndReached"/> in the frame loop's video step of the same frame, so
/// nothing waits for a video that never comes. Destroying or disabling the player stops the decoder
/// at once.
/// </remarks>
public sealed class VideoPlayer : Behaviour
{
    private string _url = "";
    private float _volume = 1f;
    private float _speed = 1f;

    [NonSerialized] private VideoStream? _stream;
    [NonSerialized] private VideoFrame? _frame;
    [NonSerialized] private Texture? _texture;
    [NonSerialized] private VideoSystem? _system;
    [NonSerialized] private IVideoSoundStream? _sound;
    [NonSerialized] private short[] _soundScratch = Array.Empty<short>();
    [NonSerialized] private long _soundFramesOut;
    [NonSerialized] private double _clock;
    [NonSerialized] private double _startTime;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _freshStart;
    [NonSerialized] private bool _ended;
    [NonSerialized] private bool _hadStart;
    [NonSerialized] private bool _everPlayed;
    [NonSerialized] private string? _error;
    [NonSerialized] private long _frameIndex = -1;
    [NonSerialized] private int _frameVersion;
    [NonSerialized] internal int _systemSlot = -1;

    /// <summary>The video file: a path (relative paths are taken from the streaming-assets folder) or a file:// address.</summary>
    public string Url
    {
        get => _url;
        set => _url = value ?? "";
    }

    /// <summary>Starts playing by itself before its first frame (and when enabled again). On by default.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>How the picture is fitted to the screen; <see cref="VideoAspectMode.FitInside"/> by default.</summary>
    public VideoAspectMode AspectMode { get; set; } = VideoAspectMode.FitInside;

    /// <summary>Where the picture is drawn; in front of the camera by default.</summary>
    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.CameraNearPlane;

    /// <summary>Filled over the whole screen behind the picture; transparent (nothing) by default.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    /// <summary>The picture to begin at when <see cref="Play"/> starts from the beginning (0 is the first).</summary>
    public long StartFrame { get; set; }

    /// <summary>Plays again from <see cref="StartFrame"/> at the end, raising <see cref="EndReached"/> each time round.</summary>
    public bool IsLooping { get; set; }

    /// <summary>Which engine clock drives the video.</summary>
    public VideoTimeSource TimeSource { get; set; } = VideoTimeSource.GameTime;

    /// <summary>Rate of playback against the clock; 1 is normal speed. Sound plays only at speed 1.</summary>
    public float PlaybackSpeed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Clamp(value, 0f, 16f) : 1f;
    }

    /// <summary>Sound volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (_sound != null) _sound.Volume = SoundVolume;
        }
    }

    // The sound track's level: the player's own volume under the master volume, which may change while it plays.
    private float SoundVolume => _volume * AudioSystem.OverallGain(music: true);

    /// <summary>
    /// Whether the display waits for the decoder to catch up with the clock. Null (the default)
    /// waits in headless runs, where every frame must show the same picture on every run, and never
    /// waits with a window, where a late picture is better than a stalled frame.
    /// </summary>
    public bool? WaitForDecoder { get; set; }

    /// <summary>Raised once when the video has played to its end, or at once when it cannot be played.</summary>
    [field: NonSerialized]
    public event Action<VideoPlayer>? EndReached;

    /// <summary>True from <see cref="Play"/> until the end, <see cref="Pause"/> or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>The video is open (playing or paused) and its size and length are known.</summary>
    public bool IsPrepared => _stream != null;

    /// <summary>Playback position in seconds from the start of the file.</summary>
    public double Time => _startTime + _clock;

    /// <summary>Index of the picture on show (0 is the file's first picture), or -1 when none is.</summary>
    public long Frame => _frame != null ? _frameIndex : -1;

    /// <summary>Number of pictures in the file, from its length and frame rate; 0 until prepared or when unknown.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Length in seconds; 0 until prepared or when the file does not say.</summary>
    public double Length { get; private set; }

    public double FrameRate { get; private set; }

    /// <summary>Picture size in pixels; 0 until prepared.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Why the last playback failed, or null.</summary>
    public string? Error => _error;

    /// <summary>The picture on show (RGBA, top row first), kept after the end; null before the first picture and after Stop.</summary>
    public VideoFrame? CurrentFrame => _frame;

    /// <summary>Increases whenever <see cref="CurrentFrame"/> shows a new picture: upload on change only.</summary>
    public int FrameVersion => _frameVersion;

    /// <summary>
    /// The picture on show as a texture, for drawing it elsewhere (an interface image, a screen in a
    /// level); null until the first picture. One texture per player, refilled in place for each new picture.
    /// </summary>
    public Texture? Texture => _frame != null ? _texture : null;

    /// <summary>
    /// Where the picture goes on the screen, in pixels with the origin at the bottom-left, for the
    /// current screen size and <see cref="AspectMode"/>. Empty while there is no picture.
    /// </summary>
    public Rect DisplayRect => _frame == null ? default : FitRect(AspectMode, _frame.Width, _frame.Height, Screen.Width, Screen.Height);

    /// <summary>Starts from <see cref="StartFrame"/>, or resumes after <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (_playing)
        {
            if (_paused)
            {
                _paused = false;
                if (_sound != null) _sound.Paused = false;
            }
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"VideoPlayer on '{SceneObject.Path}': Play() was called while the player is disabled or its object inactive; it does not play.");
            return;
        }
        Open();
    }

    /// <summary>Holds the picture and the sound where they are.</summary>
    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_sound != null) _sound.Paused = true;
    }

    /// <summary>Stops playback and the decoder, clears the picture and goes back to the start.</summary>
    public void Stop()
    {
        CloseStream();
        _playing = false;
        _paused = false;
        _ended = false;
        _clock = 0;
        _frame = null;
        _frameIndex = -1;
        _frameVersion++;
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        _system = VideoSystem.Require();
        _system.Add(this);
        // The first start waits for Start, so that settings made right after AddComponent count.
        if (_hadStart && PlayOnAwake) Play();
    }

    protected override void Start()
    {
        _hadStart = true;
        if (PlayOnAwake && !_everPlayed) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        _system?.Remove(this);
    }

    protected override void OnDestroy()
    {
        Stop();
        _system?.Remove(this);
        EndReached = null;
        // The frames' texture is this player's alone: its copy goes now, not when the scene ends (a
        // video shown again and again in one scene would otherwise keep one for every showing).
        _texture?.Release();
        _texture = null;
    }

    // ---- playback ----

    private void Open()
    {
        _everPlayed = true;
        CloseStream();
        _error = null;
        _ended = false;
        _paused = false;
        _clock = 0;
        _frame = null;
        _frameIndex = -1;
        _frameVersion++;
        _playing = true;
        _freshStart = true;
        _soundFramesOut = 0;

        if (!VideoPaths.TryResolve(_url, out var path, out var problem))
        {
            _error = problem;
            Log.Error($"Video '{_url}': {problem}");
            return; // the video step raises EndReached this frame
        }

        bool wait = WaitForDecoder ?? App.Platform == RuntimePlatform.Headless;
        var stream = VideoStream.Open(path, new VideoStreamOptions { WaitForDecoder = wait, StartFrame = Math.Max(0, StartFrame) });
        if (stream.Error != null)
        {
            _error = stream.Error;
            stream.Dispose();
            return;
        }
        _stream = stream;
        Width = stream.Width;
        Height = stream.Height;
        FrameRate = stream.FrameRate;
        Length = stream.Duration;
        FrameCount = Length > 0 ? (long)Math.Round(Length * FrameRate) : 0;
        _startTime = stream.StartTime;
        OpenSound();
    }

    private void OpenSound()
    {
        var stream = _stream;
        if (stream == null || !stream.HasAudio) return;
        int chunk = Math.Max(stream.SampleRate / 10, 256) * stream.Channels;
        if (_soundScratch.Length < chunk) _soundScratch = new short[chunk];
        try
        {
            _sound = _system?.SoundOutput?.Open(stream.SampleRate, stream.Channels);
            if (_sound != null) _sound.Volume = SoundVolume;
        }
        catch (Exception e)
        {
            Log.Warning($"Video '{_url}': the sound device refused the sound track ({e.Message}); playing without sound");
            _sound = null;
        }
    }

    private void CloseStream()
    {
        var stream = _stream;
        _stream = null;
        stream?.Dispose();
        var sound = _sound;
        _sound = null;
        try { sound?.Dispose(); }
        catch (Exception e) { Log.Warning($"Video '{_url}': closing the sound stream failed: {e.Message}"); }
    }

    /// <summary>The video step of one frame, called by <see cref="VideoSystem"/>.</summary>
    internal void Advance(float gameDelta, float unscaledDelta)
    {
        if (!_playing || _paused) return;
        var stream = _stream;
        if (stream == null)
        {
            Finish();
            return;
        }
        if (_freshStart) _freshStart = false; // the frame that called Play shows the first picture
        else _clock += (TimeSource == VideoTimeSource.GameTime ? gameDelta : unscaledDelta) * (double)_speed;

        double fileTime = _startTime + _clock;
        // The file keeps timestamps in whole milliseconds: half of one is allowed so a picture is not a frame late.
        if (stream.TryGetFrame(fileTime + 0.0005, out var frame) && (!ReferenceEquals(frame, _frame) || frame.Index != _frameIndex))
        {
            _frame = frame;
            _frameIndex = frame.Index;
            _frameVersion++;
            CopyToTexture(frame);
        }
        PumpSound(stream);

        if (stream.IsEnded)
        {
            _error = stream.Error;
            if (_error != null) _frame = null;
            Finish();
        }
    }

    private void CopyToTexture(VideoFrame frame)
    {
        if (_texture == null || _texture.Width != frame.Width || _texture.Height != frame.Height)
        {
            _texture = new Texture(frame.Width, frame.Height, $"Video {System.IO.Path.GetFileName(_url)}")
            {
                Dynamic = true,
                Mipmaps = false,
                Filter = TextureFilter.Bilinear,
                Wrap = TextureWrap.Clamp,
            };
        }
        _texture.SetPixels(frame.Pixels);
    }

    private void PumpSound(VideoStream stream)
    {
        if (!stream.HasAudio) return;
        if (_sound != null && _sound.Volume != SoundVolume) _sound.Volume = SoundVolume;
        // Sound is handed on as the clock reaches it; what is not due stays in the stream's ring.
        long due = (long)Math.Round(_clock * stream.SampleRate);
        int channels = stream.Channels;
        while (_soundFramesOut < due)
        {
            int want = (int)Math.Min((due - _soundFramesOut) * channels, _soundScratch.Length - _soundScratch.Length % channels);
            int got = stream.ReadAudio(_soundScratch.AsSpan(0, want));
            got -= got % channels;
            if (got <= 0) break;
            _soundFramesOut += got / channels;
            if (_sound != null && _speed == 1f) _sound.Write(_soundScratch.AsSpan(0, got));
        }
    }

    private void Finish()
    {
        if (_ended) return;
        bool failed = _error != null;
        if (IsLooping && !failed)
        {
            RaiseEndReached();
            if (_playing && !_paused && IsActiveAndEnabled && IsLooping)
            {
                var last = _frame;
                long lastIndex = _frameIndex;
                Open();
                // Keep the last picture up until the first one of the next round arrives.
                _frame = last;
                _frameIndex = lastIndex;
                return;
            }
            return;
        }
        _ended = true;
        _playing = false;
        CloseStream(); // frees the worker; the last picture stays on show
        RaiseEndReached();
    }

    private void RaiseEndReached()
    {
        var handlers = EndReached;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<VideoPlayer>)d)(this); }
            catch (Exception e) { EngineRuntime.ReportException(e, this, "EndReached handler"); }
        }
    }

    /// <summary>The picture's place in a <paramref name="areaWidth"/> x <paramref name="areaHeight"/> area, centred.</summary>
    public static Rect FitRect(VideoAspectMode mode, int pictureWidth, int pictureHeight, float areaWidth, float areaHeight)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0 || areaWidth <= 0 || areaHeight <= 0) return default;
        float sx = areaWidth / pictureWidth, sy = areaHeight / pictureHeight;
        (float w, float h) = mode switch
        {
            VideoAspectMode.FitInside => (pictureWidth * Math.Min(sx, sy), pictureHeight * Math.Min(sx, sy)),
            VideoAspectMode.FitOutside => (pictureWidth * Math.Max(sx, sy), pictureHeight * Math.Max(sx, sy)),
            VideoAspectMode.FitHorizontally => (areaWidth, pictureHeight * sx),
            VideoAspectMode.FitVertically => (pictureWidth * sy, areaHeight),
            VideoAspectMode.Stretch => (areaWidth, areaHeight),
            _ => (pictureWidth, pictureHeight),
        };
        return new Rect((areaWidth - w) * 0.5f, (areaHeight - h) * 0.5f, w, h);
    }
}

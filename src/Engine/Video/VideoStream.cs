using System.Buffers.Binary;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Nestbreaker.Engine.Video;

/// <summary>
/// A playing Motion-JPEG Matroska video: a worker thread reads and decodes pictures ahead of the
/// display into a small pool of reused frames and pushes the sound samples into a ring; the caller
/// drives the timing by passing its own clock to <see cref="TryGetFrame"/>.
/// </summary>
/// <remarks>
/// Faults (missing file, not Matroska, unsupported codec, damaged or truncated data) never throw:
/// the stream logs exactly one error line, reports <see cref="IsEnded"/> and keeps no thread alive.
/// Faults found by the worker are logged on the caller's thread, by the next call to
/// <see cref="TryGetFrame"/>, <see cref="IsEnded"/>, <see cref="Error"/> or <see cref="Dispose"/>.
/// All members are meant to be called from one thread (the game's main thread).
/// </remarks>
public sealed class VideoStream : IDisposable
{
    private const int MaxPictureSide = 8192;

    private readonly object _gate = new();
    private readonly VideoStreamOptions _options;
    private readonly Action<string> _errorSink;
    private readonly Action<string> _warningSink;

    // Guarded by _gate.
    private readonly Queue<VideoFrame> _ready = new();
    private readonly Stack<VideoFrame> _free = new();
    private VideoFrame? _current;
    private string? _error;
    private bool _errorPending;
    private bool _warningPending;
    private bool _workerDone;
    private bool _stop;
    private double _clock;
    private double _endTime;
    private double _readTime = double.NegativeInfinity;

    private Stream? _stream;
    private MatroskaReader? _reader;
    private Thread? _thread;
    private AudioRing? _audio;
    private int _videoTrack;
    private int _audioTrack;
    private string _audioCodec = "";
    private int _audioBitDepth;
    private bool _disposed;

    // Worker-only state.
    private byte[] _packet = new byte[64 * 1024];
    private short[] _audioScratch = Array.Empty<short>();
    private long _decoded;
    private long _audioPosition = -1;
    private double _lastPlaced = double.NaN;
    private VideoFrame? _parked;
    private string? _warning;

    private VideoStream(string name, VideoStreamOptions options)
    {
        Name = name;
        _options = options;
        _errorSink = options.Error ?? Log.Error;
        _warningSink = options.Warning ?? Log.Warning;
    }

    /// <summary>Opens a video file. Never throws and never returns null; check <see cref="Error"/>.</summary>
    public static VideoStream Open(string path, VideoStreamOptions? options = null)
    {
        var video = new VideoStream(path ?? "", ValidOptions(options));
        if (string.IsNullOrWhiteSpace(path))
        {
            video.FailAtOpen("no video file given");
            return video;
        }
        Stream stream;
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                video.FailAtOpen("is a folder, not a video file");
                return video;
            }
            if (!File.Exists(full))
            {
                video.FailAtOpen("file not found");
                return video;
            }
            stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            video.FailAtOpen($"cannot be opened ({e.Message})");
            return video;
        }
        video.Start(stream);
        return video;
    }

    /// <summary>Plays a video from a readable, seekable stream, which the video owns from now on.</summary>
    public static VideoStream Open(Stream stream, string name, VideoStreamOptions? options = null)
    {
        var video = new VideoStream(name ?? "", ValidOptions(options));
        if (stream is null || !stream.CanRead || !stream.CanSeek)
        {
            stream?.Dispose();
            video.FailAtOpen("source is not a readable, seekable stream");
            return video;
        }
        video.Start(stream);
        return video;
    }

    /// <summary>The path or name the video was opened with, as used in its log lines.</summary>
    public string Name { get; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Seconds per picture as the file states it (1/30 when it does not).</summary>
    public double FrameDuration { get; private set; } = 1.0 / 30;

    public double FrameRate => 1.0 / FrameDuration;

    /// <summary>
    /// The longest stretch of the video's own time without a new picture that still counts as
    /// playing: a second, or two pictures' time for a slow video. A longer hole ends the video.
    /// </summary>
    public double MaxPictureGap => Math.Max(1.0, 2 * FrameDuration);

    /// <summary>Length in seconds from the file's segment info; 0 when the file does not give one.</summary>
    public double Duration { get; private set; }

    /// <summary>Where playback begins, in seconds of the file (from the options' start time and start frame).</summary>
    public double StartTime { get; private set; }

    public bool HasAudio => _audio != null;
    public int SampleRate { get; private set; }
    public int Channels { get; private set; }

    /// <summary>The fault that ended the stream, or null.</summary>
    public string? Error
    {
        get
        {
            string? error;
            lock (_gate) error = _error;
            FlushError();
            return error;
        }
    }

    /// <summary>
    /// True once nothing more will be shown: after a fault, or when the caller's clock has passed the
    /// end of the video (its stated duration, or the end of its last picture).
    /// </summary>
    public bool IsEnded
    {
        get
        {
            bool ended;
            lock (_gate)
            {
                ended = _error != null || _disposed
                        || (Duration > 0 && _clock >= Duration)
                        || (_workerDone && _ready.Count == 0 && _clock >= _endTime);
            }
            FlushError();
            return ended;
        }
    }

    /// <summary>
    /// Gives the latest decoded picture whose timestamp is at or before <paramref name="time"/>
    /// (seconds from the start of the video). Older pictures go back to the pool. The frame may be
    /// the same as last time (compare <see cref="VideoFrame.Index"/>); it stays valid until the next call.
    /// False when no picture is due yet, or the stream has failed or is disposed.
    /// </summary>
    public bool TryGetFrame(double time, [NotNullWhen(true)] out VideoFrame? frame)
    {
        frame = null;
        if (_disposed || double.IsNaN(time)) return false;
        bool found;
        lock (_gate)
        {
            _clock = time;
            long deadline = Stopwatch.GetTimestamp() + (long)(_options.WaitTimeout.TotalSeconds * Stopwatch.Frequency);
            while (true)
            {
                while (_ready.Count > 0 && _ready.Peek().Timestamp <= time)
                {
                    var next = _ready.Dequeue();
                    if (_current != null) _free.Push(_current);
                    _current = next;
                    Monitor.PulseAll(_gate);
                }
                // Waiting mode: until the worker has read past the asked time, so the due picture
                // and every due sound sample are out.
                if (!_options.WaitForDecoder || _readTime > time || _workerDone || _error != null) break;
                long remaining = deadline - Stopwatch.GetTimestamp();
                if (remaining <= 0) break;
                Monitor.Wait(_gate, (int)Math.Clamp(remaining * 1000 / Stopwatch.Frequency, 1, int.MaxValue));
            }
            // A hole in the pictures longer than the gap allows: the video is broken there, so it ends
            // rather than showing the last picture (or black) while its players wait.
            double shown = _current?.Timestamp ?? StartTime;
            if (_error == null && _ready.Count > 0 && time - shown > MaxPictureGap && _ready.Peek().Timestamp - shown > MaxPictureGap)
                SetErrorLocked($"shows no picture from {shown:0.000} s to {_ready.Peek().Timestamp:0.000} s of its time; it ends at {time:0.000} s");
            found = _error == null && _current != null;
            if (found) frame = _current;
        }
        FlushError();
        return found;
    }

    /// <summary>Interleaved 16-bit samples waiting in the sound ring.</summary>
    public int AudioSamplesAvailable => _audio?.Count ?? 0;

    /// <summary>Samples lost because the ring was full (nobody read them in time).</summary>
    public long AudioSamplesDropped => _audio?.Dropped ?? 0;

    /// <summary>Takes up to destination.Length interleaved 16-bit samples from the sound ring; returns how many.</summary>
    public int ReadAudio(Span<short> destination) => _audio?.Read(destination) ?? 0;

    /// <summary>True while the decode worker thread is running.</summary>
    internal bool WorkerAlive => _thread?.IsAlive == true;

    private static int _liveWorkers;

    /// <summary>Decode workers of every stream that have not finished yet (tests check that none is left behind).</summary>
    internal static int LiveWorkers => Volatile.Read(ref _liveWorkers);

    /// <summary>Stops the worker at once, waits for it to finish and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_gate)
        {
            _stop = true;
            Monitor.PulseAll(_gate);
        }
        var thread = _thread;
        if (thread != null && thread != Thread.CurrentThread && !thread.Join(TimeSpan.FromSeconds(2)))
        {
            // A read stuck in the file system: closing the stream makes it fail out.
            _stream?.Dispose();
            thread.Join(TimeSpan.FromSeconds(2));
        }
        _stream?.Dispose();
        FlushError();
    }

    // ---- opening ----

    private static VideoStreamOptions ValidOptions(VideoStreamOptions? options)
    {
        options ??= new VideoStreamOptions();
        int queue = Math.Clamp(options.QueueFrames, 1, 32);
        double audioSeconds = double.IsFinite(options.AudioBufferSeconds) ? Math.Clamp(options.AudioBufferSeconds, 0.1, 30) : 2;
        var timeout = options.WaitTimeout > TimeSpan.Zero && options.WaitTimeout < TimeSpan.FromMinutes(1) ? options.WaitTimeout : TimeSpan.FromSeconds(5);
        double start = double.IsFinite(options.StartTime) ? Math.Max(0, options.StartTime) : 0;
        return options with { QueueFrames = queue, AudioBufferSeconds = audioSeconds, WaitTimeout = timeout, StartTime = start, StartFrame = Math.Max(0, options.StartFrame) };
    }

    private void Start(Stream stream)
    {
        _stream = stream;
        try
        {
            _reader = new MatroskaReader(stream);
            _reader.ReadHeaders();
        }
        catch (MatroskaFormatException e)
        {
            FailAtOpen(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or ArgumentException or ObjectDisposedException)
        {
            FailAtOpen($"cannot be read ({e.Message})");
            return;
        }

        var video = _reader.Tracks.FirstOrDefault(t => t.Kind == MatroskaTrackKind.Video);
        if (video == null)
        {
            FailAtOpen("file has no video track");
            return;
        }
        if (video.CodecId != MatroskaIds.CodecMjpeg)
        {
            FailAtOpen($"unsupported video codec '{video.CodecId}' (only Motion-JPEG, {MatroskaIds.CodecMjpeg}, is played)");
            return;
        }
        if (video.HasContentEncoding)
        {
            FailAtOpen("video track is compressed or encrypted, which is not supported");
            return;
        }
        if (video.PixelWidth is <= 0 or > MaxPictureSide || video.PixelHeight is <= 0 or > MaxPictureSide)
        {
            FailAtOpen($"video track has an invalid picture size {video.PixelWidth}x{video.PixelHeight}");
            return;
        }

        Width = video.PixelWidth;
        Height = video.PixelHeight;
        _videoTrack = video.Number;
        if (video.DefaultDuration > 1e-4 && video.DefaultDuration < 10) FrameDuration = video.DefaultDuration;
        Duration = _reader.Duration;
        StartTime = _options.StartTime + Math.Min(_options.StartFrame, 100_000_000L) * FrameDuration;
        SetUpAudio(_reader.Tracks.FirstOrDefault(t => t.Kind == MatroskaTrackKind.Audio));

        for (int i = 0; i < _options.QueueFrames + 2; i++) _free.Push(new VideoFrame(Width, Height));

        _thread = new Thread(Run)
        {
            IsBackground = true,
            Name = "Video decode",
        };
        Interlocked.Increment(ref _liveWorkers);
        try { _thread.Start(); }
        catch
        {
            Interlocked.Decrement(ref _liveWorkers);
            throw;
        }
    }

    private void SetUpAudio(MatroskaTrack? track)
    {
        if (track == null) return;
        bool supported = track.CodecId switch
        {
            MatroskaIds.CodecPcmLittle or MatroskaIds.CodecPcmBig => track.BitDepth is 8 or 16 or 24 or 32,
            MatroskaIds.CodecPcmFloat => track.BitDepth is 32 or 64,
            _ => false,
        };
        int rate = (int)Math.Round(track.SampleRate);
        if (!supported || track.HasContentEncoding || rate is < 1000 or > 384000 || track.Channels is < 1 or > 8)
        {
            _warningSink($"Video '{Name}': sound track ({track.CodecId}, {track.BitDepth} bit, {rate} Hz, {track.Channels} channels) is not supported; playing without sound");
            return;
        }
        _audioTrack = track.Number;
        _audioCodec = track.CodecId;
        _audioBitDepth = track.BitDepth;
        SampleRate = rate;
        Channels = track.Channels;
        _audio = new AudioRing((int)Math.Min(rate * (long)track.Channels * _options.AudioBufferSeconds, 1 << 24));
    }

    private void FailAtOpen(string reason)
    {
        lock (_gate)
        {
            _error = reason;
            _workerDone = true;
        }
        _stream?.Dispose();
        _errorSink($"Video '{Name}': {reason}");
    }

    // ---- worker ----

    private void Run()
    {
        var reader = _reader!;
        // A picture whose showing time ends at or before the start is never seen: skip its decoding.
        double skipBefore = StartTime - FrameDuration + 1e-4;
        try
        {
            using var decoder = PictureDecoders.Create();
            while (!Volatile.Read(ref _stop))
            {
                if (!reader.ReadPacket(ref _packet, out var packet)) break;
                // How far the worker has read, for the waiting mode: the sound track's time, and the
                // pictures' time once they are placed (a picture parked far ahead does not count).
                if (packet.TrackNumber == _audioTrack || (packet.TrackNumber == _videoTrack && packet.Timestamp < skipBefore))
                    Advance(packet.Timestamp);
                if (packet.TrackNumber == _videoTrack)
                {
                    if (packet.Timestamp < skipBefore)
                    {
                        _decoded++;
                        continue;
                    }
                    var frame = AcquireFrame();
                    if (frame == null) break;
                    try
                    {
                        decoder.Decode(_packet, packet.Length, frame.Pixels, Width, Height);
                    }
                    catch (InvalidDataException e)
                    {
                        Recycle(frame);
                        throw new MatroskaFormatException($"picture {_decoded} at {packet.Timestamp:0.000} s cannot be decoded: {e.Message}");
                    }
                    frame.Timestamp = packet.Timestamp;
                    frame.Index = _decoded++;
                    Place(frame);
                    if (!double.IsNaN(_lastPlaced)) Advance(_lastPlaced);
                }
                else if (packet.TrackNumber == _audioTrack && _audio != null)
                {
                    PushAudio(packet.Length, packet.Timestamp);
                }
            }
        }
        catch (Exception e)
        {
            if (!Volatile.Read(ref _stop))
                SetError(e is MatroskaFormatException ? e.Message : $"playback failed ({e.GetType().Name}: {e.Message})");
        }
        finally
        {
            if (_parked != null)
            {
                var parked = _parked;
                _parked = null;
                // A picture far ahead that nothing followed is a damaged timestamp: it is dropped.
                double expected = double.IsNaN(_lastPlaced) ? StartTime : _lastPlaced;
                if (!Volatile.Read(ref _stop) && parked.Timestamp <= expected + MaxPictureGap) Enqueue(parked);
                else Recycle(parked);
            }
            lock (_gate)
            {
                _endTime = double.IsNaN(_lastPlaced) ? 0 : _lastPlaced + FrameDuration;
                _workerDone = true;
                Monitor.PulseAll(_gate);
            }
            // Nothing reads the file after the worker: close it now rather than at Dispose.
            _stream?.Dispose();
            Interlocked.Decrement(ref _liveWorkers);
        }
    }

    /// <summary>
    /// Puts a decoded picture on the display queue in time order. A picture older than the last one
    /// placed cannot be shown any more and is dropped; one far ahead of the others is parked until
    /// the pictures catch up with it (a single damaged timestamp) or the next one follows it (the
    /// time line really jumps). The first such picture gives the stream's one warning.
    /// </summary>
    private void Place(VideoFrame frame)
    {
        double t = frame.Timestamp;
        double expected = double.IsNaN(_lastPlaced) ? StartTime : _lastPlaced;
        if (t < _lastPlaced)
        {
            Irregular(frame, expected);
            Recycle(frame);
            return;
        }
        if (t > expected + MaxPictureGap)
        {
            if (_parked == null)
            {
                Irregular(frame, expected);
                _parked = frame;
                return;
            }
            if (t >= _parked.Timestamp && t <= _parked.Timestamp + MaxPictureGap)
            {
                Enqueue(_parked);
                _parked = null;
                Enqueue(frame);
                return;
            }
            // Two pictures far ahead that do not follow each other: keep the nearer one.
            Irregular(frame, expected);
            if (t < _parked.Timestamp) (frame, _parked) = (_parked, frame);
            Recycle(frame);
            return;
        }
        if (_parked != null && t >= _parked.Timestamp)
        {
            Enqueue(_parked);
            _parked = null;
        }
        Enqueue(frame);
    }

    private void Advance(double readTime)
    {
        lock (_gate)
        {
            _readTime = Math.Max(_readTime, readTime);
            Monitor.PulseAll(_gate);
        }
    }

    private void Enqueue(VideoFrame frame)
    {
        _lastPlaced = frame.Timestamp;
        lock (_gate)
        {
            _ready.Enqueue(frame);
            Monitor.PulseAll(_gate);
        }
    }

    private void Irregular(VideoFrame frame, double expected)
    {
        lock (_gate)
        {
            if (_warning != null) return;
            _warning = $"picture {frame.Index} is stamped {frame.Timestamp:0.000} s where {expected:0.000} s or later was due: "
                       + "the timestamps are out of order or jump; pictures are shown in time order and those that cannot be placed are dropped";
            _warningPending = true;
        }
    }

    private VideoFrame? AcquireFrame()
    {
        lock (_gate)
        {
            while (_free.Count == 0 && !_stop) Monitor.Wait(_gate);
            return _stop ? null : _free.Pop();
        }
    }

    private void Recycle(VideoFrame frame)
    {
        lock (_gate) _free.Push(frame);
    }

    private void SetError(string reason)
    {
        lock (_gate) SetErrorLocked(reason);
    }

    private void SetErrorLocked(string reason)
    {
        if (_error != null) return;
        _error = reason;
        _errorPending = true;
        while (_ready.Count > 0) _free.Push(_ready.Dequeue());
        _stop = true; // nothing more is shown: the worker ends too
        Monitor.PulseAll(_gate);
    }

    private void FlushError()
    {
        string? line = null, warning = null;
        lock (_gate)
        {
            if (_warningPending)
            {
                _warningPending = false;
                warning = $"Video '{Name}': {_warning}";
            }
            if (_errorPending)
            {
                _errorPending = false;
                line = $"Video '{Name}': {_error}";
            }
        }
        if (warning != null) _warningSink(warning);
        if (line != null) _errorSink(line);
    }

    private void PushAudio(int length, double timestamp)
    {
        int bytesPerSample = _audioBitDepth / 8;
        int count = length / bytesPerSample;
        count -= count % Channels;
        // The sound track is one run of samples: count them from the first packet's time, which is
        // exact where the millisecond timestamps are not.
        if (_audioPosition < 0) _audioPosition = (long)Math.Round(timestamp * SampleRate);
        long position = _audioPosition;
        _audioPosition += count / Channels;
        long startSample = (long)Math.Round(StartTime * SampleRate);
        if (position < startSample)
        {
            // Drop the sample frames that lie before the start.
            int skip = (int)Math.Min(count, (startSample - position) * Channels);
            count -= skip;
            if (count <= 0) return;
            Buffer.BlockCopy(_packet, skip * bytesPerSample, _packet, 0, count * bytesPerSample);
        }
        if (count <= 0) return;
        if (_audioScratch.Length < count) _audioScratch = new short[Math.Max(count, _audioScratch.Length * 2)];
        var src = _packet.AsSpan(0, count * bytesPerSample);
        var dst = _audioScratch.AsSpan(0, count);
        bool big = _audioCodec == MatroskaIds.CodecPcmBig;
        if (_audioCodec == MatroskaIds.CodecPcmFloat)
        {
            for (int i = 0; i < count; i++)
            {
                double v = bytesPerSample == 4
                    ? BinaryPrimitives.ReadSingleLittleEndian(src.Slice(i * 4))
                    : BinaryPrimitives.ReadDoubleLittleEndian(src.Slice(i * 8));
                dst[i] = double.IsNaN(v) ? (short)0 : (short)Math.Clamp(Math.Round(v * 32767), short.MinValue, short.MaxValue);
            }
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                var s = src.Slice(i * bytesPerSample, bytesPerSample);
                dst[i] = bytesPerSample switch
                {
                    1 => (short)((s[0] - 128) << 8), // 8-bit PCM is unsigned
                    2 => big ? BinaryPrimitives.ReadInt16BigEndian(s) : BinaryPrimitives.ReadInt16LittleEndian(s),
                    // Wider samples keep their top 16 bits.
                    _ => big ? (short)((s[0] << 8) | s[1]) : (short)((s[bytesPerSample - 1] << 8) | s[bytesPerSample - 2]),
                };
            }
        }
        _audio!.Write(dst);
    }
}

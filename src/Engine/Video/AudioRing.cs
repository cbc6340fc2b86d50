/*
 * Buffers samples between a writer and a reader, with one lock guarding the position and count.
 * The valid samples are the _count entries from _start on, wrapping past the end of the array.
 * Write makes room by discarding the oldest samples and never waits; Read takes what is there.
 */
namespace Nestbreaker.Engine.Video;

/// <summary>Fixed-size ring of interleaved 16-bit samples shared by the decode worker and the sound output.</summary>
internal sealed class AudioRing
{
    private readonly object _gate = new();
    private readonly short[] _samples;
    private int _start;
    private int _count;

    public AudioRing(int capacity) => _samples = new short[Math.Max(capacity, 1)];

    public int Capacity => _samples.Length;

    /// <summary>Samples dropped because the ring was full.</summary>
    public long Dropped { get; private set; }

    public int Count
    {
        get { lock (_gate) return _count; }
    }

    public void Write(ReadOnlySpan<short> source)
    {
        lock (_gate)
        {
            // A block larger than the ring keeps only its newest samples.
            if (source.Length > _samples.Length)
            {
                Dropped += source.Length - _samples.Length;
                source = source[^_samples.Length..];
            }
            // With capacity 8, start 5 and count 6, writing 4 drops 2: start becomes 7, count 4,
            // and writing begins at index 3.
            int overflow = _count + source.Length - _samples.Length;
            if (overflow > 0)
            {
                _start = (_start + overflow) % _samples.Length;
                _count -= overflow;
                Dropped += overflow;
            }
            int end = (_start + _count) % _samples.Length;
            int first = Math.Min(source.Length, _samples.Length - end);
            source[..first].CopyTo(_samples.AsSpan(end));
            source[first..].CopyTo(_samples);
            _count += source.Length;
        }
    }

    /// <summary>
    /// Returns the number of samples copied, 0 when empty; the rest of destination is left
    /// untouched.
    /// </summary>
    public int Read(Span<short> destination)
    {
        lock (_gate)
        {
            int n = Math.Min(destination.Length, _count);
            int first = Math.Min(n, _samples.Length - _start);
            _samples.AsSpan(_start, first).CopyTo(destination);
            _samples.AsSpan(0, n - first).CopyTo(destination[first..]);
            _start = (_start + n) % _samples.Length;
            _count -= n;
            return n;
        }
    }
}

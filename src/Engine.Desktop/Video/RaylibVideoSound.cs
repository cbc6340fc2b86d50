using Nestbreaker.Engine.Video;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Plays the sound tracks of videos through raylib's audio device: one audio stream per playing
/// video, fed in fixed chunks from a ring of the samples the video clock has reached. Without a
/// sound card it opens nothing and videos play silent.
/// </summary>
internal sealed class RaylibVideoSound : IVideoSoundOutput
{
    public IVideoSoundStream? Open(int sampleRate, int channels)
    {
        if (!Raylib.IsAudioDeviceReady() || channels is < 1 or > 2 || sampleRate is < 8000 or > 192000) return null;
        return new Stream(sampleRate, channels);
    }

    sealed unsafe class Stream : IVideoSoundStream
    {
        // About 46 ms at 22 kHz: the device holds two of these, which is the delay of the sound.
        const int ChunkFrames = 1024;

        readonly int _channels;
        readonly short[] _ring;
        readonly short[] _chunk;
        AudioStream _stream;
        int _start, _count;
        bool _open, _started, _paused;
        float _volume = 1f;

        public Stream(int sampleRate, int channels)
        {
            _channels = channels;
            _ring = new short[sampleRate * channels]; // one second
            _chunk = new short[ChunkFrames * channels];
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            _stream = Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            _open = Raylib.IsAudioStreamValid(_stream);
            if (!_open) Log.Warning($"The sound device could not open a {sampleRate} Hz, {channels}-channel stream for a video; it plays silent.");
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (_open) Raylib.SetAudioStreamVolume(_stream, _volume);
            }
        }

        public bool Paused
        {
            get => _paused;
            set
            {
                if (_paused == value) return;
                _paused = value;
                if (!_open || !_started) return;
                if (value) Raylib.PauseAudioStream(_stream);
                else Raylib.ResumeAudioStream(_stream);
            }
        }

        public void Write(ReadOnlySpan<short> samples)
        {
            if (!_open) return;
            if (samples.Length > _ring.Length) samples = samples[^_ring.Length..];
            int overflow = _count + samples.Length - _ring.Length;
            if (overflow > 0)
            {
                // The device fell behind: drop the oldest samples rather than drift further.
                _start = (_start + overflow) % _ring.Length;
                _count -= overflow;
            }
            int end = (_start + _count) % _ring.Length;
            int first = Math.Min(samples.Length, _ring.Length - end);
            samples[..first].CopyTo(_ring.AsSpan(end));
            samples[first..].CopyTo(_ring);
            _count += samples.Length;
            Pump();
        }

        void Pump()
        {
            while (_count >= _chunk.Length && Raylib.IsAudioStreamProcessed(_stream))
            {
                int first = Math.Min(_chunk.Length, _ring.Length - _start);
                _ring.AsSpan(_start, first).CopyTo(_chunk);
                _ring.AsSpan(0, _chunk.Length - first).CopyTo(_chunk.AsSpan(first));
                _start = (_start + _chunk.Length) % _ring.Length;
                _count -= _chunk.Length;
                fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
            }
            if (!_started && !Raylib.IsAudioStreamProcessed(_stream))
            {
                // Both device buffers are full: start.
                _started = true;
                Raylib.SetAudioStreamVolume(_stream, _volume);
                Raylib.PlayAudioStream(_stream);
                if (_paused) Raylib.PauseAudioStream(_stream);
            }
        }

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            // At exit the device may already be closed, and with it every stream.
            if (!Raylib.IsAudioDeviceReady()) return;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
    }
}

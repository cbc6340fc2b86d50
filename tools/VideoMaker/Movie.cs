namespace Nestbreaker.VideoMaker;

/// <summary>One video the tool makes: its file name, length, pictures and sound track.</summary>
internal abstract class Movie
{
    /// <summary>Short name used on the command line.</summary>
    public abstract string Key { get; }

    /// <summary>File name in the streaming-assets folder.</summary>
    public abstract string FileName { get; }

    public abstract double Seconds { get; }

    /// <summary>Draws the picture at <paramref name="time"/> seconds into the cleared buffer.</summary>
    public abstract void Render(FrameBuffer frame, float time);

    /// <summary>
    /// The picture at <paramref name="time"/> as packed RGB bytes. Movies drawn in linear light render
    /// into the buffer, which is then tone-mapped; movies recorded from the game give its pixels as they are.
    /// </summary>
    public virtual void RenderRgb(FrameBuffer frame, byte[] rgb, float time)
    {
        Array.Clear(frame.Pixels);
        Render(frame, time);
        frame.ToRgb(rgb);
    }

    /// <summary>The whole sound track.</summary>
    public abstract Synth Sound(int sampleRate);

    // Four samples a pixel on a rotated grid: smooth edges, and no shimmer on fine patterns far away
    // (which would also cost the JPEG pictures many bytes).
    static readonly (float X, float Y)[] Samples = { (-0.375f, -0.125f), (0.125f, -0.375f), (0.375f, 0.125f), (-0.125f, 0.375f) };

    /// <summary>Runs a shader over every pixel (at sub-pixel positions, averaged), rows in parallel.</summary>
    protected static void Shade(FrameBuffer frame, Func<float, float, System.Numerics.Vector3> pixel)
    {
        Parallel.For(0, frame.Height, y =>
        {
            int row = y * frame.Width;
            for (int x = 0; x < frame.Width; x++)
            {
                var sum = System.Numerics.Vector3.Zero;
                foreach (var (sx, sy) in Samples) sum += pixel(x + sx, y + sy);
                frame.Pixels[row + x] = sum * 0.25f;
            }
        });
    }

    /// <summary>0 before <paramref name="a"/>, 1 after <paramref name="b"/>, smooth in between.</summary>
    protected static float Ramp(float a, float b, float t) => Noise.Smooth(a, b, t);
}

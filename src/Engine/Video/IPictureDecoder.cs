namespace Nestbreaker.Engine.Video;

/// <summary>
/// Turns one Motion-JPEG picture into RGBA pixels (top row first) in a caller-owned buffer. Each
/// decode worker makes its own; implementations need not be thread-safe.
/// </summary>
public interface IPictureDecoder : IDisposable
{
    /// <summary>
    /// Decodes <paramref name="length"/> bytes of <paramref name="data"/> into <paramref name="rgba"/>,
    /// which holds width*height*4 bytes. Throws <see cref="InvalidDataException"/> on a bad picture.
    /// </summary>
    void Decode(byte[] data, int length, byte[] rgba, int width, int height);
}

/// <summary>
/// Which picture decoder video streams use: the engine's managed one unless a host puts a faster one
/// in (the desktop host puts in raylib's native loader, which falls back on the managed one).
/// </summary>
public static class PictureDecoders
{
    /// <summary>Makes the decoders of streams opened from now on; null for the managed decoder. Read by decode workers.</summary>
    public static Func<IPictureDecoder>? Factory { get => FactorySlot.Value; set => FactorySlot.Value = value; }
    static readonly StaticSlot<Func<IPictureDecoder>?> FactorySlot = new(null);

    /// <summary>A decoder for one worker: the host's, or the managed one when there is none or it cannot be made.</summary>
    public static IPictureDecoder Create()
    {
        var factory = Factory;
        if (factory != null)
        {
            try
            {
                return factory();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning($"The video picture decoder could not be made ({e.GetType().Name}: {e.Message}); using the managed one.");
            }
        }
        return new MjpegDecoder();
    }

    /// <summary>The engine's own decoder (stb's, in managed code): for headless runs, and for what a faster decoder refuses.</summary>
    public static IPictureDecoder CreateManaged() => new MjpegDecoder();

    /// <summary>
    /// Refuses what is not a whole JPEG picture (start marker, end marker) with
    /// <see cref="InvalidDataException"/>, as the managed decoder does, before any decoder sees it.
    /// </summary>
    public static void CheckFraming(byte[] data, int length) => MjpegDecoder.CheckFraming(data, length);
}

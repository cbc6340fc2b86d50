using Nestbreaker.Engine;

namespace Nestbreaker.Game.Tests;

/// <summary>Runs frames of a headless host until work handed over by another thread has arrived.</summary>
internal static class Frames
{
    public static void Until(HeadlessHost host, Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            host.Frame();
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), $"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Runs frames until <paramref name="value"/> gives something, and returns it.</summary>
    public static T UntilValue<T>(HeadlessHost host, Func<T?> value, int maxFrames = 2000) where T : class
    {
        T? found = null;
        Until(host, () => (found = value()) != null, maxFrames);
        return found!;
    }
}

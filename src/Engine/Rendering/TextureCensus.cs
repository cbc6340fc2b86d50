namespace Nestbreaker.Engine;

/// <summary>Keeps a weak reference to every texture made, so the census can count the ones still alive.</summary>
internal static class TextureCensus
{
    static readonly List<WeakReference<Texture>> All = new();

    public static void Add(Texture t)
    {
        lock (All)
        {
            // Drop references to collected textures now and then, so the list stays as long as the live set.
            if (All.Count >= 1024 && (All.Count & 1023) == 0) All.RemoveAll(w => !w.TryGetTarget(out _));
            All.Add(new WeakReference<Texture>(t));
        }
    }

    /// <summary>Textures still referenced after a full collection.</summary>
    public static int Live()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        lock (All)
        {
            All.RemoveAll(w => !w.TryGetTarget(out _));
            return All.Count;
        }
    }
}

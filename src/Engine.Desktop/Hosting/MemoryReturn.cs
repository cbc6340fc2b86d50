using System.Runtime.InteropServices;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Gives the memory of a scene that has gone back to the system, a couple of frames after it unloaded
/// (its objects destroyed, its GPU copies released, the next scene's first frame drawn): a full,
/// compacting collection of the managed heap, large objects included, so the freed space is handed
/// back rather than kept in holes, and the C heap's free pages handed back on a worker (the window
/// system's, the GL driver's and our own native buffers; on the software rasteriser that is where a
/// level's textures were). With little left alive right after a level goes, the collection costs a
/// few milliseconds; a player who has left five levels is where they began.
/// </summary>
internal sealed class MemoryReturn : EngineSystem
{
    /// <summary>Frames to wait after an unload: the next scene's first frame is drawn first.</summary>
    const int Delay = 2;

    int _countdown = -1;
    static bool _noTrim;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    public override void SceneUnloaded(Scene scene)
    {
        if (scene.BuildIndex >= 0) _countdown = Delay;
    }

    public override void EndFrame()
    {
        if (_countdown < 0 || _countdown-- > 0) return;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (!_noTrim) Task.Run(Trim);
    }

    static void Trim()
    {
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its heap keeps its own counsel.
            _noTrim = true;
        }
    }
}

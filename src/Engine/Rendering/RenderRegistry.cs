namespace Nestbreaker.Engine;

/// <summary>
/// Everything the renderer draws this frame: enabled cameras, mesh renderers, lights, billboards,
/// particle emitters and decals register themselves here, so nothing scans the object tree.
/// </summary>
internal static class RenderRegistry
{
    internal static SlotList<Camera> Cameras { get; } = new(static p => ref p._listSlot);
    internal static SlotList<MeshRenderer> Renderers { get; } = new(static p => ref p._listSlot);
    internal static SlotList<Light> Lights { get; } = new(static p => ref p._listSlot);
    internal static SlotList<Billboard> Billboards { get; } = new(static p => ref p._listSlot);
    internal static SlotList<ParticleEmitter> Emitters { get; } = new(static p => ref p._listSlot);
    internal static SlotList<Decal> Decals { get; } = new(static p => ref p._listSlot);
    internal static SlotList<TextLabel> Labels { get; } = new(static p => ref p._listSlot);

    /// <summary>Clears the lists (a new host starts from nothing); each part keeps its place in a list, so the lists are emptied, not replaced.</summary>
    internal static void Reset()
    {
        Cameras.Clear();
        Renderers.Clear();
        Lights.Clear();
        Billboards.Clear();
        Emitters.Clear();
        Decals.Clear();
        Labels.Clear();
    }
}

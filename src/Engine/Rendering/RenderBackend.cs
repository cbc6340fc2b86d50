namespace Nestbreaker.Engine;

/// <summary>
/// What a render backend (the desktop renderer, a recorder) reads from the engine to draw a frame:
/// the enabled cameras, mesh renderers, lights, billboards, particle emitters, decals and text labels,
/// and the engine systems (those that draw in 2D implement <see cref="IOverlayDrawer"/>; the other 2D
/// drawers are in <see cref="Overlays.Drawers"/>). The lists are read-only views over the engine's own
/// registries: parts add and remove themselves as they are enabled and disabled, in no fixed order.
/// Resources carry a <c>BackendHandle</c> slot for the backend's own copy (<see cref="Texture"/>,
/// <see cref="Mesh"/>, <see cref="Font"/>, <see cref="SoundClip"/>) and a sort key
/// (<see cref="Material.RenderId"/>, <see cref="Mesh.RenderId"/>); <see cref="Font.Measurer"/> is where a
/// backend that can measure text plugs in.
/// </summary>
public static class RenderBackend
{
    public static RegisteredParts<Camera> Cameras => new(RenderRegistry.Cameras.Items);
    public static RegisteredParts<MeshRenderer> Renderers => new(RenderRegistry.Renderers.Items);
    public static RegisteredParts<Light> Lights => new(RenderRegistry.Lights.Items);
    public static RegisteredParts<Billboard> Billboards => new(RenderRegistry.Billboards.Items);
    public static RegisteredParts<ParticleEmitter> Emitters => new(RenderRegistry.Emitters.Items);
    public static RegisteredParts<Decal> Decals => new(RenderRegistry.Decals.Items);
    public static RegisteredParts<TextLabel> Labels => new(RenderRegistry.Labels.Items);

    /// <summary>The running engine systems, sorted by <see cref="EngineSystem.Order"/>.</summary>
    public static IReadOnlyList<EngineSystem> Systems => EngineRuntime.Systems;
}

/// <summary>
/// A read-only view of one of the engine's registries of enabled parts: a count and an index, read
/// without allocating. Valid while nothing enables or disables a part of that kind.
/// </summary>
public readonly struct RegisteredParts<T> where T : class
{
    readonly List<T> _list;

    internal RegisteredParts(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];
}

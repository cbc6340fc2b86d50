namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// GPU resources the renderer holds for engine assets at one moment: uploaded textures (the built-in
/// white one included), uploaded meshes and the GPU meshes they went up in, and loaded font faces.
/// </summary>
public readonly record struct GpuResourceCounts(int Textures, int Meshes, int MeshParts, int Fonts)
{
    public override string ToString() => $"textures {Textures}, meshes {Meshes} ({MeshParts} parts), fonts {Fonts}";
}

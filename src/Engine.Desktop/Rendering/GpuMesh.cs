namespace Nestbreaker.Engine.Desktop;

/// <summary>The uploaded copy of a mesh: one raylib mesh, or several when it has more vertices than 16-bit indices reach.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh[] Parts = [];
    public int Version;
}

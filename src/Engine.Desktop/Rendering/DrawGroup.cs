namespace Nestbreaker.Engine.Desktop;

/// <summary>A run of opaque draws that share mesh and material: <see cref="Count"/> draws from <see cref="Start"/> in the sorted list.</summary>
internal struct DrawGroup
{
    public Engine.Mesh Mesh;
    public Engine.Material Material;
    public int Start;
    public int Count;
}

using System.Numerics;

namespace Nestbreaker.Engine.Desktop;

/// <summary>One visible opaque mesh renderer: its sort key (material, then mesh), its world matrix and its renderer.</summary>
internal struct OpaqueDraw
{
    public ulong Key;
    public Matrix4x4 World;
    public MeshRenderer Renderer;

    public static ulong KeyOf(Engine.Material material, Engine.Mesh mesh) => ((ulong)(uint)material.RenderId << 32) | (uint)mesh.RenderId;
}

namespace Nestbreaker.Engine;

/// <summary>
/// Base of shared content (meshes, materials, textures, sound clips, data assets such as registers):
/// template copies refer to the same instance instead of copying it.
/// </summary>
public abstract class SharedAsset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name}({Name})";
}

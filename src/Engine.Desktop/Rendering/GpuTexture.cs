namespace Nestbreaker.Engine.Desktop;

/// <summary>The uploaded copy of a texture and the settings it was uploaded with.</summary>
internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D Texture;
    public int Version;
    public int Limit;
    public bool Aniso;
    public TextureFilter Filter;
    public TextureWrap Wrap;
    public int SourceWidth, SourceHeight;
}

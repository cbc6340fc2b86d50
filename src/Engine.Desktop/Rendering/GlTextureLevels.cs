using System.Runtime.InteropServices;

namespace Nestbreaker.Engine.Desktop;

/// <summary>The first mip level a texture is drawn from, set straight through GL (raylib has no call for it).</summary>
internal static class GlTextureLevels
{
    const int GL_TEXTURE_2D = 0x0DE1;
    const int GL_TEXTURE_BASE_LEVEL = 0x813C;

    [DllImport("libGL.so.1")] static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] static extern void glTexParameteri(int target, int name, int value);

    /// <summary>Draws <paramref name="texture"/> from mip level <paramref name="level"/> down (0 is the full picture).</summary>
    public static void SetBaseLevel(uint texture, int level)
    {
        if (texture == 0 || level <= 0) return;
        glBindTexture(GL_TEXTURE_2D, texture);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_BASE_LEVEL, level);
        glBindTexture(GL_TEXTURE_2D, 0);
    }
}

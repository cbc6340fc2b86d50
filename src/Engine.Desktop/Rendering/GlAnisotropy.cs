using System.Runtime.InteropServices;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Anisotropic texture filtering set straight through GL: raylib only looks for the EXT extension
/// name, while Mesa and newer drivers offer the same feature as core GL 4.6 / ARB.
/// </summary>
internal static class GlAnisotropy
{
    const int GL_TEXTURE_2D = 0x0DE1;
    const int GL_TEXTURE_MAX_ANISOTROPY = 0x84FE;
    const int GL_MAX_TEXTURE_MAX_ANISOTROPY = 0x84FF;

    [DllImport("libGL.so.1")] static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] static extern void glTexParameterf(int target, int name, float value);
    [DllImport("libGL.so.1")] static extern void glGetFloatv(int name, out float value);
    [DllImport("libGL.so.1")] static extern int glGetError();

    static float _max = -1;

    /// <summary>Largest level the driver allows; 0 when it has none.</summary>
    public static float MaxLevel
    {
        get
        {
            if (_max >= 0) return _max;
            try
            {
                glGetFloatv(GL_MAX_TEXTURE_MAX_ANISOTROPY, out float v);
                _max = glGetError() == 0 && v >= 1f ? v : 0f;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _max = 0f;
            }
            if (_max <= 0f) Log.Warning("The graphics driver offers no anisotropic filtering; the setting has no effect.");
            return _max;
        }
    }

    /// <summary>Sets the level of one texture (1 is off).</summary>
    public static void Apply(uint texture, float level)
    {
        float max = MaxLevel;
        if (max <= 0f) return;
        glBindTexture(GL_TEXTURE_2D, texture);
        glTexParameterf(GL_TEXTURE_2D, GL_TEXTURE_MAX_ANISOTROPY, Math.Clamp(level, 1f, max));
        glBindTexture(GL_TEXTURE_2D, 0);
    }
}

using Nestbreaker.Engine;

namespace Nestbreaker.Content.Building;

/// <summary>Small builders for effect templates: one-shot particle bursts and sounds heard from where they play.</summary>
internal static class EffectKit
{
    /// <summary>
    /// Sets <paramref name="e"/> to throw <paramref name="count"/> particles at once and then stop,
    /// each living <paramref name="life"/> seconds while it fades from the start to the end colour and size.
    /// </summary>
    public static void Burst(ParticleEmitter e, int count, float life, float speed, float spread, Color start, Color end, float startSize, float endSize)
    {
        e.Burst = count;
        e.Rate = 0f;
        e.Duration = 0.05f;
        e.Loop = false;
        e.MaxParticles = count;
        e.Lifetime = life;
        e.Speed = speed;
        e.Spread = spread;
        e.StartColor = start;
        e.EndColor = end;
        e.StartSize = startSize;
        e.EndSize = endSize;
    }

    /// <summary>A template carrying a 3D sound that waits to be played, heard from <paramref name="minDistance"/> out to <paramref name="maxDistance"/>.</summary>
    public static SoundSource SpatialSound(string name, SoundClip clip, float volume, float minDistance, float maxDistance)
    {
        var t = SceneObject.CreateTemplate(name);
        var s = t.AddComponent<SoundSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        s.MinDistance = minDistance;
        s.MaxDistance = maxDistance;
        return s;
    }
}

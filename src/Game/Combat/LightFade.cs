using Nestbreaker.Engine;

namespace Nestbreaker.Game.Combat;

/// <summary>A light that dies away: from its intensity when it wakes down to nothing over <see cref="seconds"/> (a blast's flash).</summary>
public sealed class LightFade : Behaviour
{
    public float seconds = 0.5f;

    [NonSerialized] Light? _light;
    [NonSerialized] float _start, _age;

    protected override void Awake()
    {
        _light = GetComponent<Light>();
        _start = _light != null ? _light.Intensity : 0f;
    }

    protected override void Update()
    {
        if (_light == null) return;
        _age += Time.DeltaTime;
        float left = seconds > 0f ? 1f - _age / seconds : 0f;
        _light.Intensity = _start * MathF.Max(0f, left);
        if (left <= 0f) _light.Enabled = false;
    }
}

using Nestbreaker.Engine;

namespace Nestbreaker.Game.Combat;

/// <summary>Makes a bullet-hole copy fade out over its last seconds and then remove itself.</summary>
public sealed class DecalFade : Behaviour
{
    /// <summary>Seconds the hole stays in all.</summary>
    public float lifetime = 12f;

    /// <summary>Seconds of fading at the end.</summary>
    public float fade = 2f;

    [NonSerialized] Decal? _decal;
    [NonSerialized] float _age;
    [NonSerialized] float _alpha = 1f;

    protected override void Start()
    {
        _decal = GetComponent<Decal>();
        if (_decal != null) _alpha = _decal.Color.A;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (Time.Reached(_age, lifetime))
        {
            Destroy(SceneObject);
            return;
        }
        float left = lifetime - _age;
        if (_decal != null && left < fade && fade > 0f) _decal.Color = _decal.Color.WithAlpha(_alpha * left / fade);
    }
}

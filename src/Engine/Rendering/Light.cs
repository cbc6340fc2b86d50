namespace Nestbreaker.Engine;

/// <summary>A directional or point light. The renderer uses one directional light and the eight point lights nearest the camera.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Point lights the renderer uses at once.</summary>
    public const int MaxPointLights = 8;

    [NonSerialized] internal int _listSlot = -1;

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light's contribution reaches zero.</summary>
    public float Range { get; set; } = 10f;

    protected override void OnEnable() => RenderRegistry.Lights.Add(this);

    protected override void OnDisable() => RenderRegistry.Lights.Remove(this);
}

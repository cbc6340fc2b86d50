namespace Nestbreaker.Engine;

/// <summary>A named input axis whose value code sets; while registered it replaces the device axis of that name.</summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name) => Name = name;

    public string Name { get; }

    public float Value { get; private set; }

    public void Update(float value) => Value = float.IsFinite(value) ? value : 0f;
}

namespace Nestbreaker.Engine;

/// <summary>
/// A class's handle on its <see cref="ServiceRegistry"/> entry, declared once with the entry's lifetime:
/// <c>static readonly ServiceSlot&lt;PlayerController&gt; InstanceSlot = new(ServiceLifetime.Scene);</c>
/// behind <c>public static PlayerController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }</c>.
/// Setting null clears the entry.
/// </summary>
public sealed class ServiceSlot<T>(ServiceLifetime lifetime) where T : Component
{
    /// <summary>The lifetime the slot's entries get.</summary>
    public ServiceLifetime Lifetime { get; } = lifetime;

    /// <summary>The live service, or null.</summary>
    public T? Value
    {
        get => ServiceRegistry.Find<T>();
        set
        {
            if (value is null) ServiceRegistry.Remove<T>();
            else ServiceRegistry.Register(value, Lifetime);
        }
    }

    public override string ToString() => $"ServiceSlot<{typeof(T).Name}>({Lifetime})";
}

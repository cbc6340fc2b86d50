namespace Nestbreaker.Engine;

/// <summary>
/// A class's handle on its <see cref="ServiceRegistry"/> entry, declared once with the entry's lifetime:
/// <c>static readonly ServiceSlot&lt;PlayerController&gt; InstanceSlot = new(ServiceLifetime.Scene);</c>
/// behind <c>public static PlayerController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }</c>.
/// A slot for one role of a type that serves in several (the level's camera) names the role. Setting
/// null clears the entry.
/// </summary>
public sealed class ServiceSlot<T>(ServiceLifetime lifetime, string? role = null) where T : Component
{
    /// <summary>The lifetime the slot's entries get.</summary>
    public ServiceLifetime Lifetime { get; } = lifetime;

    /// <summary>The role the slot's service serves in, or null for the type's one service.</summary>
    public string? Role { get; } = role;

    /// <summary>The live service, or null.</summary>
    public T? Value
    {
        get => ServiceRegistry.Find<T>(Role);
        set
        {
            if (value is null) ServiceRegistry.Remove<T>(Role);
            else ServiceRegistry.Register(value, Lifetime, Role);
        }
    }

    public override string ToString() => $"ServiceSlot<{typeof(T).Name}>({Lifetime}{(Role != null ? ", " + Role : "")})";
}

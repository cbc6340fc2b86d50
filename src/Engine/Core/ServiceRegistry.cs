namespace Nestbreaker.Engine;

/// <summary>
/// The services of the running game, found by their type: the player of the level, its interface, the
/// settings panel, the sound registry, the ad manager. One entry a type, or, where one type serves in
/// more than one role (the level's camera among the scene's cameras), one a type and role name. Each
/// entry belongs to a scene or to the run. A scene's entries go when the scene unloads, so nothing keeps
/// a scene's objects (and the textures and meshes they hold) alive after a load; a destroyed service
/// counts as absent at once, whatever its lifetime. A class reaches its own entry through a
/// <see cref="ServiceSlot{T}"/>, usually behind its <c>Instance</c> property. The entries reset with the
/// rest of the run's class-wide state. Main thread only.
/// </summary>
public static class ServiceRegistry
{
    readonly record struct Key(Type Type, string? Role);

    sealed class Entry(Component service, ServiceLifetime lifetime, Scene? scene)
    {
        public readonly Component Service = service;
        public readonly ServiceLifetime Lifetime = lifetime;
        public readonly Scene? Scene = scene;
    }

    static readonly StaticSlot<Dictionary<Key, Entry>> EntriesSlot = StaticSlot<Dictionary<Key, Entry>>.Fresh(() => new());

    /// <summary>
    /// Makes <paramref name="service"/> the entry for <typeparamref name="T"/> (in <paramref name="role"/>,
    /// when given), in place of any other: the newest wins; <see cref="RunService{TSelf}"/> applies the
    /// keep-first rule before it registers.
    /// </summary>
    public static void Register<T>(T service, ServiceLifetime lifetime, string? role = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(service);
        EntriesSlot.Value[new Key(typeof(T), role)] = new Entry(service, lifetime, service._owner?._scene);
    }

    /// <summary>The live entry for <typeparamref name="T"/> (in <paramref name="role"/>), or null: none, or its service was destroyed.</summary>
    public static T? Find<T>(string? role = null) where T : Component
    {
        var entries = EntriesSlot.Value;
        var key = new Key(typeof(T), role);
        if (!entries.TryGetValue(key, out var entry)) return null;
        if (entry.Service.IsAlive()) return (T)entry.Service;
        entries.Remove(key);
        return null;
    }

    /// <summary>The lifetime of the live entry for <typeparamref name="T"/> (in <paramref name="role"/>), or null without one.</summary>
    public static ServiceLifetime? LifetimeOf<T>(string? role = null) where T : Component =>
        Find<T>(role) != null ? EntriesSlot.Value[new Key(typeof(T), role)].Lifetime : null;

    /// <summary>Clears the entry for <typeparamref name="T"/> (in <paramref name="role"/>).</summary>
    public static void Remove<T>(string? role = null) where T : Component => EntriesSlot.Value.Remove(new Key(typeof(T), role));

    /// <summary>Live entries now.</summary>
    public static int Count
    {
        get
        {
            Prune(null);
            return EntriesSlot.Value.Count;
        }
    }

    /// <summary>Drops the entries of a scene that unloaded, and any whose service is gone.</summary>
    internal static void SceneUnloaded(Scene scene) => Prune(scene);

    static void Prune(Scene? unloaded)
    {
        var entries = EntriesSlot.Value;
        List<Key>? gone = null;
        foreach (var (key, entry) in entries)
        {
            bool sceneWent = unloaded != null && entry.Lifetime == ServiceLifetime.Scene && ReferenceEquals(entry.Scene, unloaded);
            if (sceneWent || !entry.Service.IsAlive()) (gone ??= new()).Add(key);
        }
        if (gone == null) return;
        foreach (var key in gone) entries.Remove(key);
    }
}

using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>A part attached to a scene object. Engine parts and game behaviours both derive from it.</summary>
public abstract class Component
{
    internal SceneObject? _owner;
    internal bool _destroyed;
    internal bool _destroyRequested;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => _owner?.Name ?? GetType().Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called right after the component joins its object, before any lifecycle call.</summary>
    internal virtual void OnAttached() { }

    /// <summary>The object became live (active in a running scene) or stopped being live.</summary>
    internal virtual void HandleLive(bool live) { }

    /// <summary>Final teardown when the component or its object is destroyed.</summary>
    internal virtual void HandleDestroy() { }

    /// <summary>After a template copy filled the fields, lets engine parts rebuild state that is not plain fields.</summary>
    internal virtual void AfterCopy(Component source) { }

    // Short forms for behaviours: Destroy(x), Instantiate(t).
    protected static void Destroy(SceneObject? obj, float delay = 0f) => EngineRuntime.Destroyer.Request(obj, delay);

    protected static void Destroy(Component? component, float delay = 0f) => EngineRuntime.Destroyer.Request(component, delay);

    protected static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        SceneObject.Instantiate(original, parent, worldPositionStays);

    protected static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(original, position, rotation, parent);

    protected static T Instantiate<T>(T original, Transform? parent = null) where T : Component => SceneObject.Instantiate(original, parent);

    protected static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        SceneObject.Instantiate(original, position, rotation, parent);

    public override string ToString() => $"{GetType().Name}({_owner?.Path ?? "detached"})";
}

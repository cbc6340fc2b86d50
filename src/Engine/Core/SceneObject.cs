using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Objects belong to a scene, or to no scene at all when they are templates (never run, only copied).
/// </summary>
public sealed class SceneObject
{
    string _name;
    int _layer;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal bool _live;
    internal bool _destroyed;
    internal bool _destroyRequested;
    internal readonly List<Component> _components = new();
    internal Scene? _scene;

    /// <summary>Creates an object at the root of the scene under construction, or of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, null) { }

    /// <summary>Creates an object under a parent (in the parent's scene, or as part of the parent's template).</summary>
    public SceneObject(string name, Transform? parent)
    {
        _name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            _scene = parent.SceneObject._scene;
            Transform.SetParentOnCreate(parent);
        }
        else
        {
            _scene = SceneManager.CreationScene;
            _scene?.AddRoot(this);
        }
        RefreshActivation();
    }

    SceneObject(string name, bool template)
    {
        _name = name;
        Transform = new Transform(this);
        IsTemplateRoot = template;
        RefreshActivation();
    }

    /// <summary>Creates the root of a template: an object outside every scene that is only ever copied.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    internal static SceneObject CreateDetached(string name) => new(name, template: false);

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>The tag of an object nobody tagged.</summary>
    public const string DefaultTag = "Untagged";

    /// <summary>A word that says what the object is, compared by game code (<see cref="DefaultTag"/> until set).</summary>
    public string Tag { get; set; } = DefaultTag;

    /// <summary>Layer number, 0 to 31, used by physics masks and the collision matrix.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) { Log.Error($"Layer {value} is out of range 0-31 on '{Path}'; kept {_layer}."); return; }
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene => _scene;

    /// <summary>True for the root of a template created with <see cref="CreateTemplate"/>.</summary>
    public bool IsTemplateRoot { get; }

    /// <summary>True when this object is part of a template rather than of a scene.</summary>
    public bool IsTemplate => _scene == null;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object has been destroyed at the end of a frame (or unloaded with its scene).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True between a destroy request and the end of the frame that carries it out.</summary>
    public bool IsPendingDestroy => _destroyRequested && !_destroyed;

    /// <summary>Slash-separated names from the root, e.g. "Player/Body/Camera".</summary>
    public string Path
    {
        get
        {
            var p = Transform.Parent;
            return p == null ? _name : p.SceneObject.Path + "/" + _name;
        }
    }

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        RefreshActivation();
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (_destroyed) { Log.Error($"Cannot add {c.GetType().Name} to destroyed object '{Path}'."); c._destroyed = true; c._owner = this; return; }
        c._owner = this;
        _components.Add(c);
        c.OnAttached();
        if (_live) c.HandleLive(true);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>First component of type T on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(includeInactive, l);
        return l.ToArray();
    }

    /// <summary>First component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- finding ----

    /// <summary>First live component of type T in the running scenes (the active one, then the surviving objects).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.RunningScenes())
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>Every component of type T in the running scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in SceneManager.RunningScenes())
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    /// <summary>First active object with the given name in the running scenes.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in SceneManager.RunningScenes())
            foreach (var root in scene.Roots)
            {
                var f = FindActiveByName(root, name);
                if (f != null) return f;
            }
        return null;
    }

    static SceneObject? FindActiveByName(SceneObject o, string name)
    {
        if (!o._activeInHierarchy) return null;
        if (o._name == name) return o;
        foreach (var c in o.Transform._children)
        {
            var f = FindActiveByName(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>First active object with the tag in the running scenes.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in SceneManager.RunningScenes())
            foreach (var root in scene.Roots)
            {
                var f = FindActiveByTag(root, tag);
                if (f != null) return f;
            }
        return null;
    }

    static SceneObject? FindActiveByTag(SceneObject o, string tag)
    {
        if (!o._activeInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform._children)
        {
            var f = FindActiveByTag(c.SceneObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    // ---- templates and destruction ----

    /// <summary>Copies a template (or any object) with all components into the active scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        TemplateCopier.Instantiate(original, parent, worldPositionStays, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateCopier.Instantiate(original, parent, false, position, rotation);

    /// <summary>Copies the object that carries a component and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        TemplateCopier.InstantiateComponent(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        TemplateCopier.InstantiateComponent(original, parent, position, rotation);

    /// <summary>Destroys an object (and its subtree) at the end of the frame, or after a delay in game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) => EngineRuntime.Destroyer.Request(obj, delay);

    /// <summary>Removes one component at the end of the frame, or after a delay in game seconds.</summary>
    public static void Destroy(Component? component, float delay = 0f) => EngineRuntime.Destroyer.Request(component, delay);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => SceneManager.MoveToPersistent(obj);

    // ---- internals ----

    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        bool live = _activeInHierarchy && !_destroyed && _scene != null && _scene.IsLive;
        if (live != _live)
        {
            _live = live;
            for (int i = 0; i < _components.Count; i++)
            {
                if (_live != live) break; // a callback switched us again; that call has done the rest
                _components[i].HandleLive(live);
            }
        }
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActivation();
    }

    internal void AfterParentChange()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            _scene?.AddRoot(this);
        }
        else if (parent.SceneObject._scene != _scene)
        {
            SetSceneRecursive(parent.SceneObject._scene);
        }
        RefreshActivation();
    }

    internal void DetachRoot() => _scene?.RemoveRoot(this);

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var c in Transform._children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal int RootIndex() => _scene?.RootIndexOf(this) ?? 0;

    internal void SetRootIndex(int index) => _scene?.MoveRoot(this, index);

    public override string ToString() => $"SceneObject({Path})";
}

namespace Nestbreaker.Engine;

/// <summary>Collects destroy requests and carries them out at the end of the frame (or when their delay is over).</summary>
internal sealed class Destroyer
{
    struct PendingDestroy
    {
        public object Target;
        public double Due;
    }

    readonly List<PendingDestroy> _requests = new(64);
    readonly List<PendingDestroy> _batch = new(64);

    public int PendingCount => _requests.Count;

    public void Request(SceneObject? obj, float delay)
    {
        if (obj == null || obj._destroyed) return;
        // Only an immediate request marks the object now; a delayed one leaves it unmarked until
        // teardown.
        if (delay <= 0f) obj._destroyRequested = true;
        _requests.Add(new PendingDestroy { Target = obj, Due = Time.TimeAsDouble + Math.Max(0f, delay) });
    }

    public void Request(Component? c, float delay)
    {
        if (c == null || c._destroyed) return;
        if (delay <= 0f) c._destroyRequested = true;
        _requests.Add(new PendingDestroy { Target = c, Due = Time.TimeAsDouble + Math.Max(0f, delay) });
    }

    /// <summary>Carries out every request that is due, including requests made by OnDestroy calls on the way.</summary>
    public void Flush(double now)
    {
        // At most 16 rounds run, so OnDestroy calls that keep requesting more cannot loop forever;
        // what is left waits for the next Flush.
        int guard = 0;
        while (_requests.Count > 0 && guard++ < 16)
        {
            bool any = false;
            // Walking backwards keeps RemoveAt from shifting unvisited entries. It also reverses
            // the batch, which the second backward loop undoes: requests A, B, C are collected as
            // C, B, A and destroyed as A, B, C.
            for (int i = _requests.Count - 1; i >= 0; i--)
            {
                if (_requests[i].Due > now) continue;
                _batch.Add(_requests[i]);
                _requests.RemoveAt(i);
                any = true;
            }
            if (!any) break;
            for (int i = _batch.Count - 1; i >= 0; i--)
            {
                switch (_batch[i].Target)
                {
                    case SceneObject o: DestroyNow(o); break;
                    case Component c: DestroyNow(c); break;
                }
            }
            _batch.Clear();
        }
    }

    public void Clear() => _requests.Clear();

    /// <summary>
    /// Destroys an object and its subtree at once: OnDisable and OnDestroy run, parent before children.
    /// Then the destroyed objects let go of their components and children, so a reference to one of them
    /// kept somewhere (a class-wide slot, last frame's draw list) holds that one object, not its whole
    /// scene with its meshes and pictures.
    /// </summary>
    public static void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        TearDown(o);
        var parent = o.Transform.Parent;
        if (parent != null) parent._children.Remove(o.Transform);
        else o.DetachRoot();
        LetGo(o);
    }

    static void LetGo(SceneObject o)
    {
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++) LetGo(children[i].SceneObject);
        children.Clear();
        o._components.Clear();
    }

    static void TearDown(SceneObject o)
    {
        o._destroyRequested = true;
        for (int i = 0; i < o._components.Count; i++) o._components[i].HandleDestroy();
        o._live = false;
        // Set after the components' own teardown, so the object does not yet count as destroyed
        // while they run.
        o._destroyed = true;
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].SceneObject);
    }

    public static void DestroyNow(Component c)
    {
        if (c._destroyed) return;
        // The owner's teardown has already handled its components.
        if (c._owner is { _destroyed: true }) return;
        c.HandleDestroy();
        c._destroyed = true;
        c._owner?.DetachComponent(c);
    }
}

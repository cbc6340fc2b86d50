namespace Nestbreaker.Engine;

/// <summary>
/// A service kept across scene loads for the whole run (the ad manager, analytics, the sound registry,
/// the autoplay directors): on <c>Awake</c> it settles which instance is the run's, by the keep-first
/// rule (a later copy disables and removes itself) or, where <see cref="NewestWins"/>, the newest (the
/// older one is removed); the one kept leaves its parent, moves into the scene that survives loads and
/// becomes the <see cref="ServiceRegistry"/> entry for <typeparamref name="TSelf"/> with a run lifetime.
/// A subclass does its own waking in <see cref="AwakeKept"/>, which a removed copy never gets.
/// </summary>
public abstract class RunService<TSelf> : Behaviour where TSelf : RunService<TSelf>
{
    [NonSerialized] bool _duplicate;

    /// <summary>False (the default): the first instance stays and later copies remove themselves. True: the newest replaces the older.</summary>
    protected virtual bool NewestWins => false;

    /// <summary>This instance is a later copy that removes itself (keep-first rule): it does nothing more.</summary>
    protected bool IsDuplicate => _duplicate;

    protected sealed override void Awake()
    {
        var current = ServiceRegistry.Find<TSelf>();
        if (current != null && !ReferenceEquals(current, this))
        {
            if (!NewestWins)
            {
                _duplicate = true;
                Enabled = false;
                Destroy(SceneObject);
                return;
            }
            Destroy(current.SceneObject);
        }
        if (Transform.Parent != null) Transform.SetParent(null, true);
        SceneObject.DontDestroyOnLoad(SceneObject);
        ServiceRegistry.Register((TSelf)this, ServiceLifetime.Run);
        AwakeKept();
    }

    /// <summary>The kept instance's own <c>Awake</c>, after it became the run's service.</summary>
    protected virtual void AwakeKept() { }
}

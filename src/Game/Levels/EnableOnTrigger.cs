using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>A trigger volume whose objects are hidden when the level starts and shown when the player walks in, once.</summary>
public class EnableOnTrigger : Behaviour
{
    /// <summary>Hidden on creation, shown when the player enters.</summary>
    public SceneObject?[]? enableOnTrigger;

    protected override void Awake() => SetAll(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        SetAll(true);
        Destroy(SceneObject);
    }

    void SetAll(bool active)
    {
        var list = enableOnTrigger;
        if (list == null) return;
        foreach (var o in list)
            if (o.IsAlive()) o.SetActive(active);
    }
}

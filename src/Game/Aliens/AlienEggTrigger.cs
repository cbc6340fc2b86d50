using Nestbreaker.Engine;

namespace Nestbreaker.Game.Aliens;

/// <summary>A trigger volume near an egg: the player walking in hatches the egg, once.</summary>
public class AlienEggTrigger : Behaviour
{
    /// <summary>The egg this volume hatches.</summary>
    public AlienEgg? alienEgg;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (alienEgg.IsAlive()) alienEgg.DestroyAlien();
        Destroy(SceneObject);
    }
}

using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>A trigger volume that shows (or hides) one object every time the player walks in.</summary>
public class ShowHideOnTrigger : Behaviour
{
    /// <summary>True: entering shows the object; false: entering hides it.</summary>
    public bool show = true;

    public SceneObject? affectedObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (affectedObject.IsAlive()) affectedObject.SetActive(show);
    }
}

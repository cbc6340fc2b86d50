using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Aliens;

/// <summary>
/// A stationary alien that hatches: when the player walks into its trigger or its health is shot down,
/// it breaks open, leaves its shell behind and releases a new alien at its place. It counts as an alien
/// for the class-wide events and for the doors' lists.
/// </summary>
public class AlienEgg : Alien
{
    /// <summary>The egg's solid body; disabled when it hatches.</summary>
    public Collider? eggCollider;

    /// <summary>The broken shell, hidden until the egg hatches.</summary>
    public SceneObject? eggShell;

    /// <summary>Template of the alien that hatches.</summary>
    public SceneObject? alienPrefab;

    /// <summary>Template of the hatching effect.</summary>
    public SceneObject? breakEggParticlePrefab;

    /// <summary>When greater than -1, the hatched alien's spotting range.</summary>
    public float rangeOverride = -1f;

    /// <summary>When set, the hatched alien is aware of the player from its first step.</summary>
    public bool SpottedFirstTimeOverride;

    [NonSerialized] bool _hatched;

    /// <summary>True once the egg has broken open; it never hatches twice.</summary>
    public bool Hatched => _hatched;

    protected override void Start()
    {
        base.Start();
        if (eggShell.IsAlive()) eggShell.SetActive(false);
        if (_alienHealthBar.IsAlive()) _alienHealthBar.SceneObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (_alienHealthBar.IsAlive()) _alienHealthBar.SetValue(health);
    }

    public override void TakeHealth(float amount, RaycastHit hitPoint, ShootingController shootingController)
    {
        if (_hatched) return; // shots that were in flight when it broke open hit an empty shell
        base.TakeHealth(amount, hitPoint, shootingController);
        if (health < maxHealth && _alienHealthBar.IsAlive())
        {
            _alienHealthBar.SetValue(health);
            _alienHealthBar.SceneObject.SetActive(health > 0f);
        }
    }

    /// <summary>Hatches the egg: shell shown, effect and alien made, collider off, behaviour removed.</summary>
    public override void DestroyAlien()
    {
        if (_hatched) return;
        _hatched = true;

        if (model.IsAlive()) model.SceneObject.SetActive(false);
        if (eggShell.IsAlive()) eggShell.SetActive(true);

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (breakEggParticlePrefab.IsAlive()) Instantiate(breakEggParticlePrefab, position, rotation);

        if (alienPrefab.IsAlive())
        {
            var hatched = Instantiate(alienPrefab, position, rotation).GetComponent<Alien>();
            if (hatched != null)
            {
                if (rangeOverride > -1f) hatched.spottingRange = rangeOverride;
                if (SpottedFirstTimeOverride) hatched.SpottedFirstTime = true;
            }
            else Log.Warning($"Alien egg '{SceneObject.Path}': the hatched template has no Alien.");
        }

        if (eggCollider.IsAlive()) eggCollider.Enabled = false;
        if (_alienHealthBar.IsAlive()) _alienHealthBar.SceneObject.SetActive(false);

        // A hatched egg no longer holds any door shut; the alien it released is on no door's list.
        foreach (var door in SceneObject.FindObjectsOfType<Doors>(includeInactive: true)) door.ForgetAlien(SceneObject);

        Destroy(this);
    }
}

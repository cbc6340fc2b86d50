using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Aliens;

/// <summary>
/// The small bar above an alien: a filled and an empty part scaled along their local x axes, on a pivot
/// that turns towards the camera each time the bar is redrawn.
/// </summary>
public class AlienHealthBar : Behaviour
{
    /// <summary>The filled part; its parent is the bar's pivot.</summary>
    public Transform? healthBarLeft;

    /// <summary>The empty part.</summary>
    public Transform? healthBarRight;

    /// <summary>The health that fills the bar.</summary>
    protected internal float _maxHealth = 100f;

    public void Setup(float maxHealth) => _maxHealth = maxHealth;

    /// <summary>Redraws the bar for <paramref name="health"/> and turns it towards the main camera.</summary>
    public void SetValue(float health)
    {
        // A bar set up with no health to fill shows empty rather than a scale that is not a number.
        float f = _maxHealth > 0f ? Math.Clamp(health / _maxHealth, 0f, 1f) : 0f;
        if (healthBarLeft.IsAlive()) healthBarLeft.LocalScale = new Vector3(f, 1f, 1f);
        if (healthBarRight.IsAlive()) healthBarRight.LocalScale = new Vector3(1f - f, 1f, 1f);

        var pivot = healthBarLeft.IsAlive() ? healthBarLeft.Parent : null;
        var cam = Camera.Main;
        if (pivot == null || !cam.IsAlive()) return;
        var away = pivot.Position - cam.Transform.Position;
        if (away.LengthSquared() > 1e-10f) pivot.Rotation = Mathf.LookRotation(away, Vector3.UnitY);
    }
}

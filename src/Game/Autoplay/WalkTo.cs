using System.Numerics;

namespace Nestbreaker.Game.Autoplay;

/// <summary>Walks to a point on the ground; done once the body's feet are within <see cref="radius"/> of it (height ignored).</summary>
public sealed class WalkTo : RouteStep
{
    public Vector3 point;

    /// <summary>How close counts as there, in units.</summary>
    public float radius = 0.75f;

    public WalkTo() { }

    public WalkTo(Vector3 point, float radius = 0.75f)
    {
        this.point = point;
        this.radius = radius;
    }

    public override bool Tick(AutoplayBot bot) => bot.WalkTowards(point, radius);

    public override string Describe() => "walk to " + Show(point);
}

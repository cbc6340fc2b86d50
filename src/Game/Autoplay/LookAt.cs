using System.Numerics;

namespace Nestbreaker.Game.Autoplay;

/// <summary>Turns the view onto a point; done once the crosshair is within <see cref="tolerance"/> degrees of it.</summary>
public sealed class LookAt : RouteStep
{
    public Vector3 point;

    public float tolerance = 2f;

    public LookAt() { }

    public LookAt(Vector3 point) => this.point = point;

    public override bool Tick(AutoplayBot bot) => bot.Face(point) <= tolerance;

    public override string Describe() => "look at " + Show(point);
}

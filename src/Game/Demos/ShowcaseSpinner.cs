/*
 * Scales a per-axis rate by elapsed seconds: at the default, 0.5 s turns 15 degrees about Y.
 */
using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Demos;

/// <summary>Turns its object steadily (showcase props).</summary>
public sealed class ShowcaseSpinner : Behaviour
{
    public Vector3 DegreesPerSecond { get; set; } = new(0, 30, 0);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

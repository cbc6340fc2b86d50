using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Demos;

/// <summary>Turns two loading rings of the widgets scene in opposite directions.</summary>
public sealed class WidgetsSpinner : Behaviour
{
    public Transform? Bar1, Bar2;

    /// <summary>Degrees per second.</summary>
    public float Speed = 120f;

    protected override void Update()
    {
        float a = Speed * Time.DeltaTime;
        Bar1?.Rotate(new Vector3(0, 0, a));
        Bar2?.Rotate(new Vector3(0, 0, -a));
    }
}

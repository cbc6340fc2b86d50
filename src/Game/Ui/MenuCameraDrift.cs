using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui;

/// <summary>Sways the menu's camera slowly from side to side and up and down while it keeps looking at one point.</summary>
[RunsWhilePaused]
public sealed class MenuCameraDrift : Behaviour
{
    public Vector3 centre;
    public Vector3 lookAt;

    /// <summary>Half the sideways and the up-and-down travel, in metres.</summary>
    public Vector2 reach = new(1.2f, 0.25f);

    /// <summary>Seconds of one full sway.</summary>
    public float period = 28f;

    protected override void Update()
    {
        float a = Time.TimeSinceLevelLoad * MathF.Tau / period;
        var pos = centre + new Vector3(MathF.Sin(a) * reach.X, MathF.Sin(a * 2f) * reach.Y, 0f);
        Transform.Position = pos;
        Transform.LookAt(lookAt);
    }
}

namespace Nestbreaker.Game.Autoplay;

/// <summary>Stands still for a number of seconds of game time (still fighting what comes).</summary>
public sealed class Wait : RouteStep
{
    public float seconds = 1f;

    float _left;

    public Wait() { }

    public Wait(float seconds) => this.seconds = seconds;

    public override void Begin(AutoplayBot bot) => _left = seconds;

    public override bool Tick(AutoplayBot bot)
    {
        _left -= Engine.Time.DeltaTime;
        return Engine.Time.RanOut(_left);
    }

    public override string Describe() => FormattableString.Invariant($"wait {seconds:0.##} s");
}

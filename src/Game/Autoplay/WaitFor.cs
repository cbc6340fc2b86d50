namespace Nestbreaker.Game.Autoplay;

/// <summary>Stands where it is (still fighting) until a condition of the level holds, read each frame: a door open, a platform arrived.</summary>
public sealed class WaitFor : RouteStep
{
    public Func<bool>? condition;

    /// <summary>What is waited for, for the log ("elevator doors open").</summary>
    public string description = "";

    public WaitFor() { }

    public WaitFor(Func<bool> condition, string description)
    {
        this.condition = condition;
        this.description = description;
    }

    public override bool Tick(AutoplayBot bot) => condition == null || condition();

    public override string Describe() => "wait until " + (description.Length > 0 ? description : "a condition holds");
}

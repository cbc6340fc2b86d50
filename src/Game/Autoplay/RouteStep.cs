namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// One step of an autoplay route. The bot starts a step with <see cref="Begin"/>, then calls
/// <see cref="Tick"/> once a frame, after the frame's look and walking, until it says the step is done.
/// A step only asks the bot for inputs (walk towards, look at, fire, jump); it never moves the body
/// or calls the level's scripts itself. Aliens in sight are fought between ticks by the bot.
/// </summary>
public abstract class RouteStep
{
    /// <summary>Called once when the step becomes the current one.</summary>
    public virtual void Begin(AutoplayBot bot) { }

    /// <summary>One frame of the step; true when it is done and the route moves on.</summary>
    public abstract bool Tick(AutoplayBot bot);

    /// <summary>A short text for the log ("walk to (3, 0, 4)").</summary>
    public abstract string Describe();

    /// <summary>A point as the log shows it.</summary>
    protected static string Show(System.Numerics.Vector3 p) => FormattableString.Invariant($"({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##})");
}

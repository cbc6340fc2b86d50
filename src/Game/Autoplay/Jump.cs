/*
 * A route step that hands one jump press to the bot.
 */
namespace Nestbreaker.Game.Autoplay;

/// <summary>Presses jump once.</summary>
public sealed class Jump : RouteStep
{
    public override bool Tick(AutoplayBot bot)
    {
        bot.PressJump();
        // Done on the first tick; the landing is not awaited.
        return true;
    }

    public override string Describe() => "jump";
}

using Nestbreaker.Engine;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// Aims at a target (a shootable prop, an egg) and holds fire while the crosshair is on it; done when
/// the target is gone or switched off, or after <see cref="seconds"/> when that is above 0.
/// </summary>
public sealed class HoldFireAt : RouteStep
{
    public SceneObject? target;

    public float seconds;

    float _elapsed;

    public HoldFireAt() { }

    public HoldFireAt(SceneObject target, float seconds = 0f)
    {
        this.target = target;
        this.seconds = seconds;
    }

    public override void Begin(AutoplayBot bot) => _elapsed = 0f;

    public override bool Tick(AutoplayBot bot)
    {
        if (!target.IsAlive() || !target!.ActiveInHierarchy) return true;
        _elapsed += Time.DeltaTime;
        if (seconds > 0 && Time.Reached(_elapsed, seconds)) return true;
        var aim = AutoplayBot.TryGetBounds(target, out var box) ? box.Center : target.Transform.Position;
        bot.Face(aim);
        bot.Fire = bot.IsAimedAt(target);
        return false;
    }

    public override string Describe() => $"hold fire at {target?.Name ?? "(no target)"}" + (seconds > 0 ? FormattableString.Invariant($" for {seconds:0.##} s") : "");
}

namespace Nestbreaker.Engine.Animation;

/// <summary>A named state of an animator: the clip it plays, how fast, and the state that follows when a clip that does not loop ends.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip)
{
    public float Speed { get; init; } = 1f;

    /// <summary>Played from its start when this state's clip ends (clips that do not loop only).</summary>
    public string? NextState { get; init; }
}

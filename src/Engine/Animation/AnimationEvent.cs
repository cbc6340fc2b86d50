namespace Nestbreaker.Engine.Animation;

/// <summary>
/// A call made when a clip's playback passes a time: the named method on every behaviour of the
/// animator's object that has one, without parameters or with one float, int, string or event parameter.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName)
{
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public string? StringParameter { get; init; }
}

using Nestbreaker.Engine;

namespace Nestbreaker.Content.Templates.Aliens;

/// <summary>The alien templates of a level: the two kinds of alien and the egg (which hatches a crawler).</summary>
public sealed class AlienTemplateSet
{
    public required SceneObject Crawler { get; init; }
    public required SceneObject Brute { get; init; }
    public required SceneObject Egg { get; init; }
}

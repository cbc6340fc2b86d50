using Nestbreaker.Engine;

namespace Nestbreaker.Content.Templates.Aliens;

/// <summary>The kinds of alien a scene or level file can place; each has one template in <see cref="AlienTemplateSet"/>.</summary>
public enum AlienKind
{
    Crawler,
    Brute,
    Egg,
}

/// <summary>The alien templates of a level: the two kinds of alien and the egg (which hatches a crawler).</summary>
public sealed class AlienTemplateSet
{
    public required SceneObject Crawler { get; init; }
    public required SceneObject Brute { get; init; }
    public required SceneObject Egg { get; init; }

    /// <summary>The template of <paramref name="kind"/>; a kind without a template is an error, never another alien.</summary>
    public SceneObject For(AlienKind kind) => kind switch
    {
        AlienKind.Crawler => Crawler,
        AlienKind.Brute => Brute,
        AlienKind.Egg => Egg,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no alien template for this kind"),
    };

    /// <summary>The kind named in a level file (its name in lower case), or false when there is none of that name.</summary>
    public static bool TryParseKind(string name, out AlienKind kind)
    {
        foreach (var k in Enum.GetValues<AlienKind>())
        {
            if (LevelName(k) != name) continue;
            kind = k;
            return true;
        }
        kind = default;
        return false;
    }

    /// <summary>How a level file names the kind: "crawler", "brute", "egg".</summary>
    public static string LevelName(AlienKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>The kinds a level file can name, for error messages: "crawler, brute, egg".</summary>
    public static string LevelNames => string.Join(", ", Enum.GetValues<AlienKind>().Select(LevelName));
}

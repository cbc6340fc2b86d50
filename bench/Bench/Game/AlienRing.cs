using System.Numerics;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;

namespace Nestbreaker.Bench.Game;

/// <summary>Where the arena benchmarks put their aliens: a ring outside the west wing, over the east wing, the aisle and the north.</summary>
internal static class AlienRing
{
    /// <summary>Copies the <paramref name="index"/>th alien of a ring of <paramref name="count"/> into place: every third a brute, the rest crawlers.</summary>
    public static SceneObject Place(AlienTemplateSet templates, int index, int count)
    {
        float a = MathF.Tau * index / count;
        var at = new Vector3(6f + MathF.Cos(a) * 6f, 0f, 6f + MathF.Sin(a) * 9f);
        return SceneObject.Instantiate(index % 3 == 0 ? templates.Brute : templates.Crawler, at, Quaternion.Identity);
    }
}

using System.Numerics;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The arena's aliens: crawlers and brutes inside both wings' zones and out in the open north of them, so that
/// some chase straight and some walk the patrol chains in, and two eggs by the southern corners that hatch
/// when the player walks up to them. Placed relative to the arena's root, floor at height 0.
/// </summary>
public static class ArenaAliens
{
    /// <summary>Kind, place and facing (degrees about the vertical).</summary>
    public static readonly (AlienKind Kind, Vector3 At, float Facing)[] Layout =
    [
        (AlienKind.Crawler, new(-10f, 0f, 8f), 120f),
        (AlienKind.Brute, new(-6f, 0f, 2f), 200f),
        (AlienKind.Crawler, new(10f, 0f, 8f), 240f),
        (AlienKind.Brute, new(6f, 0f, 9f), 160f),
        (AlienKind.Crawler, new(-3f, 0f, 15f), 180f),
        (AlienKind.Crawler, new(3f, 0f, 16f), 170f),
        (AlienKind.Brute, new(0f, 0f, 13f), 180f),
        (AlienKind.Egg, new(-12f, 0f, -6f), 30f),
        (AlienKind.Egg, new(12f, 0f, -6f), -30f),
    ];

    public static void AddAliens(SceneObject root) => AddAliens(root, AlienTemplates.Build());

    public static void AddAliens(SceneObject root, AlienTemplateSet templates)
    {
        var group = new SceneObject("Aliens", root.Transform);
        for (int i = 0; i < Layout.Length; i++)
        {
            var (kind, at, facing) = Layout[i];
            var template = templates.For(kind);
            var alien = SceneObject.Instantiate(template, group.Transform);
            alien.Name = $"{kind} {i}";
            alien.Transform.LocalPosition = at;
            alien.Transform.LocalRotation = Mathf.Euler(0f, facing, 0f);
            Desynchronise(alien, i);
        }
    }

    /// <summary>Neighbours should not breathe and step in time with each other.</summary>
    static void Desynchronise(SceneObject alien, int index)
    {
        var animator = alien.Transform.Find("Model")?.SceneObject.GetComponent<Animator>();
        if (animator != null) animator.Speed = 0.88f + (index * 37 % 25) / 100f;
    }
}

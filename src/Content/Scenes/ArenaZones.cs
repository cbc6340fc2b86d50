using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The arena's two alien zones: the west and the east wing (box trigger volumes, 12 by 4 by 14
/// units either side of the middle aisle), each entered through patrol chains that run in from the
/// aisle and the far corners. Placed relative to the arena's root, floor at height 0.
/// </summary>
public static class ArenaZones
{
    /// <summary>Where the zones sit, their size and their entry chains (each chain's first point is an entry point).</summary>
    internal static readonly (string Name, Vector3 Center, Vector3 Size, Vector3[][] Chains)[] Layout =
    [
        ("Zone West", new(-8f, 2f, 4f), new(12f, 4f, 14f),
        [
            [new(-1.5f, 0f, 4f), new(-4f, 0f, 6f), new(-8f, 0f, 6f), new(-11f, 0f, 3f)],
            [new(-13f, 0f, -5f), new(-12f, 0f, -1f), new(-8f, 0f, 0f)],
        ]),
        ("Zone East", new(8f, 2f, 4f), new(12f, 4f, 14f),
        [
            [new(1.5f, 0f, 4f), new(4f, 0f, 2f), new(8f, 0f, 2f), new(11f, 0f, 5f)],
            [new(13f, 0f, 13f), new(12f, 0f, 9f), new(8f, 0f, 8f)],
        ]),
    ];

    public static void AddAlienZones(SceneObject root)
    {
        var group = new SceneObject("Alien zones", root.Transform);
        foreach (var (name, center, size, chains) in Layout)
        {
            var zoneObj = new SceneObject(name, group.Transform);
            zoneObj.Transform.LocalPosition = center;
            var box = zoneObj.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
            var zone = zoneObj.AddComponent<AlienZone>();
            zone.zone = box;

            var entries = new AlienZonePoint[chains.Length];
            for (int c = 0; c < chains.Length; c++)
            {
                AlienZonePoint? previous = null;
                for (int i = 0; i < chains[c].Length; i++)
                {
                    var pointObj = new SceneObject($"{name} chain {c} point {i}", group.Transform);
                    pointObj.Transform.LocalPosition = chains[c][i];
                    var point = pointObj.AddComponent<AlienZonePoint>();
                    if (previous != null) previous.nextPoint = point;
                    else entries[c] = point;
                    previous = point;
                }
            }
            zone.points = entries;
        }
    }
}

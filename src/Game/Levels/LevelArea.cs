using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A named part of a level (the storage room, the reactor hall, the west hollow): a box round the object's
/// position that only names the place, for the balance table's list of where players die. It has no
/// collider, so nothing in the game reacts to it.
/// </summary>
public class LevelArea : Behaviour
{
    /// <summary>The box's size, centred on the object.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>The box in the world.</summary>
    public Bounds Box => new(Transform.Position, size);

    /// <summary>
    /// The name of the area holding the point (the first in the level's order); else "near" the nearest area;
    /// "somewhere" in a level with no areas.
    /// </summary>
    public static string NameAt(Vector3 point)
    {
        LevelArea? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var area in SceneObject.FindObjectsOfType<LevelArea>())
        {
            var box = area.Box;
            if (box.Contains(point)) return area.Name;
            float d = Vector3.Distance(Vector3.Clamp(point, box.Min, box.Max), point);
            if (d < best) { best = d; nearest = area; }
        }
        return nearest != null ? "near " + nearest.Name : "somewhere";
    }
}

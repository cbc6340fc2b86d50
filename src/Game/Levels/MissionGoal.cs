using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The place a mission wants the player at next, as the objective marker shows it: the place's name (the
/// scene object's name, in capitals, as the mission panel writes it) and the point the marker stands on
/// (the middle of the place's volume or body, or its position).
/// </summary>
public readonly record struct MissionGoal(string Place, Vector3 Position)
{
    /// <summary>The goal of going to <paramref name="place"/>, named after <paramref name="named"/> (the place itself by default).</summary>
    public static MissionGoal At(SceneObject place, SceneObject? named = null) =>
        new(NameOf(named ?? place), PointOf(place));

    /// <summary>The name a place goes by on the marker and in the mission panel: its object's name in capitals.</summary>
    public static string NameOf(SceneObject place) => place.Name.ToUpperInvariant();

    /// <summary>The middle of the place's first collider (its own, else a child's), or its position.</summary>
    public static Vector3 PointOf(SceneObject place)
    {
        var c = place.GetComponent<Collider>() ?? place.GetComponentInChildren<Collider>();
        return c != null ? c.Bounds.Center : place.Transform.Position;
    }
}

/// <summary>A mission script that says where the player must go next (the objective marker asks it each frame).</summary>
public interface IMissionGoals
{
    /// <summary>The goal now; false once the mission needs the player nowhere (won, or nothing left to reach).</summary>
    bool TryGetGoal(out MissionGoal goal);
}

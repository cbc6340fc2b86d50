using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Content.Levels;

/// <summary>What a step of a level file's autoplay route asks for.</summary>
public enum LevelRouteKind
{
    /// <summary>Walk to <see cref="LevelRouteStep.Point"/>.</summary>
    Walk,
    /// <summary>Turn the view to <see cref="LevelRouteStep.Point"/>.</summary>
    LookAt,
    /// <summary>Wait until the door on <see cref="LevelRouteStep.Target"/> is open.</summary>
    WaitOpen,
    /// <summary>Walk into the trigger volume on <see cref="LevelRouteStep.Target"/> and stand there while it carries the player.</summary>
    Stand,
    /// <summary>Wait <see cref="LevelRouteStep.Seconds"/>.</summary>
    Wait,
    /// <summary>Aim at <see cref="LevelRouteStep.Target"/> and hold fire.</summary>
    FireAt,
}

/// <summary>One step of the autoplay route of a level file, in file order, with the object it names already found.</summary>
public sealed record LevelRouteStep(LevelRouteKind Kind, Vector3 Point, SceneObject? Target, float Seconds, int Line);

using System.Diagnostics.CodeAnalysis;

namespace Nestbreaker.Engine;

/// <summary>The one liveness test: a reference that is null or whose target was destroyed counts as absent.</summary>
public static class Aliveness
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj._destroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && !component._destroyed && component._owner is { _destroyed: false };

    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.SceneObject._destroyed;
}

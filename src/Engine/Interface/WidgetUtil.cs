namespace Nestbreaker.Engine.Interface;

/// <summary>Small helpers shared by the widgets.</summary>
internal static class WidgetUtil
{
    /// <summary>The object's rectangle, added when it has none yet.</summary>
    public static RectTransform EnsureRect(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Whether a component takes part: a behaviour must be enabled on a live object.</summary>
    public static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c._destroyed && c._owner is { _live: true };
}

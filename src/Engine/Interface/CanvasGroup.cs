namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Shows or hides a widget and everything under it as one group, without switching anything off:
/// while hidden nothing of the group is drawn, but its widgets keep their state and their behaviours
/// run, and they still take presses, so the first touch on hidden touch controls works at once.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>The group is drawn.</summary>
    public bool Visible = true;
}

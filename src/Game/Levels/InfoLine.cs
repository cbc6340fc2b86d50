using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Levels;

/// <summary>The mission scripts' way to the message line of the level's interface.</summary>
public static class InfoLine
{
    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; nothing when the level has no live interface.</summary>
    public static void Show(string? text, float seconds)
    {
        var ui = GameUIManager.Instance;
        if (ui.IsAlive()) ui.ShowInteractionInfoText(text ?? "", seconds);
    }
}

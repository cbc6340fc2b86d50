using Nestbreaker.Engine;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Levels;

/// <summary>The panel a mission shows shortly after its level starts, telling the player what to do.</summary>
public static class MissionPanel
{
    /// <summary>
    /// Shows <paramref name="panel"/> (nothing when it is not set). It becomes the settings panel's
    /// custom panel, so it holds the game's pause while it is open: the level waits until it closes.
    /// </summary>
    public static void Show(SceneObject? panel)
    {
        if (!panel.IsAlive()) return;
        var settings = PanelSettings.Instance;
        if (settings.IsAlive() && !settings.customPanel.IsAlive()) settings.customPanel = panel;
        panel.SetActive(true);
        Log.Info($"Mission panel \"{panel.Name}\" shown; the level waits until it is closed.");
    }
}

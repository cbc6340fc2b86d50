using Nestbreaker.Engine;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Levels;

/// <summary>The panel a mission shows shortly after its level starts, telling the player what to do.</summary>
public static class MissionPanel
{
    /// <summary>
    /// Shows <paramref name="panel"/> (nothing when it is not set). It is read like the settings panel's
    /// own panels: while it is open the aliens and the automatic fire wait.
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

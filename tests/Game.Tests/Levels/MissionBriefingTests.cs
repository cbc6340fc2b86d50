using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>The briefing of a level whose mission script has no panel: shown after the start, pausing the level.</summary>
public sealed class MissionBriefingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_shows_half_a_second_after_the_start_and_pauses_the_level_until_it_is_closed(bool withPanel)
    {
        using var scene = new PropScene(Vector3.Zero);
        var settings = new SceneObject("Settings").AddComponent<PanelSettings>();
        var panel = new SceneObject("Mission panel");
        panel.SetActive(false);
        var briefing = new SceneObject("Briefing").AddComponent<MissionBriefing>();
        if (withPanel) briefing.missionPanel = panel;

        scene.Step(20); // a third of a second
        Assert.False(panel.ActiveSelf);
        Assert.False(PanelSettings.IsGamePaused);
        scene.Step(20);
        Assert.Equal(withPanel, panel.ActiveSelf);
        Assert.Equal(withPanel, PanelSettings.IsGamePaused);
        Assert.Equal(withPanel ? panel : null, settings.customPanel);

        panel.SetActive(false); // its close control
        Assert.False(PanelSettings.IsGamePaused);
        scene.Step(120);
        Assert.False(panel.ActiveSelf); // shown once, not again
    }
}

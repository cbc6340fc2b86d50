/*
 * Runs the real Nest level through its mission, once with the aliens killed first and once with
 * the crystals taken first. RealLevel loads and drives the level, while the helpers here find the
 * mission, pair a task with its tick and walk the player over the crystals. The panel has to be
 * seen and closed before the tasks are done, and the win is looked for only after both.
 */
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// The Nest built from its level file: its mission panel opens half a second in with its two tasks
/// unticked, each task ticks when it is done, in either order, and the second one wins the mission.
/// </summary>
public sealed class NestMissionTests : IDisposable
{
    readonly RealLevel _level = new("Nest");

    public void Dispose() => _level.Dispose();

    static Map5Computer Mission => SceneObject.FindObjectOfType<Map5Computer>()!;

    /// <summary>
    /// Takes the height of the task's text and returns the check mark at exactly that height.
    /// Hidden texts are searched too, because the ticks start switched off. Single makes the test
    /// fail if a row has no tick or two.
    /// </summary>
    static SceneObject TickBeside(SceneObject panel, string task)
    {
        float row = panel.GetComponentsInChildren<Text>().Single(t => t.TextValue == task).SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        return panel.GetComponentsInChildren<Text>(true)
            .Single(t => t.TextValue == "\u2713" && t.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.Y == row).SceneObject;
    }

    void TakeEveryCrystal()
    {
        // The list is copied first because the crystals are destroyed during the loop.
        foreach (var crystal in SceneObject.FindObjectsOfType<CrystalPickup>().ToList())
        {
            _level.PutPlayerAt(crystal.Transform.Position + new System.Numerics.Vector3(0f, 0.9f, 0f));
            _level.Host.Frames(3);
            Assert.False(crystal.IsAlive(), $"the crystal at {crystal.Transform.Position} is taken");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mission_panel_opens_with_its_tasks_unticked_and_each_task_ticks_when_it_is_done(bool aliensFirst)
    {
        _level.Seconds(0.4);
        Assert.False(Mission.missionPanel!.ActiveSelf);
        var panel = _level.MissionPanelShown();
        Assert.Same(Mission.missionPanel, panel);
        var texts = panel.GetComponentsInChildren<Text>().Select(t => t.TextValue).ToList();
        Assert.Contains("DESTROY THE NEST", texts);
        Assert.Contains("Eliminate every alien", texts);
        Assert.Contains("Collect the five red crystals", texts);
        // The tick of each task is the one on its row of the panel.
        var ticks = new[] { TickBeside(panel, "Eliminate every alien"), TickBeside(panel, "Collect the five red crystals") };
        Assert.Equal(new[] { Mission.taskCompleted1, Mission.taskCompleted2 }, ticks);
        Assert.All(ticks, t => Assert.False(t.ActiveSelf));
        _level.CloseMissionPanel();
        // With the crystals first, the aliens are still alive while the player walks about, and a
        // dead player would get no win.
        RealLevel.Player.health = 1000f;

        var (first, second) = aliensFirst ? (0, 1) : (1, 0);
        if (aliensFirst) _level.KillEveryAlien(); else TakeEveryCrystal();
        _level.Host.Frame();
        Assert.True(ticks[first].ActiveSelf);
        Assert.False(ticks[second].ActiveSelf);
        Assert.Equal(aliensFirst ? Map5Computer.AliensEliminatedMessage : Map5Computer.AllCrystalsMessage, RealLevel.MessageLine);
        // Longer than the two-second wait, so a win after one task alone would show here.
        _level.Seconds(3);
        Assert.False(RealLevel.Ui.panelMissionComplete!.ActiveSelf);

        if (aliensFirst) TakeEveryCrystal(); else _level.KillEveryAlien();
        _level.Host.Frame();
        Assert.All(ticks, t => Assert.True(t.ActiveSelf));
        _level.Seconds(2.1);
        Assert.True(RealLevel.Ui.panelMissionComplete!.ActiveSelf);
    }
}

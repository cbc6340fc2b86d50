/*
 * Steps a small level scene frame by frame to check when the controls hint is visible and when its
 * time runs. Level loads a scene made from the settings panel template and hands back the hint
 * found in it, and CloseMissionPanel clears the panel that holds the countdown up. Frames are
 * counted at 60 to the second, so each wait below is a length of play time.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The controls hint: on the first level only, for a few seconds, and once per install.</summary>
public sealed class FirstTimeHintTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    FirstTimeHint Level(string sceneName)
    {
        SceneManager.Register(sceneName, () =>
        {
            var level = new SceneObject("Level");
            SettingsPanelTemplate.Build(level.Transform, new SceneObject("Camera", level.Transform).AddComponent<Camera>());
        });
        SceneManager.LoadScene(sceneName);
        _f.Host.Frames(2);
        return SceneObject.FindObjectOfType<FirstTimeHint>()!;
    }

    // The first level greets a new player with its mission panel half a second in; the hint waits behind it.
    void CloseMissionPanel()
    {
        // Sixty frames are one second, enough for the panel that comes up after half a second to
        // be there when it is looked for.
        _f.Host.Frames(60);
        var close = SceneObject.FindObjectOfType<Nestbreaker.Game.Levels.ClosePanelButton>();
        Assert.True(close.IsAlive() && close!.panel!.ActiveSelf, "the first level shows its mission panel");
        close.Close();
        _f.Host.Frame();
    }

    [Fact]
    public void The_first_level_shows_the_hint_for_six_seconds_and_never_again()
    {
        string first = Registers.Levels.levels[0].sceneName;
        var hint = Level(first);
        Assert.True(hint.hint!.ActiveSelf);
        CloseMissionPanel();
        // The hint is recorded as seen while it is still on screen, not when its time is up.
        Assert.Equal(1, Prefs.GetInt(FirstTimeHint.SeenKey));
        // Closing the panel took one frame and this wait adds 300, about five seconds. The next 70
        // bring the total to 371, past the 360 frames that make six seconds.
        _f.Host.Frames(5 * 60);
        Assert.True(hint.hint.ActiveSelf);
        _f.Host.Frames(70);
        Assert.False(hint.hint.ActiveSelf);

        hint = Level(first);
        Assert.False(hint.hint!.ActiveSelf);
        Assert.False(hint.Showing);
    }

    [Fact]
    public void The_hint_waits_while_the_level_is_paused()
    {
        var hint = Level(Registers.Levels.levels[0].sceneName);
        _f.Host.Frames(60);
        var mission = SceneObject.FindObjectOfType<Nestbreaker.Game.Levels.ClosePanelButton>()!.panel!;
        Assert.True(mission.ActiveSelf);
        // Ten seconds is longer than the hint's whole life, so it can only still be active if its
        // time stands still behind the panel.
        _f.Host.Frames(10 * 60);
        Assert.True(hint.hint!.ActiveSelf, "the hint ran out behind the mission panel");
        CloseMissionPanel();
        var settings = PanelSettings.Instance!;
        settings.buttonShowSettings!.Press();
        _f.Host.Frame();
        Assert.True(settings.GamePaused);
        _f.Host.Frames(10 * 60);
        // Two states are told apart here: the hint's object is switched off under the settings
        // panel, while Showing stays true because its time is not used up.
        Assert.False(hint.hint!.ActiveSelf, "the hint shows through the settings panel");
        Assert.True(hint.Showing, "the hint ran out behind the settings panel");
        settings.buttonCloseSettings![0].Press();
        _f.Host.Frame();
        Assert.False(settings.GamePaused);
        Assert.True(hint.hint.ActiveSelf, "the hint did not come back after the settings panel");
        _f.Host.Frames(5 * 60);
        Assert.True(hint.hint.ActiveSelf);
        _f.Host.Frames(70);
        Assert.False(hint.hint.ActiveSelf);
    }

    [Fact]
    public void Another_level_shows_no_hint_and_leaves_it_for_the_first()
    {
        var hint = Level(Registers.Levels.levels[1].sceneName);
        Assert.False(hint.hint!.ActiveSelf);
        // The key must stay unwritten, since a stored one would use up the hint before the player
        // reaches the first level.
        Assert.False(Prefs.HasKey(FirstTimeHint.SeenKey));
    }
}

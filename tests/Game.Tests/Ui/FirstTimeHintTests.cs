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

    [Fact]
    public void The_first_level_shows_the_hint_for_six_seconds_and_never_again()
    {
        string first = Registers.Levels.levels[0].sceneName;
        var hint = Level(first);
        Assert.True(hint.hint!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(FirstTimeHint.SeenKey));
        _f.Host.Frames(5 * 60);
        Assert.True(hint.hint.ActiveSelf);
        _f.Host.Frames(70);
        Assert.False(hint.hint.ActiveSelf);

        hint = Level(first);
        Assert.False(hint.hint!.ActiveSelf);
        Assert.False(hint.Showing);
    }

    [Fact]
    public void Another_level_shows_no_hint_and_leaves_it_for_the_first()
    {
        var hint = Level(Registers.Levels.levels[1].sceneName);
        Assert.False(hint.hint!.ActiveSelf);
        Assert.False(Prefs.HasKey(FirstTimeHint.SeenKey));
    }
}

using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>
/// A run that starts straight in a level with the data-protection rules on: the consent dialog comes up
/// over the level, which holds still under it with the cursor free, Escape leaves the settings closed,
/// and the cursor locks again once the dialog is answered.
/// </summary>
public sealed class ConsentOverLevelTests : IDisposable
{
    readonly HeadlessHost _host;

    public ConsentOverLevelTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        ServiceSettings.Current = new ServiceSettings { AnswerDelaySeconds = 0.01, ConsentRulesApply = true };
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static Button ButtonNamed(string name) => SceneObject.Find(name)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no button {name}");

    static bool SettingsShown => PanelSettings.Instance is { panelSettings: { } p } && p.ActiveSelf;

    SceneObject StartInStation()
    {
        SceneManager.LoadScene("Station");
        var dialog = Frames.UntilValue(_host, () => SceneObject.Find("Consent dialog"));
        Frames.Until(_host, () => PanelSettings.Instance.IsAlive());
        _host.Frames(5);
        return dialog;
    }

    void TapEscape()
    {
        _host.Input.TapKey(Key.Escape);
        _host.Frames(2);
    }

    [Theory]
    [InlineData("AcceptButton")]
    [InlineData("RefuseButton")]
    [InlineData("CloseButton")]
    public void While_the_dialog_is_up_the_level_is_paused_the_cursor_free_and_escape_opens_nothing(string answer)
    {
        var dialog = StartInStation();

        Assert.True(PanelSettings.IsGamePaused, "the level holds still under the dialog");
        Assert.True(PanelSettings.PanelOpen);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);

        TapEscape();
        Assert.False(SettingsShown, "Escape must not open the settings under the dialog");
        Assert.True(dialog.IsAlive());
        Assert.Equal(CursorLockMode.None, Cursor.LockState);

        ButtonNamed(answer).Press();
        _host.Frames(3);
        Assert.False(dialog.IsAlive());
        Assert.False(PanelSettings.IsGamePaused);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(Cursor.Visible);

        // With the dialog gone Escape is the pause key again.
        TapEscape();
        Assert.True(SettingsShown);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
    }

    [Fact]
    public void The_dialog_reopened_from_the_settings_keeps_the_cursor_free_when_it_closes_over_the_open_settings()
    {
        var first = StartInStation();
        ButtonNamed("AcceptButton").Press();
        _host.Frames(3);
        Assert.False(first.IsAlive());

        TapEscape();
        Assert.True(SettingsShown);
        PanelSettings.Instance!.gdprButton!.Press();
        var again = Frames.UntilValue(_host, () => SceneObject.Find("Consent dialog"));

        // Escape with the dialog over the settings leaves both as they are.
        TapEscape();
        Assert.True(again.IsAlive());
        Assert.True(SettingsShown);

        ButtonNamed("RefuseButton").Press();
        _host.Frames(3);
        Assert.False(again.IsAlive());
        Assert.True(SettingsShown);
        Assert.True(PanelSettings.IsGamePaused);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);

        TapEscape();
        Assert.False(SettingsShown);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
    }
}

/*
 * Checks the text, size and place of the version label on the opened menu. The version and the
 * screen size are set before the menu opens. The label is then found by its object's name and its
 * screen rectangle is compared with the other visible texts and the buttons.
 */
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The main menu shows the game's version, small in the top left corner, clear of the other widgets.</summary>
public sealed class MenuVersionTests : IDisposable
{
    readonly MenuFixture _f = new();
    /// <summary>
    /// App.Version is static and outlives the test, so the value found at construction is kept and
    /// put back in Dispose.
    /// </summary>
    readonly string _oldVersion = App.Version;

    public void Dispose()
    {
        App.Version = _oldVersion;
        _f.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_version_sits_in_the_top_left_corner_clear_of_every_other_widget(int width, int height)
    {
        App.Version = "2.3.4";
        Screen.SetSize(width, height);
        var menu = _f.OpenMenu();
        var label = VersionLabel();
        Assert.Equal("v2.3.4", label.TextValue);
        Assert.True(label.FontSize <= 30, $"the version is small print, not a heading ({label.FontSize})");

        var r = label.RectTransform.ScreenRect;
        Assert.True(r.XMin >= 0 && r.YMax <= height, $"on screen: {r}");
        // Y grows upwards here, so the top edge is YMax. At 1280x720 the label must start left of
        // x = 64 and reach above y = 648.
        Assert.True(r.XMin < width * 0.05f && r.YMax > height * 0.9f, $"in the top left corner at {width}x{height}: {r}");
        foreach (var other in menu.Transform.Root.SceneObject.GetComponentsInChildren<Text>())
        {
            // The label would overlap itself, and hidden or empty texts draw nothing it could
            // collide with.
            if (other == label || !other.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(other.TextValue)) continue;
            Assert.False(r.Overlaps(other.RectTransform.ScreenRect), $"the version overlaps \"{other.TextValue}\" ({other.RectTransform.ScreenRect})");
        }
        foreach (var button in menu.Transform.Root.SceneObject.GetComponentsInChildren<Button>())
            if (button.SceneObject.ActiveInHierarchy)
                Assert.False(r.Overlaps(button.SceneObject.GetComponent<RectTransform>()!.ScreenRect), $"the version overlaps {button.SceneObject.Name}");
    }

    [Fact]
    public void A_host_that_set_no_version_shows_no_label_text()
    {
        App.Version = "";
        _f.OpenMenu();
        Assert.Equal("", VersionLabel().TextValue);
    }

    static Text VersionLabel()
    {
        // A missing object and a missing Text both end as null, so either one fails at the assert
        // below.
        var label = SceneObject.Find("Version")?.GetComponent<Text>();
        Assert.NotNull(label);
        return label!;
    }
}

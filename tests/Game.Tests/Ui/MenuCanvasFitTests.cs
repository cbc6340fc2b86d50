/*
 * Opens the menu at the fixture's 1280x720, then resizes the screen, so the canvas has to refit
 * while it is running. Two frames pass before its size is read.
 */
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The menu's canvas keeps its whole 1920x1080 layout on screens of every shape.</summary>
public sealed class MenuCanvasFitTests : IDisposable
{
    readonly MenuFixture _f = new(analytics: false);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1280)]
    public void The_layout_fits_inside_the_screen_whatever_its_shape(int width, int height)
    {
        var menu = _f.OpenMenu();
        Screen.SetSize(width, height);
        _f.Host.Frames(2);
        var canvas = menu.SceneObject.GetComponentInParent<Canvas>()!;
        Assert.True(canvas.Size.X >= 1920f - 0.5f && canvas.Size.Y >= 1080f - 0.5f, $"canvas {canvas.Size} on {width}x{height}");
        // Together the two checks mean "fit, don't crop": a 4:3 screen such as 1024x768 gives
        // 1920x1440, with spare height and no lost width.
        Assert.True(canvas.Size.X <= 1920f + 0.5f || canvas.Size.Y <= 1080f + 0.5f, "one side matches the layout exactly");
    }
}

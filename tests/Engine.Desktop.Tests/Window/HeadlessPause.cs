using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// The Arena's pause panel laid out headless at a window size, to find where a real-input test clicks
/// (every level has the same panel): <see cref="At"/> gives a button's centre in pixels, origin top-left.
/// </summary>
internal sealed class HeadlessPause : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();
    readonly int _height;

    public HeadlessPause(int width = 1280, int height = 720)
    {
        _height = height;
        Screen.SetSize(width, height);
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        _host.Frames(2);
        Settings = PanelSettings.Instance!;
        Settings.buttonShowSettings!.Press();
    }

    public PanelSettings Settings { get; }

    public void Frame() => _host.Frame();

    public (int X, int Y) At(Selectable b)
    {
        var c = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        return ((int)MathF.Round(c.X), (int)MathF.Round(_height - c.Y));
    }

    public void Dispose() => _host.Dispose();
}

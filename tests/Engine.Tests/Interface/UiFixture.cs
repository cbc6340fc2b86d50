using System.Numerics;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

/// <summary>A headless host with one canvas on a 1920x1080 screen (one canvas unit is one pixel) and helpers to build widgets and touch them.</summary>
public class UiFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly Canvas Canvas;

    protected UiFixture(int width = 1920, int height = 1080)
    {
        Host = HeadlessHost.ForTests();
        Screen.SetSize(width, height);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public virtual void Dispose() => Host.Dispose();

    protected InterfaceSystem Ui => InterfaceSystem.Current!;

    /// <summary>A rectangle with its centre at a canvas point, under a parent (the canvas by default).</summary>
    protected static RectTransform Rect(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = center - (parent.SceneObject.GetComponent<RectTransform>()?.Size ?? Vector2.Zero) * 0.5f;
        return rt;
    }

    protected RectTransform Rect(string name, Vector2 center, Vector2 size) => Rect(name, Canvas.Transform, center, size);

    protected Image ImageAt(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var rt = Rect(name, parent ?? Canvas.Transform, center, size);
        return rt.SceneObject.AddComponent<Image>();
    }

    protected Button ButtonAt(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var img = ImageAt(name, center, size, parent);
        return img.SceneObject.AddComponent<Button>();
    }

    protected void Touch(int finger, TouchPhase phase, Vector2 pos) => Host.Input.AddTouch(finger, phase, pos);

    /// <summary>Press, then release in the next frame, at one point.</summary>
    protected void Tap(int finger, Vector2 pos)
    {
        Touch(finger, TouchPhase.Began, pos);
        Host.Frame();
        Touch(finger, TouchPhase.Ended, pos);
        Host.Frame();
    }
}

using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// Keeps the whole layout of a canvas on the screen whatever its shape: on a screen wider than the
/// layout the canvas scales by the height, on a narrower one (4:3, 5:4) by the width, so wide panels
/// are never cut at the sides nor tall ones at the top. Widgets anchored to the corners stay there.
/// </summary>
[RunsWhilePaused]
public class CanvasFitInside : Behaviour
{
    public Canvas? canvas;

    protected override void Awake()
    {
        canvas ??= GetComponent<Canvas>();
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        var c = canvas;
        if (!c.IsAlive() || Screen.Width <= 0 || Screen.Height <= 0 || c.ReferenceResolution.Y <= 0) return;
        float screenAspect = Screen.Width / (float)Screen.Height;
        float layoutAspect = c.ReferenceResolution.X / c.ReferenceResolution.Y;
        c.MatchWidthOrHeight = MatchFor(screenAspect, layoutAspect);
    }

    /// <summary>1 (by the height) on a screen at least as wide as the layout, 0 (by the width) on a narrower one.</summary>
    public static float MatchFor(float screenAspect, float layoutAspect) => screenAspect >= layoutAspect ? 1f : 0f;
}

using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// Keeps a camera's picture in step with a canvas laid out for a wide screen (<see cref="CanvasFitInside"/>):
/// on a screen narrower than the layout the canvas scales by the width, so the camera keeps its view's
/// width too and shows more above and below, instead of cutting the sides; the interface then stays
/// where it was made to sit over the world (the menu's title over the bay's light strip, not through it).
/// On a screen as wide or wider the camera keeps its own field of view, as the canvas scales by the height.
/// </summary>
[RunsWhilePaused]
public sealed class CameraFitsLayout : Behaviour
{
    public Camera? target;

    /// <summary>The shape the layout and the field of view were made for.</summary>
    public float layoutAspect = 16f / 9f;

    /// <summary>The vertical field of view at the layout's shape, in degrees; taken from the camera when not set.</summary>
    public float fieldOfView;

    protected override void Awake()
    {
        target ??= GetComponent<Camera>();
        if (fieldOfView <= 0f && target.IsAlive()) fieldOfView = target!.FieldOfView;
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        if (!target.IsAlive() || Screen.Width <= 0 || Screen.Height <= 0) return;
        target!.FieldOfView = FieldOfViewFor(fieldOfView, Screen.Width / (float)Screen.Height, layoutAspect);
    }

    /// <summary>The vertical field of view that keeps the layout's view width on a screen of <paramref name="aspect"/>.</summary>
    public static float FieldOfViewFor(float degrees, float aspect, float layoutAspect)
    {
        if (!(aspect > 0f) || !(layoutAspect > 0f) || aspect >= layoutAspect) return degrees;
        float half = MathF.Tan(degrees * Mathf.Deg2Rad * 0.5f) * layoutAspect / aspect;
        return Math.Clamp(2f * MathF.Atan(half) * Mathf.Rad2Deg, 1f, 170f);
    }
}

using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// The root of an interface drawn over the screen. Its rectangle covers the whole screen and its
/// scale turns canvas units into pixels, so a widget's world position is its pixel position
/// (origin bottom-left, y up). Layouts are made for <see cref="ReferenceResolution"/> (1920x1080);
/// the scale blends between matching the width and matching the height by
/// <see cref="MatchWidthOrHeight"/> (0 width, 1 height), on a logarithmic scale so that halving one
/// side and doubling the other cancel out. The default 0.5 keeps both sides in proportion on
/// screens wider or taller than 16:9. Widgets draw in tree order; canvases by <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>0 scales by the width, 1 by the height, values between blend.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Higher draws on top of, and catches pointers before, lower.</summary>
    public int SortingOrder;

    [NonSerialized] internal int _registrationIndex;
    [NonSerialized] RectTransform? _rect;

    /// <summary>Canvas units to pixels.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's own rectangle (the whole screen).</summary>
    public RectTransform RectTransform => _rect ??= WidgetUtil.EnsureRect(SceneObject);

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size => RectTransform.Size;

    /// <summary>Computes the scale for a screen size.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X);
        float lh = MathF.Log2(screen.Y / reference.Y);
        float m = Mathf.Clamp01(float.IsFinite(match) ? match : 0.5f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Fits the canvas to the screen; called by the interface system each pass.</summary>
    internal void UpdateGeometry()
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float s = ComputeScale(new Vector2(w, h), ReferenceResolution, MatchWidthOrHeight);
        ScaleFactor = s;
        var rt = RectTransform;
        rt._isCanvasRoot = true;
        rt.SetCanvasGeometry(new Vector2(w / s, h / s), new Vector3(w * 0.5f, h * 0.5f, 0f), s);
    }

    protected override void Awake() => UpdateGeometry();

    protected override void OnEnable() => InterfaceSystem.Current?.AddCanvas(this);

    protected override void OnDisable() => InterfaceSystem.Current?.RemoveCanvas(this);
}

using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// A picture widget: a sprite (or plain colour when it has none) drawn over its rectangle, simple,
/// nine-sliced or partly filled, tinted by its colour.
/// </summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? Sprite;

    /// <summary>A whole texture drawn when there is no sprite (a video picture, a generated image).</summary>
    public Texture? Texture;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="Interface.FillMethod"/> for the values.</summary>
    public int FillOrigin;

    /// <summary>Radial fills turn clockwise when true.</summary>
    public bool FillClockwise = true;

    /// <summary>Draws the centre of a nine-slice panel.</summary>
    public bool FillCenter = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect;

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : _fillAmount;
    }

    public override float PreferredWidth => Sprite?.NativeSize.X ?? Texture?.Width ?? 0f;

    public override float PreferredHeight => Sprite?.NativeSize.Y ?? Texture?.Height ?? 0f;

    /// <summary>Resizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.SetAnchors(rt.AnchorMin, rt.AnchorMin);
        rt.SizeDelta = Sprite.NativeSize;
    }

    internal override void Build(UiDrawList list, float canvasScale)
    {
        var color = DrawColor;
        if (color.A <= 0f) return;
        var rt = RectTransform;
        var rect = rt.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var m = Transform.LocalToWorldMatrix;
        var tex = Sprite?.Texture ?? Texture;
        var uv = Sprite?.Uv ?? new Rect(0, 0, 1, 1);
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced) rect = FitAspect(rect, Sprite.Rect.Width / Math.Max(1e-6f, Sprite.Rect.Height));
        var q = new QuadBuilder(list, this, m, tex, color);
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                BuildSliced(ref q, rect, Sprite);
                break;
            case ImageType.Filled:
                BuildFilled(ref q, rect, uv);
                break;
            default:
                q.Quad(rect, uv);
                break;
        }
        q.Finish();
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (!(aspect > 0)) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) { float nw = h * aspect; return new Rect(r.X + (w - nw) * 0.5f, r.Y, nw, h); }
        float nh = w / aspect;
        return new Rect(r.X, r.Y + (h - nh) * 0.5f, w, nh);
    }

    void BuildSliced(ref QuadBuilder q, Rect r, Sprite s)
    {
        // Borders in canvas units, shrunk together when the rectangle is smaller than they are.
        float k = 100f / s.PixelsPerUnit;
        float l = s.Border.X * k, b = s.Border.Y * k, rr = s.Border.Z * k, t = s.Border.W * k;
        if (l + rr > r.Width && l + rr > 0) { float f = r.Width / (l + rr); l *= f; rr *= f; }
        if (b + t > r.Height && b + t > 0) { float f = r.Height / (b + t); b *= f; t *= f; }
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rr, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b, r.YMax - t, r.YMax };
        var tw = s.Texture.Width;
        var th = s.Texture.Height;
        var sr = s.Rect;
        Span<float> us = stackalloc float[] { sr.XMin / tw, (sr.XMin + s.Border.X) / tw, (sr.XMax - s.Border.Z) / tw, sr.XMax / tw };
        Span<float> vs = stackalloc float[] { sr.YMin / th, (sr.YMin + s.Border.Y) / th, (sr.YMax - s.Border.W) / th, sr.YMax / th };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                var cell = new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]);
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                q.Quad(cell, new Rect(us[x], vs[y], us[x + 1] - us[x], vs[y + 1] - vs[y]));
            }
    }

    void BuildFilled(ref QuadBuilder q, Rect r, Rect uv)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1)
                    q.Quad(new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height), new Rect(uv.XMax - uv.Width * f, uv.Y, uv.Width * f, uv.Height));
                else
                    q.Quad(new Rect(r.X, r.Y, r.Width * f, r.Height), new Rect(uv.X, uv.Y, uv.Width * f, uv.Height));
                break;
            case FillMethod.Vertical:
                if (FillOrigin == 1)
                    q.Quad(new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f), new Rect(uv.X, uv.YMax - uv.Height * f, uv.Width, uv.Height * f));
                else
                    q.Quad(new Rect(r.X, r.Y, r.Width, r.Height * f), new Rect(uv.X, uv.Y, uv.Width, uv.Height * f));
                break;
            default:
                if (f >= 1f) { q.Quad(r, uv); break; }
                BuildRadial(ref q, r, uv, f);
                break;
        }
    }

    void BuildRadial(ref QuadBuilder q, Rect r, Rect uv, float f)
    {
        // Angles in degrees, counter-clockwise from +x. Origin 0 starts at the bottom.
        float start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f * (FillClockwise ? -1f : 1f);
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        // Corner angles of the rectangle seen from its centre.
        float ca = MathF.Atan2(hy, hx) * Mathf.Rad2Deg;
        Span<float> corners = stackalloc float[] { ca, 180f - ca, 180f + ca, 360f - ca };
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = start;
        float dir = MathF.Sign(sweep);
        float end = start + sweep;
        // Corners strictly between start and end, in sweep order.
        for (int turn = -2; turn <= 2; turn++)
        {
            for (int i = 0; i < 4; i++)
            {
                int idx = dir > 0 ? i : 3 - i;
                float a = corners[idx] + 360f * (dir > 0 ? turn : -turn);
                if ((a - start) * dir > 1e-4f && (end - a) * dir > 1e-4f && n < 7) angles[n++] = a;
            }
        }
        SortByDirection(angles[..n], dir);
        angles[n++] = end;
        var cu = new Vector2(uv.X + uv.Width * 0.5f, uv.Y + uv.Height * 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = OnRect(angles[i], hx, hy);
            var p1 = OnRect(angles[i + 1], hx, hy);
            q.Triangle(c, c + p0, c + p1,
                cu, cu + new Vector2(p0.X / r.Width * uv.Width, p0.Y / r.Height * uv.Height),
                cu + new Vector2(p1.X / r.Width * uv.Width, p1.Y / r.Height * uv.Height));
        }
    }

    static void SortByDirection(Span<float> a, float dir)
    {
        for (int i = 1; i < a.Length; i++)
            for (int j = i; j > 1 && (a[j] - a[j - 1]) * dir < 0; j--)
                (a[j], a[j - 1]) = (a[j - 1], a[j]);
    }

    /// <summary>Where a ray from the centre at an angle leaves a rectangle of half sizes hx, hy.</summary>
    static Vector2 OnRect(float degrees, float hx, float hy)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }
}

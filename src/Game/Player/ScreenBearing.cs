using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Where a point of the world lies around the player's view, for the marks at the screen's edge: its
/// bearing about the up axis from the way the camera looks (0 ahead, 90 to the right, -90 to the left,
/// ±180 behind), and the place on an ellipse round the screen's centre that points that way.
/// </summary>
public static class ScreenBearing
{
    /// <summary>Degrees from the camera's heading to <paramref name="point"/>, in -180..180; 0 when the point is straight above or below.</summary>
    public static float Degrees(Transform camera, Vector3 point)
    {
        var forward = Flat(camera.Forward);
        // Looking straight up or down: the camera's up (or down) is the heading.
        if (forward.LengthSquared() < 1e-6f) forward = Flat(camera.Forward.Y > 0f ? -camera.Up : camera.Up);
        if (forward.LengthSquared() < 1e-6f) return 0f;
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X); // the heading turned a quarter to the right
        var to = Flat(point - camera.Position);
        if (to.LengthSquared() < 1e-8f) return 0f;
        return MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The way from the screen's centre towards a point, in degrees clockwise from up: where its picture
    /// lies while it is in front of the camera (so an alien at the player's feet, under the view, is down),
    /// and its bearing round the player while it is beside or behind.
    /// </summary>
    public static float Towards(Camera camera, Vector3 point)
    {
        var s = camera.WorldToScreenPoint(point);
        float dx = s.X - Screen.Width * 0.5f, dy = s.Y - Screen.Height * 0.5f;
        if (s.Z > camera.NearClip && dx * dx + dy * dy > 1f) return MathF.Atan2(dx, dy) * Mathf.Rad2Deg;
        return Degrees(camera.Transform, point);
    }

    /// <summary>The offset from the screen's centre on the ellipse of half-axes <paramref name="half"/> that points at <paramref name="degrees"/> (up is ahead).</summary>
    public static Vector2 OnEllipse(float degrees, Vector2 half)
    {
        float r = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(r) * half.X, MathF.Cos(r) * half.Y);
    }

    /// <summary>True when the point shows on the screen: in front of the camera and inside the picture.</summary>
    public static bool InView(Camera camera, Vector3 point)
    {
        var s = camera.WorldToScreenPoint(point);
        return s.Z > camera.NearClip && s.X >= 0f && s.X <= Screen.Width && s.Y >= 0f && s.Y <= Screen.Height;
    }

    /// <summary>
    /// Of arrows drawn in eight directions (index 0 pointing up, each next one an eighth of a turn further
    /// clockwise), the one that points nearest to <paramref name="degrees"/>; null without arrows.
    /// </summary>
    public static Sprite? Arrow(Sprite[]? arrows, float degrees)
    {
        if (arrows == null || arrows.Length == 0 || !float.IsFinite(degrees)) return null;
        int n = arrows.Length;
        int i = (int)MathF.Round(degrees / (360f / n));
        return arrows[((i % n) + n) % n];
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// What the player's camera shows: a thing counts as seen when a part of its body is on the screen and
/// nothing of the level stands between the eye and that part. The parts looked at are a few points of the
/// body's box (its middle, high and low, and its two sides as the camera sees them), each tested against
/// the view volume and then along a ray to the eye that only the level's geometry stops (doors and props
/// too, never another alien). Beyond the sight range, or the fog's end, nothing is made out.
/// </summary>
public sealed class PlayerSight
{
    Matrix4x4 _viewProjection;
    Vector3 _eye, _right;
    float _near, _range;
    bool _ready;

    /// <summary>Farthest a thing is made out this frame, in metres.</summary>
    public float Range => _range;

    /// <summary>Where the eye is this frame.</summary>
    public Vector3 Eye => _eye;

    /// <summary>Takes the camera's view for this frame; false (and nothing is seen) without a camera.</summary>
    public bool Begin(Camera? camera, float sightRange)
    {
        _ready = camera.IsAlive();
        if (!_ready) return false;
        var t = camera!.Transform;
        _viewProjection = camera.ViewProjectionMatrix;
        _eye = t.Position;
        _right = t.Right;
        _near = camera.NearClip;
        _range = RenderSettings.Fog ? MathF.Min(sightRange, RenderSettings.FogEnd) : sightRange;
        return true;
    }

    /// <summary>True when a part of the object's body is on the screen and not hidden; gives the point the eye goes to (its middle, or the middle of what shows).</summary>
    public bool Sees(SceneObject? target, out Vector3 seenPoint)
    {
        seenPoint = default;
        if (!_ready || !AutoplayBot.TryGetBounds(target, out var box)) return false;
        var c = box.Center;
        if (Vector3.DistanceSquared(c, _eye) > _range * _range) return false;
        var e = box.Extents;
        float side = MathF.Max(e.X, e.Z) * 0.7f;
        var up = new Vector3(0f, e.Y, 0f);
        if (Visible(c, out seenPoint)) return true;
        // The middle is hidden or off the screen: the eye goes to the middle of what shows.
        var sum = Vector3.Zero;
        int seen = 0;
        Tally(c + up * 0.7f, ref sum, ref seen);
        Tally(c - up * 0.6f, ref sum, ref seen);
        Tally(c + _right * side, ref sum, ref seen);
        Tally(c - _right * side, ref sum, ref seen);
        if (seen == 0) return false;
        seenPoint = sum / seen;
        return true;
    }

    void Tally(Vector3 point, ref Vector3 sum, ref int seen)
    {
        if (!Visible(point, out _)) return;
        sum += point;
        seen++;
    }

    /// <summary>True when the point is inside the view volume and the level does not hide it from the eye.</summary>
    public bool Visible(Vector3 point, out Vector3 seenPoint)
    {
        seenPoint = point;
        if (!_ready || !OnScreen(point)) return false;
        var offset = point - _eye;
        float distance = offset.Length();
        if (distance < 1e-3f) return true;
        if (distance > _range) return false;
        return !Physics.Raycast(_eye, offset / distance, distance - 0.02f, Layers.SightMask);
    }

    /// <summary>True when the point is in front of the camera and inside the screen's edges.</summary>
    public bool OnScreen(Vector3 point)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), _viewProjection);
        if (clip.W <= _near) return false;
        return MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W;
    }
}

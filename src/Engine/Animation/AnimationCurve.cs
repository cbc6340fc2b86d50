namespace Nestbreaker.Engine.Animation;

/// <summary>
/// A value over time through keyframes, with cubic Hermite pieces between keys shaped by their
/// tangents. Before the first key it holds the first value, after the last key the last value.
/// </summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.Where(k => float.IsFinite(k.Time) && float.IsFinite(k.Value)).OrderBy(k => k.Time).ToArray();
    }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>Time of the last key.</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>Straight lines through the points (time, value), in order.</summary>
    public static AnimationCurve Linear(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inT = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outT = i + 1 < points.Length ? Slope(points[i], points[i + 1]) : 0f;
            if (i == 0) inT = outT;
            if (i == points.Length - 1) outT = inT;
            keys[i] = new Keyframe(points[i].Time, points[i].Value, inT, outT);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>From one value to another with flat ends (slow in, slow out).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value at all times.</summary>
    public static AnimationCurve Constant(float value, float duration = 0f) =>
        new(new Keyframe(0f, value), new Keyframe(duration, value));

    static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time - a.Time > 1e-9f ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (!(time > k[0].Time)) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = Segment(time);
        var a = k[i];
        var b = k[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 1e-9f) return b.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>The value of the last key at or before the time (no blending), for on/off values.</summary>
    public float EvaluateStepped(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (time < k[0].Time) return k[0].Value;
        return k[Segment(time) + (time >= k[^1].Time ? 1 : 0)].Value;
    }

    int Segment(float time)
    {
        // Index i with keys[i].Time <= time < keys[i + 1].Time, by binary search.
        int lo = 0, hi = _keys.Length - 2;
        if (hi < 0) return 0;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_keys[mid].Time <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

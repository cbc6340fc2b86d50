using System.Numerics;

namespace Nestbreaker.Content.Levels;

/// <summary>One camera position of a level's intro flight: where the camera is and the point it looks at; <paramref name="Cut"/> jumps to it instead of flying.</summary>
public readonly record struct LevelShot(Vector3 At, Vector3 Look, bool Cut = false);

/// <summary>
/// The intro of a level file: a camera flight through the level for its intro video, and the view its
/// level picture is taken from. The video tool renders both with the game's renderer.
/// </summary>
public sealed class LevelIntro
{
    /// <summary>Length of the flight in seconds.</summary>
    public float Seconds { get; }

    /// <summary>The flight's positions in order; the camera passes through each.</summary>
    public IReadOnlyList<LevelShot> Flight { get; }

    /// <summary>The view of the level picture.</summary>
    public LevelShot Picture { get; }

    /// <summary>Vertical field of view of the camera, degrees.</summary>
    public float FieldOfView { get; }

    /// <summary>Samples of the curve a segment is measured with, for an even speed along it.</summary>
    const int SamplesPerSegment = 24;

    // The flight in takes (a cut starts a new one): each take's first position and a table of
    // (segment + fraction, distance along the curve) from which the camera moves at an even speed.
    readonly List<(int First, int Count, float[] Param, float[] Along)> _takes = new();
    readonly float[] _takeStart;
    readonly float _total;

    public LevelIntro(float seconds, IReadOnlyList<LevelShot> flight, LevelShot picture, float fieldOfView)
    {
        if (flight.Count < 2) throw new ArgumentException("a flight needs at least two positions", nameof(flight));
        Seconds = seconds;
        Flight = flight;
        Picture = picture;
        FieldOfView = fieldOfView;
        int first = 0;
        for (int i = 1; i <= flight.Count; i++)
        {
            if (i < flight.Count && !flight[i].Cut) continue;
            int n = i - first;
            if (n < 2) throw new ArgumentException($"the take from position {first + 1} needs at least two positions", nameof(flight));
            int samples = (n - 1) * SamplesPerSegment + 1;
            var param = new float[samples];
            var along = new float[samples];
            var last = Sample(first, n, 0f);
            for (int k = 1; k < samples; k++)
            {
                param[k] = k / (float)SamplesPerSegment;
                var here = Sample(first, n, param[k]);
                // A stretch that only turns the camera still takes some time.
                along[k] = along[k - 1] + MathF.Max(Vector3.Distance(here.At, last.At), Vector3.Distance(here.Look, last.Look) * 0.25f);
                last = here;
            }
            _takes.Add((first, n, param, along));
            first = i;
        }
        _takeStart = new float[_takes.Count + 1];
        for (int t = 0; t < _takes.Count; t++) _takeStart[t + 1] = _takeStart[t] + _takes[t].Along[^1];
        _total = _takeStart[^1];
    }

    /// <summary>The takes of the flight: cuts split it, and each take's share of the time follows its length.</summary>
    public int Takes => _takes.Count;

    /// <summary>
    /// The camera at <paramref name="time"/> seconds: within each take a smooth curve through its
    /// positions at an even speed, starting and ending gently; a cut jumps to the next take. Before 0 the
    /// first position, after the end the last.
    /// </summary>
    public LevelShot At(float time)
    {
        float u = Math.Clamp(time / Seconds, 0f, 1f);
        float d = u * _total;
        int take = 0;
        while (take < _takes.Count - 1 && d >= _takeStart[take + 1]) take++;
        var (first, count, param, along) = _takes[take];
        float length = along[^1];
        float local = length > 0f ? Ease(Math.Clamp((d - _takeStart[take]) / length, 0f, 1f)) * length : 0f;
        int hi = Array.BinarySearch(along, local);
        if (hi < 0) hi = ~hi;
        hi = Math.Clamp(hi, 1, along.Length - 1);
        float span = along[hi] - along[hi - 1];
        float f = span > 0f ? Math.Clamp((local - along[hi - 1]) / span, 0f, 1f) : 1f;
        return Sample(first, count, param[hi - 1] + (param[hi] - param[hi - 1]) * f);
    }

    /// <summary>The curve of a take at <paramref name="s"/>: segment index plus the fraction through it.</summary>
    LevelShot Sample(int first, int count, float s)
    {
        int i = Math.Clamp((int)MathF.Floor(s), 0, count - 2);
        float t = Math.Clamp(s - i, 0f, 1f);
        int last = first + count - 1;
        var p0 = Flight[Math.Max(first + i - 1, first)];
        var p1 = Flight[first + i];
        var p2 = Flight[first + i + 1];
        var p3 = Flight[Math.Min(first + i + 2, last)];
        return new LevelShot(CatmullRom(p0.At, p1.At, p2.At, p3.At, t), CatmullRom(p0.Look, p1.Look, p2.Look, p3.Look, t));
    }

    /// <summary>0..1 to 0..1: speeds up over the first tenth, even in the middle, slows over the last tenth.</summary>
    static float Ease(float u)
    {
        const float r = 0.1f;
        // Speed 1/(1-r) in the middle; the quadratic ends cover r/2 of the way each, over r of the time.
        float v = 1f / (1f - r);
        if (u < r) return v * u * u / (2f * r);
        if (u > 1f - r)
        {
            float w = 1f - u;
            return 1f - v * w * w / (2f * r);
        }
        return v * (u - r / 2f);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Reads the <c>intro</c> section: <c>seconds</c>, <c>fieldOfView</c>, <c>flight</c> (a list of <c>{ at, look, cut }</c>) and <c>picture</c> (<c>{ at, look }</c>).</summary>
    internal static LevelIntro Read(LevelNode node)
    {
        var m = node.Map();
        var secondsNode = m.Need("seconds");
        float seconds = secondsNode.Float();
        if (seconds <= 0f || seconds > 120f) throw secondsNode.Error("seconds must be above 0 and at most 120");
        float fov = 60f;
        if (m.Get("fieldOfView") is { } fovNode)
        {
            fov = fovNode.Float();
            if (fov is < 10f or > 120f) throw fovNode.Error("fieldOfView must be from 10 to 120 degrees");
        }
        var flightNode = m.Need("flight");
        var items = flightNode.List();
        if (items.Count < 2) throw flightNode.Error("flight needs at least two positions");
        var flight = new List<LevelShot>(items.Count);
        int take = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var shot = Shot(items[i], cutAllowed: true);
            if (shot.Cut)
            {
                if (i == 0) throw items[i].Error("the flight cannot start with a cut");
                if (take < 2) throw items[i].Error("a cut must come after a take of at least two positions");
                take = 0;
            }
            take++;
            flight.Add(shot);
        }
        if (take < 2) throw items[^1].Error("the last take needs at least two positions");
        var picture = m.Get("picture") is { } p ? Shot(p, cutAllowed: false) : flight[0] with { Cut = false };
        m.Finish();
        return new LevelIntro(seconds, flight, picture, fov);
    }

    /// <summary>Reads a view <c>{ at, look }</c>: where a camera stands and the point it looks at.</summary>
    internal static LevelShot ReadView(LevelNode node) => Shot(node, cutAllowed: false);

    static LevelShot Shot(LevelNode node, bool cutAllowed)
    {
        var m = node.Map();
        var shot = new LevelShot(m.Need("at").Vector3(), m.Need("look").Vector3(), cutAllowed && m.Bool("cut", false));
        m.Finish();
        if (Vector3.DistanceSquared(shot.At, shot.Look) < 1e-4f) throw node.Error("look must be a point away from at");
        return shot;
    }
}

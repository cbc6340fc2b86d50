using System.Numerics;

namespace Nestbreaker.VideoMaker;

/// <summary>Stars flying past the camera at warp speed, drawn as glowing streaks.</summary>
internal sealed class WarpField
{
    readonly Vector3[] _stars;
    readonly float[] _heat;
    const float Depth = 120f;

    public WarpField(int count, int seed)
    {
        var rnd = new Random(seed);
        _stars = new Vector3[count];
        _heat = new float[count];
        for (int i = 0; i < count; i++)
        {
            // A hollow tube round the flight line, so no star hits the lens.
            float a = (float)(rnd.NextDouble() * Math.PI * 2), r = 2f + (float)rnd.NextDouble() * 28f;
            _stars[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, (float)rnd.NextDouble() * Depth);
            _heat[i] = (float)rnd.NextDouble();
        }
    }

    /// <summary>Draws the stars for a flight that has covered <paramref name="travelled"/> units, moving <paramref name="speed"/> units a frame.</summary>
    public void Draw(FrameBuffer frame, CameraRig camera, float travelled, float speed, float brightness)
    {
        for (int i = 0; i < _stars.Length; i++)
        {
            var s = _stars[i];
            float z = s.Z - travelled % Depth;
            if (z < 0.5f) z += Depth;
            var head = new Vector3(s.X, s.Y, z) + camera.Position;
            var tail = head + new Vector3(0, 0, MathF.Max(speed, 0.02f));
            if (!camera.Project(head, out var a) || !camera.Project(tail, out var b)) continue;
            float fade = Noise.Smooth(Depth, Depth * 0.6f, z);
            var tint = Vector3.Lerp(new Vector3(0.6f, 0.8f, 1.4f), new Vector3(1.3f, 1.0f, 0.8f), _heat[i]);
            frame.Streak(b.X, b.Y, a.X, a.Y, 0.9f, tint * (brightness * fade * 2.2f));
        }
    }
}

using System.Numerics;

namespace Nestbreaker.VideoMaker;

/// <summary>
/// The station corridor of the intro: a panelled tunnel along +Z with ceiling lamps, running cyan
/// light strips, a hazard-striped floor and a bay door at the far end that slides open onto space.
/// </summary>
internal sealed class CorridorScene
{
    public const float HalfWidth = 1.6f, Floor = -1.0f, Ceiling = 1.3f;
    public float EndZ { get; init; } = 38f;
    public float DoorOpenStart { get; init; } = 3.6f;
    public float DoorOpenEnd { get; init; } = 5.8f;
    public required SpaceScene Space { get; init; }

    static readonly Vector3 FogColour = new(0.012f, 0.02f, 0.035f);

    public Vector3 Shade(Vector3 o, Vector3 d, float pixelAngle, float time)
    {
        if (o.Z >= EndZ) return Space.Shade(o, d, pixelAngle, time);
        float tx = d.X > 1e-6f ? (HalfWidth - o.X) / d.X : d.X < -1e-6f ? (-HalfWidth - o.X) / d.X : float.MaxValue;
        float ty = d.Y > 1e-6f ? (Ceiling - o.Y) / d.Y : d.Y < -1e-6f ? (Floor - o.Y) / d.Y : float.MaxValue;
        float tz = d.Z > 1e-6f ? (EndZ - o.Z) / d.Z : float.MaxValue;
        float t = MathF.Min(tx, ty);
        Vector3 col;
        if (tz < t)
        {
            t = tz;
            var p = o + d * t;
            float open = Noise.Smooth(DoorOpenStart, DoorOpenEnd, time) * 1.25f;
            bool inOpening = MathF.Abs(p.X) < open && p.Y > Floor + 0.02f && p.Y < Ceiling - 0.25f;
            if (inOpening)
            {
                // Through the door: space, with a little of the corridor's haze.
                var space = Space.Shade(o, d, pixelAngle, time);
                return Vector3.Lerp(space, FogColour, 1 - MathF.Exp(-t * 0.012f));
            }
            col = EndWall(p, open);
        }
        else
        {
            var p = o + d * t;
            col = tx < ty ? Wall(p, time) : p.Y > 0 ? CeilingAt(p) : FloorAt(p);
        }
        col += Alarm(o + d * t, time);
        float fog = 1 - MathF.Exp(-t * 0.05f);
        return Vector3.Lerp(col, FogColour, fog);
    }

    // Light from the ceiling lamps, every 4 m.
    static float LampLight(Vector3 p)
    {
        float k = MathF.Round((p.Z - 2) / 4);
        float sum = 0;
        for (int i = -1; i <= 1; i++)
        {
            var lamp = new Vector3(0, Ceiling - 0.05f, (k + i) * 4 + 2);
            float d2 = (p - lamp).LengthSquared();
            sum += 2.2f / (1 + d2 * 0.9f);
        }
        return sum;
    }

    static float Frac(float x) => x - MathF.Floor(x);

    Vector3 Wall(Vector3 p, float time)
    {
        float side = MathF.Sign(p.X);
        int panel = (int)MathF.Floor(p.Z / 2);
        var albedo = new Vector3(0.2f, 0.22f, 0.26f) * (0.85f + 0.3f * Noise.Hash01(panel, side > 0 ? 1 : 0, 7));
        float fz = Frac(p.Z / 2);
        bool seam = fz < 0.015f || fz > 0.985f || MathF.Abs(p.Y - 0.15f) < 0.015f || MathF.Abs(p.Y + 0.55f) < 0.012f;
        if (seam) albedo *= 0.25f;
        // Rivet-like vents low on the wall.
        if (p.Y < -0.6f && Frac(p.Z * 3) < 0.5f && p.Y > -0.85f) albedo *= 0.55f;
        var col = albedo * LampLight(p) * 0.55f;

        // Running light strip: pulses that travel towards the door.
        if (p.Y > 0.42f && p.Y < 0.5f)
        {
            float pulse = 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * MathF.Sin(p.Z * 0.8f - time * 7f), 6);
            col += new Vector3(0.1f, 0.85f, 1.3f) * (1.4f * pulse);
        }
        else
        {
            float near = MathF.Min(MathF.Abs(p.Y - 0.42f), MathF.Abs(p.Y - 0.5f));
            col += new Vector3(0.05f, 0.35f, 0.55f) * (0.25f * MathF.Exp(-near * 18));
        }
        // Amber status lamps by each panel.
        float lz = Frac(p.Z / 2) - 0.5f, ly = p.Y + 0.3f;
        if (lz * lz + ly * ly < 0.0016f)
        {
            bool blink = Noise.Hash01(panel, (int)(time * 2), 9) > 0.3f;
            col += new Vector3(2.0f, 0.9f, 0.15f) * (blink ? 1.5f : 0.3f);
        }
        return col;
    }

    static Vector3 CeilingAt(Vector3 p)
    {
        bool strip = MathF.Abs(p.X) < 0.22f && Frac((p.Z - 0.75f) / 4) < 0.62f;
        if (strip) return new Vector3(2.6f, 2.8f, 3.2f);
        float fx = Frac(p.X * 1.5f), fz = Frac(p.Z * 1.0f);
        var albedo = new Vector3(0.09f, 0.095f, 0.11f) * (fx < 0.04f || fz < 0.04f ? 0.4f : 1f);
        return albedo * LampLight(p) * 0.6f;
    }

    static Vector3 FloorAt(Vector3 p)
    {
        float ax = MathF.Abs(p.X);
        Vector3 albedo;
        if (ax > 1.15f && ax < 1.35f)
            albedo = Frac((p.Z + p.X) * 2.2f) < 0.5f ? new Vector3(0.55f, 0.4f, 0.04f) : new Vector3(0.03f, 0.03f, 0.03f);
        else
        {
            float gx = Frac(p.X * 2.5f), gz = Frac(p.Z * 2.5f);
            albedo = gx < 0.07f || gz < 0.07f ? new Vector3(0.03f, 0.035f, 0.04f) : new Vector3(0.16f, 0.17f, 0.2f);
        }
        float light = LampLight(p);
        var col = albedo * light * 0.6f;
        // A glossy sheen of the lamps on the metal floor.
        col += new Vector3(0.3f, 0.32f, 0.36f) * (MathF.Pow(light / 2.2f, 3) * 0.25f);
        // The running light strips glow on the floor edges.
        col += new Vector3(0.02f, 0.2f, 0.3f) * (MathF.Exp(-(HalfWidth - ax) * 4) * 0.5f);
        return col;
    }

    Vector3 EndWall(Vector3 p, float open)
    {
        float ax = MathF.Abs(p.X);
        bool doorLeaf = ax < 1.25f + 0.02f && p.Y < Ceiling - 0.25f;
        Vector3 albedo;
        if (doorLeaf)
        {
            // The sliding leaves: hazard stripes, moved out by the opening.
            float u = ax - open;
            albedo = Frac((u * (p.X < 0 ? -1 : 1) + p.Y) * 1.6f) < 0.5f ? new Vector3(0.6f, 0.42f, 0.05f) : new Vector3(0.05f, 0.05f, 0.05f);
            if (MathF.Abs(u) < 0.03f) albedo = new Vector3(0.02f, 0.02f, 0.02f);
        }
        else albedo = new Vector3(0.12f, 0.13f, 0.15f);
        var col = albedo * LampLight(p) * 0.6f;
        // Red frame lights round the door.
        float frame = MathF.Min(MathF.Abs(ax - 1.32f), MathF.Abs(p.Y - (Ceiling - 0.18f)));
        col += new Vector3(1.6f, 0.12f, 0.08f) * MathF.Exp(-frame * 40);
        return col;
    }

    Vector3 Alarm(Vector3 p, float time)
    {
        // A turning red beacon near the door while it opens.
        float near = MathF.Exp(-(EndZ - p.Z) * 0.25f);
        float active = Noise.Smooth(DoorOpenStart - 1.5f, DoorOpenStart, time);
        float sweep = MathF.Pow(0.5f + 0.5f * MathF.Sin(time * 6f + p.X * 1.5f), 4);
        return new Vector3(0.9f, 0.05f, 0.03f) * (near * active * sweep * 0.5f);
    }
}

using System.Numerics;

namespace Nestbreaker.VideoMaker;

/// <summary>Deep space seen in a direction: stars, a faint nebula, the sun and the nest planet with its night lights.</summary>
internal sealed class SpaceScene
{
    public Vector3 PlanetCentre { get; init; } = new(45, -25, 200);
    public float PlanetRadius { get; init; } = 70;
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.8f, 0.35f, 0.45f));
    /// <summary>
    /// Edge of a star grid cell in radians.
    /// </summary>
    public float StarCell { get; init; } = 0.012f;

    /// <summary>The planet's ground between its dark and its bright bands.</summary>
    public Vector3 GroundDark { get; init; } = new(0.05f, 0.16f, 0.18f);
    public Vector3 GroundBright { get; init; } = new(0.42f, 0.3f, 0.16f);

    /// <summary>How much of the planet the clouds cover (0 none, 1 the default cover).</summary>
    public float CloudCover { get; init; } = 1f;

    /// <summary>Share of grid cells that hold a star.</summary>
    public float StarDensity { get; init; } = 0.09f;

    /// <summary>
    /// The direction must have unit length, because the sphere equation below leaves out its
    /// squared length.
    /// </summary>
    public Vector3 Shade(Vector3 origin, Vector3 d, float pixelAngle, float time)
    {
        var col = Background(d, pixelAngle, time);
        // The planet: a sphere in front of the stars.
        var oc = origin - PlanetCentre;
        // -b is the distance along the ray to the point nearest the centre, so b < 0 means the
        // planet lies ahead. With the default planet, seen from the origin and aimed at its
        // centre, b is about -206.5, disc is 4900 and the hit is at 206.5 - 70 = 136.5.
        float b = Vector3.Dot(oc, d);
        float c = oc.LengthSquared() - PlanetRadius * PlanetRadius;
        float disc = b * b - c;
        float closest = MathF.Sqrt(MathF.Max(0, oc.LengthSquared() - b * b));
        if (disc > 0 && -b - MathF.Sqrt(disc) > 0)
        {
            float t = -b - MathF.Sqrt(disc);
            var n = Vector3.Normalize(origin + d * t - PlanetCentre);
            col = PlanetSurface(n, d, time);
        }
        else if (b < 0)
        {
            // Thin atmosphere glow around the rim.
            float h = (closest - PlanetRadius) / PlanetRadius;
            // h is the miss distance in planet radii. At 0.15 the exponential is down to about
            // 0.001, so the cut leaves no visible edge.
            if (h < 0.15f)
            {
                // The added 0.4 carries the glow past the day side, and the floor of 0.15 keeps
                // the dark rim faintly visible.
                float lit = MathF.Max(0.15f, Vector3.Dot(Vector3.Normalize(origin + d * -b - PlanetCentre), SunDirection) + 0.4f);
                col += new Vector3(0.25f, 0.55f, 1.1f) * (MathF.Exp(-h * 45f) * 0.9f * lit);
            }
        }
        return col;
    }

    Vector3 Background(Vector3 d, float pixelAngle, float time)
    {
        float u = MathF.Atan2(d.X, d.Z), v = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        var col = new Vector3(0.002f, 0.003f, 0.008f);
        // Nebula: two faint coloured clouds.
        float n1 = Noise.Fbm(u * 2.2f + 3, v * 2.2f, 4, 11);
        float n2 = Noise.Fbm(u * 3.1f - 5, v * 3.1f + 2, 4, 23);
        col += new Vector3(0.16f, 0.03f, 0.22f) * MathF.Pow(n1, 4) * 1.6f;
        col += new Vector3(0.0f, 0.09f, 0.12f) * MathF.Pow(n2, 5) * 2.4f;

        // Stars: at most one in each cell of a latitude/longitude grid.
        int iu = (int)MathF.Floor(u / StarCell), iv = (int)MathF.Floor(v / StarCell);
        float sigma = MathF.Max(pixelAngle * 0.75f, 1e-4f);
        for (int dv = -1; dv <= 1; dv++)
            for (int du = -1; du <= 1; du++)
            {
                int cu = iu + du, cv = iv + dv;
                if (Noise.Hash01(cu, cv, 1) > StarDensity) continue;
                float su = (cu + Noise.Hash01(cu, cv, 2)) * StarCell, sv = (cv + Noise.Hash01(cu, cv, 3)) * StarCell;
                float du2 = (u - su) * MathF.Cos(v), dv2 = v - sv;
                float dist2 = (du2 * du2 + dv2 * dv2) / (sigma * sigma);
                if (dist2 > 9) continue;
                float mag = MathF.Pow(Noise.Hash01(cu, cv, 4), 6) * 4f + 0.08f;
                float twinkle = 0.85f + 0.15f * MathF.Sin(time * (2 + 5 * Noise.Hash01(cu, cv, 5)) + cu);
                float warm = Noise.Hash01(cu, cv, 6);
                var tint = Vector3.Lerp(new Vector3(0.7f, 0.8f, 1.2f), new Vector3(1.2f, 0.9f, 0.6f), warm);
                col += tint * (mag * twinkle * MathF.Exp(-dist2));
            }

        // The sun and its glare.
        float s = MathF.Max(0, Vector3.Dot(d, SunDirection));
        col += new Vector3(1.0f, 0.9f, 0.75f) * (MathF.Pow(s, 3000) * 60f + MathF.Pow(s, 60) * 0.6f + MathF.Pow(s, 6) * 0.05f);
        return col;
    }

    Vector3 PlanetSurface(Vector3 n, Vector3 d, float time)
    {
        // Longitude seam on the far side, away from the camera.
        float lon = MathF.Atan2(n.X, -n.Z) + time * 0.01f, lat = MathF.Asin(Math.Clamp(n.Y, -1f, 1f));
        float bands = Noise.Fbm(lon * 3.0f, lat * 9.0f + Noise.Fbm(lon * 2, lat * 2, 3, 5) * 2.5f, 5, 41);
        var ground = Vector3.Lerp(GroundDark, GroundBright, Noise.Smooth(0.35f, 0.7f, bands));
        float clouds = Noise.Smooth(0.55f, 0.8f, Noise.Fbm(lon * 5 + time * 0.02f, lat * 7, 4, 77)) * CloudCover;
        ground = Vector3.Lerp(ground, new Vector3(0.75f, 0.78f, 0.8f), clouds * 0.7f);
        float light = Vector3.Dot(n, SunDirection);
        float day = MathF.Max(0, light);
        var col = ground * (day * 1.6f + 0.015f);
        // Night side: the glow of the alien nests, in clusters.
        float night = Noise.Smooth(0.05f, -0.25f, light);
        if (night > 0)
        {
            float nest = Noise.Smooth(0.64f, 0.8f, Noise.Fbm(lon * 22, lat * 22, 3, 91)) * (1 - clouds);
            col += new Vector3(1.2f, 0.35f, 0.08f) * (nest * night * 0.8f);
        }
        float rim = MathF.Pow(1 - MathF.Abs(Vector3.Dot(n, d)), 3);
        col += new Vector3(0.2f, 0.45f, 1.0f) * (rim * (0.15f + day * 0.9f));
        return col;
    }
}

using System.Numerics;

namespace Nestbreaker.VideoMaker;

/// <summary>
/// A house advert of the game: a slow drift towards a planet of one of the levels (or a jump out of
/// warp for a weapon), its name in large letters and a line under it, and a short jingle.
/// </summary>
internal sealed class AdvertMovie : Movie
{
    /// <summary>Seconds of the warp-in before the ship drops out of it.</summary>
    const float DropOut = 2.2f;

    readonly string _key, _file, _title, _line;
    readonly double _seconds;
    readonly bool _warpIn;
    readonly SpaceScene _space;
    readonly WarpField _warp = new(900, 77);

    AdvertMovie(string key, string file, string title, string line, double seconds, bool warpIn, SpaceScene space)
    {
        (_key, _file, _title, _line, _seconds, _warpIn, _space) = (key, file, title, line, seconds, warpIn, space);
    }

    /// <summary>Planet Dunesa, the desert world of the second level.</summary>
    public static AdvertMovie Dunesa() => new("ad-dunesa", "advert-planet-dunesa.mkv", "PLANET DUNESA", "THE RELAY IS DOWN. THE DESERT IS NOT EMPTY.", 7, false, new SpaceScene
    {
        PlanetCentre = new Vector3(20, -40, 150),
        PlanetRadius = 62,
        SunDirection = Vector3.Normalize(new Vector3(-0.7f, 0.45f, 0.2f)),
        GroundDark = new Vector3(0.32f, 0.16f, 0.06f),
        GroundBright = new Vector3(0.85f, 0.6f, 0.3f),
        CloudCover = 0.25f,
    });

    /// <summary>The Station, the first level: a pale ice world below a station adrift, reached out of warp.</summary>
    public static AdvertMovie Station() => new("ad-station", "advert-station.mkv", "THE STATION", "FIND THE KEY. RIDE DOWN. BLOW THE REACTOR.", 6, true, new SpaceScene
    {
        PlanetCentre = new Vector3(-30, -45, 150),
        PlanetRadius = 60,
        SunDirection = Vector3.Normalize(new Vector3(0.6f, 0.5f, -0.1f)),
        GroundDark = new Vector3(0.12f, 0.16f, 0.22f),
        GroundBright = new Vector3(0.7f, 0.78f, 0.85f),
        CloudCover = 0.6f,
    });

    /// <summary>Dome City, the third level: a green world of seas and cloud.</summary>
    public static AdvertMovie DomeCity() => new("ad-dome-city", "advert-dome-city.mkv", "DOME CITY", "SOMEONE IS STILL ALIVE UNDER THE GLASS.", 6, false, new SpaceScene
    {
        PlanetCentre = new Vector3(25, -35, 145),
        PlanetRadius = 58,
        SunDirection = Vector3.Normalize(new Vector3(-0.5f, 0.55f, 0.3f)),
        GroundDark = new Vector3(0.03f, 0.14f, 0.12f),
        GroundBright = new Vector3(0.3f, 0.55f, 0.32f),
        CloudCover = 1.1f,
    });

    /// <summary>Astro, the fourth level: a platform in space over a violet gas world.</summary>
    public static AdvertMovie Astro() => new("ad-astro", "advert-astro.mkv", "ASTRO PLATFORM", "MEND THE CRANE. TAKE THE DATA.", 6, true, new SpaceScene
    {
        PlanetCentre = new Vector3(40, -50, 170),
        PlanetRadius = 75,
        SunDirection = Vector3.Normalize(new Vector3(0.7f, 0.3f, 0.05f)),
        GroundDark = new Vector3(0.14f, 0.05f, 0.2f),
        GroundBright = new Vector3(0.65f, 0.4f, 0.75f),
        CloudCover = 0.4f,
    });

    /// <summary>The Nest, the last level: the dark red world the aliens come from.</summary>
    public static AdvertMovie Nest() => new("ad-nest", "advert-nest.mkv", "THE NEST", "WHERE THEY COME FROM. END IT.", 6, false, new SpaceScene
    {
        PlanetCentre = new Vector3(-20, -40, 140),
        PlanetRadius = 64,
        SunDirection = Vector3.Normalize(new Vector3(0.5f, 0.4f, -0.15f)),
        GroundDark = new Vector3(0.08f, 0.01f, 0.03f),
        GroundBright = new Vector3(0.42f, 0.04f, 0.08f),
        CloudCover = 0.3f,
    });

    /// <summary>The house adverts of the levels and the weapons, in the order of the catalogue.</summary>
    public static AdvertMovie[] All() => [Station(), Dunesa(), DomeCity(), Astro(), Nest(), T1000()];

    /// <summary>The T1000, the heaviest gun of the shop.</summary>
    public static AdvertMovie T1000() => new("ad-t1000", "advert-t1000.mkv", "T1000", "THE HEAVIEST GUN IN THE SHOP", 8, true, new SpaceScene
    {
        PlanetCentre = new Vector3(-35, -55, 160),
        PlanetRadius = 70,
        SunDirection = Vector3.Normalize(new Vector3(0.8f, 0.4f, -0.05f)),
    });

    public override string Key => _key;
    public override string FileName => _file;
    public override double Seconds => _seconds;

    public override void Render(FrameBuffer frame, float time)
    {
        float h = frame.Height, w = frame.Width;
        if (_warpIn && time < DropOut)
        {
            float speed = 0.5f + 8f * Ramp(0f, 1.6f, time) * (1 - Ramp(1.8f, DropOut, time));
            var warpCam = new CameraRig(Vector3.Zero, 0, 0, 10f * time, 70f, frame.Width, frame.Height);
            _warp.Draw(frame, warpCam, 6f * time * time + 4 * time, speed, Ramp(0f, 0.4f, time));
        }
        else
        {
            float t = _warpIn ? time - DropOut : time;
            var cam = new CameraRig(new Vector3(0.3f * t, 0.15f * t, 3f * t), -4f + 1.5f * t, -3f - 0.3f * t, 1.5f - 0.4f * t, 58f, frame.Width, frame.Height);
            Shade(frame, (x, y) => _space.Shade(cam.Position, cam.Ray(x, y), cam.PixelAngle, time));
        }
        float titleAt = _warpIn ? DropOut + 0.4f : 1.0f;
        BlockFont.DrawCentred(frame, _title, w / 2, h * 0.2f, h / 55f, new Vector3(1.0f, 0.95f, 0.85f), new Vector3(1.0f, 0.45f, 0.1f), Ramp(titleAt, titleAt + 0.8f, time), 1.3f);
        BlockFont.DrawCentred(frame, _line, w / 2, h * 0.2f + h / 55f * 7 + h * 0.05f, h / 170f, new Vector3(0.6f, 0.95f, 1.0f), new Vector3(0.0f, 0.3f, 0.5f), Ramp(titleAt + 0.7f, titleAt + 1.4f, time), 1.5f);
        BlockFont.DrawCentred(frame, "NESTBREAKER", w / 2, h * 0.9f, h / 200f, new Vector3(0.9f, 0.95f, 1.0f), new Vector3(0.1f, 0.4f, 0.8f), Ramp(titleAt + 1.2f, titleAt + 1.8f, time) * 0.8f);
        float flash = _warpIn ? Ramp(DropOut - 0.2f, DropOut, time) * (1 - Ramp(DropOut, DropOut + 0.5f, time)) : 0f;
        if (flash > 0)
            for (int i = 0; i < frame.Pixels.Length; i++) frame.Pixels[i] = Vector3.Lerp(frame.Pixels[i], new Vector3(2.2f, 2.0f, 1.6f), flash);
        frame.Scale(Ramp(0f, 0.4f, time) * (1 - Ramp((float)Seconds - 0.4f, (float)Seconds, time)));
    }

    public override Synth Sound(int sampleRate)
    {
        var s = new Synth(sampleRate, Seconds);
        double hit = _warpIn ? 2.2 : 1.0;
        if (_warpIn)
        {
            s.Riser(0.0, hit, 110, 1300, 0.35f);
            s.NoiseSweep(0.0, hit + 0.1, 300, 5000, 0.35f, 0.3f, 0.7f, 0.5f);
        }
        s.Boom(hit, 0.8f, 2.0);
        s.Pad(hit - 0.3, Seconds, new[] { 98.0, 146.83, 196.0, 246.94 }, 0.8f, 0.8, 1.2);
        // The jingle: three rising notes under the line.
        s.Blip(hit + 0.8, 660, 0.14f, 0.5f);
        s.Blip(hit + 1.0, 880, 0.14f, 0.5f);
        s.Blip(hit + 1.2, 1320, 0.18f, 0.5f);
        s.Fade(0.2, 0.4);
        return s;
    }
}

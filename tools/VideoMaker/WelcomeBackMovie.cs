/*
 * Renders a six-second clip and its soundtrack, both timed around the cut at DropOut. Render works
 * out each picture from the time alone: a star field before the cut, a planet scene with two lines
 * of text after it, then a flash and a fade over either one. Sound places its effects by the same
 * constant, so moving the cut shifts picture and audio together.
 */
using System.Numerics;

namespace Nestbreaker.VideoMaker;

/// <summary>The welcome-back movie of the main menu: a jump out of warp to the nest planet and a greeting.</summary>
internal sealed class WelcomeBackMovie : Movie
{
    const float DropOut = 3.0f;
    /// <summary>
    /// The fixed seed gives the same stars on each run, and keeping one instance holds them steady
    /// from frame to frame.
    /// </summary>
    readonly WarpField _warp = new(1400, 133);
    readonly SpaceScene _space = new()
    {
        PlanetCentre = new Vector3(-30, -62, 150),
        PlanetRadius = 75,
        SunDirection = Vector3.Normalize(new Vector3(0.85f, 0.4f, -0.1f)),
    };

    public override string Key => "welcome";
    public override string FileName => "0001-0133.mkv";
    public override double Seconds => 6.0;

    public override void Render(FrameBuffer frame, float time)
    {
        float h = frame.Height, w = frame.Width;
        if (time < DropOut)
        {
            // Warp: streaks grow longer as the ship speeds up, then snap short at the drop-out.
            float speed = 0.3f + 9f * Ramp(0f, 2.2f, time) * (1 - Ramp(2.5f, DropOut, time));
            // Distance comes straight from time, reaching 54 + 12 = 66 units at 3 s; speed affects
            // only streak length and glow.
            float travelled = 6f * time * time + 4 * time;
            var cam = new CameraRig(Vector3.Zero, 0, 0, 8f * time, 70f, frame.Width, frame.Height);
            Array.Clear(frame.Pixels);
            // A blue glow down the flight line.
            Shade(frame, (x, y) =>
            {
                // Both axes are divided by the height, which keeps the glow round at any aspect
                // ratio.
                float dx = (x - w / 2) / h, dy = (y - h / 2) / h;
                float r2 = dx * dx + dy * dy;
                return new Vector3(0.05f, 0.12f, 0.35f) * (MathF.Exp(-r2 * 9) * (0.3f + speed * 0.08f));
            });
            _warp.Draw(frame, cam, travelled, speed, Ramp(0f, 0.5f, time));
        }
        else
        {
            // Camera drift and text timings count from the cut, while the scene shader still gets
            // the full clip time.
            float t = time - DropOut;
            var cam = new CameraRig(new Vector3(0.4f * t, 0.2f * t, 2f * t), -6f + 1.2f * t, -4f - 0.5f * t, 2f - 0.6f * t, 60f, frame.Width, frame.Height);
            Shade(frame, (x, y) => _space.Shade(cam.Position, cam.Ray(x, y), cam.PixelAngle, time));
            BlockFont.DrawCentred(frame, "WELCOME BACK", w / 2, h * 0.19f, h / 60f, new Vector3(0.95f, 1.0f, 1.1f), new Vector3(0.1f, 0.5f, 1.0f), Ramp(0.6f, 1.4f, t), 1.3f);
            BlockFont.DrawCentred(frame, "COMMANDER", w / 2, h * 0.19f + h / 60f * 7 + h * 0.05f, h / 130f, new Vector3(1.0f, 0.55f, 0.15f), new Vector3(0.5f, 0.15f, 0f), Ramp(1.2f, 1.9f, t), 2f);
        }
        // The flash of the drop-out.
        float flash = Ramp(DropOut - 0.25f, DropOut, time) * (1 - Ramp(DropOut, DropOut + 0.6f, time));
        // Blending towards the flash colour runs after both branches, so it bridges the cut.
        if (flash > 0)
            for (int i = 0; i < frame.Pixels.Length; i++) frame.Pixels[i] = Vector3.Lerp(frame.Pixels[i], new Vector3(2.2f, 2.4f, 3.0f), flash);
        // Scaling comes last so that the fades also dim the text and flash.
        frame.Scale(Ramp(0f, 0.4f, time) * (1 - Ramp((float)Seconds - 0.5f, (float)Seconds, time)));
    }

    public override Synth Sound(int sampleRate)
    {
        var s = new Synth(sampleRate, Seconds);
        s.Riser(0.0, DropOut, 90, 1100, 0.4f);
        s.NoiseSweep(0.0, DropOut + 0.1, 200, 6000, 0.4f, 0.35f, 0.65f, 0.5f);
        s.Boom(DropOut, 1.0f, 3.0);
        s.Pad(DropOut - 0.2, Seconds, new[] { 65.41, 98.0, 130.81, 164.81, 196.0 }, 0.9f, 0.8, 1.5);
        s.Blip(DropOut + 0.9, 880, 0.12f, 0.4f);
        s.Blip(DropOut + 1.05, 1320, 0.12f, 0.6f);
        s.Fade(0.2, 0.6);
        return s;
    }
}

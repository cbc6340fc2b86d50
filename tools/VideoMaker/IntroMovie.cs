using System.Numerics;

namespace Nestbreaker.VideoMaker;

/// <summary>
/// The loader's intro: a flight down the station corridor, through the opening bay door and out
/// to the nest planet, with the game's title.
/// </summary>
internal sealed class IntroMovie : Movie
{
    const float DoorZ = 38f;
    readonly SpaceScene _space = new();
    readonly CorridorScene _corridor;

    public IntroMovie() => _corridor = new CorridorScene { Space = _space, EndZ = DoorZ, DoorOpenStart = 3.0f, DoorOpenEnd = 4.9f };

    public override string Key => "intro";
    public override string FileName => "0001-1429 Intro v2.mkv";
    public override double Seconds => 9;

    /// <summary>The scripted camera path: position and yaw, pitch, roll in degrees at a time.</summary>
    static (Vector3 Position, float Yaw, float Pitch, float Roll) Path(float t)
    {
        // Down the corridor, speeding up, through the door at about 5.6 s, then slowing to a drift.
        float z;
        if (t < 5.6f) z = 1f + (DoorZ - 1f) * (0.45f * (t / 5.6f) + 0.55f * (t / 5.6f) * (t / 5.6f));
        else
        {
            float u = Math.Min(1f, (t - 5.6f) / 3.4f);
            z = DoorZ + 14f * (1 - (1 - u) * (1 - u)) + 0.4f * (t - 5.6f);
        }
        float inside = 1 - Ramp(5.0f, 6.4f, t);
        float x = 0.3f * MathF.Sin(t * 0.9f) * inside;
        float y = 0.05f + 0.06f * MathF.Sin(t * 1.7f) * inside;
        float yaw = 3.5f * MathF.Sin(t * 0.55f) * inside + 9f * Ramp(5.2f, 8.2f, t);
        float pitch = -1.5f * inside + 3f * Ramp(5.4f, 8.4f, t);
        float roll = 2.5f * MathF.Sin(t * 0.7f) * inside + -4f * Ramp(5.7f, 8.7f, t);
        return (new Vector3(x, y, z), yaw, pitch, roll);
    }

    public override void Render(FrameBuffer frame, float time)
    {
        var (pos, yaw, pitch, roll) = Path(time);
        var cam = new CameraRig(pos, yaw, pitch, roll, 62f, frame.Width, frame.Height);
        Shade(frame, (x, y) => _corridor.Shade(cam.Position, cam.Ray(x, y), cam.PixelAngle, time));

        float h = frame.Height, w = frame.Width;
        // The title, once outside.
        float title = Ramp(6.3f, 7.2f, time);
        BlockFont.DrawCentred(frame, "NESTBREAKER", w / 2, h * 0.22f, h / 60f, new Vector3(0.95f, 1.0f, 1.1f), new Vector3(0.1f, 0.55f, 1.0f), title, 1.3f);
        float sub = Ramp(7.0f, 7.7f, time);
        BlockFont.DrawCentred(frame, "THE NEST MUST FALL", w / 2, h * 0.22f + h / 60f * 7 + h * 0.06f, h / 150f, new Vector3(1.0f, 0.55f, 0.15f), new Vector3(0.5f, 0.15f, 0.0f), sub * 0.9f, 1.6f);
        // A small status line while in the corridor.
        float status = Ramp(0.6f, 1.0f, time) * (1 - Ramp(4.4f, 5.0f, time));
        BlockFont.DrawCentred(frame, "DECK 7 - BAY DOOR CYCLING", w * 0.22f, h * 0.92f, h / 260f, new Vector3(0.3f, 0.95f, 1.0f), new Vector3(0.0f, 0.2f, 0.3f), status * 0.8f);

        frame.Scale(Ramp(0f, 0.7f, time) * (1 - Ramp(8.4f, 9f, time)));
    }

    public override Synth Sound(int sampleRate)
    {
        var s = new Synth(sampleRate, Seconds);
        // A low minor chord under everything, a second, brighter one after the door.
        s.Pad(0, 6.6, new[] { 55.0, 82.41, 110.0, 130.81 }, 0.9f, 2.0, 1.5);
        s.Pad(5.6, 9, new[] { 73.42, 110.0, 146.83, 174.61, 220.0 }, 0.8f, 1.0, 2.0);
        // The engine drone rising as the corridor rushes by.
        s.Riser(0.5, 6.3, 70, 560, 0.35f);
        // The bay door: hiss of air, left to right, then the rush outside.
        s.NoiseSweep(2.8, 5.2, 300, 3500, 0.45f, 0.2f, 0.8f);
        s.NoiseSweep(5.0, 7.4, 4000, 150, 0.35f, 0.8f, 0.3f, 0.9f);
        // Console blips of the status line.
        for (int i = 0; i < 5; i++) s.Blip(0.8 + i * 0.55, i % 2 == 0 ? 1320 : 990, 0.12f, 0.3f + 0.08f * i);
        // The title hit.
        s.Boom(6.3, 0.9f);
        s.Fade(0.3, 0.8);
        return s;
    }
}

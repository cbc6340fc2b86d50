using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Bench.Game;

/// <summary>
/// The Arena scene, headless on a fixed clock, with the player walking a scripted path by keyboard and
/// locked mouse: forwards, forwards while turning right, sideways, backwards while turning back, the
/// other way sideways, and a jump every two seconds, over and over (12 seconds a round).
/// </summary>
public abstract class ArenaWalk
{
    protected HeadlessHost Host = null!;
    int _frame;
    int _framesPerSecond;

    /// <summary>With the arena's aliens, or with them taken out (zones stay).</summary>
    [BenchmarkDotNet.Attributes.Params(false, true)]
    public bool WithAliens;

    protected abstract double FrameSeconds { get; }

    protected void Open()
    {
        Host = HeadlessHost.ForTests(frameSeconds: FrameSeconds);
        _framesPerSecond = (int)Math.Round(1.0 / FrameSeconds);
        Screen.SetSize(1920, 1080);
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        Host.Frame();
        if (!WithAliens) SceneObject.Destroy(SceneObject.Find("Aliens")!);
        // Two rounds of the path: every copy made, every list grown, the body and its casts warm.
        var body = RigidbodyFirstPersonController.Instance!.Transform;
        float walked = 0, highest = 0, turned = 0;
        for (int i = 0; i < 24 * _framesPerSecond; i++)
        {
            var before = body.Position;
            float yaw = Mathf.ToEuler(body.Rotation).Y;
            Walk();
            walked += Vector3.Distance(before, body.Position);
            highest = MathF.Max(highest, body.Position.Y);
            turned += MathF.Abs(Mathf.DeltaAngle(yaw, Mathf.ToEuler(body.Rotation).Y));
        }
        // A walk that measures a player standing still would measure nothing.
        if (walked < 40f || highest < 1.2f || turned < 60f)
            throw new InvalidOperationException($"The scripted walk did not walk: {walked:F1} m, highest {highest:F2}, turned {turned:F0} degrees.");
        Console.WriteLine($"// Arena walk warm-up: {walked:F1} m walked, highest body centre {highest:F2} m, {turned:F0} degrees turned.");
    }

    protected void Close() => Host.Dispose();

    /// <summary>One frame of the scripted path.</summary>
    protected void Walk()
    {
        int fps = _framesPerSecond;
        float t = (_frame % (12 * fps)) / (float)fps;
        var input = Host.Input;
        input.SetKey(Key.W, t < 5f);
        input.SetKey(Key.D, t >= 5f && t < 7f);
        input.SetKey(Key.S, t >= 7f && t < 10f);
        input.SetKey(Key.A, t >= 10f);
        float turn = t >= 3f && t < 5f ? 6f : t >= 7f && t < 9f ? -6f : 0f;
        input.MoveMouse(new Vector2(960, 540), new Vector2(turn * 60f / fps, 0));
        input.SetKey(Key.Space, _frame % (2 * fps) == 0);
        var player = PlayerController.Instance;
        if (player != null) player.health = 100f; // the aliens never end the walk
        Host.Frame();
        _frame++;
    }

    /// <summary>One frame with no input: the body rests on the floor.</summary>
    protected void Stand()
    {
        var input = Host.Input;
        input.SetKey(Key.W, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.Space, false);
        var player = PlayerController.Instance;
        if (player != null) player.health = 100f;
        Host.Frame();
    }
}

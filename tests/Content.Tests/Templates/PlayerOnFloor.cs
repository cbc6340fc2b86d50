using System.Numerics;
using Nestbreaker.Content.Templates;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Templates;

/// <summary>The real player template on a wide floor, in a headless host with a 1920x1080 screen.</summary>
internal sealed class PlayerOnFloor : IDisposable
{
    public HeadlessHost Host { get; }
    public SceneObject Player { get; }

    /// <summary>The player spawned facing <paramref name="facing"/> degrees, then <paramref name="frames"/> frames run so it stands.</summary>
    public PlayerOnFloor(float facing, int frames)
    {
        Host = HeadlessHost.ForTests();
        Screen.SetSize(1920, 1080);
        var floor = new SceneObject("Floor") { Tag = Tags.Terrain };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        Player = PlayerTemplate.Spawn(new Vector3(0, 0.02f, 0), facing);
        Host.Frames(frames);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

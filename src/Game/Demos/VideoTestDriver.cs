using Nestbreaker.Engine;
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Game.Demos;

/// <summary>Sets up the video player on the camera's object the way the loader does, and plays the intro again each time it ends.</summary>
public sealed class VideoTestDriver : Behaviour
{
    public const string VideoName = "0001-1429 Intro v2.mkv";

    VideoPlayer? _player;

    protected override void Start()
    {
        _player = SceneObject.AddComponent<VideoPlayer>();
        _player.PlayOnAwake = false;
        _player.AspectMode = VideoAspectMode.FitInside;
        _player.RenderMode = VideoRenderMode.CameraNearPlane;
        _player.Url = App.StreamingAssetsPath + "/" + VideoName;
        _player.StartFrame = 0;
        _player.EndReached += OnEndReached;
        _player.Play();
    }

    void OnEndReached(VideoPlayer player)
    {
        Log.Info($"Video test: '{VideoName}' ended at {player.Time:0.00} s (frame {Time.FrameCount}){(player.Error != null ? $" with the fault: {player.Error}" : "")}.");
        if (player.Error == null) player.Play();
    }
}

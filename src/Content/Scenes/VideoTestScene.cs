using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Demos;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// Shows the video player on its own: a camera looking at a red block, and the intro video played
/// on the camera's near plane (so the block must not show through), fitted to the window.
/// </summary>
public static class VideoTestScene
{
    public const string Name = "VideoTest";

    public static void Build()
    {
        var block = new SceneObject("Red block");
        block.Transform.LocalPosition = new Vector3(0, 0, 4);
        var r = block.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(3, 3, 3));
        r.Material = new Material(new Color(1f, 0.05f, 0.05f), name: "Red") { EmissiveColor = new Color(1f, 0f, 0f) };

        var camObj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color(1f, 0f, 1f); // magenta: any gap around the video would show it
        camObj.AddComponent<VideoTestDriver>();
    }
}

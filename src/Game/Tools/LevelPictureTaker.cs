using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Tools;

/// <summary>
/// Makes a level's picture for its card the first time the level is played in a window: a few frames
/// after the start the scene is drawn once from the level's view, without the interface and the
/// weapons in hand, and kept as a PNG (<see cref="picturePath"/>, beside the level's file); the level
/// selection shows it from then on. With no window, or a picture already there, it does nothing.
/// </summary>
[RunsWhilePaused]
public class LevelPictureTaker : Behaviour
{
    /// <summary>Size of the picture, as the campaign's level pictures.</summary>
    public const int Width = 512, Height = 288;

    /// <summary>Frames drawn before the picture, so the level's textures are up and its lights settled.</summary>
    public const int FramesBefore = 3;

    /// <summary>Where the camera stands, and the point it looks at.</summary>
    public Vector3 viewAt;
    public Vector3 viewLook;

    /// <summary>Vertical field of view of the picture, degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>The PNG to write.</summary>
    public string picturePath = "";

    [NonSerialized] int _frames;

    protected override void LateUpdate()
    {
        if (++_frames < FramesBefore) return;
        Enabled = false;
        if (!ScenePictures.Available || picturePath.Length == 0 || File.Exists(picturePath)) return;
        var cam = Camera.Main;
        if (!cam.IsAlive()) return;
        // The player's own camera, for a moment: the scene's sky and layers as the player sees them.
        var t = cam!.Transform;
        var (position, rotation) = (t.LocalPosition, t.LocalRotation);
        var (fov, culling, inFront) = (cam.FieldOfView, cam.CullingMask, cam.InFrontMask);
        try
        {
            t.Position = viewAt;
            t.LookAt(viewLook);
            cam.FieldOfView = fieldOfView;
            cam.CullingMask = culling & ~(1 << Layers.WeaponsInHand);
            cam.InFrontMask = 0;
            if (ScenePictures.Save(picturePath, Width, Height)) Log.Info($"The level's picture was made from its view: {picturePath}");
        }
        finally
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            (cam.FieldOfView, cam.CullingMask, cam.InFrontMask) = (fov, culling, inFront);
        }
    }
}

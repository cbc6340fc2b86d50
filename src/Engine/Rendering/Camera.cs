using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Draws the scene from its object's placement, looking along the object's forward (+Z): vertical
/// field of view, clip planes, a background colour or the scene's gradient sky, and screen effects that can be
/// switched per camera. Cameras draw in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [NonSerialized] internal int _listSlot = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    /// <summary>Cameras with lower depth draw first.</summary>
    public int Depth { get; set; }

    /// <summary>Layers this camera draws, one bit a layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// Layers (of those in <see cref="CullingMask"/>) drawn after the rest of the view over a cleared depth
    /// buffer, so nothing in the world cuts into them: the weapons in hand, which would otherwise sink into
    /// a wall the player stands against. None by default.
    /// </summary>
    public int InFrontMask { get; set; }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Color;

    public Color BackgroundColor { get; set; } = new(0.05f, 0.06f, 0.08f);

    /// <summary>Screen effects on or off for this camera (the quality menu's switch).</summary>
    public bool PostProcessing { get; set; } = true;

    public PostProcessSettings PostProcess { get; set; } = new();

    /// <summary>The camera tagged "MainCamera" that is enabled, else the first enabled camera; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var list = RenderRegistry.Cameras;
            Camera? first = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.SceneObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public static float ScreenAspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;

    /// <summary>World to camera space: +X right, +Y up, +Z the view direction (scale is ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space for the given aspect: x and y on screen, depth from -1 at the near
    /// plane to 1 at the far plane, w the distance along the view direction.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = MathF.Max(1e-4f, NearClip);
        float f = MathF.Max(n * 1.001f, FarClip);
        float fov = Math.Clamp(FieldOfView, 1f, 179f) * Mathf.Deg2Rad;
        float ys = 1f / MathF.Tan(fov * 0.5f);
        float xs = ys / MathF.Max(1e-4f, aspect);
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>World to clip space for the screen's aspect.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix(ScreenAspect);

    /// <summary>A world point in screen pixels (origin bottom-left) and, in Z, its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        float w = MathF.Abs(c.W) < 1e-6f ? 1e-6f : c.W;
        return new Vector3((c.X / w * 0.5f + 0.5f) * Screen.Width, (c.Y / w * 0.5f + 0.5f) * Screen.Height, c.W);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom-left): starts on the near plane.</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        float fov = Math.Clamp(FieldOfView, 1f, 179f) * Mathf.Deg2Rad;
        float tan = MathF.Tan(fov * 0.5f);
        float nx = Screen.Width > 0 ? screen.X / Screen.Width * 2f - 1f : 0;
        float ny = Screen.Height > 0 ? screen.Y / Screen.Height * 2f - 1f : 0;
        var local = Vector3.Normalize(new Vector3(nx * tan * ScreenAspect, ny * tan, 1f));
        var t = Transform;
        direction = Vector3.Transform(local, t.Rotation);
        origin = t.Position + direction * (NearClip / MathF.Max(1e-6f, local.Z));
    }

    protected override void OnEnable() => RenderRegistry.Cameras.Add(this);

    protected override void OnDisable() => RenderRegistry.Cameras.Remove(this);
}

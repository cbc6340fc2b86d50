using System.Numerics;

namespace Nestbreaker.VideoMaker;

/// <summary>
/// A pinhole camera in the game's left-handed frame (+X right, +Y up, +Z forward): gives the ray
/// through each pixel of the picture.
/// </summary>
internal readonly struct CameraRig
{
    readonly Quaternion _rotation;
    readonly float _tanHalf, _aspect;
    readonly int _width, _height;

    public CameraRig(Vector3 position, float yawDeg, float pitchDeg, float rollDeg, float fovDeg, int width, int height)
    {
        Position = position;
        const float rad = MathF.PI / 180f;
        // Yaw turns right, pitch looks up, roll tilts clockwise.
        _rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * rad)
                    * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchDeg * rad)
                    * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -rollDeg * rad);
        _tanHalf = MathF.Tan(fovDeg * rad / 2);
        _aspect = width / (float)height;
        _width = width;
        _height = height;
        PixelAngle = 2 * _tanHalf / height;
    }

    public Vector3 Position { get; }

    /// <summary>Angle in radians that one pixel covers near the centre.</summary>
    public float PixelAngle { get; }

    /// <summary>Unit direction through the pixel at (x, y), y down from the top row.</summary>
    public Vector3 Ray(float x, float y)
    {
        float nx = (2 * (x + 0.5f) / _width - 1) * _aspect * _tanHalf;
        float ny = (1 - 2 * (y + 0.5f) / _height) * _tanHalf;
        return Vector3.Normalize(Vector3.Transform(new Vector3(nx, ny, 1), _rotation));
    }

    /// <summary>Where a world point lands on the picture; false behind the camera.</summary>
    public bool Project(Vector3 world, out Vector2 pixel)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Conjugate(_rotation));
        pixel = default;
        if (local.Z <= 0.05f) return false;
        float nx = local.X / local.Z / (_aspect * _tanHalf), ny = local.Y / local.Z / _tanHalf;
        pixel = new Vector2((nx + 1) * _width / 2 - 0.5f, (1 - ny) * _height / 2 - 0.5f);
        return true;
    }
}

using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Content.Building;

/// <summary>Small builders for lit 3D rooms: fog and ambience, key and point lights, mesh parts and the viewing camera.</summary>
internal static class SceneKit
{
    /// <summary>Sets the ambient light and turns on fog from <paramref name="fogStart"/> to <paramref name="fogEnd"/>.</summary>
    public static void Atmosphere(Color ambient, Color fog, float fogStart, float fogEnd)
    {
        RenderSettings.AmbientColor = ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = fog;
        RenderSettings.FogStart = fogStart;
        RenderSettings.FogEnd = fogEnd;
    }

    /// <summary>The directional "Key light" at the root of the scene, turned by <paramref name="euler"/> degrees.</summary>
    public static Light KeyLight(Vector3 euler, Color color, float intensity)
    {
        var sun = new SceneObject("Key light");
        sun.Transform.LocalEulerAngles = euler;
        var key = sun.AddComponent<Light>();
        key.Type = LightType.Directional;
        key.Color = color;
        key.Intensity = intensity;
        return key;
    }

    /// <summary>A point light at the root of the scene.</summary>
    public static Light PointLight(string name, Vector3 pos, Color color, float intensity, float range)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        var l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        return l;
    }

    /// <summary>A drawn mesh under <paramref name="parent"/> at a local position.</summary>
    public static SceneObject MeshPart(SceneObject parent, string name, Mesh mesh, Vector3 pos, Material mat)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return o;
    }

    /// <summary>
    /// The "Main Camera" with an audio listener, at <paramref name="pos"/> looking at <paramref name="lookAt"/>,
    /// its background the fog colour so the far walls melt into it, with bloom.
    /// </summary>
    public static Camera MainCamera(Vector3 pos, Vector3 lookAt, float fieldOfView, float bloomThreshold, float bloomIntensity)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.LocalPosition = pos;
        camObj.Transform.LookAt(lookAt);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.BackgroundColor = RenderSettings.FogColor;
        cam.PostProcess.BloomThreshold = bloomThreshold;
        cam.PostProcess.BloomIntensity = bloomIntensity;
        camObj.AddComponent<AudioListener>();
        return cam;
    }
}

using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game;

namespace Nestbreaker.Content.Building;

/// <summary>Small builders for lit 3D rooms: fog and ambience, key and point lights, mesh parts and the viewing camera.</summary>
internal static class SceneKit
{
    /// <summary>
    /// The atmosphere of the scene being built: its ambient light and fog from <paramref name="fogStart"/>
    /// to <paramref name="fogEnd"/>, put into effect when the scene becomes active.
    /// </summary>
    public static SceneAtmosphere Atmosphere(Color ambient, Color fog, float fogStart, float fogEnd)
    {
        var a = CurrentAtmosphere;
        a.Ambient = ambient;
        a.Fog = true;
        a.FogColor = fog;
        a.FogStart = fogStart;
        a.FogEnd = fogEnd;
        return a;
    }

    /// <summary>The atmosphere of the scene being built (a free-standing one when no scene is, which changes nothing on screen).</summary>
    public static SceneAtmosphere CurrentAtmosphere => SceneManager.SceneInPreparation?.Atmosphere ?? new SceneAtmosphere();

    /// <summary>
    /// <paramref name="camera"/> clears to the scene's gradient sky, whose colours straight up, at the
    /// horizon and below it become part of the scene being built.
    /// </summary>
    public static void Sky(Camera camera, Color zenith, Color horizon, Color ground)
    {
        camera.ClearMode = CameraClearMode.Sky;
        var a = CurrentAtmosphere;
        a.SkyZenith = zenith;
        a.SkyHorizon = horizon;
        a.SkyGround = ground;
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
        var camObj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camObj.Transform.LocalPosition = pos;
        camObj.Transform.LookAt(lookAt);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.BackgroundColor = CurrentAtmosphere.FogColor;
        cam.PostProcess.BloomThreshold = bloomThreshold;
        cam.PostProcess.BloomIntensity = bloomIntensity;
        camObj.AddComponent<AudioListener>();
        return cam;
    }
}

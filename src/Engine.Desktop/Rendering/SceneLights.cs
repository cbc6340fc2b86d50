using System.Numerics;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// The lights one camera's picture uses: the first directional light (the key light) and the
/// point lights nearest the camera (by distance less range), at most the shader's eight.
/// </summary>
internal sealed class SceneLights
{
    readonly Light?[] _points = new Light?[Light.MaxPointLights];
    readonly float[] _pointDist = new float[Light.MaxPointLights];

    public Light? Key { get; private set; }

    public int PointCount { get; private set; }

    /// <summary>Point light positions (xyz) and ranges (w).</summary>
    public Vector4[] PointPosRange { get; } = new Vector4[Light.MaxPointLights];

    /// <summary>Point light colours times intensity.</summary>
    public Vector3[] PointColor { get; } = new Vector3[Light.MaxPointLights];

    public void Gather(Vector3 eye)
    {
        Light? key = null;
        int np = 0, most = Math.Min(_points.Length, Quality.PointLights);
        var lights = RenderBackend.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional)
            {
                key ??= l;
                continue;
            }
            float d = Vector3.Distance(l.Transform.Position, eye) - l.Range;
            if (np < most) { _points[np] = l; _pointDist[np] = d; np++; continue; }
            int worst = 0;
            for (int k = 1; k < np; k++) if (_pointDist[k] > _pointDist[worst]) worst = k;
            if (d < _pointDist[worst]) { _points[worst] = l; _pointDist[worst] = d; }
        }
        Key = key;
        for (int k = 0; k < np; k++)
        {
            var l = _points[k]!;
            PointPosRange[k] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            PointColor[k] = RenderColors.Rgb(l.Color) * l.Intensity;
            _points[k] = null;
        }
        PointCount = np;
    }
}

/*
 * GLSL sources held as constants and compiled in vertex and fragment pairs when the renderer loads
 * its programs. Both lit vertex stages write the same four outputs, which LitFragment reads by
 * name; the depth stages draw the shadow map that LitFragment compares against. ScreenVertex
 * supplies the texture coordinate for the sky and the screen effects, where the bright parts are
 * gathered, blurred at a smaller size and added back by CompositeFragment. C# code finds uniforms
 * by their names as strings, so a rename on one side only still compiles but leaves the location
 * at -1, and GL silently ignores values sent there.
 */
namespace Nestbreaker.Engine.Desktop;

/// <summary>The renderer's GLSL 330 programs: lit surfaces, the gradient sky and the screen effects.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit vertex stage for a single mesh placed by matModel. World position goes out in
    /// fragPos because lights, shadows, fog and grain are all worked out in world units. Texture
    /// coordinates are scaled by uvTransform.xy, then shifted by zw, and only then flipped: with a
    /// transform of (2, 2, 0.5, 0), the coordinate (0.25, 0.1) becomes (1.0, 0.2) and is read at
    /// (1.0, 0.8). The normal is multiplied with w = 0 so that translation cannot bend it. The four
    /// outputs must keep the names and types that LitInstancedVertex also writes, since LitFragment
    /// serves both stages.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Engine texture coordinates start at the picture's bottom; rows are stored top first.
            fragUv = vec2(uv.x, 1.0 - uv.y);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit vertex stage for many copies of one mesh in one draw: each copy's world matrix comes as a per-instance attribute.</summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform; // clear of every location raylib binds for mesh attributes
        uniform mat4 mvp;             // world to clip: the model matrix is the instance's
        uniform vec4 uvTransform;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragUv = vec2(uv.x, 1.0 - uv.y);
            // Normals turn with the inverse transpose, which is the cofactor matrix over the determinant:
            // three cross products instead of an inverse per vertex.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float det = dot(m[0], cof[0]);
            fragNormal = normalize(cof * vertexNormal) * (det < 0.0 ? -1.0 : 1.0);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Depth only, for the shadow map: one mesh at the placement raylib passes in.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Depth only, for the shadow map: many copies of one mesh, each with its world matrix as a per-instance attribute.</summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform; // clear of every location raylib binds for mesh attributes
        uniform mat4 lightViewProj;
        void main()
        {
            gl_Position = lightViewProj * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>The shadow map has no colour: depth is all that is written.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Lights one surface pixel; with matParams.z above 0.5 it skips lighting and shadows but still
    /// takes fog. Points outside the shadow map count as lit, and the depth bias grows from one to
    /// three times shadowParams.w as the light grazes the surface, against self-shadowing. Point
    /// lights fade by a squared ramp: at 5 units with range 10 the factor is 0.5 * 0.5 = 0.25, and
    /// from the range outwards nothing. The arrays hold eight lights, so raising that number means
    /// changing both sizes and the loop. Normals are renormalised because interpolation shortens
    /// them. Fog changes colour only, never alpha.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D emissiveMap;
        uniform sampler2D detailMap;
        uniform vec4 detailParams;    // strength, repeats a unit, full up to (units), none from (units)
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec4 matParams;       // specular, shininess, unlit, has emissive map
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 dirLightDir;
        uniform vec3 dirLightColor;
        uniform int pointCount;
        uniform vec4 pointPosRange[8];
        uniform vec3 pointColor[8];
        uniform vec3 fogColor;
        uniform vec3 fogParams;       // start, end, on
        uniform sampler2DShadow shadowMap;
        uniform mat4 lightViewProj;
        uniform vec4 shadowParams;    // on, texel (0..1 units), offset along the normal (world), depth bias
        out vec4 finalColor;
        // How much of the key light reaches this point: four filtered depth comparisons around it
        // (each already a blend of four texels), so shadow edges are soft.
        float keyLightReach(vec3 n, vec3 l)
        {
            if (shadowParams.x < 0.5) return 1.0;
            vec4 ls = lightViewProj * vec4(fragPos + n * shadowParams.z, 1.0);
            vec3 c = ls.xyz * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, l), 0.0, 1.0);
            c.z -= shadowParams.w * (1.0 + 2.0 * slope);
            float t = shadowParams.y;
            float s = texture(shadowMap, c + vec3(-t, -t, 0.0))
                    + texture(shadowMap, c + vec3(t, -t, 0.0))
                    + texture(shadowMap, c + vec3(-t, t, 0.0))
                    + texture(shadowMap, c + vec3(t, t, 0.0));
            return s * 0.25;
        }
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            if (detailParams.x > 0.0)
            {
                // Close up, a fine grain laid in world units on the surface's own plane (by its main axis).
                vec3 an = abs(fragNormal);
                vec2 dp = an.x > an.y && an.x > an.z ? fragPos.zy : (an.y > an.z ? fragPos.xz : fragPos.xy);
                float grain = texture(detailMap, dp * detailParams.y).r - 0.5;
                float near = 1.0 - smoothstep(detailParams.z, detailParams.w, length(viewPos - fragPos));
                base.rgb *= 1.0 + grain * 2.0 * detailParams.x * near;
            }
            vec3 em = emissive;
            if (matParams.w > 0.5) em *= texture(emissiveMap, fragUv).rgb;
            vec3 color;
            if (matParams.z > 0.5)
            {
                color = base.rgb + em;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                // Front faces are wound clockwise, which GL calls back faces.
                if (gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPos);
                vec3 diffuse = ambient;
                vec3 specular = vec3(0.0);
                float shin = max(matParams.y, 1.0);
                vec3 l = normalize(-dirLightDir);
                float nd = max(dot(n, l), 0.0);
                float reach = nd > 0.0 ? keyLightReach(n, l) : 1.0;
                diffuse += dirLightColor * nd * reach;
                if (nd > 0.0) specular += dirLightColor * reach * pow(max(dot(n, normalize(l + v)), 0.0), shin);
                for (int i = 0; i < 8; i++)
                {
                    if (i >= pointCount) break;
                    vec3 d = pointPosRange[i].xyz - fragPos;
                    float dist = length(d);
                    float range = pointPosRange[i].w;
                    float att = clamp(1.0 - dist / range, 0.0, 1.0);
                    att *= att;
                    if (att <= 0.0) continue;
                    vec3 pl = d / max(dist, 1e-4);
                    float pnd = max(dot(n, pl), 0.0);
                    diffuse += pointColor[i] * pnd * att;
                    if (pnd > 0.0) specular += pointColor[i] * att * pow(max(dot(n, normalize(pl + v)), 0.0), shin);
                }
                color = base.rgb * diffuse + specular * matParams.x + em;
            }
            if (fogParams.z > 0.5)
            {
                float dist = length(viewPos - fragPos);
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>raylib's default vertex stage for 2D and immediate-mode drawing, with the texture coordinate passed on.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Colours a pixel by the height of its view ray, so moving the camera without turning it
    /// leaves the sky unchanged. The pixel position becomes -1..1 across the target, which is right
    /// only while resolution equals the target's size in pixels; tanHalf then spreads the ray to
    /// the edges of the view. Both halves meet in the horizon colour at height 0, so there is no
    /// seam. Powers below 1 make the colour leave the horizon quickly: at height 0.25 the mix is
    /// already about 0.47 zenith, and at -0.25 about 0.62 ground. The clamps keep pow's base within
    /// 0..1 when rounding pushes the height past 1.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            float h = dir.y;
            vec3 c = h >= 0.0 ? mix(horizon, zenith, pow(clamp(h, 0.0, 1.0), 0.55)) : mix(horizon, ground, pow(clamp(-h, 0.0, 1.0), 0.35));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The bright parts of the picture, gathered into a target a quarter of its size each way: four
    /// filtered reads cover the 4x4 source pixels behind each target pixel, so thin lights do not flicker.
    /// </summary>
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 sourceTexel;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord + sourceTexel * vec2(-1.0, -1.0)).rgb
                   + texture(texture0, fragTexCoord + sourceTexel * vec2(1.0, -1.0)).rgb
                   + texture(texture0, fragTexCoord + sourceTexel * vec2(-1.0, 1.0)).rgb
                   + texture(texture0, fragTexCoord + sourceTexel * vec2(1.0, 1.0)).rgb;
            c *= 0.25;
            // Perceived brightness, so a saturated blue wall does not glow like a lamp.
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float knee = 0.15;
            float soft = clamp(l - threshold + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 1e-4);
            float w = max(soft, l - threshold) / max(l, 1e-4);
            finalColor = vec4(c * w, 1.0);
        }
        """;

    /// <summary>
    /// The bloom's blur, made while halving the bright target again (an eighth of the frame each way):
    /// sixteen filtered reads, each the mean of a 2x2 block, cover the 8x8 source texels around the
    /// output texel with weights 2-3-3-2 each way (the separable kernel in one pass).
    /// </summary>
    public const string BlurDownFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 sourceTexel;
        out vec4 finalColor;
        void main()
        {
            const float w[4] = float[4](2.0, 3.0, 3.0, 2.0);
            const float o[4] = float[4](-3.0, -1.0, 1.0, 3.0);
            vec3 c = vec3(0.0);
            for (int j = 0; j < 4; j++)
            {
                vec3 row = vec3(0.0);
                for (int i = 0; i < 4; i++)
                    row += texture(texture0, fragTexCoord + sourceTexel * vec2(o[i], o[j])).rgb * w[i];
                c += row * w[j];
            }
            finalColor = vec4(c * (1.0 / 100.0), 1.0);
        }
        """;

    /// <summary>
    /// The one full-resolution pass of the screen effects: the scene plus the bloom (filtered up from
    /// its small target), the colour grading (exposure, contrast, saturation and tint, folded into one
    /// affine map by <see cref="ColorGrading"/>), then the vignette, into the window.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTex;
        uniform float bloomIntensity;
        uniform vec3 gradeScale;     // the colour grading as c * scale + luma(c) * fromLuma + offset
        uniform vec3 gradeFromLuma;
        uniform vec3 gradeOffset;
        uniform float vignette;
        out vec4 finalColor;
        void main()
        {
            // The scene target has the window's size and orientation: read its texel as it is.
            vec3 c = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
            c += texture(bloomTex, fragTexCoord).rgb * bloomIntensity;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = c * gradeScale + (l * gradeFromLuma + gradeOffset);
            vec2 d = fragTexCoord - 0.5;
            float r = length(d * vec2(1.0, 0.8));
            c *= 1.0 - vignette * smoothstep(0.25, 0.8, r);
            // The window stores 0..1: no clamp needed.
            finalColor = vec4(c, 1.0);
        }
        """;
}

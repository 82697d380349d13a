/*
 * Holds the GLSL text for three kinds of drawing: sun depth, sky and lit surfaces. The depth pair
 * fills a shadow map with distances along the sun's view, and the lit fragment program projects
 * each point with shadowMatrix and compares against that map, so the map must be drawn first and
 * with the same projection. Each vertex program hands values to its fragment program through out
 * and in variables that must match in name and type. The C# compiler checks none of this text, so
 * a renamed uniform or a changed array size shows up only when the shaders are compiled, linked or
 * used.
 */
namespace Korvane.Engine.Rendering;

/// <summary>
/// The GLSL 330 programs of the renderer. The attribute and uniform names are raylib's defaults, so
/// raylib's own batch (particles, lines, world text) can draw through the lit program too: it sets
/// <c>mvp</c> (the camera's view-projection), <c>colDiffuse</c> and <c>texture0</c>; the renderer sets the rest.
/// Meshes are drawn through the instanced variant, whose model matrices come from a per-instance buffer.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The lit fragment program repeats this number as a literal in the sizes of pointPosition,
    /// pointColor and pointRange, and RenderWorld.PointLightsFor has the same default for its max.
    /// Change them together: a pointCount above 4 would make the shader loop read past its arrays.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>First attribute location of the per-instance model matrix (four vec4 columns).</summary>
    public const int InstanceModelLocation = 10;

    /// <summary>The lit vertex program; instanced, the model matrix comes per instance instead of from <c>matModel</c>.</summary>
    public static string LitVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : string.Empty) + LitVertexBody;

    /// <summary>
    /// It has no version line because LitVertex puts one in front: GLSL wants the version first,
    /// and the INSTANCED define has to precede the #ifdef that tests it. Location 10 must equal
    /// InstanceModelLocation, and the mat4 takes locations 10 to 13. As an example of the normal
    /// maths, a scale of (2, 1, 1) gives s2 = (4, 1, 1), so the normal (1, 1, 0) becomes (0.25, 1,
    /// 0) and, after the matrix, (0.5, 1, 0). The 1e-12 floor avoids dividing by zero on a
    /// flattened axis; the length is left for the fragment program to normalise.
    /// </summary>
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;        // the camera's view-projection; the model matrix is separate
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceModel;
        #define MODEL instanceModel
        #else
        uniform mat4 matModel;
        #define MODEL matModel
        #endif

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            vec4 world = MODEL * vec4(vertexPosition, 1.0);
            // Normals of a rotated, scaled (not sheared) model: M S^-2 n, the inverse transpose without inverting.
            mat3 m = mat3(MODEL);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-12)));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Unlit surfaces skip all lighting but still get fog unless noFog is set. In SunLight a sample
    /// counts as lit when its stored depth is at least the point's depth less the bias; points
    /// outside the map or past its far end stay fully lit. shadowFade.x must be below shadowFade.y,
    /// since smoothstep is undefined otherwise. Point lights fall off with the square of the
    /// remaining range: 5 m into a 10 m range leaves 0.25. The fog's f is the share of surface
    /// colour kept: linear from 10 to 50, a point at 20 m keeps (50 - 20) / 40 = 0.75.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float unlit;        // 1: the colour as it is
        uniform float doubleSided;  // 1: light back faces as fronts
        uniform float noFog;

        uniform vec3 viewPos;
        uniform vec3 sunDirection;  // the way the sunlight travels
        uniform vec3 sunColor;      // colour times intensity, 0 without a sun
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;

        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];

        uniform float shadowOn;     // 1: the sun's shadow map is drawn this frame
        uniform sampler2D shadowMap;
        uniform mat4 shadowMatrix;  // world to the map's clip space
        uniform vec4 shadowParams;  // texel in map units, strength, depth bias in map units, normal offset in metres
        uniform vec2 shadowFade;    // metres from the camera where the shadows start to fade and where they are gone

        uniform int fogMode;        // 0 none, 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogColor;
        uniform vec3 fogParams;     // density, start, end

        out vec4 finalColor;

        // How much sunlight reaches the point: four depth comparisons around it, blended by where the point
        // lies between their texels, so the edges are soft and do not stair-step. Points slide out along
        // the normal first (more on faces turned away from the sun), which keeps surfaces from shadowing
        // themselves. Far from the camera, and toward the rim of the map, the shadow fades out.
        float SunLight(vec3 n, float facing)
        {
            if (shadowOn < 0.5 || facing <= 0.0) return 1.0;
            vec3 p = fragPosition + n * shadowParams.w * (2.0 - facing);
            vec3 m = (shadowMatrix * vec4(p, 1.0)).xyz * 0.5 + 0.5;
            vec2 rim = abs(m.xy - 0.5) * 2.0;
            float edge = max(smoothstep(0.85, 1.0, max(rim.x, rim.y)), smoothstep(shadowFade.x, shadowFade.y, length(viewPos - fragPosition)));
            if (edge >= 1.0 || m.z >= 1.0) return 1.0;
            float texel = shadowParams.x;
            vec2 st = m.xy / texel - 0.5;
            vec2 f = fract(st);
            vec2 at = (floor(st) + 0.5) * texel;
            float d = m.z - shadowParams.z;
            float a = step(d, texture(shadowMap, at).r);
            float b = step(d, texture(shadowMap, at + vec2(texel, 0.0)).r);
            float c = step(d, texture(shadowMap, at + vec2(0.0, texel)).r);
            float e = step(d, texture(shadowMap, at + vec2(texel, texel)).r);
            float lit = mix(mix(a, b, f.x), mix(c, e, f.x), f.y);
            float shade = shadowParams.y * (1.0 - lit);
            return 1.0 - shade * (1.0 - edge);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (doubleSided > 0.5 && dot(n, viewPos - fragPosition) < 0.0) n = -n;
                vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float facing = dot(n, -sunDirection);
                light += sunColor * max(facing, 0.0) * SunLight(n, facing);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPosition[i] - fragPosition;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * (att * att) * max(dot(n, d / max(dist, 1e-4)), 0.0);
                }
                color *= light;
            }
            if (fogMode > 0 && noFog < 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f;
                if (fogMode == 1) f = (fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4);
                else if (fogMode == 2) f = exp(-fogParams.x * dist);
                else { float e = fogParams.x * dist; f = exp(-e * e); }
                color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>The shadow map's program: instanced meshes seen from the sun, depth only.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceModel;
        uniform mat4 mvp;           // the sun's view-projection
        void main()
        {
            gl_Position = mvp * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The white output carries no information: the depth that SunLight compares comes from
    /// gl_Position through the rasteriser. No texture is sampled and no fragment is discarded, so a
    /// caster's shadow follows its triangles, and holes painted in a texture's alpha do not let
    /// light through.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Positions are used as clip-space coordinates with no matrix, so the mesh must span -1 to 1
    /// in x and y to cover the screen. Its z of 0 lies in the middle of the default depth range,
    /// not at the far plane, so the sky should be drawn before the scene without writing depth, or
    /// it would hide distant geometry.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The view ray is rebuilt from ndc: with a 90 degree field of view and a level camera, the top
    /// centre (0, 1) looks 45 degrees up, h is about 0.71 and the colour is about 84% zenith. Below
    /// the horizon the ground colour is complete at h = -0.2. sunDirection must have unit length,
    /// because the disc's edge lies between cosines 0.9993 and 0.9997, roughly 2.1 to 1.4 degrees
    /// from the centre. Fog is blended last so that it also covers a low sun: it is full at or
    /// below the horizon, half at h = 0.15 and gone from 0.3.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 ndc;

        uniform vec3 camForward;    // unit forward
        uniform vec3 camRight;      // right times tan(fov / 2) times aspect
        uniform vec3 camUp;         // up times tan(fov / 2)
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 skyTint;
        uniform float fogOn;
        uniform vec3 fogColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;      // 0: no disc

        out vec4 finalColor;

        void main()
        {
            vec3 dir = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            float h = dir.y;
            vec3 c = h >= 0.0
                ? mix(horizonColor, zenithColor, pow(h, 0.5))
                : mix(horizonColor, groundColor, clamp(-h * 5.0, 0.0, 1.0));
            c *= skyTint;
            float s = max(dot(dir, -sunDirection), 0.0);
            c += sunColor * (smoothstep(0.9993, 0.9997, s) * 0.9 + pow(s, 64.0) * 0.25);
            if (fogOn > 0.5)
            {
                float t = clamp(h / 0.3, 0.0, 1.0);
                c = mix(c, fogColor, 1.0 - t * t * (3.0 - 2.0 * t));
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}

namespace Skirmish.Desktop.Rendering;

/// <summary>The GLSL programs of the scene renderer (OpenGL 3.3 core).</summary>
static partial class Shaders
{
    public const int MAX_BONES = 32;
    public const int MAX_POINT_LIGHTS = 4;

    static string Vertex(bool skinned) => $$"""
        {{VertexInputs(skinned)}}
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragUntinted;
        void main() {
            vec4 p = vec4(vertexPosition, 1.0);
        {{(skinned ? SKIN_POSITION : RIGID_POSITION)}}
            fragPos = wp;
            fragNormal = n;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragUntinted = vertexTexCoord2.y;
        }
        """;

    static readonly string FRAGMENT = $$"""
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragUntinted;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform int uMode;          // 0 lit, 1 unlit, 2 additive
        uniform vec3 sunDir;        // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        uniform float fogDensity;   // 0: no fog
        uniform vec3 camPos;
        uniform int pointCount;
        uniform vec4 pointPos[{{MAX_POINT_LIGHTS}}];    // xyz position, w range
        uniform vec4 pointColor[{{MAX_POINT_LIGHTS}}];  // rgb colour x intensity
        out vec4 finalColor;
        void main() {
            vec4 tex = texture(texture0, fragUv);
            vec3 tint = mix(uColor.rgb, vec3(1.0), clamp(fragUntinted, 0.0, 1.0));
            vec4 albedo = tex * fragColor * vec4(tint, uColor.a);
            vec3 c = albedo.rgb;
            if (uMode == 0) {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 amb = n.y > 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
                vec3 light = amb + sunColor * max(dot(n, -sunDir), 0.0);
                for (int i = 0; i < pointCount; i++) {
                    vec3 d = pointPos[i].xyz - fragPos;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / max(pointPos[i].w, 0.001), 0.0, 1.0);
                    light += pointColor[i].rgb * att * att * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                c = albedo.rgb * light;
            } else if (uMode == 2) {
                c = albedo.rgb * 2.0 * albedo.a;
            }
            if (fogDensity > 0.0) {
                float d = length(fragPos - camPos) * fogDensity;
                float f = exp(-d * d);
                c = mix(uMode == 2 ? vec3(0.0) : fogColor, c, f);
            }
            finalColor = vec4(c, uMode == 2 ? 1.0 : albedo.a);
        }
        """;

    public static string LitVertex => Vertex(false);
    public static string SkinnedVertex => Vertex(true);
    public static string LitFragment => FRAGMENT;

    /// <summary>
    /// Columns and rows of the sky's screen grid: its gradient is worked out at the grid's corners. It changes
    /// mostly from the horizon up, hence more rows; every cell is a triangle pair the rasteriser sets up even
    /// where the scene covers the sky.
    /// </summary>
    public const int SKY_COLUMNS = 12, SKY_ROWS = 24;

    // A gradient sky: tint and exposure from the sky material, a sun disc and halo, fog near the horizon.
    // The smooth parts are computed per vertex of a screen grid; per pixel only the sun disc, where it can show.
    public const string SKY_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        uniform vec3 camPos;
        uniform vec3 skyTint;
        uniform vec3 groundColor;
        uniform float exposure;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform float fogAmount;
        out vec3 skyColor;
        out vec3 skyDir;
        out float discWeight;
        void main() {
            vec4 far = vec4(vertexPosition.xy, 1.0, 1.0) * invViewProj;
            vec3 dir = normalize(far.xyz / far.w - camPos);
            float h = dir.y;
            vec3 zenith = skyTint * vec3(0.62, 0.86, 1.45);
            vec3 horizon = mix(vec3(0.86, 0.89, 0.93), skyTint, 0.4);
            vec3 c = h >= 0.0 ? mix(horizon, zenith, pow(clamp(h, 0.0, 1.0), 0.5)) : mix(horizon, groundColor, clamp(-h * 5.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * pow(s, 12.0) * 0.12;
            float k = fogAmount * (1.0 - smoothstep(-0.02, 0.3, h));
            skyColor = mix(c * (exposure / 1.3), fogColor, k);
            // What the disc adds goes through the same exposure and fog.
            discWeight = (1.0 - k) * exposure / 1.3 * 3.0;
            skyDir = dir;
            gl_Position = vec4(vertexPosition.xy, 0.9999, 1.0);
        }
        """;

    public const string SKY_FRAGMENT = """
        #version 330
        in vec3 skyColor;
        in vec3 skyDir;
        in float discWeight;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main() {
            vec3 c = skyColor;
            float s = dot(skyDir, -sunDir);
            // pow(s, 900) is below 1/1000 of its peak for s < 0.992; the direction is normalised only near the sun.
            if (s > 0.99) {
                s = max(dot(normalize(skyDir), -sunDir), 0.0);
                c += sunColor * pow(s, 900.0) * discWeight;
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}

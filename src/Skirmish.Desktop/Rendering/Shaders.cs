namespace Skirmish.Desktop.Rendering;

/// <summary>The GLSL programs of the scene renderer (OpenGL 3.3 core).</summary>
static partial class Shaders
{
    public const int MAX_BONES = 32;
    /// <summary>Point and spot lights per draw (the nearest that reach the drawn thing).</summary>
    public const int MAX_LIGHTS = 8;

    /// <summary>The version line, the vertex attributes raylib feeds and the transforms of every lit vertex program.</summary>
    static string VertexInputs(bool skinned) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        {{(skinned ? $"uniform vec4 bones[{MAX_BONES * 3}];" : "")}}
        """;

    /// <summary>World position <c>wp</c>, world normal <c>n</c> and the clip position of a vertex; skinned ones
    /// follow one bone each (its index rides in the second texture coordinate's x).</summary>
    static string VertexPosition(bool skinned) => skinned ? """
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            vec3 wp = vec3(dot(p, bones[b]), dot(p, bones[b + 1]), dot(p, bones[b + 2]));
            vec4 n4 = vec4(vertexNormal, 0.0);
            vec3 n = normalize(vec3(dot(n4, bones[b]), dot(n4, bones[b + 1]), dot(n4, bones[b + 2])));
            gl_Position = mvp * vec4(wp, 1.0);
        """ : """
            vec3 wp = (matModel * p).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * p;
        """;

    static string Vertex(bool skinned) => $$"""
        {{VertexInputs(skinned)}}
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragUntinted;
        void main() {
            vec4 p = vec4(vertexPosition, 1.0);
        {{VertexPosition(skinned)}}
            fragPos = wp;
            fragNormal = n;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragUntinted = vertexTexCoord2.y;
        }
        """;

    /// <summary>
    /// The lit fragment program, with only the parts a draw needs: sun shadows, point and spot lights, the
    /// mirrored sky. A software renderer pays for every instruction of a program, used or not, so each
    /// combination is a program of its own.
    /// </summary>
    public static string Fragment(bool shadows, bool lights, bool gloss) => $$"""
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragUntinted;
        uniform sampler2D texture0;
        uniform int useTexture;     // 0: the material has no texture, so none is sampled
        uniform vec4 uColor;
        uniform int uMode;          // 0 lit, 1 unlit, 2 additive
        uniform int keepNormals;    // 1: lit the same from both sides (foliage)
        uniform vec3 sunDir;        // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        uniform float fogDensity;   // 0: no fog
        uniform vec3 camPos;
        out vec4 finalColor;
        {{(shadows ? SHADOW_LOOKUP + """
        uniform mat4 lightViewProj;
        uniform float shadowTexel;  // one texel of the map in world metres

        float Sunlit(vec3 n) {
            // Offset along the normal by a texel or two: no acne on lit faces, no gap at contact.
            vec4 lp = vec4(fragPos + n * shadowTexel * 1.5, 1.0) * lightViewProj;
            return ShadowAt(fragPos.xz, lp.xyz / lp.w * 0.5 + 0.5);
        }
        """ : "")}}
        {{(lights ? $$"""
        uniform int lightCount;
        uniform vec4 lightPos[{{MAX_LIGHTS}}];    // xyz position, w range
        uniform vec4 lightColor[{{MAX_LIGHTS}}];  // rgb colour x intensity
        uniform vec4 lightDir[{{MAX_LIGHTS}}];    // xyz spot direction, w cosine of the half angle (below -1: a point light)
        """ : "")}}
        {{(gloss ? """
        uniform float glossiness;   // how much the surroundings are mirrored
        uniform vec3 envZenith;
        uniform vec3 envHorizon;
        uniform vec3 envGround;
        """ : "")}}
        void main() {
            vec4 tex = useTexture != 0 ? texture(texture0, fragUv) : vec4(1.0);
            vec3 tint = mix(uColor.rgb, vec3(1.0), clamp(fragUntinted, 0.0, 1.0));
            vec4 albedo = tex * fragColor * vec4(tint, uColor.a);
            vec3 c = albedo.rgb;
            if (uMode == 0) {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing && keepNormals == 0) n = -n;
                vec3 amb = n.y > 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
                float sun = max(dot(n, -sunDir), 0.0);
                vec3 light = amb + sunColor * {{(shadows ? "(sun > 0.0 ? sun * Sunlit(n) : 0.0)" : "sun")}};
        {{(lights ? """
                for (int i = 0; i < lightCount; i++) {
                    vec3 d = lightPos[i].xyz - fragPos;
                    float dist = length(d);
                    vec3 l = d / max(dist, 0.0001);
                    float att = clamp(1.0 - dist / max(lightPos[i].w, 0.001), 0.0, 1.0);
                    att *= att;
                    if (lightDir[i].w >= -1.0) att *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.25), dot(-l, lightDir[i].xyz));
                    light += lightColor[i].rgb * att * max(dot(n, l), 0.0);
                }
        """ : "")}}
                c = albedo.rgb * light;
        {{(gloss ? """
                vec3 v = normalize(fragPos - camPos);
                vec3 r = reflect(v, n);
                vec3 env = r.y >= 0.0 ? mix(envHorizon, envZenith, sqrt(r.y)) : mix(envHorizon, envGround, clamp(-r.y * 5.0, 0.0, 1.0));
                float f = glossiness * (0.2 + 0.8 * pow(1.0 - max(dot(-v, n), 0.0), 4.0));
                c = mix(c, env, clamp(f, 0.0, 1.0));
        """ : "")}}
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

    /// <summary>
    /// The share of the sun reaching a point at <c>xz</c> whose place in the shadow map is <c>c</c>: the map
    /// compares (and, filtered, blends four texels) itself; beyond the map's square shadows fade out.
    /// </summary>
    const string SHADOW_LOOKUP = """
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowArea;    // xyz centre, w radius beyond which shadows fade out

        float ShadowAt(vec2 xz, vec3 c) {
            float fade = clamp((length(xz - shadowArea.xz) - shadowArea.w * 0.8) / (shadowArea.w * 0.2), 0.0, 1.0);
            if (fade >= 1.0) return 1.0;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            return mix(texture(shadowMap, vec3(c.xy, c.z - 0.0004)), 1.0, fade);
        }
        """;

    public static string LitVertex => Vertex(false);
    public static string SkinnedVertex => Vertex(true);

    /// <summary>Writes depth only (the sun's shadow map).</summary>
    public const string DEPTH_FRAGMENT = """
        #version 330
        void main() { }
        """;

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
        out float clearWeight;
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
            // What the disc and the stars add goes through the same fog.
            clearWeight = 1.0 - k;
            skyDir = dir;
            gl_Position = vec4(vertexPosition.xy, 0.9999, 1.0);
        }
        """;

    public const string SKY_FRAGMENT = """
        #version 330
        in vec3 skyColor;
        in vec3 skyDir;
        in float clearWeight;
        uniform float exposure;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main() {
            vec3 c = skyColor;
            float s = dot(skyDir, -sunDir);
            // pow(s, 900) is below 1/1000 of its peak for s < 0.992; the direction is normalised only near the sun.
            if (s > 0.99) {
                s = max(dot(normalize(skyDir), -sunDir), 0.0);
                c += sunColor * pow(s, 900.0) * clearWeight * exposure / 1.3 * 3.0;
            }
            // Stars come out as the sky darkens (a dim exposure); each is one cell of a fine grid on the dome.
            float night = 1.0 - smoothstep(0.3, 0.7, exposure);
            if (night > 0.0) {
                vec3 dir = normalize(skyDir);
                float h = dir.y;
                if (h > 0.02) {
                    vec3 cell = floor(dir * 260.0);
                    float star = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                    c += vec3(0.75, 0.8, 0.9) * night * smoothstep(0.9965, 1.0, star) * smoothstep(0.02, 0.2, h) * clearWeight;
                }
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}

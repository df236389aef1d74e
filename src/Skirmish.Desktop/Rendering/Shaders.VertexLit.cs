namespace Skirmish.Desktop.Rendering;

/// <summary>
/// The vertex-lit programs: ambient and sun are worked out per vertex and only blended per pixel, and the
/// fog needs one dot product and one exponential per pixel. On the software rasteriser the per-pixel
/// lighting of the full programs is most of a frame's fill cost; the level is low-poly with flat faces and
/// a terrain of 2 m cells, so lighting per vertex looks the same there. Surfaces that need light per pixel
/// (two-sided ones, and every surface while point lights are in reach) keep the full programs.
/// </summary>
static partial class Shaders
{
    /// <summary>Rigid vertices: world position <c>wp</c> and world normal <c>n</c>.</summary>
    const string RIGID_POSITION = """
            vec3 wp = (matModel * p).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * p;
        """;

    /// <summary>Skinned vertices, one bone each (the bone index rides in the second texture coordinate's x).</summary>
    const string SKIN_POSITION = """
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            vec3 wp = vec3(dot(p, bones[b]), dot(p, bones[b + 1]), dot(p, bones[b + 2]));
            vec4 n4 = vec4(vertexNormal, 0.0);
            vec3 n = normalize(vec3(dot(n4, bones[b]), dot(n4, bones[b + 1]), dot(n4, bones[b + 2])));
            gl_Position = mvp * vec4(wp, 1.0);
        """;

    /// <summary>The version line, the vertex attributes raylib feeds and the transforms of both vertex programs.</summary>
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

    static string VertexLitVertex(bool skinned) => $$"""
        {{VertexInputs(skinned)}}
        uniform vec4 uColor;
        uniform int uMode;          // 0 lit, 1 unlit, 2 additive
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 camPos;
        out vec4 fragColor;         // vertex colour with the material's tint, lit
        out vec3 fragView;          // camera to vertex, for the fog
        out vec2 fragUv;
        void main() {
            vec4 p = vec4(vertexPosition, 1.0);
        {{(skinned ? SKIN_POSITION : RIGID_POSITION)}}
            vec3 tint = mix(uColor.rgb, vec3(1.0), clamp(vertexTexCoord2.y, 0.0, 1.0));
            fragColor = vertexColor * vec4(tint, uColor.a);
            if (uMode == 0) {
                vec3 amb = n.y > 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
                fragColor.rgb *= amb + sunColor * max(dot(n, -sunDir), 0.0);
            }
            fragView = wp - camPos;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        }
        """;

    const string VERTEX_LIT_FRAGMENT = """
        #version 330
        in vec4 fragColor;
        in vec3 fragView;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform int useTexture;
        uniform int uMode;
        uniform vec3 fogColor;
        uniform float fogDensity;   // 0: no fog
        out vec4 finalColor;
        void main() {
            vec4 albedo = useTexture != 0 ? texture(texture0, fragUv) * fragColor : fragColor;
            // exp(-(distance x density)^2) without the square root; per pixel, as the sea's faces are hundreds of metres wide.
            float fragFog = exp(-dot(fragView, fragView) * fogDensity * fogDensity);
            if (uMode == 2) finalColor = vec4(albedo.rgb * (2.0 * albedo.a * fragFog), 1.0);
            else finalColor = vec4(mix(fogColor, albedo.rgb, fragFog), albedo.a);
        }
        """;

    public static string VertexLitRigidVertex => VertexLitVertex(false);
    public static string VertexLitSkinnedVertex => VertexLitVertex(true);
    public static string VertexLitFragment => VERTEX_LIT_FRAGMENT;
}

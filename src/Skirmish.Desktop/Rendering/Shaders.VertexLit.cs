namespace Skirmish.Desktop.Rendering;

/// <summary>
/// The vertex-lit programs: ambient and sun are worked out per vertex and only blended per pixel; per pixel
/// remain the texture, the fog (one dot product and one exponential) and, with sun shadows, one comparison
/// against the shadow map, whose coordinates are interpolated from the vertices (the sun's projection is
/// orthographic, so that is exact). On the software rasteriser the per-pixel lighting of the full programs
/// is most of a frame's fill cost; the levels are low-poly with flat faces and a terrain of 2 m cells, so
/// ambient and sun per vertex look the same there. Draws that need light per pixel (point and spot lights
/// in reach, the mirrored sky, lit faces seen from behind) keep the full programs.
/// </summary>
static partial class Shaders
{
    public static string VertexLitVertex(bool skinned, bool shadows) => $$"""
        {{VertexInputs(skinned)}}
        uniform vec4 uColor;
        uniform int uMode;          // 0 lit, 1 unlit, 2 additive
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 camPos;
        {{(shadows ? """
        uniform mat4 lightViewProj;
        uniform float shadowTexel;
        out vec3 fragSun;           // what the sun adds where it is not shadowed
        out vec3 fragShadowCoord;   // the point in the shadow map, offset along the normal
        """ : "")}}
        out vec4 fragColor;         // vertex colour with the material's tint, lit (without the sun when shadowed)
        out vec3 fragView;          // camera to vertex, for the fog
        out vec2 fragUv;
        void main() {
            vec4 p = vec4(vertexPosition, 1.0);
        {{VertexPosition(skinned)}}
            vec3 tint = mix(uColor.rgb, vec3(1.0), clamp(vertexTexCoord2.y, 0.0, 1.0));
            fragColor = vertexColor * vec4(tint, uColor.a);
        {{(shadows ? "    fragSun = vec3(0.0);" : "")}}
            if (uMode == 0) {
                vec3 amb = n.y > 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
                vec3 sun = sunColor * max(dot(n, -sunDir), 0.0);
        {{(shadows ? """
                fragSun = fragColor.rgb * sun;
                fragColor.rgb *= amb;
        """ : """
                fragColor.rgb *= amb + sun;
        """)}}
            }
        {{(shadows ? """
            // Offset along the normal by a texel or two: no acne on lit faces, no gap at contact.
            vec4 lp = vec4(wp + n * shadowTexel * 1.5, 1.0) * lightViewProj;
            fragShadowCoord = lp.xyz / lp.w * 0.5 + 0.5;
        """ : "")}}
            fragView = wp - camPos;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        }
        """;

    public static string VertexLitFragment(bool shadows) => $$"""
        #version 330
        in vec4 fragColor;
        in vec3 fragView;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform int useTexture;     // 0: the material has no texture, so none is sampled
        uniform int uMode;
        uniform vec3 fogColor;
        uniform float fogDensity;   // 0: no fog
        out vec4 finalColor;
        {{(shadows ? """
        in vec3 fragSun;
        in vec3 fragShadowCoord;
        uniform vec3 camPos;
        """ + SHADOW_LOOKUP : "")}}
        void main() {
            vec4 albedo = fragColor;
        {{(shadows ? """
            if (fragSun.r + fragSun.g + fragSun.b > 0.0) albedo.rgb += fragSun * ShadowAt(camPos.xz + fragView.xz, fragShadowCoord);
        """ : "")}}
            if (useTexture != 0) albedo *= texture(texture0, fragUv);
            // exp(-(distance x density)^2) without the square root; per pixel, as the sea's faces are hundreds of metres wide.
            float fog = fogDensity > 0.0 ? exp(-dot(fragView, fragView) * fogDensity * fogDensity) : 1.0;
            if (uMode == 2) finalColor = vec4(albedo.rgb * (2.0 * albedo.a * fog), 1.0);
            else finalColor = vec4(mix(fogColor, albedo.rgb, fog), albedo.a);
        }
        """;
}

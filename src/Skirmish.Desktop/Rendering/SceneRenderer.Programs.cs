using Raylib_cs;
using Skirmish.Engine;
using RlShader = Raylib_cs.Shader;
using Material = Skirmish.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Skirmish.Desktop.Rendering;

/// <summary>
/// The lit programs, one per combination of what a draw needs (bones, sun shadows, point and spot lights,
/// a mirrored sky) and of where ambient and sun are worked out (per vertex where nothing per pixel needs
/// them), made when first wanted. Each program takes the frame's values (sun, ambient, fog,
/// shadow map, reflections) once per camera, when a draw of that camera first uses it, and keeps the
/// material and light values it last had, so a draw uploads only what differs.
/// </summary>
public sealed partial class SceneRenderer
{
    sealed class Program
    {
        public readonly RlShader shader;
        public readonly Locs locs;
        public readonly int bonesLoc;
        public readonly bool shadows, lights, gloss, vertexLit;
        /// <summary>The camera pass whose frame values it holds.</summary>
        public int pass = -1;

        public Program(bool skinned, bool shadows, bool lights, bool gloss, bool vertexLit)
        {
            shader = vertexLit
                ? Raylib.LoadShaderFromMemory(Shaders.VertexLitVertex(skinned, shadows), Shaders.VertexLitFragment(shadows))
                : Raylib.LoadShaderFromMemory(skinned ? Shaders.SkinnedVertex : Shaders.LitVertex, Shaders.Fragment(shadows, lights, gloss));
            locs = new Locs(shader);
            bonesLoc = skinned ? Raylib.GetShaderLocation(shader, "bones") : -1;
            this.shadows = shadows; this.lights = lights; this.gloss = gloss; this.vertexLit = vertexLit;
        }
    }

    sealed class Locs
    {
        public int uvTransform, color, mode, keepNormals, useTexture, glossiness, sunDir, sunColor, ambSky, ambEq, ambGround, fogColor, fogDensity, camPos;
        public int lightCount, lightPos, lightColor, lightDir, lightViewProj, shadowTexel, shadowArea, envZenith, envHorizon, envGround;
        /// <summary>Which lights the program holds now, so a draw with the same ones uploads nothing.</summary>
        public ulong lightKey;
        /// <summary>The material values the program holds now (forgotten at each camera pass).</summary>
        public Vector4 lastColor, lastUv;
        public int lastMode, lastKeep, lastUseTexture;
        public float lastGloss;

        /// <summary>Forgets what the program holds, so the next draw sets everything.</summary>
        public void Forget()
        {
            lightKey = 0;
            lastColor = lastUv = new Vector4(float.NaN);
            lastMode = lastKeep = lastUseTexture = -1;
            lastGloss = float.NaN;
        }

        public unsafe Locs(RlShader s)
        {
            uvTransform = Raylib.GetShaderLocation(s, "uvTransform");
            color = Raylib.GetShaderLocation(s, "uColor");
            mode = Raylib.GetShaderLocation(s, "uMode");
            keepNormals = Raylib.GetShaderLocation(s, "keepNormals");
            useTexture = Raylib.GetShaderLocation(s, "useTexture");
            glossiness = Raylib.GetShaderLocation(s, "glossiness");
            sunDir = Raylib.GetShaderLocation(s, "sunDir");
            sunColor = Raylib.GetShaderLocation(s, "sunColor");
            ambSky = Raylib.GetShaderLocation(s, "ambSky");
            ambEq = Raylib.GetShaderLocation(s, "ambEquator");
            ambGround = Raylib.GetShaderLocation(s, "ambGround");
            fogColor = Raylib.GetShaderLocation(s, "fogColor");
            fogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            camPos = Raylib.GetShaderLocation(s, "camPos");
            lightCount = Raylib.GetShaderLocation(s, "lightCount");
            lightPos = Raylib.GetShaderLocation(s, "lightPos");
            lightColor = Raylib.GetShaderLocation(s, "lightColor");
            lightDir = Raylib.GetShaderLocation(s, "lightDir");
            lightViewProj = Raylib.GetShaderLocation(s, "lightViewProj");
            shadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
            shadowArea = Raylib.GetShaderLocation(s, "shadowArea");
            envZenith = Raylib.GetShaderLocation(s, "envZenith");
            envHorizon = Raylib.GetShaderLocation(s, "envHorizon");
            envGround = Raylib.GetShaderLocation(s, "envGround");
            // raylib binds a material's second map to the program's metalness sampler: that is the shadow map.
            s.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(s, "shadowMap");
            Forget();
        }
    }

    readonly Program?[] programs = new Program?[32];

    // The camera pass being drawn and what its programs take from it.
    int pass;
    SceneLighting passLighting = null!;
    Light? passSun;
    Vector3 passCamPos;
    Environment passEnv;
    /// <summary>Whether this camera's draws are shadowed (the map follows the main view; other cameras go without).</summary>
    bool passShadows;

    void BeginPass(SceneLighting lighting, Light? sun, Vector3 camPos, in Environment env, bool shadows)
    {
        pass++;
        passLighting = lighting; passSun = sun; passCamPos = camPos; passEnv = env; passShadows = shadows;
    }

    /// <summary>The program for a draw, with this pass's frame values set.</summary>
    Program ProgramFor(bool skinned, int lights, Material m)
    {
        bool shadows = passShadows && m.shader == ShaderKind.Lit;
        bool gloss = m.GetFloat("_Glossiness") > 0f && m.shader == ShaderKind.Lit;
        bool lit = lights > 0 && m.shader == ShaderKind.Lit;
        // Lit faces seen from behind turn their normal per pixel, unless lit the same from both sides.
        bool backFaces = m.shader == ShaderKind.Lit && m.doubleSided && m.GetFloat("_KeepNormals") <= 0f;
        bool vertexLit = !lit && !gloss && !backFaces;
        int key = (vertexLit ? 16 : 0) | (skinned ? 8 : 0) | (shadows ? 4 : 0) | (lit ? 2 : 0) | (gloss ? 1 : 0);
        var p = programs[key] ??= new Program(skinned, shadows, lit, gloss, vertexLit);
        if (p.pass != pass)
        {
            SetFrameUniforms(p, passLighting, passSun, passCamPos, passEnv);
            p.pass = pass;
        }
        return p;
    }

    /// <summary>Sets a material on a program (only the values that differ from its last) and on the raylib material.</summary>
    void SetMaterial(Program p, Material m, ref RlMaterial rm, out bool doubleSided)
    {
        var s = p.shader; var l = p.locs;
        var c = m.color;
        if (m.shader == ShaderKind.Additive && m.HasColor("_TintColor")) c = m.GetColor("_TintColor");
        // Each upload is a call into the driver: only what differs from the last draw with this program goes.
        var color = new Vector4(c.r, c.g, c.b, c.a);
        if (color != l.lastColor) { Raylib.SetShaderValue(s, l.color, color, ShaderUniformDataType.Vec4); l.lastColor = color; }
        int mode = m.shader switch { ShaderKind.Unlit => 1, ShaderKind.Additive => 2, _ => 0 };
        int keep = m.GetFloat("_KeepNormals") > 0f ? 1 : 0;
        var uv = new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y);
        if (mode != l.lastMode) { Raylib.SetShaderValue(s, l.mode, mode, ShaderUniformDataType.Int); l.lastMode = mode; }
        if (keep != l.lastKeep) { Raylib.SetShaderValue(s, l.keepNormals, keep, ShaderUniformDataType.Int); l.lastKeep = keep; }
        if (uv != l.lastUv) { Raylib.SetShaderValue(s, l.uvTransform, uv, ShaderUniformDataType.Vec4); l.lastUv = uv; }
        if (p.gloss)
        {
            float gloss = m.GetFloat("_Glossiness");
            if (gloss != l.lastGloss) { Raylib.SetShaderValue(s, l.glossiness, gloss, ShaderUniformDataType.Float); l.lastGloss = gloss; }
        }
        rm.Shader = s;
        var tex = m.mainTexture;
        int useTexture = tex != null ? 1 : 0;
        if (useTexture != l.lastUseTexture) { Raylib.SetShaderValue(s, l.useTexture, useTexture, ShaderUniformDataType.Int); l.lastUseTexture = useTexture; }
        unsafe { rm.Maps[0].Texture = tex != null ? cache.GetTexture(tex, out _) : white; }
        doubleSided = m.doubleSided || m.shader == ShaderKind.Additive;
    }

    /// <summary>Readies a lit draw of material m over bounds: lights chosen, program picked and set up.</summary>
    Program Prepare(bool skinned, Material m, in Bounds bounds, ref RlMaterial rm, out bool doubleSided)
    {
        int n = SelectLights(bounds, out ulong key);
        var p = ProgramFor(skinned, n, m);
        SetMaterial(p, m, ref rm, out doubleSided);
        if (p.lights) UploadLights(p, n, key);
        return p;
    }
}

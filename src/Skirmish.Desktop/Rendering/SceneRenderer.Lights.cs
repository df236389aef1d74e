using Raylib_cs;
using Skirmish.Engine;
using RlShader = Raylib_cs.Shader;

namespace Skirmish.Desktop.Rendering;

/// <summary>
/// Point and spot lights per draw: each frame the lights that could reach the view are gathered once,
/// nearest to the camera first; each draw then takes the first <see cref="Shaders.MAX_LIGHTS"/> of them
/// whose range reaches its bounds. At night the lamps, muzzle flashes and headlights near the player are
/// the ones that count, so a far tile lit by many lamps still gets the near ones.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>Lights further than their range plus this from the camera light nothing it can see clearly.</summary>
    const float LIGHT_VIEW_MARGIN = 150f;

    readonly List<(float dist, Light light)> frameLights = new();
    readonly Vector4[] lightPos = new Vector4[Shaders.MAX_LIGHTS];
    readonly Vector4[] lightColor = new Vector4[Shaders.MAX_LIGHTS];
    readonly Vector4[] lightDir = new Vector4[Shaders.MAX_LIGHTS];

    /// <summary>Lights that reached the last frame's draws (for benchmarks).</summary>
    public int lightsInView => frameLights.Count;

    void GatherLights(RenderSystem rs, Vector3 camPos)
    {
        frameLights.Clear();
        foreach (var light in rs.allLights)
        {
            if (!light.isLive || light.type == LightType.Directional || light.intensity <= 0f) continue;
            float d = Vector3.Distance(light.transform.position, camPos);
            if (d > light.range + LIGHT_VIEW_MARGIN) continue;
            frameLights.Add((d, light));
        }
        frameLights.Sort((a, b) => a.dist.CompareTo(b.dist));
    }

    /// <summary>The lights reaching <paramref name="bounds"/>, nearest the camera first, into the light arrays; their count.</summary>
    int SelectLights(in Bounds bounds, out ulong key)
    {
        int n = 0;
        key = 1469598103934665603UL;
        for (int i = 0; i < frameLights.Count && n < Shaders.MAX_LIGHTS; i++)
        {
            var light = frameLights[i].light;
            var p = light.transform.position;
            if (bounds.SqrDistance(p) > light.range * light.range) continue;
            lightPos[n] = new Vector4(p, light.range);
            lightColor[n] = new Vector4(light.color.r, light.color.g, light.color.b, 1f) * light.intensity;
            lightDir[n] = light.type == LightType.Spot
                ? new Vector4(light.transform.forward, MathF.Cos(Math.Clamp(light.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad))
                : new Vector4(0f, -1f, 0f, -2f);
            key = (key ^ (ulong)(i + 1)) * 1099511628211UL;
            key = (key ^ (ulong)BitConverter.SingleToInt32Bits(light.intensity)) * 1099511628211UL;
            n++;
        }
        key = (key ^ (ulong)n) * 1099511628211UL;
        return n;
    }

    /// <summary>Uploads the selected lights to a program, unless they are those it holds.</summary>
    void UploadLights(Program p, int n, ulong key)
    {
        var s = p.shader; var l = p.locs;
        if (key == l.lightKey) return;
        l.lightKey = key;
        Raylib.SetShaderValue(s, l.lightCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        Raylib.SetShaderValueV(s, l.lightPos, lightPos.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(s, l.lightColor, lightColor.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(s, l.lightDir, lightDir.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
    }

    void SetFrameUniforms(Program p, SceneLighting lighting, Light? sun, Vector3 camPos, in Environment env)
    {
        var s = p.shader; var l = p.locs;
        float k = lighting.ambientIntensity;
        var sky = lighting.ambientSkyColor; var eq = lighting.ambientEquatorColor; var gr = lighting.ambientGroundColor;
        if (lighting.ambientMode == AmbientMode.Flat) { eq = sky; gr = sky; }
        Raylib.SetShaderValue(s, l.ambSky, new Vector3(sky.r, sky.g, sky.b) * k, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.ambEq, new Vector3(eq.r, eq.g, eq.b) * k, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.ambGround, new Vector3(gr.r, gr.g, gr.b) * k, ShaderUniformDataType.Vec3);
        Vector3 dir = new(0, -1, 0), col = Vector3.Zero;
        if (sun != null) { dir = sun.transform.forward; col = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity; }
        Raylib.SetShaderValue(s, l.sunDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.sunColor, col, ShaderUniformDataType.Vec3);
        var fc = lighting.fogColor;
        Raylib.SetShaderValue(s, l.fogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.fogDensity, lighting.fog ? FogDensity(lighting) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.camPos, camPos, ShaderUniformDataType.Vec3);
        if (p.gloss)
        {
            Raylib.SetShaderValue(s, l.envZenith, env.zenith, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.envHorizon, env.horizon, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.envGround, env.ground, ShaderUniformDataType.Vec3);
        }
        if (p.shadows) SetShadowUniforms(s, l);
        l.Forget();
    }

    /// <summary>What shiny surfaces mirror: the sky and ground colours of the effective reflection probe.</summary>
    readonly record struct Environment(Vector3 zenith, Vector3 horizon, Vector3 ground);

    /// <summary>
    /// The effective probe's capture (the sky it saw), else the sky now. The gradient is the sky shader's
    /// own, so reflections match the sky drawn behind them.
    /// </summary>
    static Environment EnvironmentAt(RenderSystem rs, Vector3 point)
    {
        var probe = rs.EffectiveProbe(point);
        Skirmish.Engine.Color tint, ground; float exposure;
        if (probe != null) { var c = probe.capture; tint = c.skyTint; ground = c.skyGround; exposure = c.skyExposure; }
        else
        {
            var m = rs.Lighting.skybox;
            tint = m != null && m.HasProperty("_SkyTint") ? m.GetColor("_SkyTint") : new Skirmish.Engine.Color(0.5f, 0.5f, 0.5f);
            ground = m != null && m.HasProperty("_GroundColor") ? m.GetColor("_GroundColor") : new Skirmish.Engine.Color(0.37f, 0.35f, 0.34f);
            exposure = m != null && m.HasProperty("_Exposure") ? m.GetFloat("_Exposure") : 1.3f;
        }
        var t = new Vector3(tint.r, tint.g, tint.b);
        float k = exposure / 1.3f;
        return new Environment(t * new Vector3(0.62f, 0.86f, 1.45f) * k, Vector3.Lerp(new Vector3(0.86f, 0.89f, 0.93f), t, 0.4f) * k, new Vector3(ground.r, ground.g, ground.b) * k);
    }
}

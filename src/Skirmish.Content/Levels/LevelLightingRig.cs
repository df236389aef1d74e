using Skirmish.Content.World;
using Skirmish.Game.World;

namespace Skirmish.Content.Levels;

/// <summary>
/// A battle level's lighting: the object "Lighting" with its time of day and the rigs "Day" (the sun) and
/// "Night" (the moon, the lamps with their glowing heads and the turning searchlights), the lamp posts that
/// stand by day too, and the two reflection probes. At night the lamps light the points fought over, so a
/// player can see who holds them; the moon leaves the open ground dim but readable.
/// </summary>
public static class LevelLightingRig
{
    const float LAMP_RANGE = 20f, LAMP_INTENSITY = 1.4f;
    const float POST_HEIGHT_LIMIT = 6f;
    const float BEACON_RANGE = 160f, BEACON_ANGLE = 14f, BEACON_INTENSITY = 2.5f, BEACON_DIP = 6f;
    static readonly Color LAMP_COLOR = new(1f, 0.82f, 0.56f);
    static readonly Color BEACON_COLOR = new(1f, 0.95f, 0.85f);

    static Color C(Vector3 c, float a = 1f) => new(c.X, c.Y, c.Z, a);

    public static void Build(LevelLayout L)
    {
        var root = new GameObject("Lighting");
        var day = new GameObject("Day");
        day.transform.SetParent(root.transform, false);
        var sun = new GameObject("Sun");
        sun.transform.SetParent(day.transform, false);
        LightParts.Directional(sun, L.lighting.sunEuler, C(L.lighting.sunColor), L.lighting.sunIntensity, LightShadows.Soft);

        var night = new GameObject("Night");
        night.transform.SetParent(root.transform, false);
        var moon = new GameObject("Moon");
        moon.transform.SetParent(night.transform, false);
        LightParts.Directional(moon, L.lighting.moonEuler, C(L.lighting.moonColor), L.lighting.moonIntensity, LightShadows.None);
        Lamps(L, root.transform, night.transform);
        for (int i = 0; i < L.beacons.Count; i++) Beacon(L.beacons[i], i, night.transform);
        night.SetActive(false);

        var n = L.lighting.night;
        var nightSky = Material.Sky(C(n.skyTint), n.exposure);
        nightSky.SetColor("_GroundColor", C(n.equator * 0.8f));
        root.AddComponent<TimeOfDay>().nightAtmosphere = new TimeOfDay.Atmosphere
        {
            sky = C(n.sky), equator = C(n.equator), ground = C(n.ground),
            fog = C(n.fog), fogDensity = n.fogDensity, skyboxMaterial = nightSky,
        };
        Probes(L);
    }

    /// <summary>A point light per lamp in the night rig, its glowing head beside it, and posts (or wall lanterns) that stand by day too.</summary>
    static void Lamps(LevelLayout L, Transform root, Transform night)
    {
        var posts = new Mesh.Builder();
        var glow = new Mesh.Builder { color = Color.white };
        for (int i = 0; i < L.lamps.Count; i++)
        {
            var p = L.lamps[i];
            var lamp = new GameObject($"Lamp {i}");
            lamp.transform.SetParent(night, false);
            lamp.transform.position = p;
            LightParts.Point(lamp, LAMP_COLOR, LAMP_INTENSITY, LAMP_RANGE);

            float ground = L.GroundHeight(p.X, p.Z);
            var metal = C(Palette.Scale(Palette.Metal, 0.6f));
            if (p.Y - ground < POST_HEIGHT_LIMIT)
                LevelMeshes.Segment(posts, new Vector3(p.X, ground - 0.2f, p.Z), p + new Vector3(0f, 0.35f, 0f), 0.06f, metal, 6);
            posts.color = metal;
            posts.Box(p + new Vector3(0f, 0.4f, 0f), new Vector3(0.42f, 0.1f, 0.42f));
            glow.Box(p + new Vector3(0f, 0.27f, 0f), new Vector3(0.3f, 0.16f, 0.3f));
        }
        if (L.lamps.Count == 0) return;
        var postGo = new GameObject("Lamp Posts");
        postGo.transform.SetParent(root, false);
        postGo.AddComponent<MeshFilter>().sharedMesh = posts.ToMesh("Lamp Posts");
        postGo.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white) { name = "Lamp Posts" };
        var glowGo = new GameObject("Lamp Glow");
        glowGo.transform.SetParent(night, false);
        glowGo.AddComponent<MeshFilter>().sharedMesh = glow.ToMesh("Lamp Glow");
        var gr = glowGo.AddComponent<MeshRenderer>();
        gr.sharedMaterial = new Material(new Color(1f, 0.9f, 0.7f), ShaderKind.Unlit) { name = "Lamp Glow" };
        gr.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>Two opposite beams on a kinematic body that turns slowly, sweeping the ground around it.</summary>
    static void Beacon(Vector3 at, int index, Transform night)
    {
        var go = new GameObject($"Beacon {index}");
        go.transform.SetParent(night, false);
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent<Rotate>();
        for (int k = 0; k < 2; k++)
        {
            var beam = new GameObject($"Beam {k}");
            beam.transform.SetParent(go.transform, false);
            beam.transform.localRotation = Quat.Euler(BEACON_DIP, k * 180f, 0f);
            LightParts.Spot(beam, BEACON_COLOR, BEACON_INTENSITY, BEACON_RANGE, BEACON_ANGLE);
        }
    }

    /// <summary>The probes the reflections come from: the normal one covering the level, the night-vision one nothing.</summary>
    static void Probes(LevelLayout L)
    {
        var go = new GameObject("Reflection Probes");
        go.transform.position = L.boundsCenter;
        var prober = go.AddComponent<ReflectionProber>();
        prober.normalProbe = Probe(go.transform, "Normal Probe", new Vector3(9999999f));
        prober.nightVisionProbe = Probe(go.transform, "Night Vision Probe", Vector3.Zero);
    }

    static ReflectionProbe Probe(Transform parent, string name, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var p = go.AddComponent<ReflectionProbe>();
        p.size = size;
        p.refreshMode = ReflectionProbeRefreshMode.ViaScripting;
        return p;
    }
}

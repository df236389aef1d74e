using Skirmish.Game.Weapons;

namespace Skirmish.Content.World;

/// <summary>
/// What the decal manager draws with: a drawer object per decal type with its material (a dark, soft-edged
/// mark for bullet holes and scorches, a splat for each team's blood), the blood-drop template and the
/// spray effect on the manager's own object. Textures are drawn in code once and shared.
/// </summary>
public static class DecalContent
{
    const int SIZE = 64;
    /// <summary>Holes under blood, and both before the sea (which draws at a later queue).</summary>
    public const int IMPACT_QUEUE = 3000, BLOOD_QUEUE = 3001;

    static readonly Lazy<Texture2D> impactTexture = new(() => Draw("decal impact", Impact));
    static readonly Lazy<Texture2D> splatTexture = new(() => Draw("decal blood", Splat));
    static readonly Lazy<Mesh> dropMesh = new(() => { var m = Mesh.Sphere(0.02f, 6, 4); m.name = "Blood drop"; return m; });

    public static readonly Template BloodDrop = new("Blood Drop", BuildDrop);

    /// <summary>Puts the drawers, the drop template and the spray on the manager's object.</summary>
    public static void Equip(DecalManager manager)
    {
        var root = manager.gameObject;
        var drawers = new GameObject?[DecalManager.TYPE_COUNT];
        for (int type = 0; type < drawers.Length; type++)
        {
            var go = new GameObject($"{(DecalManager.DecalType)type} Decals") { layer = 0 };
            go.transform.SetParent(root.transform, false);
            go.AddComponent<MeshFilter>();
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = MaterialFor((DecalManager.DecalType)type);
            r.shadowCastingMode = ShadowCastingMode.Off;
            drawers[type] = go;
        }
        manager.decalDrawers = drawers;
        manager.bloodDropTemplate = BloodDrop;
        var spray = root.GetComponent<ParticleSystem>() ?? root.AddComponent<ParticleSystem>();
        spray.main.playOnAwake = false;
        spray.main.loop = false;
        spray.main.maxParticles = 400;
        spray.main.gravityModifier = 0.4f;
        spray.main.endColor = new Color(1f, 1f, 1f, 0f);
        spray.emission.rateOverTime = 0f;
        manager.splatParticleSystem = spray;
    }

    static Material MaterialFor(DecalManager.DecalType type)
    {
        var m = new Material(ShaderKind.Lit) { name = $"{type} decal" };
        switch (type)
        {
            case DecalManager.DecalType.Impact:
                m.mainTexture = impactTexture.Value;
                m.color = new Color(0.16f, 0.15f, 0.14f, 0.95f);
                m.renderQueue = IMPACT_QUEUE;
                break;
            default:
                m.mainTexture = splatTexture.Value;
                // The team's colour, deepened so that it reads as blood on a lit surface.
                var team = Skirmish.Game.Common.ColorScheme.TeamColor(type == DecalManager.DecalType.BloodBlue ? 0 : 1);
                m.color = new Color(team.r * 0.55f, team.g * 0.55f, team.b * 0.55f, 0.9f);
                m.renderQueue = BLOOD_QUEUE;
                break;
        }
        return m;
    }

    static GameObject BuildDrop()
    {
        var go = new GameObject("Blood Drop");
        go.AddComponent<MeshFilter>().sharedMesh = dropMesh.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(new Color(0.6f, 0f, 0f)) { name = "Blood drop" };
        r.shadowCastingMode = ShadowCastingMode.Off;
        go.AddComponent<BloodParticle>();
        return go;
    }

    static Texture2D Draw(string name, Func<float, float, Color> shade)
    {
        var t = new Texture2D(SIZE, SIZE) { name = name, wrapClamp = true };
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
                t.SetPixel(x, y, shade((x + 0.5f) / SIZE * 2f - 1f, (y + 0.5f) / SIZE * 2f - 1f));
        t.Apply();
        return t;
    }

    /// <summary>A cheap repeatable value noise in 0..1.</summary>
    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
        return (a * (1 - fx) + b * fx) * (1 - fy) + (c * (1 - fx) + d * fx) * fy;
    }

    /// <summary>A dark core with a ragged, soft edge: a hole when small, a scorch when large.</summary>
    static Color Impact(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float ragged = r + 0.25f * (Noise(x * 5f + 11f, y * 5f) - 0.5f);
        float core = Math.Clamp((0.22f - r) / 0.05f, 0f, 1f);
        float soot = Math.Clamp((0.8f - ragged) / 0.45f, 0f, 1f);
        float a = MathF.Max(core, soot * soot * 0.85f);
        float shade = core > 0.5f ? 0.15f : 0.55f + 0.3f * Noise(x * 9f, y * 9f + 3f);
        return new Color(shade, shade, shade, a);
    }

    /// <summary>A blot with droplets round it, white so the material colours it.</summary>
    static Color Splat(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x);
        float edge = 0.42f + 0.14f * MathF.Sin(angle * 5f + 1f) + 0.08f * MathF.Sin(angle * 11f) + 0.12f * (Noise(x * 4f, y * 4f) - 0.5f);
        float a = Math.Clamp((edge - r) / 0.04f, 0f, 1f);
        // Droplets thrown further out.
        for (int i = 0; i < 7; i++)
        {
            float da = i * 0.9f + 0.4f, dr = 0.6f + 0.3f * Hash(i, 3);
            float cx = MathF.Cos(da) * dr, cy = MathF.Sin(da) * dr, rad = 0.04f + 0.05f * Hash(i, 9);
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            a = MathF.Max(a, Math.Clamp((rad - d) / 0.02f, 0f, 1f));
        }
        float shade = 0.75f + 0.25f * Noise(x * 7f + 5f, y * 7f);
        return new Color(shade, shade, shade, a);
    }
}

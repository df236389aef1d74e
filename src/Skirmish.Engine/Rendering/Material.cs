namespace Skirmish.Engine;

/// <summary>Which program the front end draws a material with.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the sun, point lights and the ambient hemisphere; fogged.</summary>
    Lit,
    /// <summary>Colour and texture only; fogged.</summary>
    Unlit,
    /// <summary>The gradient sky ("_SkyTint", "_Exposure", "_GroundColor").</summary>
    Sky,
    /// <summary>Blended additively; colour is "_TintColor" x 2, as particle materials do.</summary>
    Additive,
}

/// <summary>
/// How a surface looks: a colour, a main texture with offset and scale, transparency and named colour
/// and float properties ("_Color", "_TintColor", "_SkyTint", "_Exposure", ...).
/// </summary>
public sealed class Material : Object
{
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Texture?> textures = new();
    public ShaderKind shader;
    /// <summary>Geometry draws at 2000; 3000 and above draw later, blended, far to near.</summary>
    public int renderQueue = 2000;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    public bool doubleSided;
    /// <summary>Grows with every change (for caches in the front end).</summary>
    public int version { get; private set; }

    public Material() { name = "Material"; colors["_Color"] = Color.white; }
    public Material(ShaderKind shader) : this() { this.shader = shader; }
    public Material(Color color, ShaderKind shader = ShaderKind.Lit) : this() { this.shader = shader; this.color = color; }

    /// <summary>A copy with the same properties (renderers copy their shared material on first write).</summary>
    public Material(Material source)
    {
        name = source.name;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        shader = source.shader; renderQueue = source.renderQueue;
        mainTextureOffset = source.mainTextureOffset; mainTextureScale = source.mainTextureScale;
        doubleSided = source.doubleSided;
    }

    /// <summary>A sky material with the usual defaults.</summary>
    public static Material Sky(Color tint, float exposure = 1.3f)
    {
        var m = new Material(ShaderKind.Sky) { name = "Sky" };
        m.SetColor("_SkyTint", tint);
        m.SetFloat("_Exposure", exposure);
        m.SetColor("_GroundColor", new Color(0.37f, 0.35f, 0.34f));
        return m;
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>Blended and drawn after opaque geometry (render queue 3000 or more).</summary>
    public bool transparent
    {
        get => renderQueue >= 3000;
        set => renderQueue = value ? Math.Max(renderQueue, 3000) : Math.Min(renderQueue, 2999);
    }

    public bool HasProperty(string n) => colors.ContainsKey(n) || floats.ContainsKey(n) || textures.ContainsKey(n);
    public bool HasColor(string n) => colors.ContainsKey(n);

    public Color GetColor(string n) => colors.TryGetValue(n, out var c) ? c : n == "_Color" ? Color.white : Color.clear;
    public void SetColor(string n, Color c) { colors[n] = c; version++; }
    public float GetFloat(string n) => floats.TryGetValue(n, out var f) ? f : 0f;
    public void SetFloat(string n, float f) { floats[n] = f; version++; }
    public int GetInt(string n) => (int)GetFloat(n);
    public void SetInt(string n, int v) => SetFloat(n, v);
    public Texture? GetTexture(string n) => textures.TryGetValue(n, out var t) ? t : null;
    public void SetTexture(string n, Texture? t) { textures[n] = t; version++; }
    public Vector2 GetTextureOffset(string n) => mainTextureOffset;
    public void SetTextureOffset(string n, Vector2 o) => mainTextureOffset = o;
    public Vector2 GetTextureScale(string n) => mainTextureScale;
    public void SetTextureScale(string n, Vector2 s) => mainTextureScale = s;

    public void CopyPropertiesFromMaterial(Material m)
    {
        foreach (var kv in m.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in m.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in m.textures) textures[kv.Key] = kv.Value;
        version++;
    }
}

/// <summary>Base of images the front end can draw.</summary>
public abstract class Texture : Object
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public bool filterPoint;
    public bool wrapClamp;
    /// <summary>Grows with every change of the pixels (uploads in the front end).</summary>
    public int version { get; protected set; }
}

/// <summary>An image held in memory as RGBA pixels, row 0 at the bottom.</summary>
public sealed class Texture2D : Texture
{
    Color32[] pixels;

    public Texture2D(int width, int height)
    {
        name = "Texture2D";
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new Color32[this.width * this.height];
    }

    public Color32[] rawPixels => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        return pixels[y * width + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = c;
    }

    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        return Color.Lerp(Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx), Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx), ty);
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();
    public void SetPixels32(Color32[] p) { if (p.Length == pixels.Length) Array.Copy(p, pixels, p.Length); }
    public void SetPixels(Color[] p) { for (int i = 0; i < Math.Min(p.Length, pixels.Length); i++) pixels[i] = p[i]; }
    public void Fill(Color c) { Color32 k = c; Array.Fill(pixels, k); }

    public void Resize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); pixels = new Color32[width * height]; version++; }

    /// <summary>Publishes the pixel changes (the front end uploads them).</summary>
    public void Apply() => version++;

    static Texture2D? whiteTex;
    public static Texture2D whiteTexture { get { if (whiteTex == null) { whiteTex = new Texture2D(2, 2) { name = "white" }; whiteTex.Fill(Color.white); whiteTex.Apply(); } return whiteTex; } }
}

/// <summary>An image cameras draw into; the UI can show it (the minimap).</summary>
public sealed class RenderTexture : Texture
{
    public int depth;
    public RenderTexture(int width, int height, int depth = 24)
    {
        name = "RenderTexture";
        this.width = Math.Max(1, width); this.height = Math.Max(1, height); this.depth = depth;
    }
    public bool Create() => true;
    public void Release() { }
    public bool IsCreated() => true;
}

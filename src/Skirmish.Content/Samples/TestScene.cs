using Skirmish.Engine;

namespace Skirmish.Content.Samples;

/// <summary>A small scene for checking the engine and the window: ground, a few boxes, something moving.</summary>
public static class TestScene
{
    public const string NAME = "test";

    /// <summary>The colours the window test looks for.</summary>
    public static readonly Color GROUND = new(0.35f, 0.55f, 0.25f);
    public static readonly Color FOG = new(0.80f, 0.62f, 0.45f);
    public static readonly Color SKY_TINT = new(0.30f, 0.42f, 0.62f);
    public static readonly Color BOX = new(0.85f, 0.15f, 0.12f);
    public static readonly Vector3 CANOPY = new(4f, 2.5f, 4f);
    /// <summary>The sun's direction (pointing from it), for finding where a shadow falls.</summary>
    public static readonly Vector3 SUN_EULER = new(50f, 30f, 0f);

    public static void Build()
    {
        RenderSettings.ambientSkyColor = new Color(0.45f, 0.50f, 0.60f);
        RenderSettings.ambientEquatorColor = new Color(0.35f, 0.35f, 0.35f);
        RenderSettings.ambientGroundColor = new Color(0.20f, 0.18f, 0.15f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = FOG;
        RenderSettings.fogDensity = 0.012f;
        RenderSettings.skybox = Material.Sky(SKY_TINT, 1.3f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 3f, -6f);
        cam.transform.rotation = Quat.Euler(12f, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f; c.farClipPlane = 600f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(SUN_EULER);
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional; l.intensity = 1.0f; l.color = new Color(1f, 0.96f, 0.88f);
        l.shadows = LightShadows.Soft;

        // A long ground strip so its far end disappears into the fog.
        Box("Ground", new Vector3(0f, -0.5f, 200f), new Vector3(60f, 1f, 420f), GROUND);
        Box("Red box", new Vector3(0f, 1f, 6f), new Vector3(2f, 2f, 2f), BOX).AddComponent<Spin>();
        Box("Blue box", new Vector3(-4f, 0.75f, 9f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.15f, 0.3f, 0.85f));
        Box("Yellow box", new Vector3(4.5f, 0.5f, 8f), new Vector3(1f, 1f, 1f), new Color(0.9f, 0.8f, 0.15f));
        Box("Grey wall", new Vector3(8f, 1.5f, 20f), new Vector3(6f, 3f, 0.5f), new Color(0.6f, 0.6f, 0.62f));
        // A raised slab: the camera sees under it to the ground where its shadow falls (on the levels that draw shadows).
        Box("Canopy", CANOPY, new Vector3(3f, 0.3f, 3f), new Color(0.55f, 0.45f, 0.35f));
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(-2.5f, 0.6f, 4f);
        ball.AddComponent<MeshFilter>().sharedMesh = Mesh.Sphere(0.6f);
        ball.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.95f, 0.95f, 0.95f));
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, Color color, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(color);
        return go;
    }

    /// <summary>Turns its object at a steady rate and bobs it up and down.</summary>
    public sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 45f;
        Vector3 start;
        public override void Start() => start = transform.position;
        public override void Update()
        {
            transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
            transform.position = start + new Vector3(0f, 0.5f * MathF.Sin(Time.time * 2f), 0f);
        }
    }
}

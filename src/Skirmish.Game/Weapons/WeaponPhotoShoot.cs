namespace Skirmish.Game.Weapons;

/// <summary>
/// The weapon picture tool, used in a scene of its own: frames the first weapon of the scene (or a fallback
/// node) side-on with an orthographic camera, draws every part in one flat material, crops the result with a
/// second pass to the loadout picture's shape and writes it to "weapon_render.png".
/// </summary>
public class WeaponPhotoShoot : Behaviour
{
    public const string OUTPUT_FILE = "weapon_render.png";
    const int FIRST_PASS_SIZE = 2048;
    const int PICTURE_HEIGHT = 608;
    const int SMALL_PICTURE_WIDTH = 840;
    const int LARGE_PICTURE_WIDTH = 1760;

    public bool large;
    public float sizeMultiplier = 1f;
    Camera? camera;
    public Camera? pass2Camera;
    RenderTexture? renderTexture;
    public Material? material;
    public Renderer? pass2Quad;
    public Transform? fallbackTarget;

    /// <summary>Where the picture is written; the working directory unless a caller says otherwise.</summary>
    public string outputPath = OUTPUT_FILE;

    /// <summary>The last picture made (kept for callers that use it directly).</summary>
    public Texture2D? picture;

    public override void Start()
    {
        camera = GetComponent<Camera>();
        renderTexture = new RenderTexture(FIRST_PASS_SIZE, FIRST_PASS_SIZE);

        var weapon = FindObjectOfType<Weapon>();
        var target = weapon != null ? weapon.transform : fallbackTarget;
        if (!target)
        {
            Log.Write("No weapon target");
            return;
        }
        target!.position = Vector3.Zero;
        var arms = target.Find("Arms");
        if (arms)
            foreach (var r in arms!.GetComponentsInChildren<Renderer>(true)) r.enabled = false;

        var animator = target.GetComponent<Animator>();
        if (animator) animator!.enabled = false;

        // The box starts empty at the origin, where the target now stands.
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in target.GetComponentsInChildren<Renderer>(false))
        {
            if (!r.enabled) continue;
            if (material != null)
            {
                var slots = r.sharedMaterials;
                for (int i = 0; i < slots.Length; i++) slots[i] = material;
                r.sharedMaterials = slots.Length > 0 ? slots : new Material?[] { material };
            }
            box.Encapsulate(r.bounds);
        }

        float firstHalfHeight = FirstPassHalfHeight(box, sizeMultiplier);
        if (camera)
        {
            camera!.transform.position = new Vector3(-10f, box.center.Y, box.center.Z);
            camera.transform.rotation = Quat.LookRotation(Vector3.UnitX, Vector3.UnitY);
            camera.orthographic = true;
            camera.orthographicSize = firstHalfHeight;
            camera.aspect = 1f;
            camera.targetTexture = renderTexture;
            if (pass2Quad && pass2Quad!.material != null) pass2Quad.material.mainTexture = renderTexture;
            camera.Render();
            camera.enabled = false;
        }

        var (width, height) = PictureSize(large);
        var second = new RenderTexture(width, height);
        float crop = Crop(large);
        // Share of the first picture's height that the second camera sees: its view over the quad's height.
        float share = crop;
        if (pass2Camera)
        {
            float quadHalf = pass2Quad ? pass2Quad!.bounds.extents.Y : 0f;
            float before = pass2Camera!.orthographicSize;
            pass2Camera.orthographicSize = before * crop;
            if (quadHalf > 1e-4f) share = pass2Camera.orthographicSize / quadHalf;
            pass2Camera.targetTexture = second;
            pass2Camera.Render();
            pass2Camera.enabled = false;
        }

        // Without a graphics device the two passes are drawn in one: the same side view and crop.
        var view = new WeaponIconRenderer.View(box.center.Y, box.center.Z, firstHalfHeight * share);
        picture = WeaponIconRenderer.Render(target.gameObject, width, height, view, material?.color ?? Color.white);
        Log.Write("Writing stream");
        WeaponIconRenderer.WritePng(picture, outputPath);
        Log.Write("Done!");
    }

    /// <summary>Half height of the first, square pass: the box's half depth, zoomed by the size multiplier, plus a margin.</summary>
    public static float FirstPassHalfHeight(Bounds box, float sizeMultiplier)
    {
        float e = box.extents.Z;
        return e + e * (5f - 5f * sizeMultiplier) + 0.1f;
    }

    /// <summary>Share of the first pass that the second pass keeps.</summary>
    public static float Crop(bool large) => large ? 0.5f : 0.85f;

    public static (int width, int height) PictureSize(bool large) => (large ? LARGE_PICTURE_WIDTH : SMALL_PICTURE_WIDTH, PICTURE_HEIGHT);

    /// <summary>The side view the two passes give together, for a box framed by the tool's default set-up.</summary>
    public static WeaponIconRenderer.View Frame(Bounds box, float sizeMultiplier, bool large)
        => new(box.center.Y, box.center.Z, FirstPassHalfHeight(box, sizeMultiplier) * Crop(large));
}

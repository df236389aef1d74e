using System.Collections;

namespace Skirmish.Game.Ui;

/// <summary>
/// The camera above the level that takes the minimap picture: one render into a 1024 × 1024 target at the
/// first frame, without fog (a top-down view through hundreds of metres of fog would be a grey square),
/// then it is switched off. The picture is not updated during the match.
/// </summary>
public class MinimapCamera : Behaviour
{
    public const int RESOLUTION = 1024;
    const int DEPTH_BITS = 16;

    public static MinimapCamera? instance;

    public Camera? camera;
    public RenderTexture? minimapRenderTexture;

    public override void Awake()
    {
        instance = this;
        camera = GetComponent<Camera>();
        minimapRenderTexture = new RenderTexture(RESOLUTION, RESOLUTION, DEPTH_BITS) { name = "Minimap" };
        if (camera) camera!.targetTexture = minimapRenderTexture;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start() => StartCoroutine(RenderOnce());

    /// <summary>The frame is drawn after the per-frame handlers: fog stays off until that draw is done.</summary>
    IEnumerator RenderOnce()
    {
        if (!camera) yield break;
        bool fog = RenderSettings.fog;
        RenderSettings.fog = false;
        camera!.enabled = true;
        camera.Render();
        yield return new WaitForEndOfFrame();
        RenderSettings.fog = fog;
        if (camera) camera.enabled = false;
    }

    public RenderTexture? Minimap() => minimapRenderTexture;
}

namespace Skirmish.Game.Player;

/// <summary>
/// The overview camera that shows the level before the player first spawns. It draws nothing for the first
/// half second after the level loads (a plain colour), then the level; the player controller switches it
/// on at its first frame and off at each spawn.
/// </summary>
public class SceneryCamera : Behaviour
{
    const float RENDER_DELAY = 0.5f;

    public static SceneryCamera? instance;
    public Camera? camera;
    public int cullingMask = -1;

    public override void Awake()
    {
        instance = this;
        if (!camera) camera = GetComponent<Camera>();
        if (!camera) return;
        cullingMask = camera!.cullingMask;
        camera.cullingMask = 0;
        camera.clearFlags = CameraClearFlags.SolidColor;
    }

    public override void Start() => Invoke("Render", RENDER_DELAY);

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Render()
    {
        if (!camera) return;
        camera!.cullingMask = cullingMask;
        camera.clearFlags = CameraClearFlags.Skybox;
    }
}

using Skirmish.Game.Ai;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Battle;

/// <summary>
/// Lives for the whole run: holds the match settings the main menu chooses and starts a match whenever a
/// battle level (a scene of the kind <see cref="BATTLE_SCENE"/>) has finished loading.
/// </summary>
public class GameManager : Behaviour
{
    public const int MENU_LEVEL_INDEX = 1;
    /// <summary>The kind of scene, in the build list, that is a battle level.</summary>
    public const string BATTLE_SCENE = "battle";
    const float LOADOUT_DELAY = 1f;
    /// <summary>The player's soldier waits high above the level until it first spawns.</summary>
    static readonly Vector3 PLAYER_WAITING_POSITION = new(0f, 1000f, 0f);

    public static GameManager? instance;

    public bool ingame;
    public bool spectating;
    public Template? ingameUiTemplate;
    public Template? playerTemplate;
    public bool reverseMode;
    public bool assaultMode;
    public bool nightMode;
    public bool noVehicles;
    public int victoryPoints = 200;
    public AudioMixerGroup? fpMixerGroup;
    public Template? spectatorCameraTemplate;
    float gameStartTime;

    /// <summary>
    /// The settings the next battle levels start with, chosen by the main menu or the command line; none
    /// keeps the values the managers were built with (a level opened on its own).
    /// </summary>
    public static MatchSettings? matchSettings;

    /// <summary>The main menu's one call: play a match with these settings (its level loads at the end of the frame).</summary>
    public static void StartMatch(MatchSettings settings)
    {
        matchSettings = settings;
        SceneManager.LoadScene(settings.level);
    }

    public override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    public override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (instance == this) instance = null;
    }

    void OnSceneLoaded(Scene level)
    {
        // Only the live instance starts matches: a second manager made by mistake must not start another.
        if (instance != this) return;
        if (level.kind != BATTLE_SCENE)
        {
            ingame = false;
            return;
        }
        matchSettings?.ApplyTo(this, ActorManager.instance);
        StartGame();
    }

    public void StartGame()
    {
        ingame = true;
        ingameUiTemplate?.Instantiate();
        playerTemplate?.Instantiate(PLAYER_WAITING_POSITION, Quaternion.Identity);
        if (ActorManager.instance) ActorManager.instance!.StartGame();
        if (CoverManager.instance) CoverManager.instance!.StartGame();
        if (DecalManager.instance) DecalManager.instance!.StartGame();
        gameStartTime = Time.time;
        Invoke("OpenPlayerLoadout", LOADOUT_DELAY);
        MatchEvents.RaiseMatchStarted();
    }

    /// <summary>
    /// Opens the loadout screen for the first spawn; with S held, or when the run was started to spectate,
    /// the match runs with bots only, seen from the free camera (or, without one, from the overview camera).
    /// </summary>
    void OpenPlayerLoadout()
    {
        var player = FpsActorController.instance;
        if (!spectating && !Input.GetKey("s"))
        {
            if (player) player!.OpenLoadoutWhileDead();
            return;
        }
        var scenery = SceneryCamera.instance;
        bool freeCamera = spectatorCameraTemplate != null && scenery;
        if (freeCamera) spectatorCameraTemplate!.Instantiate(scenery!.transform.position, scenery.transform.rotation);
        if (player)
        {
            player!.DisableCameras();
            player.DisableAudioListener();
        }
        if (scenery && scenery!.camera) scenery.camera!.enabled = !freeCamera;
        spectating = true;
    }

    /// <summary>Seconds of game time since the match started.</summary>
    public float ElapsedGameTime() => Time.time - gameStartTime;
}

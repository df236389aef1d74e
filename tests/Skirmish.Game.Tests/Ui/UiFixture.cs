using Skirmish.Content.Hud;
using Skirmish.Game.Battle;
using Skirmish.Game.Localisation;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ui;

/// <summary>
/// A fresh headless engine (frames of 1/64 s, so timers land on exact binary fractions), an empty
/// settings folder of its own, and builders for the match screens and what they show.
/// </summary>
public class UiFixture : IDisposable
{
    public const float FRAME = 1f / 64f;

    public readonly HeadlessHost host;
    public readonly string settingsFolder;

    public UiFixture()
    {
        ResetStatics();
        host = new HeadlessHost(frameStep: FRAME);
        Random.InitState(3);
        settingsFolder = Path.Combine(Path.GetTempPath(), "skirmish-ui-tests-" + Guid.NewGuid().ToString("N"));
        Settings.UseFolder(settingsFolder);
    }

    public void Dispose()
    {
        host.runtime.MakeCurrent();
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        ResetStatics();
        Settings.UseFolder(null);
        try { Directory.Delete(settingsFolder, true); } catch (DirectoryNotFoundException) { }
    }

    static void ResetStatics()
    {
        IngameUi.instance = null;
        MinimapUi.instance = null;
        MinimapUi.openMinimap = false;
        MinimapCamera.instance = null;
        LoadoutUi.instance = null;
        ActorManager.instance = null;
        WeaponManager.instance = null;
        FpsActorController.instance = null;
        FpsActorController.playerTeam = -1;
        GameManager.instance = null;
        LanguageSelector.Instance.language = LanguageSelector.Language.CN;
    }

    public float Now => Time.time;

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>Runs whole frames until game time reaches <paramref name="t"/>.</summary>
    public void RunUntil(float t)
    {
        while (Time.time < t - 1e-5f) host.Step();
    }

    /// <summary>The match screens as the game manager makes them, alive after one frame.</summary>
    public GameObject CreateHud(bool step = true)
    {
        var go = HudTemplates.Hud.Instantiate();
        if (step) Step();
        return go;
    }

    /// <summary>A camera straight down over the origin seeing a square of <paramref name="size"/> metres, with the minimap component.</summary>
    public static MinimapCamera CreateMinimapCamera(float size = 200f)
    {
        var go = new GameObject("MinimapCamera");
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 300f, 0f);
        go.transform.rotation = Quat.Euler(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = size / 2f;
        cam.farClipPlane = 500f;
        cam.enabled = false;
        var mc = go.AddComponent<MinimapCamera>();
        go.SetActive(true);
        return mc;
    }

    public static ActorManager CreateManager()
    {
        var go = new GameObject("Managers");
        var m = go.AddComponent<ActorManager>();
        m.team0Bots = m.team1Bots = 0;
        m.StartGame();
        return m;
    }

    /// <summary>A plain spawn point, or a capture point that no one is near (so it counts as safe).</summary>
    public static SpawnPoint CreateSpawnPoint(string name, Vector3 position, int owner, bool capturePoint = false, params SpawnPoint[] adjacent)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = position;
        SpawnPoint p = capturePoint ? go.AddComponent<CapturePoint>() : go.AddComponent<SpawnPoint>();
        p.owner = owner;
        p.adjacentSpawnPoints.AddRange(adjacent);
        go.SetActive(true);
        return p;
    }

    /// <summary>A bodiless soldier, alive, steered by a controller that faces <paramref name="facing"/>.</summary>
    public static Actor CreateSoldier(int team, Vector3 position, bool bot = true, Vector3? facing = null)
    {
        var go = new GameObject("Soldier");
        go.SetActive(false);
        go.transform.position = position;
        var actor = go.AddComponent<Actor>();
        var controller = go.AddComponent<Battle.ScriptedController>();
        controller.facing = facing ?? Vector3.UnitZ;
        controller.actor = actor;
        actor.controller = controller;
        go.SetActive(true);
        actor.aiControlled = bot;
        actor.SetTeam(team);
        actor.dead = false;
        return actor;
    }

    /// <summary>An arsenal of named entries (kinds as given), each with a picture of its own.</summary>
    public static WeaponManager CreateArsenal(params (string name, WeaponManager.WeaponSlot slot)[] entries)
    {
        var go = new GameObject("WeaponManager");
        go.SetActive(false);
        var m = go.AddComponent<WeaponManager>();
        foreach (var (name, slot) in entries)
            m.weapons.Add(new WeaponManager.WeaponEntry { name = name, slot = slot, image = Sprite.Create(new Texture2D(4, 2) { name = name }, name) });
        go.SetActive(true);
        WeaponManager.instance = m;
        return m;
    }

    public static Vector2 ScreenCenter(Component c)
    {
        var r = c.GetComponent<RectTransform>()!.screenRect;
        return r.center;
    }

    /// <summary>A finger's tap (press and release) at a screen point, routed at the next frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        host.runtime.input.PointerDown(screenPoint, 0);
        host.runtime.input.PointerUp(screenPoint, 0);
        Step();
    }
}

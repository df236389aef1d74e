using Skirmish.Content.Hud;
using Skirmish.Content.Levels;
using Skirmish.Content.Soldier;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Samples;

/// <summary>
/// The island with the match screens in their states, one after another, for looking at them in the window
/// (and for screenshots at the times given): a fight (hit markers, damage vignette and direction, pop-up,
/// flag indicator) from 0 s, the HUD minimap open with soldier markers and spawn point buttons from
/// <see cref="MINIMAP_TIME"/>, the loadout screen from <see cref="LOADOUT_TIME"/> and its primary list
/// from <see cref="ARSENAL_TIME"/>.
/// </summary>
public static class HudDemoScene
{
    public const string NAME = "hud-demo";
    public const float FIGHT_SHOT = 1.6f;
    public const float MINIMAP_TIME = 2.5f, MINIMAP_SHOT = 3.6f;
    public const float LOADOUT_TIME = 4.5f, LOADOUT_SHOT = 5.3f;
    public const float ARSENAL_TIME = 6f, ARSENAL_SHOT = 6.8f;

    public static void Build()
    {
        // A game manager without templates before the level: the level then brings no match of its own
        // (no managers, player or HUD), and the demo stages one.
        new GameObject("Demo game manager").AddComponent<GameManager>();
        LevelSceneBuilder.Build(LevelCatalog.Get(IslandLevel.NAME));
        // The rest needs the level's objects in the scene.
        new GameObject("HUD demo").AddComponent<Timeline>();
    }

    static void Stage(Timeline timeline)
    {
        var layout = LevelCatalog.Get(IslandLevel.NAME);
        var points = EnsurePoints(layout);
        EnsureMinimapCamera();

        // The staged soldiers stand in for the match's own player: without it no loadout screen opens at 1 s.
        if (FpsActorController.instance) Object.Destroy(FpsActorController.instance!.gameObject);
        var managers = new GameObject("Managers");
        var registry = managers.AddComponent<ActorManager>();
        registry.team0Bots = registry.team1Bots = 0;
        var arsenal = Arsenal.Arsenal.Create(managers.transform);
        registry.StartGame();

        // The view of a soldier standing at a blue point, looking towards the nearest red one.
        var home = points.FirstOrDefault(p => p.owner == Team.BLUE) ?? points[0];
        var enemyPoint = points.Where(p => p.owner == Team.RED).OrderBy(p => Vector3.Distance(p.transform.position, home.transform.position)).FirstOrDefault() ?? home;
        var toEnemy = enemyPoint.transform.position - home.transform.position;
        toEnemy.Y = 0f;
        var look = toEnemy.LengthSquared() > 1f ? Vector3.Normalize(toEnemy) : Vector3.UnitZ;
        // Out in the field, clear of the point's button on the map.
        var ground = home.transform.position + look * 30f;
        ground.Y = layout.GroundHeight(ground.X, ground.Z);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = ground + new Vector3(0f, 1.7f, 0f);
        cam.transform.rotation = Quat.LookRotation(look + new Vector3(0f, -0.06f, 0f), Vector3.UnitY);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 1500f;
        cam.AddComponent<AudioListener>();

        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look));
        var player = Soldier(Team.BLUE, ground, look, false, layout);
        var soldiers = new List<Actor> { player };
        // Friends beside the player, enemies ahead (some of them spotted), more of both around the map.
        for (int i = 0; i < 3; i++)
            soldiers.Add(Soldier(Team.BLUE, ground + right * (3f + 2.5f * i) + look * (4f + 3f * i), look, true, layout));
        for (int i = 0; i < 4; i++)
            soldiers.Add(Soldier(Team.RED, ground + look * (18f + 4f * i) + right * (-7f + 4.5f * i), -look, true, layout));
        foreach (var p in points)
            for (int i = 0; i < 2; i++)
            {
                int team = p.owner == Team.NONE ? i : p.owner;
                var at = p.transform.position + Quat.Euler(0f, 140f * i + 30f, 0f) * new Vector3(0f, 0f, 38f);
                soldiers.Add(Soldier(team, at, Quat.Euler(0f, 90f * i + p.transform.position.X, 0f) * Vector3.UnitZ, true, layout));
            }

        HudTemplates.Hud.Instantiate();
        timeline.arsenal = arsenal;
        timeline.soldiers = soldiers;
    }

    /// <summary>The level's points as spawn and capture points, unless the level made them itself.</summary>
    static List<SpawnPoint> EnsurePoints(LevelLayout layout)
    {
        var existing = Object.FindObjectsOfType<SpawnPoint>();
        if (existing.Count > 0) return existing;
        var byName = new Dictionary<string, SpawnPoint>();
        foreach (var lp in layout.points)
        {
            var go = GameObject.Find(lp.name);
            if (!go) continue;
            go!.SetActive(false);
            SpawnPoint sp = lp.isCapturePoint ? go.AddComponent<CapturePoint>() : go.AddComponent<SpawnPoint>();
            sp.owner = lp.owner;
            if (sp is CapturePoint cp)
            {
                cp.captureRange = lp.captureRange;
                cp.canBeCaptured = lp.canBeCaptured;
            }
            byName[lp.name] = sp;
        }
        foreach (var lp in layout.points)
        {
            if (!byName.TryGetValue(lp.name, out var sp)) continue;
            foreach (var a in lp.adjacent) if (byName.TryGetValue(a, out var n)) sp.adjacentSpawnPoints.Add(n);
            sp.gameObject.SetActive(true);
        }
        return byName.Values.ToList();
    }

    static void EnsureMinimapCamera()
    {
        if (Object.FindObjectOfType<MinimapCamera>() != null) return;
        var go = GameObject.Find("MinimapCamera");
        if (go) go!.AddComponent<MinimapCamera>();
    }

    /// <summary>A soldier body in team colour on the ground, registered with the registry, alive.</summary>
    static Actor Soldier(int team, Vector3 at, Vector3 facing, bool bot, LevelLayout layout)
    {
        at.Y = layout.GroundHeight(at.X, at.Z);
        var go = new GameObject(bot ? "Demo bot" : "Demo player");
        go.SetActive(false);
        go.transform.position = at;
        go.transform.rotation = Quat.LookRotation(facing, Vector3.UnitY);
        if (bot) SoldierRig.Build(go.transform, ColorScheme.TeamColor(team), out _, out _);
        var actor = go.AddComponent<Actor>();
        var controller = go.AddComponent<Facing>();
        controller.actor = actor;
        controller.facing = facing;
        actor.controller = controller;
        go.SetActive(true);
        actor.aiControlled = bot;
        actor.SetTeam(team);
        actor.dead = false;
        return actor;
    }

    /// <summary>Walks the screens through their states.</summary>
    public sealed class Timeline : Behaviour
    {
        public WeaponManager? arsenal;
        public List<Actor> soldiers = new();
        int phase;
        bool loadoutSet;

        public override void Start()
        {
            Stage(this);
            FpsActorController.playerTeam = Team.BLUE;
            var hud = IngameUi.instance!;
            hud.Show();
            hud.SetHealth(37.2f);
            var rifle = arsenal ? WeaponManager.EntryNamed("RK-44") ?? arsenal!.weapons.FirstOrDefault() : null;
            if (rifle != null && hud.weapon) hud.weapon!.sprite = rifle.image;
            hud.SetAmmoText(18, 90);
            hud.ShowFlagIndicator();
            hud.SetFlagIndicator(0.62f, Team.BLUE);
        }

        public override void Update()
        {
            var hud = IngameUi.instance;
            if (!hud) return;
            float t = Time.time;
            foreach (var s in soldiers)
                if (s && s.team == Team.RED && s.transform.position.X > 0f) s.Highlight();

            if (!loadoutSet && LoadoutUi.instance && LoadoutUi.instance!.hasBeenOpen == false && Time.frameCount > 1)
            {
                // A full loadout, on the loadout screen and on the weapon buttons.
                var ui = LoadoutUi.instance!;
                ui.loadout = new WeaponManager.LoadoutSet
                {
                    primary = WeaponManager.EntryNamed("RK-44"),
                    secondary = WeaponManager.EntryNamed("S-IND7"),
                    gear1 = WeaponManager.EntryNamed("FRAG"),
                    gear2 = WeaponManager.EntryNamed("MEDIPACK"),
                    gear3 = WeaponManager.EntryNamed("AMMO BAG"),
                };
                ui.UpdateLoadout();
                hud!.SetWeaponSwitchButton(ui.loadout);
                loadoutSet = true;
            }

            if (t < MINIMAP_TIME)
            {
                // Keep a hit marker up, take hits from the front right.
                IngameUi.Hit();
                if (hud!.hitmarkerAction.TrueDone()) hud.hitmarkerAction.Start();
                if (phase == 0 && t > 1.1f)
                {
                    hud.ShowVignette(0.85f, 6f);
                    hud.ShowDamageIndicator(-35f, false);
                    hud.Resupply();
                    phase = 1;
                }
                return;
            }
            if (phase < 2)
            {
                MinimapUi.openMinimap = true;
                phase = 2;
            }
            if (t >= LOADOUT_TIME && phase < 3)
            {
                MinimapUi.openMinimap = false;
                hud!.Hide();
                LoadoutUi.Show();
                var blue = MinimapUi.instance ? MinimapUi.instance!.minimapSpawnPointButton.Keys.FirstOrDefault(p => p.owner == Team.BLUE) : null;
                if (blue) MinimapUi.instance!.SelectSpawnPoint(blue!);
                phase = 3;
            }
            if (t >= ARSENAL_TIME && phase < 4)
            {
                LoadoutUi.instance!.OpenArsenal(LoadoutUi.PRIMARY);
                phase = 4;
            }
        }
    }

    /// <summary>A controller that only faces one way (the markers turn with it).</summary>
    public sealed class Facing : IdleController { }
}

using Skirmish.Content.Arsenal;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ai;

/// <summary>
/// A headless world for bot tests: a fresh engine (navigation delivered in lockstep, so runs replay), an
/// actor registry with the arsenal and no bots of its own, flat ground, walls, and bot soldiers with the
/// real controller: a hit zone on the standing layer, an eye and a weapon hold, no ragdoll or animation.
/// </summary>
public sealed class AiWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly ActorManager manager;
    public readonly GameObject managers;

    public AiWorld(int seed = 7, float frame = 1f / 30f)
    {
        ResetStatics();
        host = new HeadlessHost(frameStep: frame);
        host.runtime.navigation.lockstepDelivery = true;
        Random.InitState(seed);
        managers = new GameObject("_Managers");
        Arsenal.Create(managers.transform);
        manager = managers.AddComponent<ActorManager>();
        manager.team0Bots = 0;
        manager.team1Bots = 0;
        manager.StartGame();
    }

    public void Dispose()
    {
        host.runtime.MakeCurrent();
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        ResetStatics();
    }

    static void ResetStatics()
    {
        GameManager.instance = null;
        ActorManager.instance = null;
        IngameUi.instance = null;
        WaterLevel.height = -100f;
        OptionsUi.options = null;
        FpsActorController.playerTeam = -1;
        MatchStats.Reset();
        AiStats.Reset();
        Squad.nextNumber = 1;
    }

    public float Now => Time.time;

    public void Step(int frames = 1) => host.Step(frames);

    public void RunFor(float seconds, Func<bool>? stop = null) => host.RunFor(seconds, stop);

    /// <summary>Level ground: a box whose top is at height 0.</summary>
    public static BoxCollider Ground(float size = 400f)
    {
        var go = new GameObject("Ground") { layer = Layers.LEVEL };
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>A wall of level geometry standing on the ground at <paramref name="center"/> (x, z).</summary>
    public static BoxCollider Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall") { layer = Layers.LEVEL };
        go.transform.position = new Vector3(center.X, size.Y / 2f, center.Z);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>Scans an infantry graph of flat ground with the given obstacles and makes it current.</summary>
    public NavGraph Navigation(float size, params (Vector3 center, Vector3 size)[] obstacles)
    {
        var geometry = SimpleNavGeometry.Flat(size);
        foreach (var (c, s) in obstacles) geometry.AddBox(new Vector3(c.X, s.Y / 2f, c.Z), s);
        var bounds = NavBounds.FromCenterSize(Vector3.Zero, new Vector3(size, 20f, size));
        var graph = NavScanner.Scan(geometry, bounds, NavGraphSettings.Infantry(), 0);
        host.runtime.navigation.SetGraphs(new NavGraph?[] { graph, null, null });
        return graph;
    }

    public static Template BotTemplate { get; } = new("Test bot", () =>
    {
        var go = new GameObject("Bot");
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var controller = go.AddComponent<AiActorController>();
        go.AddComponent<DeadZonesOff>();
        controller.actor = actor;
        actor.controller = controller;
        actor.autoMoveActor = true;
        controller.weaponParent = TestSoldier.AddBody(go, actor);
        var eye = new GameObject("Eye");
        eye.transform.SetParent(go.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0.1f);
        controller.eyeTransform = eye.transform;
        go.SetActive(true);
        return go;
    });

    /// <summary>
    /// A bot of <paramref name="team"/> spawned at <paramref name="position"/> facing along <paramref name="facing"/>
    /// (default +z). With <paramref name="weapons"/> its loadout is replaced by those arsenal entries, slot by slot
    /// (null leaves a slot empty), the first filled slot drawn; otherwise it keeps the loadout it drew.
    /// </summary>
    public AiActorController Bot(int team, Vector3 position, Vector3? facing = null, params string?[]? weapons)
    {
        var go = BotTemplate.Instantiate(position, Quaternion.Identity);
        var actor = go.GetComponent<Actor>()!;
        var ai = go.GetComponent<AiActorController>()!;
        actor.SetTeam(team);
        Step();
        actor.SpawnAt(position);
        var look = Quat.LookRotation(facing ?? Vector3.UnitZ, Vector3.UnitY);
        ai.facingDirection = look;
        ai.targetFacingDirection = look;
        if (weapons != null && weapons.Length > 0) Arm(actor, weapons);
        return ai;
    }

    /// <summary>Replaces the soldier's weapons with the named arsenal entries, in slots 0, 1, ...</summary>
    public static void Arm(Actor actor, params string?[] names)
    {
        for (int i = 0; i < Actor.WEAPON_SLOT_COUNT; i++)
            if (actor.weapons[i]) actor.DropWeapon(actor.weapons[i]!);
        actor.hasAmmoBox = false;
        actor.hasMedipack = false;
        for (int i = 0; i < names.Length; i++)
            actor.SpawnWeapon(names[i] == null ? null : WeaponManager.EntryNamed(names[i]!), i);
        actor.SwitchToFirstAvailableWeapon();
    }

    /// <summary>Runs until the weapon in hand has been drawn.</summary>
    public void WaitDrawn(Actor actor) => RunFor(3f, () => actor.activeWeapon && actor.activeWeapon!.unholstered);
}

/// <summary>The test bot's hit zone goes with its life: a dead body does not stop bullets or sight tests.</summary>
public sealed class DeadZonesOff : Behaviour
{
    Actor? actor;
    Collider[] zones = [];

    public override void Start()
    {
        actor = GetComponent<Actor>();
        zones = GetComponentsInChildren<Collider>(true);
    }

    public override void Update()
    {
        if (!actor) return;
        foreach (var z in zones) z.enabled = !actor!.dead;
    }
}

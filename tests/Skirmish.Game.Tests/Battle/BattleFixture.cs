using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Battle;

/// <summary>
/// A fresh headless engine with an actor registry, plus builders for soldiers steered by a
/// <see cref="ScriptedController"/> and for spawn and capture points. Frames are a quarter second long, so
/// game times are exact binary fractions and wave and capture ticks land exactly on their due times.
/// </summary>
public class BattleFixture : IDisposable
{
    public const float FRAME = 0.25f;

    public readonly HeadlessHost host;
    public ActorManager manager = null!;

    public BattleFixture(int seed = 7)
    {
        ResetStatics();
        host = new HeadlessHost(frameStep: FRAME);
        Random.InitState(seed);
    }

    public virtual void Dispose()
    {
        // Managers listen to the process-wide scene-loaded notice; destroying them unsubscribes them.
        host.runtime.MakeCurrent();
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        ResetStatics();
    }

    /// <summary>Managers are reached through statics; a previous test's engine must not leak into this one.</summary>
    static void ResetStatics()
    {
        GameManager.instance = null;
        ActorManager.instance = null;
        LevelBounds.instance = null;
        IngameUi.instance = null;
        // A minimap left by another engine would take this one's soldiers' markers into its own tree.
        MinimapUi.instance = null;
        ScoreUi.instance = null;
        WaterLevel.height = 0f;
        MatchStats.Reset();
        Skirmish.Content.GameContent.startOptions = new Skirmish.Content.Runs.StartOptions();
        GameManager.matchSettings = null;
    }

    public float Now => Time.time;

    /// <summary>An actor registry with no bots of its own; <paramref name="start"/> runs its match start.</summary>
    public ActorManager CreateManager(float spawnTime = 10f, int team0Bots = 0, int team1Bots = 0, Template? botTemplate = null, bool start = true)
    {
        var go = new GameObject("Managers");
        manager = go.AddComponent<ActorManager>();
        manager.spawnTime = Mathf.Max(0.1f, spawnTime);
        manager.team0Bots = team0Bots;
        manager.team1Bots = team1Bots;
        manager.actorTemplate = botTemplate;
        if (start) manager.StartGame();
        return manager;
    }

    public static SpawnPoint CreateSpawnPoint(string name, Vector3 position, int owner)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var p = go.AddComponent<SpawnPoint>();
        p.owner = owner;
        return p;
    }

    /// <summary>A capture point; the fields are set before it first runs (its first update is 1 s after).</summary>
    public static CapturePoint CreateCapturePoint(string name, Vector3 position, int owner, float range = 10f, bool canBeCaptured = true, params Vector3[] contestedPositions)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.SetActive(false);
        var p = go.AddComponent<CapturePoint>();
        p.owner = owner;
        p.captureRange = range;
        p.canBeCaptured = canBeCaptured;
        if (contestedPositions.Length > 0)
        {
            var container = new GameObject(name + " contested");
            container.transform.SetParent(go.transform, false);
            for (int i = 0; i < contestedPositions.Length; i++)
            {
                var child = new GameObject($"{name} contested {i}");
                child.transform.SetParent(container.transform, false);
                child.transform.position = contestedPositions[i];
            }
            p.contestedSpawnpointContainer = container.transform;
        }
        go.SetActive(true);
        return p;
    }

    /// <summary>A soldier without body parts (no ragdoll, animator or rigid body), waiting dead until spawned.</summary>
    public static Actor CreateSoldier(int team, bool bot = true, string name = "Soldier")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var controller = go.AddComponent<ScriptedController>();
        controller.actor = actor;
        actor.controller = controller;
        actor.autoMoveActor = true;
        go.SetActive(true);
        actor.aiControlled = bot;
        actor.SetTeam(team);
        return actor;
    }

    /// <summary>
    /// A soldier brought to life at a position; registered after one frame, or (without the step) at the
    /// start of the next frame, before that frame's delayed calls.
    /// </summary>
    public Actor SpawnSoldier(int team, Vector3 position, bool bot = true, bool step = true)
    {
        var actor = CreateSoldier(team, bot);
        if (step) host.Step();
        actor.SpawnAt(position);
        return actor;
    }

    public static ScriptedController Controller(Actor a) => (ScriptedController)a.controller;

    /// <summary>
    /// "_Managers" as a level opened on its own loads it: a game manager (set up further by the caller, if it
    /// likes) and an actor registry, in that order, that makes three blue bots of the template, with waves every 2 s.
    /// </summary>
    public static Template ManagersTemplate(Template bot, System.Action? made = null, System.Action<GameManager>? setUp = null) => new(LevelTester.MANAGERS_TEMPLATE, () =>
    {
        made?.Invoke();
        var go = new GameObject("Managers");
        var game = go.AddComponent<GameManager>();
        setUp?.Invoke(game);
        var registry = go.AddComponent<ActorManager>();
        registry.actorTemplate = bot;
        registry.team0Bots = 3;
        registry.team1Bots = 0;
        registry.spawnTime = 2f;
        return go;
    });

    /// <summary>A bot template whose controller asks for the given point (or none).</summary>
    public static Template BotTemplate(Func<SpawnPoint?> choice, string name = "Bot") => new(name, () =>
    {
        var go = new GameObject(name);
        var actor = go.AddComponent<Actor>();
        var controller = go.AddComponent<ScriptedController>();
        controller.actor = actor;
        controller.spawnChoice = choice;
        actor.controller = controller;
        actor.autoMoveActor = true;
        return go;
    });

    /// <summary>Runs whole frames until game time reaches t (exactly, on the quarter-second grid).</summary>
    public void RunUntil(float t)
    {
        while (Time.time < t - 1e-4f) host.Step();
    }
}

/// <summary>A controller whose answers the test sets, and which records the notices it receives.</summary>
public sealed class ScriptedController : ActorController
{
    public Vector3 facing = Vector3.UnitZ;
    public Vector3 velocity;
    public bool onGround = true;
    public bool projectToGround;
    public bool crouch;
    public bool mayStandUp = true;
    public bool groupedUp;
    public Func<SpawnPoint?> spawnChoice = () => null;
    public int facingQueries;
    public bool inputEnabled;
    public readonly List<string> notices = new();
    readonly WeaponManager.LoadoutSet loadout = new();

    public override Vector3 FacingDirection() { facingQueries++; return facing; }
    public override bool UseMuzzleDirection() => false;
    public override Vector3 Velocity() => velocity;
    public override bool OnGround() => onGround;
    public override bool Fire() => false;
    public override bool ProjectToGround() => projectToGround;
    public override Vector3 SwimInput() => Vector3.Zero;
    public override Vector2 BoatInput() => Vector2.Zero;
    public override Vector2 CarInput() => Vector2.Zero;
    public override Vector4 HelicopterInput() => Vector4.Zero;
    public override float Lean() => 0f;
    public override bool Crouch() => crouch;
    public override bool Aiming() => false;
    public override bool Reload() => false;
    public override bool IsSprinting() => false;
    public override SpawnPoint? SelectedSpawnPoint() => spawnChoice();
    public override Transform WeaponParent() => transform;
    public override WeaponManager.LoadoutSet GetLoadout() => loadout;
    public override bool IsGroupedUp() => groupedUp;
    public override void SwitchedToWeapon(Weapon weapon) => notices.Add("SwitchedToWeapon");
    public override void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force) => notices.Add("ReceivedDamage");
    public override void DisableInput() { inputEnabled = false; notices.Add("DisableInput"); }
    public override void EnableInput() { inputEnabled = true; notices.Add("EnableInput"); }
    public override void StartSeated(Seat seat) => notices.Add("StartSeated");
    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing) => notices.Add("EndSeated");
    public override void StartRagdoll() => notices.Add("StartRagdoll");
    public override void GettingUp() => notices.Add("GettingUp");
    public override void EndRagdoll() => notices.Add("EndRagdoll");
    public override void Die() => notices.Add("Die");
    public override void SpawnAt(Vector3 position) => notices.Add("SpawnAt");
    public override void ApplyRecoil(Vector3 impulse) => notices.Add("ApplyRecoil");
    public override void StartCrouch() => notices.Add("StartCrouch");
    public override bool EndCrouch() { notices.Add("EndCrouch"); return mayStandUp; }
}

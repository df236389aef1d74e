using System.Collections;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Ai;

/// <summary>
/// The brain of a bot soldier. The soldier asks it every frame where to look, how to move and whether to
/// fire, reload, lean or crouch. Decisions are taken by a set of behaviour loops (timed routines with
/// their own periods) that talk to each other only through the fields of this class; only aiming, leaning
/// and the ragdoll guard run every frame. Targeting lives in AiActorController.Targeting.cs, paths in
/// AiActorController.Navigation.cs, squad orders in AiActorController.Orders.cs, vehicles in
/// AiActorController.Vehicle.cs and AiActorController.Driving.cs.
/// </summary>
public partial class AiActorController : ActorController
{
    /// <summary>The difficulty parameters: twelve floats. A value type, so handing out a copy costs nothing.</summary>
    public struct AiParameters
    {
        public float LEAD_SWAY_MAGNITUDE;
        public float LEAD_NOISE_MAGNITUDE;
        public float SWAY_MAGNITUDE;
        public float ACQUIRE_TARGET_OFFSET_PER_METER;
        public float ACQUIRE_TARGET_DEPTH_EXTRA_OFFSET_PER_METER;
        public float ACQUIRE_TARGET_DURATION_BASE;
        public float ACQUIRE_TARGET_DURATION_PER_METER;
        public float AIM_BASE_SWAY;
        public float AIM_MAX_SWAY;
        public float VISIBILITY_MULTIPLIER;
        public float AI_FIRE_RECTANGLE_BOUND;
        public float TAKING_FIRE_REACTION_TIME;
    }

    public const float AI_TICK_PERIOD = 0.2f;
    public const float AI_ORDER_PERIOD = 0.5f;
    public const float AI_KEEP_TARGET_TIME = 0.5f;
    public const float AI_VEHICLE_PERIOD = 0.5f;
    public const float AI_MIN_SCAN_TIME = 0.8f;
    public const float AI_MAX_SCAN_TIME = 3.0f;
    public const float LOOK_FORWARD_CHANCE = 0.8f;
    public const float AIM_SLERP_SPEED = 6.0f;
    public const float AIM_CONSTANT_SPEED = 5.0f;
    public const float FATIGUE_DRAIN = 0.4f;
    public const float LEAN_SPEED = 2.0f;
    public const float SELECT_NON_FRONTLINE_SPAWN_CHANCE = 0.3f;
    public const float HELICOPTER_TARGET_FLIGHT_HEIGHT_MIN = 30.0f;
    public const float HELICOPTER_TARGET_FLIGHT_HEIGHT_MAX = 60.0f;

    const float RAGDOLL_AUTOKILL_DAMAGE = 100f;
    const float RECOIL_AIM_DISTANCE = 20f;
    const float HAIL_LEADER_MIN_DELAY = 0.6f;
    const float HAIL_LEADER_MAX_DELAY = 1.5f;
    const float OVERLAY_MIN_DISTANCE = 1f;
    const float OVERLAY_MAX_DISTANCE = 100f;
    const float OVERLAY_LABEL_WIDTH = 200f;
    const float OVERLAY_LABEL_HEIGHT = 50f;
    const float OVERLAY_LINE = 20f;
    /// <summary>Eye above the feet for a soldier set up without an eye node.</summary>
    const float EYE_HEIGHT_FALLBACK = 1.6f;
    const float EYE_SIDE_OFFSET = 0.2f;

    public static AiParameters PARAMETERS_EASY;
    public static AiParameters PARAMETERS_NORMAL;

    public static readonly string[] primaryWeaponNames = { "RK-44", "RK-44", "76 EAGLE", "SL-DEFENDER", "SIGNAL DMR", "RECON LRR" };
    public static readonly string[] secondaryWeaponNames = { "S-IND7" };
    public static readonly string[] gearNames = { "BEU AW1", "BEU AW1", "FRAG", "FRAG", "FRAG", "SPEARHEAD", "AMMO BAG", "AMMO BAG", "MEDIPACK", "MEDIPACK" };

    // The registry fills the parameters when it is created; a bot made without one still gets sound values.
    static AiActorController() => SetupParameters();

    public static void SetupParameters()
    {
        PARAMETERS_EASY = new AiParameters
        {
            LEAD_SWAY_MAGNITUDE = 0.3f,
            LEAD_NOISE_MAGNITUDE = 0.1f,
            SWAY_MAGNITUDE = 1.5f,
            ACQUIRE_TARGET_OFFSET_PER_METER = 0.2f,
            ACQUIRE_TARGET_DEPTH_EXTRA_OFFSET_PER_METER = 1.0f,
            ACQUIRE_TARGET_DURATION_BASE = 2.0f,
            ACQUIRE_TARGET_DURATION_PER_METER = 0.02f,
            AIM_BASE_SWAY = 0.01f,
            AIM_MAX_SWAY = 0.1f,
            VISIBILITY_MULTIPLIER = 1.0f,
            AI_FIRE_RECTANGLE_BOUND = 2.5f,
            TAKING_FIRE_REACTION_TIME = 0.5f,
        };
        PARAMETERS_NORMAL = new AiParameters
        {
            LEAD_SWAY_MAGNITUDE = 0.1f,
            LEAD_NOISE_MAGNITUDE = 0.05f,
            SWAY_MAGNITUDE = 0.5f,
            ACQUIRE_TARGET_OFFSET_PER_METER = 0.1f,
            ACQUIRE_TARGET_DEPTH_EXTRA_OFFSET_PER_METER = 0.5f,
            ACQUIRE_TARGET_DURATION_BASE = 1.0f,
            ACQUIRE_TARGET_DURATION_PER_METER = 0.01f,
            AIM_BASE_SWAY = 0.002f,
            AIM_MAX_SWAY = 0.05f,
            VISIBILITY_MULTIPLIER = 2.0f,
            AI_FIRE_RECTANGLE_BOUND = 1.0f,
            TAKING_FIRE_REACTION_TIME = 0.15f,
        };
    }

    /// <summary>The parameters of the difficulty chosen now: easy, or normal for every other setting.</summary>
    public static AiParameters PARAMETERS =>
        OptionsUi.GetOptions().difficulty == OptionsUi.Options.DIFFICULTY_EASY ? PARAMETERS_EASY : PARAMETERS_NORMAL;

    // ---- fields ----

    public Transform? eyeTransform;
    public Transform? weaponParent;
    public Quaternion facingDirection = Quaternion.Identity;
    public Quaternion targetFacingDirection = Quaternion.Identity;
    public Actor? target;
    public bool skipNextScan;
    public CornerRounding cornerSmoother = null!;
    public RouteVariation routeVariation = null!;
    public bool fire;
    public float randomTimeOffset;
    public float fatigue;
    public Vector3 acquireTargetOffset;
    public Action acquireTargetAction = new(1f);
    public CoverPoint? cover;
    public bool inCover;
    public Action stayInCoverAction = new(3f);
    public float lean;
    public Action takingFireAction = new(3f);
    public Vector3 takingFireDirection;
    public Vehicle? targetVehicle;
    public bool forceAntiStuckReverse;
    public bool waitForPlayer;
    public int recentAntiStuckEvents;
    public bool canTurnCarTowardsWaypoint = true;
    public bool aquatic;
    public bool flying;
    public bool hasFlightTarget;
    public float helicopterTargetFlightHeight;
    public Vector3 flightTargetPosition;
    public Action helicopterAttackAction = new(4f);
    public Action helicopterAttackCooldownAction = new(8f);
    public Action helicopterTakeoffAction = new(2f);
    public Action helicopterNewOrderAction = new(10f);
    public Action sprintAction = new(1f);
    public Action sprintCooldownAction = new(4f);
    public Action ragdollAutokillAction = new(60f);
    public Action moveTimeoutAction = new(3f);
    public float smoothNoisePhase;
    public Squad? squad;
    public bool blockerAhead;
    public Vector3 blockerPosition;

    // Fixed waits are shared: a wait object only carries its length.
    static readonly WaitForSeconds tickWait = new(AI_TICK_PERIOD);
    static readonly WaitForSeconds orderWait = new(AI_ORDER_PERIOD);
    static readonly WaitForSeconds keepTargetWait = new(AI_KEEP_TARGET_TIME);
    static readonly WaitForSeconds vehicleWait = new(AI_VEHICLE_PERIOD);

    // ---- creation ----

    public override void Awake()
    {
        if (!actor) actor = GetComponent<Actor>()!;
        pathRequester = GetComponent<Seeker>() ?? gameObject.AddComponent<Seeker>();
        pathRequester.pathCallback = OnPathComplete;
        randomTimeOffset = Random.Range(0f, 10f);
        cornerSmoother = pathRequester.cornerRounding;
        routeVariation = pathRequester.routeVariation;
        // Each bot's own route noise, from the match's random source, so a match repeats in any process.
        routeVariation.seed = Random.Range(1, int.MaxValue);
        smoothNoisePhase = Random.Range(0f, 2f * MathF.PI);
        helicopterTargetFlightHeight = Random.Range(HELICOPTER_TARGET_FLIGHT_HEIGHT_MIN, HELICOPTER_TARGET_FLIGHT_HEIGHT_MAX);
    }

    // ---- spawning and the behaviour loops ----

    public override void SpawnAt(Vector3 position)
    {
        target = null;
        targetVehicle = null;
        hasFlightTarget = false;
        takingFireAction.Stop();
        cornerSmoother.enabled = false;
        recentAntiStuckEvents = 0;
        ragdollAutokillAction.Start();
        moveTimeoutAction.Start();

        // A soldier brought back without dying first must not run two sets of loops.
        StopAllCoroutines();
        StopSpotting();
        StartCoroutine(AiBlocked());
        StartCoroutine(AiVehicle());
        StartCoroutine(AiOrders());
        StartCoroutine(AiTarget());
        StartCoroutine(AiWeapon());
        StartCoroutine(AiTrack());
        StartCoroutine(AiScan());
    }

    public override void Die()
    {
        LeaveCover();
        CancelPath();
        if (squad != null) squad.DropMember(this);
        squad = null;
        StopAllCoroutines();
        StopSpotting();
        CancelInvoke("EmoteHailLeader");
        CancelInvoke("PopAntiStuckEvent");
        // The trigger must not still be held when the soldier comes back.
        fire = false;
    }

    // ---- per frame ----

    public override void Update()
    {
        if (!actor || actor.dead) return;
        float dt = Time.deltaTime;

        if (actor.fallenOver)
        {
            if (ragdollAutokillAction.TrueDone())
            {
                // A bot that has lain on the ground for a minute dies.
                actor.Damage(RAGDOLL_AUTOKILL_DAMAGE, 0f, true, actor.Position(), Vector3.Zero, Vector3.Zero);
                if (actor.dead) return;
            }
        }
        else
        {
            ragdollAutokillAction.Start();
        }

        lean = Mathf.MoveTowards(lean, TargetLean(), LEAN_SPEED * dt);

        if (HasTarget())
        {
            Vector3 aim = actor.HasUnholsteredWeapon()
                ? GetTargetAcquiredPosition() - actor.activeWeapon!.MuzzlePosition() + WeaponLead()
                : target!.CenterPosition() - actor.CenterPosition();
            if (aim.LengthSquared() > 1e-12f) targetFacingDirection = Quat.LookRotation(aim, Vector3.UnitY);
        }

        // The proportional step closes large gaps quickly, the constant step removes the last small one.
        facingDirection = Quat.Slerp(facingDirection, targetFacingDirection, AIM_SLERP_SPEED * dt);
        facingDirection = Quat.RotateTowards(facingDirection, targetFacingDirection, AIM_CONSTANT_SPEED * dt);

        fatigue = Mathf.Clamp01(fatigue - FATIGUE_DRAIN * dt);
    }

    /// <summary>In cover the bot leans out of high cover while it can shoot; elsewhere it stands straight.</summary>
    float TargetLean()
    {
        if (!inCover || !cover || IsReloading() || CoolingDown()) return 0f;
        return cover!.type switch
        {
            CoverPoint.Type.LeanRight => 1f,
            CoverPoint.Type.LeanLeft => -1f,
            _ => 0f,
        };
    }

    // ---- the controller contract ----

    /// <summary>The facing with a small sway that grows with fatigue; not normalised. The soldier fires along it.</summary>
    public override Vector3 FacingDirection()
    {
        float t = Time.time + randomTimeOffset;
        var sway = new Vector3(MathF.Sin(3.1f * t), MathF.Cos(5.3f * t), MathF.Cos(3.7f * t));
        var p = PARAMETERS;
        return facingDirection * Vector3.UnitZ + sway * (p.AIM_BASE_SWAY + p.AIM_MAX_SWAY * fatigue);
    }

    public override bool UseMuzzleDirection() => false;
    public override bool OnGround() => true;
    public override bool Fire() => fire || spotTrigger;
    public override bool ProjectToGround() => true;
    public override float Lean() => lean;

    /// <summary>Behind low cover the bot ducks while it reloads or between shots of a slow weapon.</summary>
    public override bool Crouch() => inCover && cover && cover!.type == CoverPoint.Type.Crouch && (IsReloading() || CoolingDown());

    /// <summary>Only a guided launcher is aimed, at a target: its lock is taken while aimed.</summary>
    public override bool Aiming() => HasTarget() && actor.activeWeapon is Javelin;

    public override bool Reload() => actor.HasUnholsteredWeapon() && actor.activeWeapon!.IsEmpty();

    public override SpawnPoint? SelectedSpawnPoint()
    {
        float r = Random.value;
        return r < SELECT_NON_FRONTLINE_SPAWN_CHANCE
            ? ActorManager.RandomSpawnPointForTeam(actor.team)
            : ActorManager.RandomFrontlineSpawnPointForTeam(actor.team);
    }

    public override Transform WeaponParent() => weaponParent ? weaponParent! : transform;

    public override WeaponManager.LoadoutSet GetLoadout() => new()
    {
        primary = WeaponManager.EntryNamed(primaryWeaponNames[Random.Range(0, primaryWeaponNames.Length)]),
        secondary = WeaponManager.EntryNamed(secondaryWeaponNames[Random.Range(0, secondaryWeaponNames.Length)]),
        gear1 = WeaponManager.EntryNamed(gearNames[Random.Range(0, gearNames.Length)]),
        gear3 = SpotterGear(),
    };

    public override bool IsGroupedUp() => squad != null && squad.groupedUp;

    public override void SwitchedToWeapon(Weapon weapon) { }

    /// <summary>A bot with nothing to shoot at turns towards where the hit came from.</summary>
    public override void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force)
    {
        if (!HasTarget()) LookAt(point - direction * 10f);
    }

    public override void DisableInput() { }
    public override void EnableInput() { }
    public override void StartRagdoll() { }
    public override void GettingUp() { }

    public override void EndRagdoll()
    {
        if (inCover && cover) Goto(cover!.transform.position);
        else if (hasPath) RecalculatePath();
    }

    /// <summary>
    /// Kicks the facing itself (not the wanted facing), so the per-frame turn brings the aim back over the
    /// following frames. A kickback has a negative z, which lifts the aim.
    /// </summary>
    public override void ApplyRecoil(Vector3 impulse)
    {
        var aimPoint = FacingDirection() * RECOIL_AIM_DISTANCE + Vector3.down * impulse.Z + Vector3.right * impulse.X;
        if (aimPoint.LengthSquared() > 1e-12f) facingDirection = Quat.LookRotation(aimPoint, Vector3.UnitY);
    }

    public override void StartCrouch() { }
    public override bool EndCrouch() => true;

    // ---- queries of this controller ----

    public bool IsReloading() => actor.HasUnholsteredWeapon() && actor.activeWeapon!.reloading;

    /// <summary>Only slow weapons (cooldown above 0.3 s) count as cooling down.</summary>
    public bool CoolingDown()
    {
        if (!actor.HasUnholsteredWeapon()) return false;
        var w = actor.activeWeapon!;
        return w.configuration.cooldown > 0.3f && w.CoolingDown();
    }

    public bool IsTakingFire() => !takingFireAction.TrueDone();

    /// <summary>A passing shot: the direction points back towards the shooter.</summary>
    public void MarkTakingFireFrom(Vector3 direction)
    {
        takingFireDirection = direction;
        takingFireAction.Start();
    }

    public void LookAt(Vector3 point) => LookDirection(point - actor.Position());

    public void LookDirection(Vector3 direction)
    {
        // A zero direction has no look rotation; keep the wanted facing rather than snapping to +z.
        if (direction.LengthSquared() < 1e-12f) return;
        targetFacingDirection = Quat.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Where sight rays start: the eye moved a little to its left.</summary>
    Vector3 SightOrigin()
    {
        if (eyeTransform) return eyeTransform!.position - eyeTransform.right * EYE_SIDE_OFFSET;
        return actor.Position() + Vector3.up * EYE_HEIGHT_FALLBACK - (facingDirection * Vector3.UnitX) * EYE_SIDE_OFFSET;
    }

    // ---- look-around ----

    IEnumerator AiScan()
    {
        yield return new WaitForSeconds(Random.Range(0f, 0.2f));
        while (true)
        {
            ScanTick();
            yield return new WaitForSeconds(Random.Range(AI_MIN_SCAN_TIME, AI_MAX_SCAN_TIME));
        }
    }

    /// <summary>One look-around step: nothing while the bot has a target or was told to skip; the skip is used up either way.</summary>
    internal void ScanTick()
    {
        if (!skipNextScan && !HasTarget()) ScanStep();
        skipNextScan = false;
    }

    void ScanStep()
    {
        Vector3 direction;
        if (inCover && cover)
        {
            direction = cover!.transform.forward + Random.insideUnitSphere * 0.1f;
        }
        else
        {
            bool sprinting = IsSprinting();
            bool lookAlong = sprinting || Random.value < LOOK_FORWARD_CHANCE;
            direction = FacingDirection() * 0.5f + Random.insideUnitSphere;
            if (sprinting) direction = Vector3.Zero;
            if (hasPath && lookAlong) direction += WalkingDirection() * 1.5f;
            direction += SquadFacingBias() * (lookAlong ? 0.1f : 0.4f);
            direction = direction.normalized;
            if (sprinting)
            {
                direction.Y = 0f;
            }
            else
            {
                // Bots look down only a little.
                direction.Y *= Random.Range(0.1f, 1f);
                if (direction.Y < 0f) direction.Y *= 0.2f;
            }
        }
        if (direction != Vector3.Zero) targetFacingDirection = Quat.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>The mean offset from the other squad members to this bot: it turns bots away from their mates, so a squad watches all around.</summary>
    Vector3 SquadFacingBias()
    {
        if (squad == null) return Vector3.Zero;
        var sum = Vector3.Zero;
        int n = 0;
        var position = actor.Position();
        foreach (var member in squad.members)
        {
            if (member == this || !member || !member.actor) continue;
            sum += position - member.actor.Position();
            n++;
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    // ---- gestures ----

    public void EmoteRegroup() => actor.EmoteRegroup();

    public void EmoteMoveOrder(Vector3 point)
    {
        LookAt(point);
        actor.EmoteMove();
    }

    public void EmoteHalt() => actor.EmoteHalt();

    public void EmoteHailLeader()
    {
        if (HasTarget() || squad == null || !squad.leader || !squad.leader.actor) return;
        LookAt(squad.leader.actor.Position());
        actor.EmoteHail();
    }

    public void EmoteHailPlayer()
    {
        if (HasTarget()) return;
        var player = ActorManager.instance ? ActorManager.instance!.player : null;
        if (!player) return;
        LookAt(player!.CenterPosition());
        actor.EmoteHail();
    }

    public void EmoteHailLeaderSlow() => Invoke("EmoteHailLeader", Random.Range(HAIL_LEADER_MIN_DELAY, HAIL_LEADER_MAX_DELAY));

    // ---- debug overlay ----

    public override void OnOverlay()
    {
        var manager = ActorManager.instance;
        if (!manager || !manager!.debug || !actor || actor.dead) return;
        var cam = Camera.main;
        if (!cam) return;
        var center = actor.CenterPosition();
        float ahead = Vector3.Dot(center - cam!.transform.position, cam.transform.forward);
        if (ahead < OVERLAY_MIN_DISTANCE || ahead > OVERLAY_MAX_DISTANCE) return;
        var screen = cam.WorldToScreenPoint(center + Vector3.up);
        // Screen points count from the bottom, overlay rectangles from the top.
        float x = screen.X - OVERLAY_LABEL_WIDTH / 2f;
        float y = cam.pixelHeight - screen.Y;
        if (squad != null)
        {
            string text = "Squad #" + squad.number + ": " + squad.state + (squad.IsGroupedUp() ? " grouped" : "");
            Overlay.Label(new Rect(x, y, OVERLAY_LABEL_WIDTH, OVERLAY_LABEL_HEIGHT), text);
        }
        if (!stayInCoverAction.TrueDone())
            Overlay.Label(new Rect(x, y + OVERLAY_LINE, OVERLAY_LABEL_WIDTH, OVERLAY_LABEL_HEIGHT), "Staying in cover");
        if (blockerAhead)
            Overlay.Label(new Rect(x, y + 2 * OVERLAY_LINE, OVERLAY_LABEL_WIDTH, OVERLAY_LABEL_HEIGHT), "Blocker ahead!");
    }
}

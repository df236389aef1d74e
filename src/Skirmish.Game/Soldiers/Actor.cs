/*
 * Runs the body of a soldier through his life: spawned by SpawnAt, moved by Update, hurt through
 * Damage and ended by Die. While upright, Update turns and walks him as the controller directs;
 * once FallOver has set fallenOver, it watches the ragdoll instead until he may get up. Getting up
 * takes time, and fallenOver stays set until GetUpUpdate finishes or InstantGetUp cuts it short.
 * Walking goes through a pending pose, because a kinematic rigidbody moves only at the physics
 * step. FixedUpdate adds buoyancy and swimming, using the inWater flag that Update refreshes.
 */
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Soldiers;

/// <summary>
/// A soldier of either team, bot or player: the body half (health and balance, team colour, facing and
/// walking, the switch between animated body and ragdoll, damage, death and respawn). Its controller says
/// where to look and how to move; the equipment half (weapons, ammunition, seats) lives in Actor.Equipment.cs.
/// </summary>
public partial class Actor : Hurtable
{
    public enum TargetType { Infantry = 0, InfantryGroup = 1, Unarmored = 2, Armored = 3, Air = 4 }

    public const float MOVEMENT_LERP_SPEED = 5.0f;
    public const float TURN_MOVEMENT_FORWARD_SLERP = 2.0f;
    /// <summary>
    /// How far, in degrees, the look direction may turn away from the body before the body follows.
    /// </summary>
    public const float CLAMP_FACING_ANGLE = 50.0f;
    public const float OFFSET_RETURN_SPEED = 2.0f;
    public const float PROJECT_TO_GROUND_THRESHOLD = 1.5f;
    public const float PROJECT_TO_GROUND_RADIUS = 0.3f;
    /// <summary>
    /// Measured from the raised start of the ground probe, not from the feet. On level ground the
    /// sphere travels 1.5 - 0.3 = 1.2, so a drop of more than about 2.8 counts as an edge.
    /// </summary>
    public const float AUTO_MOVE_FALL_PROJECT_DISTANCE = 4.0f;
    public const float RAGDOLL_DRIVE_SPRING = 700.0f;
    public const float RAGDOLL_DRIVE_DAMPING = 3.0f;
    public const float RAGDOLL_DEAD_DRIVE_SPRING = 50.0f;
    public const float RAGDOLL_DEAD_DRIVE_DAMPING = 1.0f;
    public const float BALANCE_GAIN_PER_SECOND = 10.0f;
    public const float LQ_CAMERA_DISTANCE = 12000.0f;
    /// <summary>
    /// An interval in seconds, not a frequency: 0.2 gives five updates a second.
    /// </summary>
    public const float LQ_UPDATE_RATE = 0.2f;
    public const int AIM_ANIMATION_LAYER = 1;
    public const int CROUCH_ANIMATION_LAYER = 2;
    public const int RAGDOLL_ANIMATION_LAYER = 3;
    public const float SWIM_SPEED = 30.0f;

    public const float FULL_HEALTH = 100f;
    const float FULL_BALANCE = 100f;
    const float LOWEST_BALANCE = -100f;
    const float GROUND_PROBE_LENGTH = 15f;
    const float MOVING_SPEED = 0.1f;
    const float FALLING_SPEED = 0.6f;
    const float STANDING_STILL_SQR_SPEED = 0.1f;
    const float AIM_DISTANCE = 100f;
    const float AIM_SIDE_OFFSET = 55f;
    const float HEALTH_PER_BLOOD_DROP = 10f;
    const float BLOOD_FORCE_SHARE = 0.1f;
    const float BLOOD_MAX_SPEED = 5f;
    const float KNOCK_OVER_LIFT = 100f;
    const float HURT_SIDE_RANGE = 2f;
    public const float VIGNETTE_DURATION = 6f;
    const float WATER_PROBE_HEIGHT = 0.5f;
    /// <summary>Centre of the body above its feet when the skeleton has no spine bone to ask.</summary>
    const float CENTER_HEIGHT_FALLBACK = 1f;

    /// <summary>
    /// Multiplied into Euler angles to clear the pitch while keeping yaw and roll.
    /// </summary>
    public static readonly Vector3 removePitchEuler = new(0f, 1f, 1f);
    public static readonly Vector3 removeY = new(1f, 0f, 1f);

    public ActorController controller = null!;
    public ActiveRaggy? ragdoll;
    public Animator? animator;
    public bool autoMoveActor;
    public Rigidbody? hipRigidbody;
    public Rigidbody? headRigidbody;
    public float deathTimestamp;
    public float health = FULL_HEALTH;
    public float balance = FULL_BALANCE;
    /// <summary>
    /// Starts true: a soldier does not exist for the match until SpawnAt has run.
    /// </summary>
    public bool dead = true;
    /// <summary>
    /// Set from the fall until the soldier is fully up again, so it outlasts the ragdoll and also
    /// covers the getting up.
    /// </summary>
    public bool fallenOver;
    Collider[] hitboxColliders = [];
    ActorIk? ik;
    Vector2 movement;
    /// <summary>
    /// Local position at creation, to which a parented soldier drifts back while walking.
    /// </summary>
    Vector3 parentOffset;
    Transform? originalParent;
    /// <summary>
    /// Shortest time on the ground after a fall before getting up is considered.
    /// </summary>
    readonly Action fallAction = new(3f);
    /// <summary>
    /// Restarted while the body moves or may not rise yet, so it runs out only after an unbroken
    /// spell of rest.
    /// </summary>
    readonly Action stopFallAction = new(0.5f);
    readonly Action getupAction = new(2f);
    readonly Action highlightAction = new(4f);
    readonly Action hurtAction = new(0.6f);
    bool wasCrouching;
    public bool inWater;
    public bool aiControlled;
    public SkinnedMeshRenderer? skinnedRenderer;
    public SkinnedMeshRenderer? skinnedRendererRagdoll;
    bool lqUpdate;
    float lastUpdate;
    float nextLqUpdateTime;
    /// <summary>
    /// Shifts the reduced-rate ticks, so that bots with different phases do their work in different
    /// frames.
    /// </summary>
    public float lqUpdatePhase;
    Rigidbody? rigidbody;
    /// <summary>
    /// Physics time at which the pending pose was requested. NaN equals nothing, so it means that
    /// no move is pending.
    /// </summary>
    float pendingMoveStep = float.NaN;
    Vector3 pendingPosition;
    Quaternion pendingRotation = Quaternion.Identity;

    /// <summary>Every collider under the animated body: the hit zones.</summary>
    internal Collider[] HitboxColliders => hitboxColliders;
    internal ActorIk? Ik => ik;
    internal Transform? OriginalParent => originalParent;
    internal bool IsCrouched => wasCrouching;

    bool IsPlayer => !aiControlled;
    bool InRagdollState => ragdoll && ragdoll!.state == ActiveRaggy.State.Ragdoll;
    bool HasWeaponInHand => activeWeapon;

    // ---- creation ----

    public override void Awake()
    {
        // Stays off until SpawnAt enables it.
        if (animator) animator!.enabled = false;
        if (ragdoll)
        {
            var ragdollObject = ragdoll!.ragdollObject;
            var animatedObject = ragdoll.animatedObject;
            if (ragdollObject) ragdollObject!.SetActive(true);
            // Inactive children are included in these searches, so the renderers and colliders are
            // found even if parts of the body are switched off.
            if (animatedObject) skinnedRenderer = animatedObject!.GetComponentInChildren<SkinnedMeshRenderer>(true);
            if (ragdollObject) skinnedRendererRagdoll = ragdollObject!.GetComponentInChildren<SkinnedMeshRenderer>(true);
            if (ragdollObject) ragdollObject!.SetActive(false);
            if (animatedObject)
            {
                ik = animatedObject!.GetComponent<ActorIk>();
                hitboxColliders = animatedObject.GetComponentsInChildren<Collider>(true);
            }
        }
        parentOffset = transform.localPosition;
        originalParent = transform.parent;
        // Compares the exact type: a controller derived from AiActorController would not count as
        // a bot here.
        aiControlled = controller && controller.GetType() == typeof(AiActorController);
        dead = true;
        rigidbody = GetComponent<Rigidbody>();
    }

    public override void Start()
    {
        ActorManager.Register(this);
        // Without this the first movement step would span the whole time since the game began.
        lastUpdate = Time.time;
    }

    // ---- spawning ----

    public void SpawnAt(Vector3 position)
    {
        // A soldier who is not moved by this class gets his place from controller.SpawnAt below.
        if (autoMoveActor) PlaceAt(position);
        SpawnLoadoutWeapons();
        if (seat)
        {
            seat!.OccupantLeft();
            seat = null;
        }
        if (ik)
        {
            ik!.turnBody = true;
            ik.weight = 1f;
        }
        fallenOver = false;
        if (animator)
        {
            animator!.enabled = true;
            animator.SetLayerWeight(RAGDOLL_ANIMATION_LAYER, 0f);
            animator.SetTrigger("reset");
        }
        // Undoes the weak drive that Die gives the ragdoll, which would leave the next fall as
        // limp as a corpse.
        if (ragdoll) ragdoll!.SetDrive(RAGDOLL_DRIVE_SPRING, RAGDOLL_DRIVE_DAMPING);
        health = FULL_HEALTH;
        balance = FULL_BALANCE;
        dead = false;
        if (ragdoll) ragdoll!.StopRagdoll();
        if (controller)
        {
            controller.EnableInput();
            controller.SpawnAt(position);
        }
        needsResupply = false;
        SetBool("dead", false);
        SetBool("seated", false);
        if (IsPlayer) MatchEvents.RaisePlayerSpawned(this);
        ActorManager.SetAlive(this);
        MatchStats.RecordSpawn(team);
    }

    void PlaceAt(Vector3 position)
    {
        // Transform and rigidbody are set together, as movement reads the rigidbody while other
        // code reads the transform.
        transform.position = position;
        if (rigidbody) rigidbody!.position = position;
        // A move requested in this same physics step would otherwise still pass for the current
        // position and pull the soldier back.
        pendingMoveStep = float.NaN;
    }

    // ---- per frame ----

    public override void Update()
    {
        // Done before the test for death, because FixedUpdate needs the flag to let corpses float
        // too.
        inWater = WaterLevel.InWater(CenterPosition() + Vector3.up * WATER_PROBE_HEIGHT);
        if (dead) return;

        // Water always turns an upright soldier into a ragdoll, since swimming is done by forces
        // on that body.
        if (inWater && !fallenOver)
        {
            if (IsSeated()) LeaveSeat();
            FallOver();
        }

        if (!hurtAction.Done() && !fallenOver && !dead && ik)
        {
            float r = hurtAction.Ratio();
            // Loosens the aim pose for a moment after a hit: the weight falls from 1 to 0.5 in the
            // first fifth, then climbs back to 1. At r = 0.1 it is 0.75, at r = 0.6 it is 0.75
            // again.
            ik!.weight = r < 0.2f ? 1f - 2.5f * r : 0.5f + 0.625f * (r - 0.2f);
        }

        if (!getupAction.Done()) GetUpUpdate();

        bool wasLowQuality = lqUpdate;
        lqUpdate = IsLowQuality();
        float now = Time.time;
        if (!lqUpdate || now >= nextLqUpdateTime)
        {
            if (fallenOver)
            {
                RagdollStateUpdate();
            }
            else
            {
                FacingUpdate();
                // Uses the time since the last update that ran, not the frame time, so a bot at
                // the reduced rate covers the same ground in fewer, longer steps.
                if (!IsSeated()) MovementUpdate(now - lastUpdate);
            }
            // Rounds up to the next tick of the shared grid and adds the phase: at 1.23 with phase
            // 0.05 the tick is 1.4 and the next update is due at 1.45.
            nextLqUpdateTime = lqUpdatePhase + Mathf.Ceil(now / LQ_UPDATE_RATE) * LQ_UPDATE_RATE;
            // On the very tick of a zero phase the next tick would be now again, giving two updates in a row.
            if (nextLqUpdateTime <= now) nextLqUpdateTime += LQ_UPDATE_RATE;
            lastUpdate = now;
        }

        if (HasWeaponInHand)
        {
            // Acts on a change of rate alone, so the renderers are not touched in each frame.
            if (lqUpdate && !wasLowQuality) activeWeapon!.Hide();
            else if (!lqUpdate && wasLowQuality) activeWeapon!.Show();
            // Called in each frame, even at the reduced rate, so firing does not fall into the 0.2
            // second rhythm.
            UpdateWeapon();
        }

        SetBool("seated", IsSeated());
        // Recovers by 10 a second up to full: from -20 it takes 12 seconds to reach 100.
        balance = Mathf.Min(balance + Time.deltaTime * BALANCE_GAIN_PER_SECOND, FULL_BALANCE);
    }

    /// <summary>
    /// Bots that no camera sees, or that are far from the main camera (200 m at a 60° field of view), are
    /// updated at a reduced rate. The player never is.
    /// </summary>
    public bool IsLowQuality()
    {
        if (IsPlayer) return false;
        // Asks the body now on show, as the renderer of the other one would report itself unseen.
        var body = fallenOver ? skinnedRendererRagdoll : skinnedRenderer;
        if (body && !body!.isVisible) return true;
        var cam = Camera.main;
        if (!cam) return false;
        // A narrow field of view makes distant soldiers look larger, so the limit grows with zoom:
        // at 15 degrees it is 12000 / 15 = 800.
        return Vector3.Distance(transform.position, cam!.transform.position) > LQ_CAMERA_DISTANCE / cam.fieldOfView;
    }

    /// <summary>
    /// Lets the body follow the look direction once it strays too far, and sets the point at which
    /// the upper body aims.
    /// </summary>
    void FacingUpdate()
    {
        var facing = controller.FacingDirection();
        var levelFacing = Quat.Euler(Quat.LookRotation(facing, Vector3.up).eulerAngles * removePitchEuler);

        if (!IsSeated())
        {
            float bodyYaw = BodyRotation.eulerAngles.Y;
            float delta = Mathf.DeltaAngle(bodyYaw, levelFacing.eulerAngles.Y);
            float d = Mathf.Abs(delta);
            // Turns by the excess alone: a difference of 70 degrees turns the body by 20, -70 by
            // -20, and 40 not at all.
            if (d > CLAMP_FACING_ANGLE) TurnBody(Mathf.Sign(delta) * (d - CLAMP_FACING_ANGLE));
        }

        var right = Vector3.Cross(Vector3.up, facing).normalized;
        if (ik)
        {
            var aim = transform.position + facing * AIM_DISTANCE;
            // The point lies 100 ahead and 55 to the right, about 29 degrees off the look
            // direction. When steering or gunning a vehicle there is no side offset.
            ik!.aimPoint = IsControllingVehicle() ? aim : aim + right * AIM_SIDE_OFFSET;
        }
        SetFloat("lean", controller.Lean());
    }

    void TurnBody(float degrees)
    {
        var turned = Quat.AngleAxis(degrees, Vector3.up) * BodyRotation;
        bool pending = PendingMove;
        transform.rotation = turned;
        if (!rigidbody) return;
        rigidbody!.rotation = turned;
        if (pending)
        {
            // A rotation still waiting for the physics step would overwrite this turn, so the
            // waiting one is replaced as well.
            pendingRotation = turned;
            rigidbody.MoveRotation(turned);
        }
    }

    /// <summary>
    /// Takes one walking step of length dt: animation values, crouching, turning, then the ground
    /// check and the move. In the air nothing is done, so the last animation values stay.
    /// </summary>
    void MovementUpdate(float dt)
    {
        if (!controller.OnGround()) return;
        var v = controller.Velocity();
        var flat = new Vector3(v.X, 0f, v.Z);
        float s = flat.Length();
        SetBool("moving", s > MOVING_SPEED);
        SetBool("sprinting", controller.IsSprinting());

        // The crouch state is frozen while the menu is open.
        if (!IngameMenuUi.IsOpen()) UpdateCrouch();

        if (s > MOVING_SPEED)
        {
            var local = transform.InverseTransformDirection(flat);
            var target = new Vector2(local.X, local.Z);
            var walkDirection = flat;
            // Walking backwards, the body is turned to face against its motion, so it does not
            // swing round. A local motion of (1, -2) gives the animation (-1, -2).
            if (Vector3.Dot(v, transform.forward) < 0f)
            {
                target.X = -target.X;
                walkDirection = -flat;
            }
            // The clamp matters at the reduced rate: with dt = 0.2 the factor reaches 1 and the
            // blend lands on its target in a single update.
            movement = Vector2.Lerp(movement, target, Mathf.Clamp01(dt * MOVEMENT_LERP_SPEED));
            SetFloat("movement x", movement.X);
            SetFloat("movement y", movement.Y);
            TurnRigidbody(Quat.Slerp(BodyRotation, Quat.LookRotation(walkDirection, Vector3.up), dt * TURN_MOVEMENT_FORWARD_SLERP));
        }

        var p = BodyPosition + v * dt;
        if (controller.ProjectToGround())
        {
            // The probe starts above the feet, so rising ground is found as well as falling
            // ground.
            var origin = p + Vector3.up * PROJECT_TO_GROUND_THRESHOLD;
            if (!Physics.SphereCast(origin, PROJECT_TO_GROUND_RADIUS, Vector3.down, out var hit, GROUND_PROBE_LENGTH, Layers.MASK_LEVEL)
                || hit.distance > AUTO_MOVE_FALL_PROJECT_DISTANCE)
            {
                // Walked off an edge.
                FallOver();
            }
            else
            {
                p.Y = hit.point.Y;
            }
        }
        // Without autoMoveActor the walking is only animated here and the position is left to
        // others.
        if (autoMoveActor) MoveBody(p);

        if (transform.parent != null)
            transform.localPosition = Vector3.MoveTowards(transform.localPosition, parentOffset, OFFSET_RETURN_SPEED * dt);
    }

    /// <summary>
    /// Follows the controller's crouch wish. The layer weight and StartCrouch are applied on the
    /// change, not in each update.
    /// </summary>
    void UpdateCrouch()
    {
        bool crouched;
        if (controller.Crouch())
        {
            if (!wasCrouching)
            {
                SetLayerWeight(CROUCH_ANIMATION_LAYER, 1f);
                controller.StartCrouch();
            }
            crouched = true;
        }
        else if (!wasCrouching)
        {
            crouched = false;
        }
        else if (controller.EndCrouch())
        {
            SetLayerWeight(CROUCH_ANIMATION_LAYER, 0f);
            crouched = false;
        }
        else
        {
            crouched = true;
        }
        SetBool("crouched", crouched);
        wasCrouching = crouched;
    }

    // A kinematic body takes a move only at the next physics step; a frame without a step must build on
    // the move still pending, not on the old position, or that frame's walking is lost.
    bool PendingMove => pendingMoveStep == Time.fixedTime && rigidbody && rigidbody!.isKinematic;
    /// <summary>
    /// A pending move comes first, then the rigidbody, then the transform for a soldier without
    /// one. BodyRotation follows the same order.
    /// </summary>
    Vector3 BodyPosition => PendingMove ? pendingPosition : rigidbody ? rigidbody!.position : transform.position;
    Quaternion BodyRotation => PendingMove ? pendingRotation : rigidbody ? rigidbody!.rotation : transform.rotation;

    void MoveBody(Vector3 p)
    {
        if (!rigidbody)
        {
            transform.position = p;
            return;
        }
        // Must be read before pendingMoveStep is stamped; afterwards BodyRotation would return the
        // old pendingRotation as if it were current.
        pendingRotation = BodyRotation;
        pendingPosition = p;
        pendingMoveStep = Time.fixedTime;
        rigidbody!.MovePosition(p);
    }

    void TurnRigidbody(Quaternion q)
    {
        if (!rigidbody)
        {
            transform.rotation = q;
            return;
        }
        // Read before the stamp for the same reason as in MoveBody, so a turn does not lose a step
        // already requested.
        pendingPosition = BodyPosition;
        pendingRotation = q;
        pendingMoveStep = Time.fixedTime;
        rigidbody!.MoveRotation(q);
    }

    void RagdollStateUpdate()
    {
        bool falling = ragdoll && ragdoll!.Velocity().Length() > FALLING_SPEED;
        SetBool("falling", falling);
        var spine = ragdoll ? ragdoll!.HumanBoneTransform(HumanBodyBones.Spine) : null;
        // The spine's forward axis pointing upwards means that the soldier lies on his back.
        SetBool("onBack", spine && ragdoll!.Forward(spine!).Y > 0f);
        SetBool("swim", inWater);
        SetBool("swim forward", inWater && controller.SwimInput() != Vector3.Zero);

        // Getting up needs the shortest time on the ground to be over, a body at rest, the ragdoll
        // still in charge and dry land. If one of these fails, the rest period starts anew.
        if (!falling && fallAction.TrueDone() && InRagdollState && !inWater)
        {
            if (stopFallAction.TrueDone()) GetUp();
        }
        else
        {
            stopFallAction.Start();
        }
    }

    // ---- falling over and getting up ----

    public void FallOver()
    {
        // The seat is left first, so that the body falls at the exit and not while still attached
        // to the vehicle.
        if (IsSeated()) LeaveSeat();
        SetBool("ragdolled", true);
        fallenOver = true;
        // The ragdoll takes over the walking speed, so a running soldier tumbles onward.
        if (ragdoll) ragdoll!.Ragdoll(controller.Velocity());
        controller.DisableInput();
        controller.StartRagdoll();
        if (ik) ik!.weight = 0f;
        SetLayerWeight(RAGDOLL_ANIMATION_LAYER, 1f);
        fallAction.Start();
        // Cancels a getting up in progress, which would otherwise clear fallenOver in the middle
        // of the new fall.
        getupAction.Stop();
        if (HasWeaponInHand)
        {
            activeWeapon!.SetAiming(false);
            // The weapon is hidden but stays in hand; GetUpUpdate or InstantGetUp shows it again.
            activeWeapon.gameObject.SetActive(false);
        }
    }

    public void KnockOver(Vector3 force)
    {
        // A soldier already lying as a ragdoll ignores the force; Damage pushes such a body
        // directly.
        if (InRagdollState) return;
        FallOver();
        ApplyRigidbodyForce(force);
    }

    public void ApplyRigidbodyForce(Vector3 force)
    {
        var body = ragdoll ? ragdoll!.MainRigidbody() : null;
        if (body) body!.AddForce(force, ForceMode.Impulse);
    }

    /// <summary>
    /// Only begins the rise: the animated body returns here, but fallenOver is cleared later by
    /// GetUpUpdate.
    /// </summary>
    void GetUp()
    {
        if (ragdoll) ragdoll!.Animate();
        controller.GettingUp();
        getupAction.Start();
        SetBool("ragdolled", false);
    }

    void GetUpUpdate()
    {
        float r = getupAction.Ratio();
        // Full weight for the first half, then down to zero: r = 0.5 gives 1 and r = 0.75 gives
        // 0.5. The player can move again from that same halfway point.
        SetLayerWeight(RAGDOLL_ANIMATION_LAYER, Mathf.Clamp((1f - r) * 2f, 0f, 1f));
        if (ik) ik!.weight = r;
        if (r > 0.5f) controller.EnableInput();
        // Runs only if Done still reads false in Update while TrueDone is already true here, so
        // the two tests must not be exchanged.
        if (getupAction.TrueDone())
        {
            fallenOver = false;
            controller.EndRagdoll();
            if (HasWeaponInHand) activeWeapon!.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Skips the getting up altogether; EnterSeat uses it because a seated soldier must be upright
    /// at once.
    /// </summary>
    public void InstantGetUp()
    {
        if (ragdoll) ragdoll!.StopRagdoll();
        controller.GettingUp();
        controller.EnableInput();
        SetLayerWeight(RAGDOLL_ANIMATION_LAYER, 0f);
        if (ik) ik!.weight = 1f;
        fallenOver = false;
        controller.EndRagdoll();
        if (HasWeaponInHand) activeWeapon!.gameObject.SetActive(true);
    }

    // ---- damage and death ----

    public override bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction, Vector3 impactForce)
    {
        // An enclosed seat stops all but piercing hits, and even those cost health but no balance.
        // A refused hit returns false before the controller is told.
        bool enclosed = seat && seat!.enclosed;
        if ((enclosed && !piercing) || dead) return false;

        controller.ReceivedDamage(healthDamage, balanceDamage, point, direction, impactForce);
        health -= healthDamage;
        if (!enclosed) balance = Mathf.Max(balance - balanceDamage, LOWEST_BALANCE);

        // Rounded up, so 25 damage leaves 3 drops and even 1 damage leaves one; zero damage leaves
        // none.
        int drops = Mathf.CeilToInt(healthDamage / HEALTH_PER_BLOOD_DROP);
        var bloodVelocity = Vector3.ClampMagnitude(impactForce * BLOOD_FORCE_SHARE, BLOOD_MAX_SPEED);
        for (int i = 0; i < drops; i++) DecalManager.CreateBloodDrop(point, bloodVelocity, team);

        // The order decides the outcome: death first, then a push for a body already down, then a
        // knock-over once balance is below zero, and a mere flinch for the rest.
        if (health <= 0f) Die(impactForce);
        else if (InRagdollState) ApplyRigidbodyForce(impactForce);
        else if (balance < 0f) KnockOver(Vector3.up * KNOCK_OVER_LIFT + impactForce);
        else Hurt(Random.Range(-HURT_SIDE_RANGE, HURT_SIDE_RANGE));

        // Raised after the outcome, so the health it carries is the new one and may be zero or
        // less.
        if (IsPlayer) MatchEvents.RaisePlayerDamaged(new MatchEvents.PlayerDamage(healthDamage, balanceDamage, point, direction, health));
        return true;
    }

    void Hurt(float x)
    {
        // During getting up the ragdoll is no longer in charge but fallenOver is still set; a
        // flinch would then disturb the aim weight that GetUpUpdate is raising.
        if (fallenOver || dead) return;
        SetFloat("hurt x", x);
        SetTrigger("hurt");
        hurtAction.Start();
    }

    void Die(Vector3 impactForce)
    {
        // Taken before the seat is left and the ragdoll takes over, both of which can move the
        // body.
        var diedAt = Position();
        SetBool("dead", true);
        for (int i = 0; i < weapons.Length; i++)
            if (HasWeaponInSlot(i)) DropWeapon(weapons[i]!);
        if (IsSeated()) LeaveSeat();
        deathTimestamp = Time.time;
        fallAction.Stop();
        getupAction.Stop();
        controller.Die();
        controller.DisableInput();
        if (animator) animator!.enabled = false;
        if (ragdoll)
        {
            // A far weaker drive than in life, 50 against 700, lets the body go limp.
            ragdoll!.SetDrive(RAGDOLL_DEAD_DRIVE_SPRING, RAGDOLL_DEAD_DRIVE_DAMPING);
            ragdoll.Ragdoll(controller.Velocity());
        }
        // Comes after the ragdoll has been started, as the force acts on the ragdoll's main body.
        ApplyRigidbodyForce(impactForce);
        dead = true;
        ActorManager.SetDead(this);
        PathfindingManager.RegisterDeath(diedAt);
        var source = damageSource;
        // Told before the score, so that whoever hears of a win already counts this death.
        MatchEvents.RaiseSoldierKilled(new MatchEvents.Kill(this, source.attacker, source.weapon, source.byVehicle));
        // A dead red soldier counts in the first argument and a dead blue one in the second; any
        // other team adds nothing.
        ScoreUi.AddScore(team == Team.RED ? 1 : 0, team == Team.BLUE ? 1 : 0);
    }

    // ---- queries ----

    public virtual Vector3 Position() => InRagdollState ? ragdoll!.Position() : transform.position;

    /// <summary>The spine bone: from the ragdoll while it is the body, else from the animated skeleton.</summary>
    public virtual Vector3 CenterPosition()
    {
        Transform? spine = null;
        if (InRagdollState) spine = ragdoll!.HumanBoneTransform(HumanBodyBones.Spine);
        else if (animator) spine = animator!.GetBoneTransform(HumanBodyBones.Spine);
        return spine ? spine!.position : Position() + Vector3.up * CENTER_HEIGHT_FALLBACK;
    }

    public virtual Vector3 Velocity()
    {
        // The vehicle comes first: a seated soldier moves with it, whatever his controller
        // reports.
        if (seat && seat!.vehicle) return seat.vehicle!.Velocity();
        if (InRagdollState) return ragdoll!.Velocity();
        return controller ? controller.Velocity() : Vector3.Zero;
    }

    public virtual void ApplyRecoil(Vector3 impulse) => controller.ApplyRecoil(impulse);

    public virtual TargetType GetTargetType()
    {
        if (seat && seat!.vehicle) return seat.vehicle!.targetType;
        return controller.IsGroupedUp() ? TargetType.InfantryGroup : TargetType.Infantry;
    }

    /// <summary>
    /// Compares squares to save a root; a squared speed of 0.1 is a speed of about 0.32.
    /// </summary>
    public bool StandingStill() => Velocity().LengthSquared() < STANDING_STILL_SQR_SPEED;

    public void Highlight() => highlightAction.Start();

    public bool IsHighlighted() => !highlightAction.TrueDone();

    public void SetTeam(int team)
    {
        this.team = team;
        var color = ColorScheme.TeamColor(team);
        // Reading material gives this renderer its own copy, so the colour does not spread to
        // other soldiers. Both bodies are coloured, as either may be on show.
        if (skinnedRenderer && skinnedRenderer!.material is { } body) body.color = color;
        if (skinnedRendererRagdoll && skinnedRendererRagdoll!.material is { } ragdollBody) ragdollBody.color = color;
    }

    public void UpdateHealthUi() => MatchEvents.RaisePlayerHealthChanged(health);

    // ---- physics step: swimming and floating as a ragdoll ----

    public override void FixedUpdate()
    {
        // The forces act on the ragdoll's bodies, so there is nothing to do while it is switched
        // off.
        if (!ragdoll || !ragdoll!.ragdollObject || !ragdoll.ragdollObject!.activeInHierarchy) return;
        var g = Physics.gravity;
        if (inWater)
        {
            // Gravity is reversed and tripled, so the hip is driven upwards. The head gets its
            // own, stronger lift only in the living, which keeps it uppermost.
            Push(hipRigidbody, -g * 3f);
            SetDrag(hipRigidbody, 8f, 8f);
            if (!dead)
            {
                Push(headRigidbody, -g * 3.5f);
                SetDrag(headRigidbody, 10f, 3f);
            }
        }
        else
        {
            // Restored on land, or the heavy water drag would stay with the body after it came
            // out.
            SetDrag(hipRigidbody, 0f, 0.05f);
            SetDrag(headRigidbody, 0f, 0.05f);
        }
        if (dead) return;
        // Tests the centre itself, lower than the raised probe in Update, so it can hold while
        // inWater is false.
        if (WaterLevel.InWater(CenterPosition()))
        {
            var swim = controller.SwimInput() * SWIM_SPEED;
            Push(hipRigidbody, -g * 2f + swim * 0.2f);
            // The head gets four times the hip's share of the swim force, 24 against 6 at full
            // input, so the body is drawn along head first.
            Push(headRigidbody, -g * 2f + swim * 0.8f);
        }
    }

    static void Push(Rigidbody? body, Vector3 acceleration)
    {
        // Applied as an acceleration, so the mass of the body does not matter and multiples of
        // gravity can be used directly.
        if (body) body!.AddForce(acceleration, ForceMode.Acceleration);
    }

    static void SetDrag(Rigidbody? body, float drag, float angularDrag)
    {
        if (!body) return;
        body!.drag = drag;
        body.angularDrag = angularDrag;
    }

    // ---- animation parameters (a soldier without an animator simply skips them) ----

    void SetBool(string parameter, bool value)
    {
        if (animator) animator!.SetBool(parameter, value);
    }

    void SetFloat(string parameter, float value)
    {
        if (animator) animator!.SetFloat(parameter, value);
    }

    void SetTrigger(string parameter)
    {
        if (animator) animator!.SetTrigger(parameter);
    }

    void SetLayerWeight(int layer, float weight)
    {
        if (animator) animator!.SetLayerWeight(layer, weight);
    }
}

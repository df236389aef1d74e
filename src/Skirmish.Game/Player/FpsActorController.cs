using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Player;

/// <summary>
/// The controller of the soldier the human plays. It answers the soldier's questions (fire, aim, reload,
/// crouch, sprint, lean, facing, driving) from the touch panel's wishes, a few keys and the options; owns
/// the first- and third-person cameras, the capsule's standing and crouching height, the use ray into
/// seats, the camera, sound and HUD reaction to damage, and the hand-over to the loadout screen after
/// death. Layout: this component, the capsule and the movement body on the root object; the soldier a
/// child of it; the first-person camera under the look mount (a child of the root while on foot).
/// </summary>
public sealed partial class FpsActorController : ActorController
{
    public const float BASE_SENSITIVITY = 4f;
    public const float DEATH_TO_LOADOUT_TIME = 2f;
    public const int USE_LAYER_MASK = Layers.MASK_SEAT_TRIGGER;
    public const float MAX_USE_DISTANCE = 3f;
    public const float SEAT_CAMERA_OFFSET_UP = 0.85f;
    public const float SEAT_CAMERA_OFFSET_FORWARD = 0.2f;
    public const float EXIT_VEHICLE_PAD_UP = 0.8f;
    public const float HELICOPTER_FOV = 75f;
    public const float HELICOPTER_ZOOM_FOV = 50f;
    public const float DEFAULT_FOV = 60f;
    public const float DEFAULT_ZOOM_FOV = 45f;
    public const float CAMERA_RETURN_SPEED = 400f;
    public const float FINE_AIM_FOV = 30f;
    public const float CROUCH_HEIGHT = 0.5f;
    public const float STAND_HEIGHT = 1.8f;
    public const float UNCROUCH_SPHERECAST_RADIUS = 0.3f;
    public const float UNCROUCH_SPHERECAST_DISTANCE = 2.1f;
    public const int UNCROUCH_SPHERECAST_MASK = Layers.MASK_LEVEL_AND_VEHICLES;
    public const int CAMERA_LAYER_MASK = Layers.MASK_LEVEL_AND_VEHICLES;

    const float THIRD_PERSON_DISTANCE = 3f;
    const float THIRD_PERSON_RADIUS = 0.3f;
    const float THIRD_PERSON_LIFT = 0.5f;
    const float THIRD_PERSON_WALL_PAD = 0.15f;

    public static FpsActorController? instance;
    public static int playerTeam = -1;

    // ---- set in the level editor ----
    public Camera fpCamera = null!;
    public Camera tpCamera = null!;
    public PlayerFpParent? fpParent;
    public Transform weaponParent = null!;
    public SoundBank? bulletFlybySoundbank;
    public AudioMixer? mixer;
    public AudioMixerSnapshot? defaultMix;
    public AudioMixerSnapshot? deafMix;
    /// <summary>What the soldier carries when the match has no loadout screen to choose from.</summary>
    public WeaponManager.LoadoutSet? defaultLoadout;

    // ---- taken when created ----
    public Transform fpCameraParent = null!;
    public Vector3 fpCameraParentOffset;
    public FilmGrain? fpNoise;
    public FilmGrain? tpNoise;
    public CharacterController? characterController;
    public FirstPersonController? controller;
    public Renderer[] thirdpersonRenderers = [];
    public Vector3 actorLocalOrigin;

    // ---- state ----
    public bool inputEnabled = true;
    public bool aimToggle;
    public bool crouching;
    public bool mouseViewLocked;
    public readonly Action cannotLeaveAction = new(1f);
    public readonly Action hasNotBeenGroundedAction = new(1.5f);
    public readonly Action sprintCannotFireAction = new(0.2f);
    public bool crouchInput;
    public bool inTouchFire;
    public bool inTouchAiming;
    public bool inTouchReloading;
    public bool inTouchSprinting;
    public bool touchToUse;
    public Vector2 touchCarInput;
    /// <summary>Deployed from the loadout screen and waiting, dead, for the spawn wave.</summary>
    public bool waitingForWave;

    public override void Awake()
    {
        instance = this;
        if (!actor) actor = GetComponentInChildren<Actor>(true)!;
        playerTeam = actor ? actor.team : -1;
        if (fpCamera)
        {
            fpCameraParent = fpCamera.transform.parent ?? transform;
            fpCameraParentOffset = fpCameraParent.localPosition;
            fpNoise = fpCamera.GetComponent<FilmGrain>();
        }
        if (tpCamera) tpNoise = tpCamera.GetComponent<FilmGrain>();
        characterController = GetComponent<CharacterController>();
        controller = GetComponent<FirstPersonController>();
        if (actor && actor.ragdoll) thirdpersonRenderers = actor.ragdoll!.animatedRenderers;
        mixer ??= AudioMixer.main;
        defaultMix ??= mixer.FindSnapshot("default");
        deafMix ??= mixer.FindSnapshot("deaf");
        ForceEndCrouch();
        // Static, once for the process: the event never holds a controller of a finished match alive.
        MatchEvents.BulletPassedPlayer -= OnBulletPassed;
        MatchEvents.BulletPassedPlayer += OnBulletPassed;
    }

    public override void Start()
    {
        var scenery = SceneryCamera.instance;
        if (scenery && scenery!.camera) scenery.camera!.enabled = true;
        if (actor) actorLocalOrigin = actor.transform.localPosition;
        // The player waits dead for the loadout screen, seen from the overview camera: its own cameras, high
        // above the level inside its own head, stay off. One spawned before its first frame keeps them.
        if (!actor || actor.dead)
        {
            DisableInput();
            DisableCameras();
        }
        hasNotBeenGroundedAction.Start();
        defaultMix?.TransitionTo(0f);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A bullet that passes by sounds up to a tenth lower than its pitch; one striking near sounds at it.</summary>
    static void OnBulletPassed(MatchEvents.BulletFlyby flyby)
    {
        if (!instance) return;
        instance!.BulletFlyby(flyby.point, flyby.passing ? Random.Range(0.9f * flyby.pitch, flyby.pitch) : flyby.pitch);
    }

    // ================= per frame =================

    public override void Update()
    {
        if (!actor) return;
        bool sprinting = IsSprinting();
        if (controller) controller!.sprinting = sprinting;
        if (sprinting) sprintCannotFireAction.Start();
        if (fpParent) fpParent!.lean = Lean();

        if (Input.GetButtonDown("Fire2")) aimToggle = !aimToggle;

        var options = OptionsUi.GetOptions();
        float sensitivity = options.mouseSensitivity;
        if (actor.aiming && actor.HasUnholsteredWeapon() && actor.activeWeapon && actor.activeWeapon!.configuration.aimFov < FINE_AIM_FOV)
            sensitivity = options.sniperMultiplier * options.mouseSensitivity;
        if (controller) controller!.SetMouseSensitivityMultiplier(sensitivity, options.mouseInvert);

        if (fpParent)
        {
            if (actor.aiming) fpParent!.Aim();
            else fpParent!.StopAim();
        }

        UpdatePilotStick();
        if (mouseViewLocked)
        {
            // The pilot steers with the look drag; only while aiming does the view turn freely.
            controller?.SetMouseEnabled(actor.aiming);
            if (!actor.aiming && fpCameraParent)
                fpCameraParent.localRotation = Quat.RotateTowards(fpCameraParent.localRotation, Quaternion.Identity, CAMERA_RETURN_SPEED * Time.deltaTime);
        }

        if (Input.GetKeyDown("k"))
            actor.Damage(200f, 200f, true, actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero);
        if (Input.GetKeyDown("o") && ActorManager.instance)
            ActorManager.instance!.debug = !ActorManager.instance.debug;
        if (Input.GetButtonDown("Slowmotion") && !IngameMenuUi.IsOpen())
        {
            Time.timeScale = Time.timeScale == 1f ? 0.2f : 1f;
            Time.fixedDeltaTime = Time.timeScale / 60f;
            mixer?.SetFloat("pitch", Time.timeScale);
        }

        if (inputEnabled)
        {
            // In a vehicle the number keys choose the seat.
            for (int i = 0; i < 5; i++)
                if (KeyBindings.GetDown(KeyBindings.Slot(i + 1)))
                {
                    if (actor.IsSeated()) actor.SwitchSeat(i);
                    else actor.SwitchWeapon(i);
                }
            for (int i = 0; i < 8; i++)
                if (Input.GetKeyDown("f" + (i + 1))) actor.SwitchSeat(i);
            float wheel = Input.GetAxis("Mouse ScrollWheel");
            if (wheel < 0f) actor.NextWeapon();
            else if (wheel > 0f) actor.PreviousWeapon();
        }

        if (touchToUse)
        {
            if (actor.IsSeated())
            {
                if (cannotLeaveAction.TrueDone()) actor.LeaveSeat();
            }
            else if (actor.CanEnterSeat() && !UseRay())
            {
                EnterNearestSeat();
            }
            touchToUse = false;
        }
    }

    /// <summary>Enters the seat the view points at within reach; true when it did.</summary>
    bool UseRay()
    {
        Vector3 origin, direction;
        if (actor.fallenOver)
        {
            origin = actor.CenterPosition();
            direction = tpCamera.transform.forward + 0.2f * tpCamera.transform.up;
        }
        else
        {
            origin = fpCamera.transform.position;
            direction = fpCamera.transform.forward;
        }
        if (!Physics.Raycast(origin, direction, out var hit, MAX_USE_DISTANCE, USE_LAYER_MASK)) return false;
        if (!hit.collider || hit.collider.gameObject.layer != Layers.SEAT_TRIGGER) return false;
        var seat = hit.collider.GetComponent<Seat>();
        return seat && Enter(seat!);
    }

    bool Enter(Seat seat)
    {
        if (!actor.EnterSeat(seat)) return false;
        cannotLeaveAction.Start();
        return true;
    }

    public override void FixedUpdate()
    {
        if (!actor) return;
        bool capsuleOff = !characterController || !characterController!.enabled;
        if (capsuleOff || (controller && controller!.OnGround()) || actor.fallenOver || actor.dead || actor.IsSeated())
            hasNotBeenGroundedAction.Start();
        if (hasNotBeenGroundedAction.TrueDone() && !actor.fallenOver) actor.FallOver();
    }

    public override void LateUpdate()
    {
        if (UpdateVehicleView()) return;
        if (tpCamera && tpCamera.enabled) UpdateThirdPersonCamera(false);
    }

    public void UpdateThirdPersonCamera(bool forceUseActorPosition)
    {
        if (!tpCamera || !fpCamera) return;
        tpCamera.transform.rotation = fpCamera.transform.rotation;
        if (actor.dead && !forceUseActorPosition) return;
        var origin = actor.CenterPosition() + Vector3.UnitY * THIRD_PERSON_LIFT;
        var offset = -THIRD_PERSON_DISTANCE * tpCamera.transform.forward;
        if (Physics.SphereCast(origin, THIRD_PERSON_RADIUS, Vector3.Normalize(offset), out var hit, THIRD_PERSON_DISTANCE, CAMERA_LAYER_MASK))
            tpCamera.transform.position = hit.point + THIRD_PERSON_WALL_PAD * hit.normal;
        else
            tpCamera.transform.position = origin + offset;
    }

    public void ThirdPersonCamera()
    {
        if (fpCamera) fpCamera.enabled = false;
        if (tpCamera) tpCamera.enabled = true;
        SetBodyShadows(ShadowCastingMode.On);
    }

    public void FirstPersonCamera()
    {
        if (fpCamera) fpCamera.enabled = true;
        if (tpCamera) tpCamera.enabled = false;
        // The player never sees its own body, but the body still casts its shadow.
        SetBodyShadows(ShadowCastingMode.ShadowsOnly);
    }

    void SetBodyShadows(ShadowCastingMode mode)
    {
        foreach (var r in thirdpersonRenderers)
            if (r) r.shadowCastingMode = mode;
    }

    // ================= the controller contract =================

    public override Vector3 FacingDirection() => fpCamera.transform.forward;
    public override bool UseMuzzleDirection() => true;
    public override Vector3 Velocity() => controller ? controller!.Velocity() : Vector3.Zero;
    public override bool OnGround() => controller && controller!.OnGround();

    public override bool Fire()
        => !IngameMenuUi.IsOpen() && !IsSprinting() && sprintCannotFireAction.TrueDone() && inTouchFire;

    public override bool ProjectToGround() => false;

    public override Vector3 SwimInput()
    {
        var move = FirstPersonController.GetTouchMoveInput();
        var t = tpCamera ? tpCamera.transform : fpCamera.transform;
        return t.forward * move.Y + t.right * move.X;
    }

    public override Vector2 BoatInput() => CarInput();
    public override Vector2 CarInput() => DrivingInput();

    /// <summary>
    /// (yaw, collective, roll, pitch): the look drag steers yaw and pitch, the driving buttons the rest; with
    /// the mouse or a gamepad the helicopter holds the stick's attitude instead (FpsActorController.Helicopter.cs).
    /// </summary>
    public override Vector4 HelicopterInput()
    {
        if (pilotAssist && PilotedHelicopter() is { } heli) return AssistedHelicopterInput(heli);
        var options = OptionsUi.GetOptions();
        float s = options.mouseSensitivity * options.helicopterSensitivity;
        var look = MouseLook.GetTouchToMouseInput() * s;
        float lx = look.X, ly = look.Y;
        if (!options.heliInvertPitch) ly = -ly;
        if (Aiming()) lx = ly = 0f;
        var car = CarInput();
        return new Vector4(30f * lx, car.Y, 20f * car.X, 30f * ly);
    }

    public override float Lean() => IsSprinting() ? 0f : Input.GetAxis("Lean");
    public override bool Crouch() => crouchInput;

    /// <summary>
    /// With the option "toggle aim" the button "Fire2" flips the aim; without it the aim follows that button
    /// while it is held, and the touch panel's aim button toggles it.
    /// </summary>
    public override bool Aiming()
    {
        bool wish = OptionsUi.GetOptions().toggleAim ? aimToggle : inTouchAiming || Input.GetButton("Fire2");
        return wish && !LoadoutUi.IsOpen();
    }

    public override bool Reload()
    {
        if (!inTouchReloading) return false;
        inTouchReloading = false;
        // A press made while the loadout screen is open is used up without reloading.
        return !LoadoutUi.IsOpen();
    }

    public override bool IsSprinting()
    {
        if (Crouch() || Aiming() || IsReloading()) return false;
        return inTouchSprinting && !(actor && actor.IsSeated());
    }

    public bool IsReloading() => actor && actor.activeWeapon && actor.activeWeapon!.reloading;

    public override SpawnPoint? SelectedSpawnPoint()
    {
        if (GameManager.instance && GameManager.instance!.spectating) return null;
        if (!actor) return null;
        // Without a loadout screen (and its minimap) there is no choice to wait for: the front line it is.
        if (!LoadoutUi.instance) return ActorManager.RandomFrontlineSpawnPointForTeam(actor.team);
        if (!LoadoutUi.HasBeenOpen()) return null;
        var point = MinimapUi.SelectedSpawnPoint();
        if (!point || point!.owner != actor.team) return null;
        return point;
    }

    public override Transform WeaponParent() => weaponParent;

    public override WeaponManager.LoadoutSet GetLoadout()
    {
        if (LoadoutUi.instance) return LoadoutUi.instance!.loadout;
        // Without a loadout screen the soldier carries what that screen offers first: the first arsenal entry.
        var arsenal = WeaponManager.instance;
        if (defaultLoadout == null && arsenal && arsenal!.weapons.Count > 0)
            defaultLoadout = new WeaponManager.LoadoutSet { primary = arsenal.weapons[0] };
        return defaultLoadout ?? new WeaponManager.LoadoutSet();
    }

    public override bool IsGroupedUp() => false;

    public override void SwitchedToWeapon(Weapon weapon) => SetupWeaponFov(weapon);

    public void SetupWeaponFov(Weapon? weapon)
    {
        if (fpParent) fpParent!.SetAimFov(weapon ? weapon!.configuration.aimFov : DEFAULT_ZOOM_FOV);
    }

    public override void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force)
    {
        if (fpParent)
        {
            if (balanceDamage > 5f) fpParent!.ApplyScreenshake(balanceDamage / 6f, Mathf.CeilToInt(balanceDamage / 20f));
            if (damage > 5f) fpParent!.KickCamera(new Vector3(Random.Range(5f, 10f), Random.Range(-10f, 10f), Random.Range(-5f, 5f)));
        }
        if (balanceDamage > 50f) Deafen();
        var camera = ActiveCamera();
        if (!camera || !IngameUi.instance) return;
        var local = camera!.transform.InverseTransformDirection(-direction);
        float angle = MathF.Atan2(local.Z, local.X) * Mathf.Rad2Deg - 90f;
        IngameUi.instance!.ShowDamageIndicator(angle, damage < 2f && damage < balanceDamage);
    }

    public override void DisableInput()
    {
        if (characterController) characterController!.enabled = false;
        if (controller) controller!.inputEnabled = false;
        inputEnabled = false;
    }

    public override void EnableInput()
    {
        if (characterController) characterController!.enabled = true;
        if (controller) controller!.inputEnabled = true;
        inputEnabled = true;
    }

    public override void StartSeated(Seat seat)
    {
        controller?.DisableCharacterController();
        bool pilot = seat.type == Seat.Type.Pilot;
        controller?.SetMouseEnabled(!pilot);
        mouseViewLocked = pilot;

        fpCameraParent.SetParent(seat.transform, false);
        fpCameraParent.localPosition = Vector3.UnitY * SEAT_CAMERA_OFFSET_UP + Vector3.UnitZ * SEAT_CAMERA_OFFSET_FORWARD;
        fpCameraParent.localRotation = Quaternion.Identity;

        if (!seat.CanUseWeapon())
        {
            if (fpParent)
            {
                if (seat.vehicle is Helicopter) fpParent!.SetFov(HELICOPTER_FOV, HELICOPTER_ZOOM_FOV);
                else fpParent!.SetAimFov(DEFAULT_ZOOM_FOV);
            }
            if (actor.HasUnholsteredWeapon() && actor.activeWeapon) actor.activeWeapon!.Hide();
        }
        if (IngameUi.instance && seat.vehicle) IngameUi.instance!.ShowVehicleBar(seat.vehicle!.GetHealthRatio(), true);
    }

    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing)
    {
        EndVehicleView();
        controller?.EnableCharacterController();
        controller?.SetMouseEnabled(true);
        mouseViewLocked = false;

        transform.position = exitPosition + Vector3.UnitY * EXIT_VEHICLE_PAD_UP;
        transform.rotation = flatFacing;

        fpCameraParent.SetParent(transform, false);
        fpCameraParent.localPosition = fpCameraParentOffset;
        fpCameraParent.localRotation = Quaternion.Identity;

        SetupWeaponFov(actor.activeWeapon);
        if (actor.HasUnholsteredWeapon() && actor.activeWeapon) actor.activeWeapon!.Show();

        actor.transform.position = exitPosition;
        if (IngameUi.instance) IngameUi.instance!.HideVehicleBar(true);
    }

    public override void StartRagdoll() => ThirdPersonCamera();

    public override void GettingUp()
    {
        float half = (characterController ? characterController!.height : STAND_HEIGHT) / 2f;
        var at = actor.ragdoll ? actor.ragdoll!.Position() : actor.Position();
        transform.position = at + Vector3.UnitY * half;
        actor.transform.localPosition = actorLocalOrigin;
    }

    public override void EndRagdoll() => FirstPersonCamera();

    public override void Die()
    {
        crouchInput = false;
        inTouchAiming = false;
        ThirdPersonCamera();
        UpdateThirdPersonCamera(true);
        Invoke("OpenLoadoutWhileDead", DEATH_TO_LOADOUT_TIME);
    }

    public override void SpawnAt(Vector3 position)
    {
        waitingForWave = false;
        var scenery = SceneryCamera.instance;
        if (scenery && scenery!.camera) scenery.camera!.enabled = false;
        EnableInput();
        // The air time counts from the spawn, also when no physics step ran since the soldier was dead.
        hasNotBeenGroundedAction.Start();
        float half = (characterController ? characterController!.height : STAND_HEIGHT) / 2f;
        transform.position = position + Vector3.UnitY * half;
        controller?.ResetVelocity();
        controller?.SetMouseEnabled(true);
        FirstPersonCamera();
        ForceEndCrouch();
    }

    public override void ApplyRecoil(Vector3 impulse)
    {
        if (!fpParent) return;
        fpParent!.ApplyRecoil(impulse);
        var weapon = actor.activeWeapon;
        if (weapon)
        {
            var c = weapon!.configuration;
            fpParent.ApplyWeaponSnap(c.snapMagnitude, c.snapDuration, c.snapFrequency);
        }
    }

    public override void StartCrouch()
    {
        if (characterController) characterController!.height = CROUCH_HEIGHT;
        crouching = true;
    }

    public override bool EndCrouch()
    {
        // The soldier's object sinks with the shrunk capsule; probe from no lower than the capsule's foot,
        // so the cast never starts under the ground it stands on.
        var origin = actor.Position();
        if (characterController)
        {
            float foot = transform.position.Y - characterController!.height / 2f;
            if (origin.Y < foot) origin.Y = foot;
        }
        if (Physics.SphereCast(origin, UNCROUCH_SPHERECAST_RADIUS, Vector3.UnitY, out _, UNCROUCH_SPHERECAST_DISTANCE, UNCROUCH_SPHERECAST_MASK))
            return false;
        crouching = false;
        ForceEndCrouch();
        return true;
    }

    public void ForceEndCrouch()
    {
        if (characterController) characterController!.height = STAND_HEIGHT;
        transform.position += Vector3.UnitY * ((STAND_HEIGHT - CROUCH_HEIGHT) / 2f);
        crouchInput = false;
    }

    // ================= touch entry points =================

    public void TouchFire(bool isFire) => inTouchFire = isFire;
    public void TouchAiming() => inTouchAiming = !inTouchAiming;
    public void CancelTouchAim() => inTouchAiming = false;
    public void TouchReload() => inTouchReloading = true;
    public void TouchSprint() => inTouchSprinting = !inTouchSprinting;
    public void TouchToCrouch() => crouchInput = !crouchInput;
    public void TouchUse() => touchToUse = true;
    public void TouchToCarInput(Vector2 touchCarInput) => this.touchCarInput = touchCarInput;

    // ================= further operations =================

    public void OpenLoadoutWhileDead()
    {
        if (actor && actor.dead) OpenLoadout();
    }

    public void OpenLoadout()
    {
        waitingForWave = false;
        LoadoutUi.Show();
        controller?.SetMouseEnabled(false);
    }

    /// <summary>The deploy button: a dead player then waits for the spawn wave over the level's overview picture.</summary>
    public void CloseLoadout()
    {
        LoadoutUi.Hide();
        controller?.SetMouseEnabled(true);
        if (!actor || !actor.dead) return;
        waitingForWave = true;
        ShowOverview();
    }

    /// <summary>The level's overview camera instead of the player's own (until the next spawn).</summary>
    public void ShowOverview()
    {
        var scenery = SceneryCamera.instance;
        if (!scenery || !scenery!.camera) return;
        DisableCameras();
        scenery.camera!.enabled = true;
    }

    public void Deafen()
    {
        deafMix?.TransitionTo(0.7f);
        CancelInvoke("Undeafen");
        Invoke("Undeafen", 5f);
    }

    public void Undeafen() => defaultMix?.TransitionTo(8f);

    public Actor GetActor() => actor;
    public bool GetPosture() => crouching;
    public Camera ActiveCamera() => actor && actor.fallenOver ? tpCamera : fpCamera;

    public void DisableCameras()
    {
        if (fpCamera) fpCamera.enabled = false;
        if (tpCamera) tpCamera.enabled = false;
    }

    public void EnableCameras() => FirstPersonCamera();

    public void DisableAudioListener()
    {
        var listener = fpCamera ? fpCamera.GetComponent<AudioListener>() : null;
        if (listener) listener!.enabled = false;
    }

    public void EnableNoise() => SetNoise(true);
    public void DisableNoise() => SetNoise(false);

    void SetNoise(bool on)
    {
        if (fpNoise) fpNoise!.enabled = on;
        if (tpNoise) tpNoise!.enabled = on;
    }

    public void BulletFlyby(Vector3 position, float pitch)
    {
        var bank = bulletFlybySoundbank;
        if (!bank) return;
        bank!.transform.position = position;
        if (bank.audioSource) bank.audioSource!.pitch = pitch;
        bank.PlayRandom();
    }
}

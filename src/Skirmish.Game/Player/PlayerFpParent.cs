/*
 * Turns soldier motion, recoil, shake and aim state into the pose of the first-person weapon and
 * camera. Awake builds the springs and finds the neighbouring transforms, and Start records the
 * rest pose and fields of view that Update works from. Calls such as ApplyRecoil, ApplyWeaponSnap
 * and Aim feed the springs or store state; Update then writes this transform and the field of
 * view, and LateUpdate the camera's local pose and the weapon parent. This transform is rebuilt
 * from its stored origin, so offsets do not pile up between frames.
 */
using System.Collections;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Player;

/// <summary>
/// Sits between the look mount and the first-person weapon: springs that react to recoil, turning and
/// vertical motion, a walking sway phased by the footsteps, the weapon snap after each shot, camera kicks
/// and screen shake, leaning of head, camera and weapon, and the blend between hip and aimed field of view.
/// Layout: this object's parent is the look mount (the movement probe), its first child is the weapon
/// parent, and the first-person camera hangs directly under the look mount.
/// </summary>
public sealed class PlayerFpParent : Behaviour
{
    public const float CAMERA_HIP_FOV = 60f;
    public const float CAMERA_AIM_FOV = 45f;
    public const float FOV_SPEED = 150f;
    public const float POSITION_SPRING = 150f;
    public const float POSITION_DRAG = 10f;
    public const float MAX_POSITION_OFFSET = 0.2f;
    public const int POSITION_SPRING_ITERAIONS = 8;
    public const float ROTATION_SPRING = 70f;
    public const float ROTATION_DRAG = 6f;
    public const float MAX_ROTATION_OFFSET = 15f;
    public const float ROTATION_IMPULSE_GAIN = 100f;
    public const int ROTATION_SPRING_ITERAIONS = 8;
    public const float CAMERA_KICK_MULTIPLIER = 0.7f;
    public const float WEAPON_EXTRA_PITCH = 0.1f;
    public const float LEAN_MAX_HEAD_OFFSET = 0.4f;
    public const float LEAN_MAX_WEAPON_OFFSET_LEFT = 0.3f;
    public const float LEAN_MAX_WEAPON_OFFSET_RIGHT = 0.1f;
    public const float LEAN_MAX_CAMERA_ROLL_ANGLE = 3f;
    public const float LEAN_MAX_ROLL_ANGLE = 12f;
    public const float LEAN_HEAD_SPHERECAST_RADIUS = 0.3f;
    public const float SCREENSHAKE_WEAPON_SHAKE = 0.1f;
    public const float SCREENSHAKE_ITERATION_TIME = 0.17f;
    public const float WALK_OFFSET_MAGNITUDE_AIMING = 0.003f;
    public const float WALK_OFFSET_MAGNITUDE = 0.06f;
    /// <summary>
    /// Units per second: going from standing to the full hip sway of 0.06 takes one second.
    /// </summary>
    public const float WALK_OFFSET_MAGNITUDE_CHANGE_SPEED = 0.06f;

    /// <summary>Head collision when leaning: level geometry only.</summary>
    const int LEAN_MASK = Layers.MASK_LEVEL;

    public static PlayerFpParent? instance;

    public Camera fpCamera = null!;
    public Transform? fpCameraParent;
    public FirstPersonController? fpsController;
    public Actor? actor;
    public Transform? movementProbe;
    public Transform? weaponParent;
    public Vector3 weaponParentOrigin;
    public Vector3 localOrigin;
    public Spring positionSpring = null!;
    public Spring rotationSpring = null!;
    Vector3 lastPosition;
    Vector3 lastRotation;
    public Vector3 kickEuler;
    public readonly Action fpKickAction = new(0.2f);
    public readonly Action weaponSnapAction = new(0.5f);
    public float weaponSnapMagnitude = 0.5f;
    public float weaponSnapFrequency = 5f;
    /// <summary>
    /// Signed lean: positive goes right, negative left, and the LEAN_MAX values are reached at 1
    /// and -1.
    /// </summary>
    public float lean;
    public float fovRatio;
    /// <summary>
    /// Change of fovRatio per second; at 5 a full blend between hip and aim takes 0.2 seconds.
    /// </summary>
    public float fovSpeed = 5f;
    public bool aiming;
    public bool screenshake;
    Coroutine? screenshakeRoutine;
    public float verticalFov = 60f;
    public float normalFov = 60f;
    public float zoomFov = 45f;
    public float walkOffsetMagnitude;
    public float extraPitch;
    FpsActorController? owner;

    /// <summary>Shake pulses given since creation (each pulse kicks the camera once).</summary>
    public int shakePulses { get; private set; }

    public override void Awake()
    {
        instance = this;
        if (fpCamera) fpCamera.fieldOfView = CAMERA_HIP_FOV;
        var limit = new Vector3(MAX_POSITION_OFFSET);
        positionSpring = new Spring(POSITION_SPRING, POSITION_DRAG, -limit, limit, POSITION_SPRING_ITERAIONS);
        var rotationLimit = new Vector3(MAX_ROTATION_OFFSET);
        rotationSpring = new Spring(ROTATION_SPRING, ROTATION_DRAG, -rotationLimit, rotationLimit, ROTATION_SPRING_ITERAIONS);
        fpCameraParent = fpCamera ? fpCamera.transform.parent : null;
        fpsController = GetComponentInParent<FirstPersonController>();
        // The rig drives the field of view every frame; the sprint kick is added here instead of by the body.
        if (fpsController) fpsController!.m_FovKick.applyThroughRig = true;
        owner = GetComponentInParent<FpsActorController>();
        movementProbe = transform.parent;
        if (transform.childCount > 0)
        {
            // The weapon parent is found by child order, so another object placed first would be
            // leaned in its place.
            weaponParent = transform.GetChild(0);
            weaponParentOrigin = weaponParent.localPosition;
        }
        AudioListener.volume = 0.3f;
        SetupVerticalFov(OptionsUi.GetOptions().fieldOfView);
    }

    public override void Start()
    {
        localOrigin = transform.localPosition;
        if (movementProbe)
        {
            // Seeded here so that the first Update does not take the distance from the world
            // origin as movement and jolt the springs.
            lastPosition = movementProbe!.position;
            lastRotation = movementProbe.eulerAngles;
        }
        // Overwrites both ends of the blend, so values given to SetFov or SetAimFov hold only when
        // set after Start.
        normalFov = verticalFov;
        zoomFov = CAMERA_AIM_FOV;
    }

    // A shake stopped by disabling never reaches its end: clear its flag, or recoil kicks would stay off.
    public override void OnDisable() => screenshake = false;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    Actor? Soldier
    {
        // The lookup through the owner is retried until it yields an actor. One that fails the
        // bool test comes back as plain null, so callers can rely on a null check.
        get
        {
            if (!actor && owner) actor = owner!.actor;
            return actor ? actor : null;
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;

        // Walking sway, phased by the footstep cycle.
        var soldier = Soldier;
        // Sway stays 0 when seated or without a soldier. Otherwise it grows with speed squared and
        // is full near 7.75 units per second; at 3 the factor is 9 / 60 = 0.15, giving 0.009 from
        // the hip.
        float target = 0f;
        if (soldier != null && !soldier.IsSeated())
            target = Mathf.Clamp01(soldier.Velocity().LengthSquared() / 60f) * (aiming ? WALK_OFFSET_MAGNITUDE_AIMING : WALK_OFFSET_MAGNITUDE);
        walkOffsetMagnitude = Mathf.MoveTowards(walkOffsetMagnitude, target, WALK_OFFSET_MAGNITUDE_CHANGE_SPEED * dt);
        float c = fpsController ? fpsController!.StepCycle() : 0f;
        float m = walkOffsetMagnitude;
        // The vertical part runs at twice the sideways rate, so the weapon traces a flat figure of
        // eight: one side at cycle 0, the other at 1, back at 2.
        var sway = new Vector3(MathF.Cos(c * MathF.PI) * m, MathF.Sin(2f * c * MathF.PI) * m * 0.7f, 0f);

        positionSpring.Update(dt);
        rotationSpring.Update(dt);

        // How the look mount moved and turned since the last frame.
        float dy = 0f, dPitch = 0f, dYaw = 0f;
        if (movementProbe)
        {
            var p = movementProbe!.position;
            var e = movementProbe.eulerAngles;
            dy = transform.InverseTransformDirection(p - lastPosition).Y;
            // DeltaAngle takes the short way round: from 359 to 1 degrees counts as 2, not -358,
            // which would throw the weapon aside.
            dPitch = Mathf.DeltaAngle(lastRotation.X, e.X);
            dYaw = Mathf.DeltaAngle(lastRotation.Y, e.Y);
            lastPosition = p;
            lastRotation = e;
        }

        float s = WeaponSnap();
        // A snap value of 0.2 lowers the weapon by 0.02 here and tips it up 4 degrees on the next
        // line.
        transform.localPosition = localOrigin + positionSpring.position + new Vector3(0f, -s * 0.1f, 0f) + sway;
        transform.localEulerAngles = rotationSpring.position + new Vector3(-s * 20f, 0f, 0f);

        // Opposes the turn so the weapon trails the view: 10 degrees of yaw add -1 to the yaw
        // velocity. The inputs are changes per frame, not rates, so the total push follows the
        // angle turned rather than the frame count; dividing by dt would break that.
        rotationSpring.AddVelocity(new Vector3(dy * 5f - 0.1f * dPitch, -0.1f * dYaw, 0f));
        positionSpring.AddVelocity(new Vector3(-0.0001f * dYaw, 0.0001f * dPitch, 0f));

        fovRatio = Mathf.MoveTowards(fovRatio, aiming ? 1f : 0f, fovSpeed * dt);
        if (fpCamera)
        {
            // Added after the blend, so the sprint kick shows at its full size whether aiming or
            // not.
            float kick = fpsController ? fpsController!.m_FovKick.Offset : 0f;
            fpCamera.fieldOfView = Mathf.Lerp(normalFov, zoomFov, fovRatio) + kick;
        }
    }

    /// <summary>The decaying oscillation after a shot: 0 once the snap has run out.</summary>
    float WeaponSnap()
    {
        if (weaponSnapAction.TrueDone()) return 0f;
        float r = weaponSnapAction.Ratio();
        // The sine starts at 0 and the factor 1 - r brings it back to 0 at the end. Halfway, with
        // frequency 5 and magnitude 0.5, it is 0.5 * sin(1.5) * 0.5, about 0.25. The sine's
        // argument peaks at 0.3025 * frequency, so the weapon swings below rest only above a
        // frequency of about 10.4.
        return (1f - r) * MathF.Sin(((1f - r) + 0.1f) * r * weaponSnapFrequency) * weaponSnapMagnitude;
    }

    public override void LateUpdate()
    {
        // Without a camera the weapon lean below is skipped too.
        if (!fpCamera) return;
        float dt = Time.deltaTime;

        // Lean the head sideways, but not into a wall.
        var offset = new Vector3(lean * LEAN_MAX_HEAD_OFFSET, 0f, 0f);
        float length = offset.Length();
        // Skips a lean of practically nothing, which would otherwise divide by zero.
        if (length > 1e-5f && fpCameraParent)
        {
            var dir = fpCameraParent!.TransformDirection(offset / length);
            // The hit distance is how far the sphere's centre travels before contact, so a 0.4
            // lean blocked after 0.25 stops at 0.25.
            if (Physics.SphereCast(fpCameraParent.position, LEAN_HEAD_SPHERECAST_RADIUS, dir, out var hit, length, LEAN_MASK))
                offset = offset / length * hit.distance;
        }
        fpCamera.transform.localPosition = offset;

        var euler = new Vector3(0f, 0f, -LEAN_MAX_CAMERA_ROLL_ANGLE * lean);
        // Half a sine wave: the kick rises from 0, peaks midway and returns to 0, so the camera
        // ends where it began.
        if (!fpKickAction.Done()) euler += MathF.Sin(fpKickAction.Ratio() * MathF.PI) * kickEuler;
        fpCamera.transform.localEulerAngles = euler;

        if (weaponParent)
        {
            var target = weaponParentOrigin;
            if (!aiming)
            {
                // Both sides lower the weapon, because a negative lean flips the 0.3: full right
                // gives (0.1, -0.1), full left (-0.3, -0.09).
                target += lean > 0f
                    ? new Vector3(1f, -1f, 0f) * lean * LEAN_MAX_WEAPON_OFFSET_RIGHT
                    : new Vector3(1f, 0.3f, 0f) * lean * LEAN_MAX_WEAPON_OFFSET_LEFT;
            }
            weaponParent!.localPosition = Vector3.MoveTowards(weaponParent.localPosition, target, 2f * dt);

            extraPitch = Mathf.MoveTowards(extraPitch, aiming ? 0f : WEAPON_EXTRA_PITCH, dt);
            // Makes the angle signed: 350 degrees becomes -10, adding -1 degree of weapon pitch at
            // the full 0.1 instead of 35.
            float pitch = fpCameraParent ? Mathf.DeltaAngle(0f, fpCameraParent!.localEulerAngles.X) : 0f;
            weaponParent.localEulerAngles = new Vector3(pitch * extraPitch, 0f, -LEAN_MAX_ROLL_ANGLE * lean);
        }
    }

    /// <summary>Sets the hip field of view from a horizontal angle (degrees) for the current screen shape.</summary>
    public void SetupVerticalFov(float hFov)
    {
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        // Half the horizontal angle is projected through the aspect ratio: 90 degrees on a 16:9
        // screen gives 2 * atan(1 / 1.778), about 58.7 degrees.
        float v = 2f * MathF.Atan(MathF.Tan(hFov * Mathf.Deg2Rad / 2f) / aspect) * Mathf.Rad2Deg;
        if (fpCamera) fpCamera.fieldOfView = v;
        verticalFov = v;
        normalFov = v;
    }

    /// <summary>
    /// Also returns the hip view to verticalFov, undoing an earlier SetFov. The zoom is used as a
    /// vertical angle, without conversion.
    /// </summary>
    public void SetAimFov(float zoom)
    {
        zoomFov = zoom;
        normalFov = verticalFov;
    }

    public void SetFov(float normal, float zoom)
    {
        normalFov = normal;
        zoomFov = zoom;
    }

    public void Aim() => aiming = true;
    public void StopAim() => aiming = false;

    /// <summary>
    /// Replaces a running kick rather than adding to it, and the wave starts over from 0.
    /// </summary>
    public void KickCamera(Vector3 kick)
    {
        fpKickAction.Start();
        kickEuler = kick * CAMERA_KICK_MULTIPLIER;
    }

    public void ApplyRecoil(Vector3 impulse)
    {
        positionSpring.AddVelocity(impulse);
        // Backward or forward push becomes pitch; sideways push becomes yaw with an equal and
        // opposite roll.
        var k = new Vector3(impulse.Z, impulse.X, -impulse.X);
        // Rotation grows with how far the weapon is already displaced: the gain is 10 at rest and
        // 110 at an offset of 0.2, so rapid fire climbs harder than single shots.
        rotationSpring.AddVelocity(k * (positionSpring.position.Length() / MAX_POSITION_OFFSET + 0.1f) * ROTATION_IMPULSE_GAIN);
        // A shake uses the same kick state, so a shot during it would cut its current pulse short.
        if (!screenshake) KickCamera(k);
    }

    public void ApplyWeaponSnap(float magnitude, float duration, float frequency)
    {
        weaponSnapAction.StartLifetime(duration);
        weaponSnapMagnitude = magnitude;
        weaponSnapFrequency = frequency;
    }

    public void ApplyScreenshake(float magnitude, int iterations)
    {
        // Only one shake may run: an older one ending first would clear the flag while the newer
        // still shook.
        if (screenshake) StopCoroutine(screenshakeRoutine);
        screenshakeRoutine = StartCoroutine(Screenshake(magnitude, iterations));
    }

    IEnumerator Screenshake(float magnitude, int iterations)
    {
        screenshake = true;
        for (int i = 0; i < iterations; i++)
        {
            // Strength falls linearly: magnitude 2 over 4 pulses gives 2, 1.5, 1 and 0.5.
            float m = (iterations - i) / (float)iterations * magnitude;
            positionSpring.AddVelocity(Random.insideUnitSphere * m * SCREENSHAKE_WEAPON_SHAKE);
            KickCamera(Random.insideUnitSphere * m);
            shakePulses++;
            yield return new WaitForSeconds(SCREENSHAKE_ITERATION_TIME);
        }
        screenshake = false;
    }
}

/*
 * Turns stick values into capsule movement through one velocity command, m_MoveDir, shared by the
 * two loops. Update turns the view, latches a jump request into m_Jump and watches for the moment
 * of landing or leaving the ground. FixedUpdate consumes the latch, rebuilds the horizontal
 * velocity, carries the vertical one over from step to step, moves the capsule, then advances the
 * footsteps and the camera bob from the resulting speed. Start must run first, as it finds the
 * capsule and records the camera's rest position. Switching the capsule off suspends jumping,
 * moving, footsteps and bobbing.
 */
using Skirmish.Game.Common;
namespace Skirmish.Game.Player;

/// <summary>
/// The player's soldier on foot: walks or runs from the process-wide stick values, applies gravity and
/// jumps, pushes loose bodies it walks into, drives the footstep cycle and bobs the camera. Movement runs in
/// the physics step; jump sampling and landing in the frame step.
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    public const int HIT_LAYER_MASK = Layers.MASK_PLAYER_GROUND;

    public static float touchMoveHorizontal;
    public static float touchMoveVertical;
    public static bool inTouchJump;

    public bool inputEnabled = true;
    public bool m_IsWalking = true;
    public float m_WalkSpeed = 3.2f;
    public float m_RunSpeed = 6.5f;
    public float m_RunstepLenghten = 0.7f;
    public float m_JumpSpeed = 4.5f;
    public float m_StickToGroundForce = 10f;
    public float m_GravityMultiplier = 2f;
    public MouseLook m_MouseLook = new();
    public bool m_UseFovKick = true;
    public FovKick m_FovKick = new();
    public bool m_UseHeadBob = true;
    public CurveControlledBob m_HeadBob = new();
    public LerpControlledBob m_JumpBob = new();
    public float m_StepInterval = 5f;
    public List<AudioClip> m_FootstepSounds = new();
    public AudioClip? m_JumpSound;
    public AudioClip? m_LandSound;
    public bool sprinting;
    public Transform cameraParent = null!;
    public Camera? m_Camera;

    bool m_Jump;
    Vector2 m_Input;
    /// <summary>
    /// Velocity in units per second. X and Z are overwritten in each physics step; Y persists so
    /// that gravity can add up during a fall.
    /// </summary>
    Vector3 m_MoveDir;
    CharacterController? m_CharacterController;
    CollisionFlags m_CollisionFlags;
    bool m_PreviouslyGrounded;
    Vector3 m_OriginalCameraPosition;
    float m_StepCycle;
    float m_NextStep;
    bool m_Jumping;
    AudioSource? m_AudioSource;
    Coroutine? fovRoutine;

    public override void Start()
    {
        m_CharacterController = GetComponent<CharacterController>();
        m_AudioSource = GetComponent<AudioSource>();
        cameraParent ??= transform;
        m_OriginalCameraPosition = cameraParent.localPosition;
        if (m_Camera != null) m_FovKick.Setup(m_Camera);
        m_HeadBob.Setup(cameraParent, m_StepInterval);
        m_StepCycle = 0f;
        // With both counters at zero the first movement passes the threshold and sounds a step at
        // once, unless a landing has pushed the threshold on before.
        m_NextStep = 0f;
        m_Jumping = false;
        m_MouseLook.Init(transform, cameraParent);
    }

    public override void Update()
    {
        RotateView();
        // Several frames can pass between physics steps, so the request is held here until a
        // grounded step uses it. One made in mid-air therefore fires on touching down.
        if (!m_Jump)
        {
            // A jump asked for while input is off (or from a seat) is dropped, not kept for later.
            m_Jump = inTouchJump && inputEnabled && MoverEnabled;
            inTouchJump = false;
        }
        bool grounded = OnGround();
        if (!m_PreviouslyGrounded && grounded)
        {
            StartCoroutine(m_JumpBob.DoBobCycle());
            PlayLandingSound();
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }
        // Walking off an edge: the grounded steps left Y at -10 to press the body down, and
        // without this the fall would begin at that speed. A jump is exempt because its upward
        // speed must survive.
        if (!grounded && !m_Jumping && m_PreviouslyGrounded) m_MoveDir.Y = 0f;
        m_PreviouslyGrounded = grounded;
    }

    public override void FixedUpdate()
    {
        GetInput(out float speed);
        var forward = cameraParent.forward.Flat().normalized;
        var right = Vector3.Cross(Vector3.UnitY, forward).normalized;
        var desiredMove = forward * m_Input.Y + right * m_Input.X;

        float radius = m_CharacterController?.radius ?? 0.3f;
        float height = m_CharacterController?.height ?? 1.8f;
        var normal = Vector3.Zero;
        if (Physics.SphereCast(transform.position, radius, Vector3.down, out var hit, height / 2f, HIT_LAYER_MASK))
            normal = hit.normal;
        // Normalizing leaves the stick only the direction: half tilt still gives full speed. On a
        // 30° uphill the horizontal part is about 0.87, so walking at 3.2 covers about 2.8 across.
        desiredMove = Vector3.ProjectOnPlane(desiredMove, normal).normalized;

        m_MoveDir.X = desiredMove.X * speed;
        m_MoveDir.Z = desiredMove.Z * speed;

        // Seated or dead the body does not move, so it gathers no fall speed either.
        if (MoverEnabled)
        {
            if (OnGround())
            {
                // The constant downward push keeps the capsule in contact on slopes and steps, so
                // OnGround holds. The jump below must come after it to replace it.
                m_MoveDir.Y = -m_StickToGroundForce;
                if (m_Jump)
                {
                    m_MoveDir.Y = m_JumpSpeed;
                    PlayJumpSound();
                    m_Jump = false;
                    m_Jumping = true;
                }
            }
            else
            {
                m_MoveDir += Physics.gravity * m_GravityMultiplier * Time.fixedDeltaTime;
            }
            m_CollisionFlags = m_CharacterController!.Move(m_MoveDir * Time.fixedDeltaTime);
        }

        ProgressStepCycle(speed);
        UpdateCameraPosition(speed);
    }

    bool MoverEnabled => m_CharacterController != null && m_CharacterController.enabled;

    // A switched-off mover (seated, dead) keeps the velocity of its last move; it stands still.
    float BodySpeed => MoverEnabled ? m_CharacterController!.velocity.Length() : 0f;

    void GetInput(out float speed)
    {
        bool wasWalking = m_IsWalking;
        m_IsWalking = !sprinting;
        speed = m_IsWalking ? m_WalkSpeed : m_RunSpeed;
        m_Input = inputEnabled ? new Vector2(touchMoveHorizontal, touchMoveVertical) : Vector2.Zero;
        // Caps diagonals, so (1, 1) becomes about (0.71, 0.71); shorter inputs pass unchanged.
        if (m_Input.LengthSquared() > 1f) m_Input = Vector2.Normalize(m_Input);
        if (m_IsWalking != wasWalking && m_UseFovKick && BodySpeed * BodySpeed > 0f)
        {
            // Ends a kick still in progress so that two never run at once.
            if (fovRoutine != null) StopCoroutine(fovRoutine);
            fovRoutine = StartCoroutine(!m_IsWalking ? m_FovKick.FOVKickUp() : m_FovKick.FOVKickDown());
        }
    }

    /// <summary>
    /// At full speed walking gives 3.2 + 3.2 = 6.4 per second and running 6.5 + 6.5 * 0.7 = 11.05,
    /// so with an interval of 5 steps fall about 0.78 s and 0.45 s apart.
    /// </summary>
    float CycleSpeed(float speed) => BodySpeed + speed * (m_IsWalking ? 1f : m_RunstepLenghten);

    void ProgressStepCycle(float speed)
    {
        // Needs both real motion and stick input: sliding without input, or pushing against a wall
        // without moving, adds nothing.
        if (BodySpeed * BodySpeed > 0f && (m_Input.X != 0f || m_Input.Y != 0f))
            m_StepCycle += CycleSpeed(speed) * Time.fixedDeltaTime;
        if (!(m_StepCycle > m_NextStep)) return;
        m_NextStep = m_StepCycle + m_StepInterval;
        PlayFootStepAudio();
    }

    void PlayFootStepAudio()
    {
        // The caller has already moved the threshold on, so a step that falls due in the air is
        // skipped, not delayed.
        if (!OnGround() || !MoverEnabled || m_AudioSource == null || m_FootstepSounds.Count == 0) return;
        if (m_FootstepSounds.Count == 1)
        {
            m_AudioSource.PlayOneShot(m_FootstepSounds[0]);
            return;
        }
        // Index 0 holds the last clip played and is left out of the draw. From [a, b, c], drawing
        // 2 plays c and leaves [c, b, a]. A single clip would leave nothing to draw, hence the
        // case above.
        int n = Random.Range(1, m_FootstepSounds.Count);
        var clip = m_FootstepSounds[n];
        m_AudioSource.PlayOneShot(clip);
        // Keep the clip just played out of the next draw.
        m_FootstepSounds[n] = m_FootstepSounds[0];
        m_FootstepSounds[0] = clip;
    }

    void PlayJumpSound()
    {
        if (m_AudioSource != null && m_JumpSound != null) m_AudioSource.PlayOneShot(m_JumpSound);
    }

    void PlayLandingSound()
    {
        if (m_AudioSource != null && m_LandSound != null) m_AudioSource.PlayOneShot(m_LandSound);
        // Brings the next footstep to 0.5 after the landing, about 0.08 s at full walk, whether or
        // not a landing clip is set.
        m_NextStep = m_StepCycle + 0.5f;
    }

    void UpdateCameraPosition(float speed)
    {
        // While seated the mount hangs under the seat: the body must not move it.
        if (!m_UseHeadBob || !MoverEnabled) return;
        Vector3 p;
        if (BodySpeed > 0f && OnGround())
        {
            p = m_HeadBob.DoHeadBob(CycleSpeed(speed));
            p.Y -= m_JumpBob.Offset();
        }
        else
        {
            p = cameraParent.localPosition;
            // Only the height returns to rest; X and Z stay where the bob left them. The landing
            // dip is applied in both branches, so it also shows when standing still.
            p.Y = m_OriginalCameraPosition.Y - m_JumpBob.Offset();
        }
        cameraParent.localPosition = p;
    }

    void RotateView() => m_MouseLook.LookRotation(transform, cameraParent);

    public override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // An exact match: a move that touched only the ground pushes nothing, while ground and
        // side contact together still do.
        if (m_CollisionFlags == CollisionFlags.Below) return;
        var body = hit.collider.attachedRigidbody;
        if (body == null || body.isKinematic) return;
        body.AddForceAtPosition((m_CharacterController?.velocity ?? Vector3.Zero) * 0.1f, hit.point, ForceMode.Impulse);
    }

    /// <summary>
    /// Step intervals covered so far, fraction included: 12.5 at an interval of 5 gives 2.5.
    /// </summary>
    public float StepCycle() => m_StepInterval <= 0f ? 0f : m_StepCycle / m_StepInterval;

    public void SetMouseSensitivityMultiplier(float multiplier, bool invert)
    {
        m_MouseLook.sensitivityMultiplier = multiplier;
        m_MouseLook.invertY = invert;
    }

    public Vector3 Velocity() => m_CharacterController?.velocity ?? Vector3.Zero;
    /// <summary>
    /// Called on spawning, so fall speed from before does not carry over.
    /// </summary>
    public void ResetVelocity() => m_MoveDir = Vector3.Zero;
    public void SetMouseEnabled(bool on) => m_MouseLook.enabled = on;
    public bool OnGround() => m_CharacterController != null && m_CharacterController.isGrounded;
    public void EnableCharacterController() { if (m_CharacterController != null) m_CharacterController.enabled = true; }
    public void DisableCharacterController() { if (m_CharacterController != null) m_CharacterController.enabled = false; }

    public static void TouchJump() => inTouchJump = true;
    public static Vector2 GetTouchMoveInput() => new(touchMoveHorizontal, touchMoveVertical);
    public static void TouchToMoveInput(float horizontal, float vertical) { touchMoveHorizontal = horizontal; touchMoveVertical = vertical; }
    public static void ClearTouchMoveInput() { touchMoveHorizontal = 0f; touchMoveVertical = 0f; }

    /// <summary>Test access: the current velocity command.</summary>
    internal Vector3 MoveDir => m_MoveDir;
}

using Skirmish.Game.Ui;

namespace Skirmish.Game.Player;

/// <summary>
/// The free camera of a match watched without playing. The movement keys (W A S D) fly along the camera's
/// own axes, the lean keys (the "Lean" axis) and on the desktop Space / left Ctrl up and down; 20 m/s, 5
/// with left Ctrl, 80 with left Shift, scaled by the wheel. The mouse looks while the pointer is locked. Movement and look can be
/// smoothed over the last 60 physics steps (middle button). The left button rides along on what is straight
/// ahead, the follow key jumps behind the next soldier or vehicle, the right button lets go; L saves a
/// screen capture at three times the screen's size.
/// </summary>
public sealed partial class SpectatorCamera : Behaviour
{
    public const int SMOOTH_SAMPLES = 60;
    public const float SLOW_SPEED = 5f;
    public const float FAST_SPEED = 80f;
    public const float NORMAL_SPEED = 20f;
    public const float WHEEL_STEP = 1.3f;
    public const float LOOK_SCALE = 3f;
    public const string SCREENSHOT_FILE = "screenshot.png";
    public const int SCREENSHOT_SCALE = 3;
    /// <summary>Looking further up or down than this turns the view over; the pitch stops here.</summary>
    public const float MAX_PITCH = 89.5f;

    public Vector3 velocity;
    public Vector3 angularVelocity;
    public MeanFilterVector3 smoothVelocity = new(SMOOTH_SAMPLES);
    public MeanFilterVector3 smoothAngularVelocity = new(SMOOTH_SAMPLES);
    public bool smooth;
    public float speedMultiplier = 1f;

    static bool Locked => Cursor.lockState == CursorLockMode.Locked;

    public override void Start() => SetLocked(true);

    public override void OnDisable()
    {
        if (Locked) SetLocked(false);
    }

    public override void Update()
    {
        // The flying axes follow the movement and lean keys the player has bound.
        KeyBindings.ApplyAxes();
        bool menuOpen = IngameMenuUi.IsOpen();
        UpdatePointer(menuOpen, out bool clickTaken);
        // What is ridden may have moved since the last frame (physics steps come first): fly from there.
        Ride();

        float wheel = menuOpen ? 0f : Input.mouseScrollDelta.Y;
        if (wheel < 0f) speedMultiplier /= WHEEL_STEP;
        else if (wheel > 0f) speedMultiplier *= WHEEL_STEP;

        velocity = menuOpen ? Vector3.Zero : WantedVelocity(Speed());
        transform.position += (smooth ? smoothVelocity.Value() : velocity) * Time.deltaTime;

        angularVelocity = menuOpen || !Locked ? Vector3.Zero : WantedTurn();
        Turn(smooth ? smoothAngularVelocity.Value() : angularVelocity);

        if (!menuOpen) Controls(clickTaken);
        UpdateFollowing();
    }

    void Controls(bool clickTaken)
    {
        if (Input.GetKeyDown("l")) Capture();
        if (Input.GetMouseButtonDown(0) && Locked && !clickTaken) RideAlongAhead();
        if (Input.GetMouseButtonDown(1)) LetGo();
        if (Input.GetMouseButtonDown(2)) smooth = !smooth;
        if (Input.GetKeyDown(FOLLOW_KEY)) FollowNext();
    }

    public override void FixedUpdate()
    {
        smoothVelocity.Tick(velocity);
        smoothAngularVelocity.Tick(angularVelocity);
    }

    /// <summary>Metres per second: left Ctrl wins over left Shift; both times the wheel's multiplier.</summary>
    public float Speed()
    {
        float speed = Input.GetKey("left ctrl") ? SLOW_SPEED : Input.GetKey("left shift") ? FAST_SPEED : NORMAL_SPEED;
        return speed * speedMultiplier;
    }

    Vector3 WantedVelocity(float speed)
    {
        float up = Input.GetAxis("Lean") + (Input.GetKey("space") ? 1f : 0f) - (Input.GetKey("left ctrl") ? 1f : 0f);
        var t = transform;
        return (t.forward * Input.GetAxis("Vertical") + t.right * Input.GetAxis("Horizontal") + t.up * Mathf.Clamp(up, -1f, 1f)) * speed;
    }

    /// <summary>Degrees this frame: (pitch, yaw, 0) from the mouse, at three times the look sensitivity.</summary>
    static Vector3 WantedTurn()
    {
        var o = OptionsUi.GetOptions();
        float pitchSign = o.mouseInvert ? 1f : -1f;
        return new Vector3(Input.GetAxis("Mouse Y") * pitchSign, Input.GetAxis("Mouse X"), 0f) * o.mouseSensitivity * LOOK_SCALE;
    }

    void Turn(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        var e = transform.localEulerAngles;
        float pitch = Mathf.Clamp(Mathf.DeltaAngle(0f, e.X) + delta.X, -MAX_PITCH, MAX_PITCH);
        transform.localEulerAngles = new Vector3(pitch, e.Y + delta.Y, e.Z + delta.Z);
    }

    static void Capture()
    {
        ScreenCapture.CaptureScreenshot(SCREENSHOT_FILE, SCREENSHOT_SCALE);
        Log.Write("Screenshot: " + SCREENSHOT_FILE);
    }

    /// <summary>
    /// The pointer is the camera's while it is locked; Esc or an open menu frees it, and a click on the
    /// view takes it back (that click does nothing else).
    /// </summary>
    void UpdatePointer(bool menuOpen, out bool clickTaken)
    {
        clickTaken = false;
        if (Locked && (menuOpen || Input.GetKeyDown("escape"))) SetLocked(false);
        else if (!Locked && !menuOpen && Input.GetMouseButtonDown(0))
        {
            SetLocked(true);
            clickTaken = true;
        }
    }

    static void SetLocked(bool locked)
    {
        Cursor.lockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !locked;
    }
}

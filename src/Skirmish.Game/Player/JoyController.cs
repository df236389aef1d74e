namespace Skirmish.Game.Player;

/// <summary>
/// The floating movement stick: the base jumps to where a finger lands on the stick area, the knob follows
/// the finger up to 100 pixels away, and the deflection (100 pixels is full) becomes the process-wide move
/// input. Lifting the finger puts the base back where it stood at the first frame. Positions are screen
/// pixels, y up.
/// </summary>
public sealed class JoyController : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>Screen pixels of finger travel for full input.</summary>
    public const float RANGE = 100f;

    public static JoyController? instance;
    public static JoyController? Instance => instance;

    public RectTransform root = null!;
    public RectTransform joystick = null!;
    public Vector2 originalPosition;
    int pointer = int.MinValue;

    /// <summary>A finger (or the mouse) is on the stick.</summary>
    public bool isHeld => pointer != int.MinValue;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        originalPosition = BasePosition();
        ResetPosition();
    }

    public override void OnDisable()
    {
        // A stick hidden under a finger (entering a vehicle) lets go of the move input.
        if (pointer == int.MinValue) return;
        pointer = int.MinValue;
        ResetPosition();
        FirstPersonController.ClearTouchMoveInput();
    }

    /// <summary>The base's pivot in screen pixels.</summary>
    public Vector2 BasePosition()
    {
        var c = new Vector3[4];
        root.GetWorldCorners(c);
        var bl = new Vector2(c[0].X, c[0].Y);
        var tr = new Vector2(c[2].X, c[2].Y);
        return bl + (tr - bl) * root.pivot;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer != int.MinValue) return;
        pointer = e.pointerId;
        MoveJoyController(e.position);
        MoveJoystick(Vector2.Zero);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.pointerId != pointer) return;
        var v = (e.position - BasePosition()) / RANGE;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        MoveJoystick(v);
        FirstPersonController.TouchToMoveInput(v.X, v.Y);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != pointer) return;
        pointer = int.MinValue;
        ResetPosition();
        FirstPersonController.ClearTouchMoveInput();
    }

    /// <summary>Puts the base's pivot at a screen point.</summary>
    public void MoveJoyController(Vector2 position)
    {
        var parent = root.parentRect;
        var local = parent != null ? parent.ScreenToLocal(position) : position;
        if (local is not Vector2 p) return;
        var lp = root.transform.localPosition;
        root.transform.localPosition = new Vector3(p.X, p.Y, lp.Z);
    }

    /// <summary>Puts the knob at a deflection (length up to 1) from the base, in screen pixels × 100.</summary>
    public void MoveJoystick(Vector2 position)
    {
        var local = root.ScreenToLocal(BasePosition() + position * RANGE);
        if (local is not Vector2 p) return;
        var lp = joystick.transform.localPosition;
        joystick.transform.localPosition = new Vector3(p.X, p.Y, lp.Z);
    }

    public void ResetPosition()
    {
        MoveJoyController(originalPosition);
        var centre = root.rect.center;
        var lp = joystick.transform.localPosition;
        joystick.transform.localPosition = new Vector3(centre.X, centre.Y, lp.Z);
    }
}

namespace Skirmish.Game.Player;

/// <summary>
/// The driving buttons: throttle and steering ramp by 0.1 per frame towards the held direction (a reversal
/// first drops to 0), and back to 0 when released. Accelerating wins over braking and left over right.
/// </summary>
public sealed class TouchToDrive : Behaviour
{
    const float STEP = 0.1f;

    public static TouchToDrive? instance;

    public bool accelerating;
    public bool breaking;
    public bool lefting;
    public bool righting;
    public float touchHorizantal;
    public float touchVertical;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnDisable()
    {
        // A panel switched off under held fingers would otherwise keep driving.
        accelerating = breaking = lefting = righting = false;
    }

    public override void Update()
    {
        touchVertical = Ramp(touchVertical, accelerating, breaking);
        touchHorizantal = Ramp(touchHorizantal, righting && !lefting, lefting);
        var player = FpsActorController.instance;
        if (player) player!.touchCarInput = new Vector2(touchHorizantal, touchVertical);
    }

    /// <summary>One frame of a ramp: positive wins when both are held.</summary>
    static float Ramp(float value, bool positive, bool negative)
    {
        if (positive)
        {
            if (value < 0f) value = 0f;
            return Mathf.MoveTowards(value, 1f, STEP);
        }
        if (negative)
        {
            if (value > 0f) value = 0f;
            return Mathf.MoveTowards(value, -1f, STEP);
        }
        return Mathf.MoveTowards(value, 0f, STEP);
    }

    public void TouchToAccelerated() => accelerating = true;
    public void NotAccelerated() => accelerating = false;
    public void TouchToBreak() => breaking = true;
    public void NotBreak() => breaking = false;
    public void TouchToLeft() => lefting = true;
    public void NotLeft() => lefting = false;
    public void TouchToRight() => righting = true;
    public void NotRight() => righting = false;

    public void ChangeSeat(int num)
    {
        var player = FpsActorController.instance;
        if (!player) return;
        player!.CancelTouchAim();
        if (player.actor) player.actor.SwitchSeat(num);
    }
}

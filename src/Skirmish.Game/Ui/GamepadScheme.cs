namespace Skirmish.Game.Ui;

/// <summary>
/// The gamepad layout: the left stick moves, the right stick looks, the triggers aim and fire, and the
/// buttons reach the same actions as the keys. The front end reports each pressed pad button as the
/// input button "pad " + its action (see <see cref="KeyBindings"/>), the left stick as the movement axes and
/// the right stick as <see cref="LOOK_X"/> and <see cref="LOOK_Y"/>. Whether the pad is used and how fast it
/// turns the view are stored settings.
/// </summary>
public static class GamepadScheme
{
    public const string ENABLED = "gamepad";
    public const string LOOK_SPEED = "gamepad look speed";
    public const string LOOK_X = "pad look x", LOOK_Y = "pad look y";
    public const string NEXT_WEAPON = "next weapon", PREVIOUS_WEAPON = "previous weapon", PAUSE = "pause";
    public const float DEFAULT_LOOK_SPEED = 1f, MIN_LOOK_SPEED = 0.2f, MAX_LOOK_SPEED = 3f;
    /// <summary>Stick deflection below this counts as centred.</summary>
    public const float DEAD_ZONE = 0.2f;

    public static readonly (PadButton button, string action)[] BUTTONS =
    {
        (PadButton.RightTrigger, KeyBindings.FIRE),
        (PadButton.LeftTrigger, KeyBindings.AIM),
        (PadButton.South, KeyBindings.JUMP),
        (PadButton.East, KeyBindings.CROUCH),
        (PadButton.West, KeyBindings.RELOAD),
        (PadButton.North, KeyBindings.USE),
        (PadButton.LeftStick, KeyBindings.SPRINT),
        (PadButton.RightShoulder, NEXT_WEAPON),
        (PadButton.LeftShoulder, PREVIOUS_WEAPON),
        (PadButton.DpadLeft, KeyBindings.LEAN_LEFT),
        (PadButton.DpadRight, KeyBindings.LEAN_RIGHT),
        (PadButton.DpadDown, KeyBindings.MAP),
        (PadButton.Back, KeyBindings.SCOREBOARD),
        (PadButton.Start, PAUSE),
    };

    public static bool enabled = true;
    public static float lookSpeed = DEFAULT_LOOK_SPEED;

    public static void Load()
    {
        enabled = Settings.GetInt(ENABLED, 1) == 1;
        lookSpeed = Math.Clamp(Settings.GetFloat(LOOK_SPEED, DEFAULT_LOOK_SPEED), MIN_LOOK_SPEED, MAX_LOOK_SPEED);
    }

    public static void Store()
    {
        Settings.SetInt(ENABLED, enabled ? 1 : 0);
        Settings.SetFloat(LOOK_SPEED, lookSpeed);
    }

    /// <summary>A stick value with the dead zone taken out and the rest rescaled to reach 1.</summary>
    public static float Shape(float v)
    {
        float a = MathF.Abs(v);
        if (a < DEAD_ZONE) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - DEAD_ZONE) / (1f - DEAD_ZONE));
    }
}

/*
 * Polls a gamepad through raylib once per Feed call and writes the result into the runtime's input
 * state. Feed picks the pad, sets the buttons, the aim button, the four stick axes and the wheel,
 * and passes null wherever a control is at rest. The feeding flag remembers that values were
 * written, so when the pad goes away or the scheme is switched off, Release sets them to null once
 * and later calls leave them alone.
 */
using Raylib_cs;
using Skirmish.Engine;
using Skirmish.Game.Ui;

namespace Skirmish.Desktop.Input;

/// <summary>
/// Reads the first gamepad the window library reports and hands it to the game as its scheme says: pressed
/// buttons as the input buttons "pad " + action, the left stick as the movement axes, the right stick as the
/// look axes, the shoulder buttons as a wheel step. Nothing is touched while no pad is there or the pad is off.
/// </summary>
public sealed class GamepadFeeder
{
    const int MAX_PADS = 4;
    const float TRIGGER_PRESSED = 0.3f;
    const float WHEEL_STEP = 0.1f;
    bool feeding;

    /// <summary>
    /// The last arm takes whatever is not listed above it, so a new PadButton without its own arm
    /// would read as d-pad right.
    /// </summary>
    public static GamepadButton Map(PadButton b) => b switch
    {
        PadButton.South => GamepadButton.RightFaceDown,
        PadButton.East => GamepadButton.RightFaceRight,
        PadButton.West => GamepadButton.RightFaceLeft,
        PadButton.North => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.LeftTrigger => GamepadButton.LeftTrigger2,
        PadButton.RightTrigger => GamepadButton.RightTrigger2,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.LeftStick => GamepadButton.LeftThumb,
        PadButton.RightStick => GamepadButton.RightThumb,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        _ => GamepadButton.LeftFaceRight,
    };

    public void Feed(Runtime runtime)
    {
        var input = runtime.input;
        int pad = -1;
        // The lowest available index wins, because the loop stops once pad is set.
        for (int i = 0; i < MAX_PADS && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        input.gamepadName = pad >= 0 ? Raylib.GetGamepadName_(pad) : null;
        if (pad < 0 || !GamepadScheme.enabled)
        {
            if (feeding) Release(input);
            return;
        }
        feeding = true;
        foreach (var (button, action) in GamepadScheme.BUTTONS)
        {
            // A trigger counts as held by its digital button or by its axis passing 0.3, whichever
            // the pad reports.
            bool held = Raylib.IsGamepadButtonDown(pad, Map(button))
                || (button == PadButton.RightTrigger && Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TRIGGER_PRESSED)
                || (button == PadButton.LeftTrigger && Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TRIGGER_PRESSED);
            input.SetButton(KeyBindings.PAD_PREFIX + action, held ? true : null);
        }
        // The player aims with the engine's aim button.
        bool aim = Raylib.IsGamepadButtonDown(pad, Map(PadButton.LeftTrigger)) || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TRIGGER_PRESSED;
        input.SetButton("Fire2", aim ? true : null);

        Axis(input, "Horizontal", Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        // raylib reports a stick pushed up as negative Y, so the sign is turned to make up
        // positive.
        Axis(input, "Vertical", -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        Axis(input, GamepadScheme.LOOK_X, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        Axis(input, GamepadScheme.LOOK_Y, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));

        float wheel = 0f;
        // Pressed is true only in the frame the button goes down, so holding a shoulder gives one
        // step; both in the same frame cancel to 0 and pass null.
        if (Raylib.IsGamepadButtonPressed(pad, Map(PadButton.RightShoulder))) wheel -= WHEEL_STEP;
        if (Raylib.IsGamepadButtonPressed(pad, Map(PadButton.LeftShoulder))) wheel += WHEEL_STEP;
        input.SetAxis("Mouse ScrollWheel", wheel != 0f ? wheel : null);
    }

    static void Axis(InputState input, string name, float raw)
    {
        float v = GamepadScheme.Shape(raw);
        input.SetAxis(name, v != 0f ? v : null);
    }

    /// <summary>
    /// Has to name every button and axis Feed writes: one left out could keep its last value after
    /// the pad is gone.
    /// </summary>
    void Release(InputState input)
    {
        feeding = false;
        foreach (var (_, action) in GamepadScheme.BUTTONS) input.SetButton(KeyBindings.PAD_PREFIX + action, null);
        input.SetButton("Fire2", null);
        foreach (var axis in new[] { "Horizontal", "Vertical", GamepadScheme.LOOK_X, GamepadScheme.LOOK_Y, "Mouse ScrollWheel" }) input.SetAxis(axis, null);
    }
}

using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Player;

/// <summary>
/// The player at a helicopter's controls with the mouse (or a gamepad): an attitude the helicopter holds
/// instead of raw torques, which a mouse cannot give steadily. The look motion moves a stick that sets the
/// wanted pitch and bank (up to 30°, staying where it is left), forward and back (W/S) climb and sink and
/// otherwise hold the height, left and right (A/D) turn, and the brake key levels the stick. The options'
/// helicopter sensitivity scales the stick; the pitch inversion makes moving the mouse forward lower the
/// nose. While aiming the stick stays put and the view is free. Dragging the touch look area flies with
/// the raw inputs instead (<see cref="HelicopterInput"/>).
/// </summary>
public sealed partial class FpsActorController
{
    /// <summary>The stick's reach: the steepest pitch and bank it asks for, degrees.</summary>
    public const float PILOT_MAX_TILT = 30f;
    /// <summary>Degrees of stick per unit of look motion at sensitivity 1.</summary>
    const float PILOT_STICK_GAIN = 12f;
    const float PILOT_LEVEL_RATE = 60f;
    const float PILOT_TILT_GAIN = 0.12f;
    const float PILOT_TILT_DAMPING = 2f;
    /// <summary>Turn rate at full rudder and at full bank (a banked helicopter also turns), rad/s.</summary>
    const float PILOT_YAW_RATE = 0.7f;
    const float PILOT_BANK_YAW_RATE = 0.35f;
    const float PILOT_YAW_GAIN = 2f;
    /// <summary>Holding the height: the hover collective, and the collective per m/s of climb or sink.</summary>
    const float PILOT_HOVER_COLLECTIVE = 0.1f;
    const float PILOT_HOLD_GAIN = 0.3f;

    /// <summary>The controls fly with the held attitude (mouse, gamepad) rather than with raw inputs (touch).</summary>
    public bool pilotAssist;
    /// <summary>The wanted pitch (positive: nose down) and bank (positive: right wing down), degrees.</summary>
    public Vector2 pilotStick;

    /// <summary>The helicopter the player pilots, if he sits at its controls.</summary>
    public Helicopter? PilotedHelicopter()
        => actor && actor.IsSeated() && actor.seat!.type == Seat.Type.Pilot ? actor.seat.vehicle as Helicopter : null;

    /// <summary>Each frame in a pilot seat: the look motion moves the stick, the brake brings it back to level.</summary>
    void UpdatePilotStick()
    {
        if (!PilotedHelicopter())
        {
            pilotStick = Vector2.Zero;
            return;
        }
        if (!pilotAssist) return;
        var options = OptionsUi.GetOptions();
        if (!Aiming())
        {
            var look = MouseLook.GetTouchToMouseInput() * (options.mouseSensitivity * options.helicopterSensitivity * PILOT_STICK_GAIN);
            // The look turns the view up for a positive y: by default the stick lifts the nose with it.
            float pitch = options.heliInvertPitch ? look.Y : -look.Y;
            pilotStick += new Vector2(pitch, look.X);
        }
        if (touchBrake) pilotStick = Vector2.Lerp(Vector2.Zero, pilotStick, MathF.Max(0f, 1f - PILOT_LEVEL_RATE * Time.deltaTime / MathF.Max(pilotStick.Length(), 1e-3f)));
        pilotStick = new Vector2(Math.Clamp(pilotStick.X, -PILOT_MAX_TILT, PILOT_MAX_TILT), Math.Clamp(pilotStick.Y, -PILOT_MAX_TILT, PILOT_MAX_TILT));
    }

    /// <summary>
    /// (yaw, collective, roll, pitch) that bring the helicopter to the stick's attitude, turn it at the
    /// rate of the rudder keys and of its bank, and climb, sink or hold the height by the lift keys.
    /// </summary>
    Vector4 AssistedHelicopterInput(Helicopter heli)
    {
        var body = heli.rigidbody;
        if (!body) return Vector4.Zero;
        var t = heli.transform;
        var w = t.InverseTransformDirection(body!.angularVelocity);
        var e = t.localEulerAngles;
        float pitch = Mathf.DeltaAngle(0f, e.X), roll = Mathf.DeltaAngle(0f, e.Z);
        float bankTarget = -pilotStick.Y;
        float yawRate = touchCarInput.X * PILOT_YAW_RATE + pilotStick.Y / PILOT_MAX_TILT * PILOT_BANK_YAW_RATE;
        float lift = touchCarInput.Y != 0f ? touchCarInput.Y : PILOT_HOVER_COLLECTIVE - PILOT_HOLD_GAIN * body.velocity.Y;
        return new Vector4(
            (yawRate - w.Y) * PILOT_YAW_GAIN,
            Math.Clamp(lift, -1f, 1f),
            PILOT_TILT_DAMPING * w.Z + PILOT_TILT_GAIN * Mathf.DeltaAngle(bankTarget, roll),
            PILOT_TILT_GAIN * Mathf.DeltaAngle(pitch, pilotStick.X) - PILOT_TILT_DAMPING * w.X);
    }
}

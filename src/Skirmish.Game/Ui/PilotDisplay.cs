using Skirmish.Game.Common;
using Skirmish.Game.Localisation;
using Skirmish.Game.Player;

namespace Skirmish.Game.Ui;

/// <summary>
/// The pilot's readouts while the player flies a helicopter: rotor speed (with a notice while it spins up,
/// before which the helicopter cannot lift off), height over what lies below, speed, a horizon line across
/// the view that tilts and moves with the helicopter's roll and pitch, and the stick's place in its box.
/// </summary>
public sealed class PilotDisplay : Behaviour
{
    const float MAX_PROBE = 1000f;
    /// <summary>The height is measured from this far above the helicopter's origin (which rests on the ground).</summary>
    const float PROBE_LIFT = 0.5f;
    const float KMH = 3.6f;

    public GameObject? panel;
    public Text? rotor, height, speed, notice;
    public RectTransform? horizon;
    public RectTransform? stick;
    /// <summary>Half the canvas height: the view's edge, a half field of view above its middle.</summary>
    public float halfHeight = 360f;
    /// <summary>Half the size of the stick's box, canvas units.</summary>
    public float stickReach = 30f;

    public override void LateUpdate()
    {
        var player = FpsActorController.instance;
        var heli = player ? player!.PilotedHelicopter() : null;
        if (panel && panel!.activeSelf != (bool)heli) panel.SetActive(heli);
        if (!heli) return;
        var p = heli!.transform.position;
        float below = Physics.Raycast(p + Vector3.UnitY * PROBE_LIFT, Vector3.down, out var hit, MAX_PROBE, Layers.MASK_LEVEL, QueryTriggerInteraction.Ignore)
            ? hit.distance - PROBE_LIFT : p.Y - WaterLevel.height;
        if (rotor) rotor!.text = Localizor.GetLoc("ROTOR") + " " + MathF.Round(heli.RotorSpeed * 100f) + "%";
        if (height) height!.text = Localizor.GetLoc("HEIGHT") + " " + MathF.Round(MathF.Max(0f, below)) + " m";
        if (speed) speed!.text = Localizor.GetLoc("SPEED") + " " + MathF.Round(heli.Velocity().Length() * KMH) + " km/h";
        if (notice) notice!.enabled = heli.RotorSpeed < 1f && !heli.dead;
        var e = heli.transform.eulerAngles;
        var view = player!.ActiveCamera();
        if (horizon && view)
        {
            // Nose down, the horizon rises in the view; rolled left, it turns clockwise.
            float pitch = Math.Clamp(Mathf.DeltaAngle(0f, e.X), -80f, 80f) * Mathf.Deg2Rad;
            float rise = halfHeight * MathF.Tan(pitch) / MathF.Tan(view!.fieldOfView * 0.5f * Mathf.Deg2Rad);
            horizon!.anchoredPosition = new Vector2(0f, rise);
            horizon.transform.localRotation = Quat.Euler(0f, 0f, -Mathf.DeltaAngle(0f, e.Z));
        }
        if (stick)
        {
            var s = player!.pilotStick / FpsActorController.PILOT_MAX_TILT * stickReach;
            stick!.anchoredPosition = new Vector2(s.Y, -s.X);
        }
    }
}

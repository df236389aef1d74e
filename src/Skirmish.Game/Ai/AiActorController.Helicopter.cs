using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Ai;

/// <summary>
/// A bot at the controls of a helicopter. It waits on the ground until its squad has boarded, ramps the
/// collective up over 2 s, then flies without paths: it holds its own preferred height over what a probe
/// finds 3 s ahead, climbs before it travels, tilts up to 25° towards its flight target (full tilt from
/// 50 m away) and turns its nose onto it. Within 200 m of a target in front it makes attack runs of 4 s,
/// nose pointed at the target (at most 45° down) with sharper control, at most one every 8 s.
/// </summary>
public partial class AiActorController
{
    public const float HELICOPTER_HEIGHT_EXTRAPOLATION_TIME = 3.0f;
    public const float HELICOPTER_MAX_PITCH = 25.0f;
    public const float HELICOPTER_MAX_ROLL = 25.0f;
    public const float HELICOPTER_ATTACK_RANGE = 200.0f;

    /// <summary>The ground probe: a sphere dropped from this high above the point 3 s ahead, this far at most.</summary>
    const float HELICOPTER_PROBE_LIFT = 10f;
    const float HELICOPTER_PROBE_RADIUS = 1f;
    const float HELICOPTER_PROBE_DISTANCE = 999f;
    const int HELICOPTER_PROBE_MASK = Common.Layers.MASK_LEVEL;
    /// <summary>More than this short of the preferred height, the helicopter climbs level before it travels.</summary>
    const float HELICOPTER_CLIMB_FIRST_ERROR = 5f;
    /// <summary>Tilt per metre to the destination: full tilt from 50 m.</summary>
    const float HELICOPTER_TRAVEL_GAIN = 0.02f;
    const float HELICOPTER_ATTACK_GAIN = 2.5f;
    const float HELICOPTER_YAW_GAIN = 0.01f;
    const float HELICOPTER_TILT_GAIN = 0.1f;
    const float HELICOPTER_TILT_DAMPING = 2f;
    /// <summary>
    /// The steepest nose-down (or up) of an attack run. Pointed at a target almost straight below, the nose
    /// went past the vertical, where the pitch read from the attitude flips over, and the helicopter tumbled.
    /// </summary>
    const float HELICOPTER_ATTACK_MAX_PITCH = 45f;
    /// <summary>Above the preferred height the collective goes down only gently.</summary>
    const float HELICOPTER_SINK_GAIN = 0.01f;
    /// <summary>The take-off collective rises from −1 by this much over the take-off.</summary>
    const float HELICOPTER_TAKEOFF_LIFT = 1.5f;

    /// <summary>
    /// The helicopter part of the vehicle loop: the take-off starts again while the squad is still boarding,
    /// and an attack run starts when a target lies in front within 200 m and neither run nor pause is on.
    /// </summary>
    internal void HelicopterStep(Vehicle vehicle)
    {
        if (vehicle is not Helicopter) return;
        if (squad != null && !squad.AllSeated()) helicopterTakeoffAction.Start();
        if (!HasTarget() || !helicopterAttackAction.TrueDone() || !helicopterAttackCooldownAction.TrueDone()) return;
        var toTarget = target!.CenterPosition() - vehicle.transform.position;
        if (Vector3.Dot(vehicle.transform.forward, toTarget) <= 0f) return;
        if (Vector3.Distance(target.CenterPosition(), actor.CenterPosition()) >= HELICOPTER_ATTACK_RANGE) return;
        helicopterAttackAction.Start();
        helicopterAttackCooldownAction.Start();
        AiStats.RecordHelicopterAttackRun();
    }

    bool HelicopterAttacking() => HasTarget() && !helicopterAttackAction.TrueDone();

    /// <summary>(yaw, collective, roll, pitch) for the helicopter the bot pilots; nothing in any other seat.</summary>
    public override Vector4 HelicopterInput()
    {
        var heli = actor && actor.IsSeated() ? actor.seat!.vehicle as Helicopter : null;
        if (!heli || !heli!.rigidbody) return Vector4.Zero;
        if ((squad != null && !squad.AllSeated()) || !helicopterTakeoffAction.TrueDone())
            return new Vector4(0f, helicopterTakeoffAction.Ratio() * HELICOPTER_TAKEOFF_LIFT - 1f, 0f, 0f);

        var t = heli.transform;
        var body = heli.rigidbody!;
        var p = t.position;
        float h = HelicopterGroundDistance(p, body.velocity);

        var f = t.forward.Flat().normalized;
        var r = new Vector3(f.Z, 0f, -f.X);
        bool attacking = HelicopterAttacking();
        var destination = attacking ? target!.CenterPosition() + WeaponLead()
            : hasFlightTarget ? flightTargetPosition
            : p + f;
        var d = destination - p;
        var dh = d.Flat();
        float yawError = Mathf.DeltaAngle(t.eulerAngles.Y, Heading(p, destination));
        float heightError = helicopterTargetFlightHeight - h;

        float pitchTarget = Math.Clamp(Vector3.Dot(dh * HELICOPTER_TRAVEL_GAIN, f), -1f, 1f) * HELICOPTER_MAX_PITCH;
        float rollTarget = -Math.Clamp(Vector3.Dot(dh * HELICOPTER_TRAVEL_GAIN, r), -1f, 1f) * HELICOPTER_MAX_ROLL;
        if (heightError > HELICOPTER_CLIMB_FIRST_ERROR) pitchTarget = rollTarget = 0f;
        float k = 1f;
        if (attacking)
        {
            pitchTarget = Math.Clamp(-MathF.Atan2(d.Y, dh.Length()) * Mathf.Rad2Deg, -HELICOPTER_ATTACK_MAX_PITCH, HELICOPTER_ATTACK_MAX_PITCH);
            k = HELICOPTER_ATTACK_GAIN;
        }

        var w = t.InverseTransformDirection(body.angularVelocity);
        var e = t.localEulerAngles;
        float pitch = Mathf.DeltaAngle(0f, e.X), roll = Mathf.DeltaAngle(0f, e.Z);
        return new Vector4(
            yawError * k * HELICOPTER_YAW_GAIN - w.Y,
            heightError > 0f ? heightError : heightError * HELICOPTER_SINK_GAIN,
            HELICOPTER_TILT_DAMPING * w.Z + k * HELICOPTER_TILT_GAIN * Mathf.DeltaAngle(rollTarget, roll),
            k * HELICOPTER_TILT_GAIN * Mathf.DeltaAngle(pitch, pitchTarget) - HELICOPTER_TILT_DAMPING * w.X);
    }

    /// <summary>
    /// How far a sphere of 1 m falls onto the level from 10 m above the point the helicopter reaches in 3 s:
    /// its height there, 9 m too much; the height of the helicopter itself when the sphere finds nothing.
    /// </summary>
    float HelicopterGroundDistance(Vector3 position, Vector3 velocity)
    {
        var from = position + velocity * HELICOPTER_HEIGHT_EXTRAPOLATION_TIME + Vector3.UnitY * HELICOPTER_PROBE_LIFT;
        return Physics.SphereCast(from, HELICOPTER_PROBE_RADIUS, Vector3.down, out var hit, HELICOPTER_PROBE_DISTANCE, HELICOPTER_PROBE_MASK, QueryTriggerInteraction.Ignore)
            ? hit.distance
            : position.Y;
    }
}
